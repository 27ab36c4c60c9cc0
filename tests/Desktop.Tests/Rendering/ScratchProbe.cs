/*
 * Runs a small scene of cubes or spheres for three frames and prints what the renderer reports,
 * asserting nothing. Environment variables choose the case: Probe reads SHARE, N and CAPTURE, and
 * Build reads PRIM. The results are the console lines for each frame and the exit code.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Engine.Scenes;

namespace Desktop.Tests.Rendering;

public class ScratchProbe
{
    static void Build(Scene scene, bool shareMaterial, int n)
    {
        var camera = scene.CreateObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 1, -9);
        camera.AddComponent<Camera>();
        var shared = new Material(Color.Parse("#E07A3C")) { Smoothness = 0.5f };
        for (var i = 0; i < n; i++)
        {
            // Unshared materials differ by 1e-6 in smoothness, enough to make them unequal without
            // a visible change.
            var material = shareMaterial ? shared : new Material(shared.Color) { Smoothness = 0.5f + (i * 1e-6f) };
            var obj = scene.CreateObject("o");
            obj.Transform.LocalPosition = new Vector3(-2f + (i % 3 * 2f), i < 3 ? 1.2f : -1.2f, i * 0.3f);
            // PRIM "cube" makes every object a cube, "mix" makes the even ones cubes, and anything
            // else, or no value, gives spheres.
            obj.AddComponent<MeshFilter>().Primitive = Environment.GetEnvironmentVariable("PRIM") == "cube" || (Environment.GetEnvironmentVariable("PRIM") == "mix" && i % 2 == 0) ? PrimitiveType.Cube : PrimitiveType.Sphere;
            obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }

    [DisplayFact]
    public void Probe()
    {
        var share = Environment.GetEnvironmentVariable("SHARE") == "1";
        // Six objects when N is unset; text that is not a number makes Parse throw.
        var n = int.Parse(Environment.GetEnvironmentVariable("N") ?? "6");
        var runtime = new Runtime(1);
        runtime.Log.AddSink(new TextLogSink(Console.Out));
        runtime.Scenes.Register("s", s => Build(s, share, n));
        runtime.LoadSceneNow("s");
        Console.WriteLine("start");
        // The callback prints the instanced draw count on each frame. With CAPTURE set to 1 it
        // also captures the frame and prints whether an image came back, followed by the out
        // value.
        var code = DesktopHost.Run(runtime, new DesktopHostOptions { MaxFrames = 3, Hidden = true, FixedDeltaTime = 1f / 60 , OnFrame = (r, f) => { Console.WriteLine("frame " + f + " " + r.GetSystem<Renderer3D>()!.Stats.InstancedDraws); if (Environment.GetEnvironmentVariable("CAPTURE") == "1") { var im = r.GetSystem<Renderer3D>()!.Capture(1, out var e); Console.WriteLine("captured " + (im != null) + e); } }});
        Console.WriteLine("exit " + code);
    }
}
