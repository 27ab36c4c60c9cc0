/*
 * Checks how named layers and the collision matrix decide which objects touch, through a fresh
 * PhysicsTestScene in each test. The tests write to the scene's Layers or to a GameObject's Layer,
 * step the world, and read the outcome from the ball's height or from the captured warnings.
 * Numbers outside 0 to 31 must leave names, matrix and object layers as they were.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void NamesMasksAndUnknownNames()
    {
        var s = new PhysicsTestScene();
        var layers = s.Physics.Layers;
        layers.SetName(8, "Characters");
        layers.SetName(9, "Walls");
        Assert.Equal(0, layers.NameToLayer("Default"));
        Assert.Equal(9, layers.NameToLayer("Walls"));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        // Both unknown names and layer 40 are reported as warnings rather than exceptions, so the
        // log is part of what is checked.
        Assert.Equal("Characters", layers.LayerToName(8));
        Assert.Equal((1 << 8) | (1 << 9), layers.GetMask("Characters", "Walls").Value);
        Assert.Equal(1 << 9, layers.GetMask("Walls", "Nope").Value);
        Assert.Equal(["Layer 'Nope' is not defined; it adds nothing to the mask."], s.Log.Messages(LogLevel.Warning));
        layers.SetName(40, "Bad");
        Assert.Equal("Layer 40 is out of range 0–31 (SetName ignored).", s.Log.Messages(LogLevel.Warning).Last());
    }

    /// <summary>
    /// The pair is set as (4, 5) and read as (5, 4), which holds the matrix to being symmetric.
    /// Sixty steps are 1.2 s, enough for a ball without a floor to drop about 7 units, so the sign
    /// of Y tells the two cases apart.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheMatrixDecidesWhetherTwoLayersCollide(bool collide, bool ballStaysOnFloor)
    {
        var s = new PhysicsTestScene();
        s.Physics.Layers.SetCollision(4, 5, collide);
        Assert.Equal(collide, s.Physics.Layers.Collides(5, 4));
        s.Floor().GameObject.Layer = 4;
        var ball = s.Ball("Ball", new Vector3(0f, 1f, 0f));
        ball.GameObject.Layer = 5;
        s.Step(60);
        Assert.Equal(ballStaysOnFloor, ball.Transform.Position.Y > 0f);
    }

    [Fact]
    public void ChangingTheMatrixOrAnObjectsLayerTakesEffectAtTheNextStep()
    {
        var s = new PhysicsTestScene();
        s.Floor();
        var ball = s.Ball("Ball", new Vector3(0f, 0.25f, 0f));
        s.Step(10);
        Assert.True(ball.Transform.Position.Y > 0.2f);

        ball.GameObject.Layer = 6;
        s.Physics.Layers.SetCollision(0, 6, false);
        s.Step(30);
        Assert.True(ball.Transform.Position.Y < -0.5f, "the ball fell through once the layers stopped colliding");

        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        ball.Velocity = Vector3.Zero;
        // This step runs while the ball is still on layer 6, so the teleport is taken up before
        // the layer changes back.
        s.Step();
        ball.GameObject.Layer = 0;
        s.Step(60);
        Assert.True(ball.Transform.Position.Y > 0.2f, "back on layer 0 it lands on the floor");
    }

    // 1 << 32 is 1 in C#: a layer past 31 that slipped through would quietly mean layer 0.
    [Theory]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(40)]
    [InlineData(-1)]
    public void LayerNumbersOutside0To31AreRefusedEverywhere(int layer)
    {
        Assert.Equal(LayerMask.Nothing, LayerMask.FromLayer(layer));
        Assert.False(LayerMask.Everything.Contains(layer));
        Assert.Equal(LayerMask.FromLayer(31), LayerMask.Of(31, layer));

        var s = new PhysicsTestScene();
        var layers = s.Physics.Layers;
        // An unchanged Version proves that the refused call did not count as an edit of the
        // matrix.
        var version = layers.Version;
        layers.SetCollision(0, layer, collide: false);
        Assert.Equal(version, layers.Version);
        Assert.True(layers.Collides(0, 0));
        Assert.False(layers.Collides(0, layer));
        Assert.Equal(LayerMask.Nothing, layers.CollisionMask(layer));
        Assert.Equal($"Layer {layer} is out of range 0–31 (SetCollision ignored).", s.Log.Messages(LogLevel.Warning).Last());

        var ball = s.Ball("Ball", Vector3.Zero, 0.25f);
        // Layer 9 comes first so that a refused value can be told from a reset to layer 0.
        ball.GameObject.Layer = 9;
        ball.GameObject.Layer = layer;
        Assert.Equal(9, ball.GameObject.Layer);
        Assert.Equal($"Layer {layer} is out of range 0–31 ('Ball' stays on layer 9).", s.Log.Messages(LogLevel.Warning).Last());
    }
}
