/*
 * Boots the prototype fixture scene headless through the real game boot and checks its developer
 * pieces. Boot starts the game on a folder of the test's own and puts the hand-driven pointer in
 * place of the input source; Frames and Click then step that runtime, so Boot has to come first.
 * The tests act through screen points and key presses and read the outcome from the components,
 * the captured log and the data folder. Only the signed-angle test needs no boot, as it calls the
 * calculation directly.
 */
using System.Numerics;
using Drawfall.Hosting;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Interactables;

namespace Game.Tests.Tools;

/// <summary>The developer fixture: the prototype wall, the rotate-to-match puzzle, the editor note and screenshots.</summary>
public sealed class PrototypeTests : IDisposable
{
    /// <summary>
    /// Just a path at this point: nothing here creates the folder. The random part keeps tests
    /// apart, since each test runs on a new instance of the class.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drawfall-proto-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();
    private readonly ManualInputSource pointer = new();
    private GameBoot? boot;

    /// <summary>
    /// Also runs after a test that never booted or whose boot failed, hence the checks on both the
    /// boot and the folder.
    /// </summary>
    public void Dispose()
    {
        // The game goes first, so that it no longer works in the folder when the folder is
        // deleted.
        boot?.Dispose();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// A failed boot throws with the logged errors in its message. The pointer is attached before
    /// the one frame run here, so the scene's first frame in the test already reads it.
    /// </summary>
    private Runtime Boot(bool dev = false)
    {
        var options = new LaunchOptions { Scene = "Fixture_Prototypes", Headless = true, DataDir = dataDir, Dev = dev };
        boot = GameBoot.Start(options, TextWriter.Null, log) ?? throw new InvalidOperationException("no boot: " + string.Join("; ", log.Messages(LogLevel.Error)));
        InputSystem.Of(boot.Runtime).Source = pointer;
        Frames(1);
        return boot.Runtime;
    }

    private void Frames(int n)
    {
        HeadlessRunner.Run(boot!.Runtime, n, 1f / 60f);
    }

    /// <summary>
    /// The press and the release each get a frame of their own; set back to back without one, the
    /// press would never be seen.
    /// </summary>
    private void Click(Vector2 at)
    {
        pointer.Position = at;
        pointer.PointerDown = true;
        Frames(1);
        pointer.PointerDown = false;
        Frames(1);
    }

    [Fact]
    public void The_prototype_wall_is_built_from_its_six_points_and_a_press_released_on_it_deletes_it()
    {
        var runtime = Boot();
        var wall = runtime.FindFirst<WallGeneratedTest>()!;
        var mesh = wall.GetMesh()!;
        // Four vertices for each of the six points: 6 x 4 = 24. The index count is a multiple of
        // three, 228 / 3 = 76 triangles.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(228, mesh.Triangles.Count);
        // The first two vertices differ only in z, from -0.1 to -2.1, which makes the wall two
        // units deep.
        Assert.True(mesh.Vertices[0].ApproximatelyEquals(new Vector3(0.4f, -4.25f, -0.1f)), mesh.Vertices[0].ToText());
        Assert.True(mesh.Vertices[1].ApproximatelyEquals(new Vector3(0.4f, -4.25f, -2.1f)), mesh.Vertices[1].ToText());

        // The first vertex of a point has the bare side direction; the other three lean towards -z.
        Assert.True(mesh.Normals[0].ApproximatelyEquals(new Vector3(0, 1, 0)), mesh.Normals[0].ToText());
        Assert.True(mesh.Normals[1].ApproximatelyEquals(new Vector3(0, 1, -1)), mesh.Normals[1].ToText());
        Assert.True(mesh.Normals[2].ApproximatelyEquals(new Vector3(0, -1, -1)), mesh.Normals[2].ToText());

        // Point 1 looks towards point 2 (4 x 1 <= 6); points 2 to 5 look back at the point before.
        var joints = wall.Extrusion.NormalJoints;
        Assert.True(joints[1].ApproximatelyEquals(Vector3.Normalize(new Vector3(-0.5f, 1f, 0))), joints[1].ToText());
        Assert.True(joints[2].ApproximatelyEquals(Vector3.Normalize(new Vector3(-0.5f, 1f, 0))), joints[2].ToText());
        Assert.True(joints[5].ApproximatelyEquals(Vector3.Normalize(new Vector3(-0.2f, 0.2f, 0))), joints[5].ToText());

        // A world point between the wall's front and back is projected through the main camera, so
        // the press takes the same way as a player's pointer.
        var p = Camera.Main(runtime)!.WorldToScreenPoint(new Vector3(2.2f, -4f, -1f));
        pointer.Position = new Vector2(p.X, p.Y);
        pointer.PointerDown = true;
        Frames(2);
        Assert.True(wall.IsSelected);
        // Selection comes while the button is held; the deletion is checked only after the
        // release, with the pointer still over the wall.
        pointer.PointerDown = false;
        Frames(2);
        Assert.True(wall.IsDestroyed);
    }

    [Fact]
    public void The_turn_buttons_bring_the_dial_onto_the_ghost_and_the_puzzle_says_so()
    {
        var runtime = Boot();
        var left = runtime.ActiveScene.Find("Canvas/TurnLeft")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        var right = runtime.ActiveScene.Find("Canvas/TurnRight")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        var dial = runtime.ActiveScene.Find("Dial")!.Transform;
        Assert.Equal(30f, dial.EulerAngles.Z, 2);

        // Each press turns the dial by velocidad degrees; from 30 to 120 takes nine presses to the left.
        Click(right);
        // The press to the right takes the dial from 30 to 20, so the way to 120 is now ten
        // presses of 10 degrees: 20 + 10 x 10 = 120.
        Assert.Equal(20f, dial.EulerAngles.Z, 2);
        for (var i = 0; i < 10; i++)
            Click(left);
        Assert.Equal(120f, dial.EulerAngles.Z, 2);
        Frames(1);
        Assert.Contains(global::PositionSetter.WonLog, log.Messages(LogLevel.Information));
        // One more press turns the dial past the ghost. The wins are counted after it, and five
        // further frames must add none, so the message belongs to the matching position only.
        Click(left);
        var wins = log.Messages(LogLevel.Information).Count(m => m == global::PositionSetter.WonLog);
        Frames(5);
        Assert.Equal(wins, log.Messages(LogLevel.Information).Count(m => m == global::PositionSetter.WonLog));
    }

    [Fact]
    public void Signed_angles_take_their_sign_from_the_normal()
    {
        // Needs no scene, because the angle depends on the three arguments alone. Turning from x
        // to y is counter-clockwise about +z, which gives 90; with the normal flipped to -z the
        // same turn gives -90.
        var setter = new global::PositionSetter();
        Assert.Equal(90f, setter.SignedAngleBetween(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), 3);
        Assert.Equal(-90f, setter.SignedAngleBetween(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ), 3);
    }

    [Fact]
    public void Without_dev_the_screenshot_key_does_nothing_and_makes_no_folder()
    {
        Boot(dev: false);
        pointer.Press(Key.S);
        Frames(2);
        Assert.Null(boot!.Runtime.FindFirst<global::ScreenShotUtility>()!.LastPath);
        // The folder's absence shows that neither the boot nor the key press created it.
        Assert.False(Directory.Exists(Path.Combine(dataDir, global::ScreenShotUtility.FolderName)));
    }

    [Fact]
    public void With_dev_screenshots_are_named_in_the_data_folder_and_numbered_while_the_name_stays()
    {
        var runtime = Boot(dev: true);
        var shots = runtime.FindFirst<global::ScreenShotUtility>()!;
        var folder = Path.Combine(dataDir, global::ScreenShotUtility.FolderName);
        // With dev on, the folder is there before the first shot is taken.
        Assert.True(Directory.Exists(folder));
        var names = new List<string>();
        void Shoot()
        {
            pointer.Press(Key.S);
            Frames(1);
            // Kept relative to the data folder, so the expected names don't depend on its random
            // part.
            names.Add(Path.GetRelativePath(dataDir, shots.LastPath!));
        }

        Shoot();
        Shoot();
        Shoot();
        // A changed filename restarts the numbering, also on going back to an earlier name: the
        // fifth shot is plain Prototypes.png again. A changed extension doesn't restart it, so the
        // sixth is Prototypes1.jpg.
        shots.filename = "Other";
        Shoot();
        shots.filename = "Prototypes";
        Shoot();
        shots.extension = "jpg";
        Shoot();
        string Expected(string file) => Path.Combine(global::ScreenShotUtility.FolderName, file);
        Assert.Equal(
            [Expected("Prototypes.png"), Expected("Prototypes1.png"), Expected("Prototypes2.png"), Expected("Other.png"), Expected("Prototypes.png"), Expected("Prototypes1.jpg")],
            names);

        // Headless there is no window to capture: one warning, no crash.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("no window", StringComparison.Ordinal));
        Assert.Equal(0, runtime.ExceptionCount);
    }

    [Fact]
    public void The_editor_note_loads_with_its_sections_and_does_nothing()
    {
        var runtime = Boot();
        var note = runtime.FindFirst<global::Readme>()!;
        Assert.Equal("Developer prototypes", note.title);
        Assert.Equal(3, note.sections.Count);
        Frames(10);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
