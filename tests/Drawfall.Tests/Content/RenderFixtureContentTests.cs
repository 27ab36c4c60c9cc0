/*
 * Loads the Render_Fixture scene through GameBoot without a window and compares the components
 * with the values expected from its content. The checks before the run cover loaded fields, found
 * through the runtime or by object path. Then 30 frames are run, and the particle system and
 * animator must have acted on those fields. Each test instance has its own data folder, deleted on
 * disposal.
 */
using System.Numerics;
using Drawfall.Hosting;
using Engine.Animation;
using Engine.Particles;
using Engine.Rendering;

namespace Drawfall.Tests.Content;

/// <summary>content/scenes/Render_Fixture.json through the content loader: every rendering component gets its fields.</summary>
public sealed class RenderFixtureContentTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drawfall-render-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist if nothing was written or the start failed, and deleting a
        // missing folder would throw.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void The_render_fixture_loads_its_camera_light_meshes_animator_and_particles()
    {
        var options = new LaunchOptions { Scene = "Render_Fixture", Headless = true, DataDir = dataDir };
        using var boot = GameBoot.Start(options, TextWriter.Null);
        Assert.NotNull(boot);
        var runtime = boot.Runtime;
        var scene = runtime.ActiveScene;

        var camera = Camera.Main(runtime)!;
        Assert.Equal("Camera", camera.GameObject.Name);
        Assert.Equal(60f, camera.fieldOfView);
        Assert.Equal(CameraClear.Gradient, camera.clear);
        Assert.Equal("#8CC8EC", camera.clearColor.ToHex());
        Assert.Equal(new Vector3(0, 0, -10), camera.Transform.Position);

        var sun = DirectionalLight.Find(runtime)!;
        Assert.Equal("#7C8CA8", sun.ambientColor.ToHex());
        // Only the signs are checked: the light must point downward and toward positive Z, at
        // whatever angle.
        Assert.True(sun.Direction.Y < 0f && sun.Direction.Z > 0f);

        var red = scene.Find("Red Sphere")!;
        // Compares references, so the sphere must use the runtime's shared mesh and not an equal
        // copy.
        Assert.Same(PrimitiveMeshes.Shared(runtime, PrimitiveType.Sphere), red.GetComponent<MeshFilter>()!.Mesh);
        var material = red.GetComponent<MeshRenderer>()!.DrawMaterial!;
        Assert.Equal("#E8453C", material.color.ToHex());
        Assert.Equal(0.45f, material.smoothness);
        Assert.Equal(new Vector3(1.2f), red.Transform.LocalScale);
        Assert.Equal(PrimitiveType.Cylinder, scene.Find("Pegs/Peg 3")!.GetComponent<MeshFilter>()!.primitive);

        var confetti = scene.Find("Confetti")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(60, confetti.bursts[0].count);
        Assert.Equal(4, confetti.startColors.Count);
        Assert.Equal(new Vector2(2.5f, 4f), confetti.startSpeed);
        Assert.Equal(0f, confetti.endTint.A);

        var yellow = scene.Find("Yellow Sphere")!;
        var animator = yellow.GetComponent<Animator>()!;
        // The order matters as well as the names, because the next check reaches Boing by index 1.
        Assert.Equal(["Bob", "Boing"], animator.Controller!.states.Select(s => s.name));
        Assert.Equal(ClipShape.Squash, animator.Controller.states[1].clips[0].shape);

        HeadlessHost.Run(runtime, 30, options.Dt);
        // Equals the first burst's count, so after 30 frames the whole burst has been emitted and
        // no particle has expired.
        Assert.Equal(60, confetti.ParticleCount);
        Assert.True(animator.IsPlaying("Bob"));
        Assert.True(yellow.Transform.Position.Y > 2.6f + 0.05f, "the bob should lift the sphere");
        // Catches exceptions that the runtime counted during the run without ending it.
        Assert.Equal(0, runtime.ExceptionCount);
    }
}
