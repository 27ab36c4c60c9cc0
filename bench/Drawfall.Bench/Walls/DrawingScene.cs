using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using GameInput;
using Interactables;

namespace Drawfall.Bench.Walls;

/// <summary>
/// The game's own drawing in a scene of its own: a camera, the input manager, a <see cref="DrawPlane"/> facing the
/// camera with a real wall template (mesh display, mesh collider, renderer), and the <see cref="StrokePreview"/>. A
/// scripted finger (<see cref="Finger"/>) draws <see cref="WallStroke"/>; each frame is one physics step, so the
/// collider of a point is rebuilt in the frame that records it.
/// </summary>
internal sealed class DrawingScene
{
    public const float Dt = 0.02f;

    private readonly Runtime runtime;
    private readonly Finger finger = new();
    private DrawPlane? surface;
    private Camera? camera;

    public DrawingScene()
    {
        runtime = new Runtime(7);
        // A wide virtual screen, so a 1000-point stroke fits on it.
        runtime.Screen.Width = 6000;
        runtime.Screen.Height = 2000;
        InputSystem.Of(runtime).Source = finger;
        runtime.Scenes.Register("Drawing", Build);
        if (!runtime.LoadSceneNow("Drawing"))
            throw new InvalidOperationException("the drawing bench scene did not load");
        runtime.Frame(Dt);
    }

    public DrawPlane Surface => surface!;

    public StrokePreview? Preview { get; private set; }

    /// <summary>Puts the finger down on <paramref name="point"/> and starts a stroke there.</summary>
    public void Press(Vector3 point)
    {
        MoveTo(point);
        finger.Down = true;
        Surface.Interact();
    }

    public void MoveTo(Vector3 point)
    {
        var screen = camera!.WorldToScreenPoint(point);
        finger.Position = new Vector2(screen.X, screen.Y);
    }

    public void Lift() => finger.Down = false;

    public void Frame() => runtime.Frame(Dt);

    private void Build(Scene scene)
    {
        var services = scene.CreateObject("Services");
        var input = services.AddComponent<InputManager>();
        var bindings = services.AddComponent<Bindings>();
        bindings.Input = input;

        var cameraObject = scene.CreateObject("Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(175f, 0f, -10f);
        camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 60f;

        var plane = scene.CreateObject("DrawPlane");
        surface = plane.AddComponent<DrawPlane>();
        surface.planeNormal = WallStroke.PlaneNormal;
        surface.lineElevationOffset = 0f;
        surface.keepClearOfCharacters = false;
        surface.lowerLimits = scene.CreateObject("Lower").Transform;
        surface.lowerLimits.Position = new Vector3(-1000f, -1000f, -5f);
        surface.upperLimits = scene.CreateObject("Upper").Transform;
        surface.upperLimits.Position = new Vector3(1000f, 1000f, 5f);
        surface.wallTemplate = Template.FromFunction("Wall", static (s, parent) =>
        {
            var wall = s.CreateObject("Wall", parent);
            wall.AddComponent<MeshFilter>();
            wall.AddComponent<MeshCollider>();
            wall.AddComponent<MeshRenderer>();
            wall.AddComponent<Wall>();
            return wall;
        });

        var preview = scene.CreateObject("StrokePreview");
        preview.AddComponent<MeshFilter>();
        preview.AddComponent<MeshRenderer>();
        Preview = preview.AddComponent<StrokePreview>();
        Preview.drawPlane = surface;
    }

    private sealed class Bindings : Installer
    {
        public InputManager? Input { get; set; }

        public override void InstallBindings() => Container.Bind(typeof(InputManager), Input!);
    }

    private sealed class Finger : IInputSource
    {
        public bool Down { get; set; }

        public Vector2 Position { get; set; }

        public void Poll(RawInputFrame raw, float realTime)
        {
            raw.PointerDown = Down;
            raw.PointerPosition = Position;
        }
    }
}
