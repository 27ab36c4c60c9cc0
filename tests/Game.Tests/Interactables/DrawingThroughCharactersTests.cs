using System.Numerics;
using Characters;
using Engine.Input;
using Engine.Physics;
using Interactables;
using Level;

namespace Game.Tests.Interactables;

/// <summary>Drawing across the resting crowd on the first level: nobody is buried, launched or killed.</summary>
public sealed class DrawingThroughCharactersTests : IDisposable
{
    private readonly LevelRun run = new("Level_01");
    private readonly ManualInputSource pointer;

    public DrawingThroughCharactersTests() => pointer = run.UsePointer();

    public void Dispose() => run.Dispose();

    private DrawSurfaceBase Surface => run.Runtime.FindFirst<DrawSurfaceBase>()!;

    private void Stroke(Vector2 from, Vector2 to) => run.Drag(30, from, to);

    public static TheoryData<Vector2, Vector2> Strokes => new()
    {
        // Across the whole crowd, left to right above the shelf.
        { new Vector2(-2.8f, 2.9f), new Vector2(2.5f, 3.3f) },
        // Down through the middle of the crowd.
        { new Vector2(-0.3f, 4.5f), new Vector2(-0.6f, 0.5f) },
        // Along the shelf, through every character.
        { new Vector2(-1.6f, 2.2f), new Vector2(0.6f, 3.9f) },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_wall_drawn_through_the_crowd_stops_short_and_everyone_stays_alive_on_the_board(Vector2 from, Vector2 to)
    {
        var crowd = run.Runtime.FindAll<CharacterSphere>();
        Stroke(from, to);
        Assert.True(Surface.IsBlocked);

        // The wall (if any) keeps clear of every character.
        foreach (var wall in run.Runtime.FindAll<Wall>())
        {
            var vertices = wall.GetMesh()!.Vertices;
            foreach (var character in crowd)
            {
                var centre = character.Transform.Position;
                foreach (var v in vertices)
                    Assert.True(new Vector2(v.X - centre.X, v.Y - centre.Y).Length() > 0.25f, $"wall vertex {v} inside {character.GameObject.Name}");
            }
        }

        run.Release();
        run.Runtime.FindFirst<LevelStartHold>()!.Release();
        var fastest = 0f;
        for (var i = 0; i < 30; i++)
        {
            run.Frames(1);
            foreach (var character in crowd)
                fastest = MathF.Max(fastest, character.GetComponent<Rigidbody>()!.Velocity.Length());
        }

        Assert.All(crowd, c => Assert.False(c.IsDestroyed, $"{c.GameObject.Name} died"));
        Assert.All(crowd, c => Assert.InRange(c.Transform.Position.X, -3.15f, 3.15f));
        Assert.All(crowd, c => Assert.InRange(c.Transform.Position.Y, -5f, 6f));
        // Rolling off the shelf is fine; being shot out of a wall is not.
        Assert.True(fastest < 5f, $"a character was launched at {fastest} units/s");
    }

    [Fact]
    public void Drawing_clear_of_the_crowd_is_not_blocked()
    {
        Stroke(new Vector2(-2.5f, -1f), new Vector2(1.5f, -2.5f));
        Assert.False(Surface.IsBlocked);
        Assert.Single(run.Runtime.FindAll<Wall>());
    }
}
