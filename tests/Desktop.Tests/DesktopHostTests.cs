/*
 * Runs the desktop host for a few frames at a time and checks what the game saw and what the run
 * left behind. The tests that need a display go through WindowRun.Start, which takes a scene
 * setup, a frame count, an optional change of the options and a callback for each frame. The
 * callbacks inject input or call raylib, and gather what they see in lists that are mostly
 * asserted once the run has ended. Injected input is seen a frame later, so expected frame numbers
 * trail the injecting ones. Process-wide state that a test swaps is put back in a finally block.
 */
using System.Numerics;
using Desktop.Tests.Rendering;
using Engine.Core;
using Engine.Desktop;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The window host: display check, window state, input from raylib or a script, recordings, screenshots.</summary>
public class DesktopHostTests
{
    /// <summary>
    /// Scene setup shared by the windowed tests: a lone camera, since they check the window, input
    /// and files rather than what is drawn.
    /// </summary>
    private static void Empty(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
    }

    [Fact]
    public void Without_a_display_the_host_says_so_and_fails_without_opening_a_window()
    {
        // Tests in this assembly never run in parallel, so the variable can be swapped for this one.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        var savedError = Console.Error;
        var error = new StringWriter();
        try
        {
            // Null removes the variable from this process, which is how the host comes to find no
            // display. A plain Fact is enough, as no window should open.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Console.SetError(error);
            var runtime = new Runtime();
            var log = new LogCapture();
            runtime.Log.AddSink(log);
            // MaxFrames bounds the run, so the test would still end if the host did open a window.
            var exit = DesktopHost.Run(runtime, new DesktopHostOptions { MaxFrames = 1, Hidden = true });

            Assert.Equal(DesktopHost.ExitNoDisplay, exit);
            Assert.Equal("no display: run with --headless, or under xvfb-run", error.ToString().Trim());
            Assert.True(log.Contains(LogLevel.Error, "no display: run with --headless, or under xvfb-run"));
            // The message alone would not prove an early exit; a frame count of zero shows that
            // the loop never ran.
            Assert.Equal(0, runtime.Clock.FrameCount);
        }
        finally
        {
            // Both are process-wide: without this, later tests would find no display and their
            // error output would land in this writer.
            Console.SetError(savedError);
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    [DisplayFact]
    public void Screen_size_follows_the_window_and_the_loop_runs_the_requested_frames()
    {
        var sizes = new List<(int, int)>();
        var run = WindowRun.Start(Empty, 6, onFrame: (r, f) =>
        {
            // Recorded before the resize below, so the first entry is the starting size. Only the
            // first and last entries are asserted, which leaves the new size several frames to
            // arrive.
            sizes.Add((r.Screen.Width, r.Screen.Height));
            if (f == 2)
                Raylib.SetWindowSize(600, 800);
        });
        Assert.Equal(0, run.Exit);
        Assert.Equal(6, run.Runtime.Clock.FrameCount);
        Assert.Equal((540, 960), sizes[0]);
        Assert.Equal((600, 800), sizes[^1]);
        Assert.Equal("Drawfall", new DesktopHostOptions().Title);
    }

    [DisplayFact]
    public void Mouse_and_keys_from_raylib_arrive_as_touch_zero_with_a_bottom_left_origin()
    {
        var input = new List<string>();
        var run = WindowRun.Start(Empty, 8, onFrame: (r, f) =>
        {
            var system = InputSystem.Of(r);
            if (system.TouchCount > 0)
            {
                var t = system.GetTouch(0);
                input.Add($"{f}:{t.Phase}@{t.Position.X},{t.Position.Y}");
            }

            // Press and held state are noted together, because a key that goes down and up between
            // two polls must report the press while no longer being held.
            if (system.GetKeyDown(Key.C))
                input.Add($"{f}:C pressed, held {system.GetKey(Key.C)}");
            if (system.MouseWheel != 0)
                input.Add($"{f}:wheel {system.MouseWheel}");

            // Injected now, read by the next frame's poll.
            switch (f)
            {
                // Raylib counts y from the top and the engine from the bottom: in a window 960
                // high, 200 becomes 760 and, in the next case, 260 becomes 700.
                case 2:
                    WindowRun.Inject(WindowRun.MousePosition, 100, 200);
                    WindowRun.Inject(WindowRun.MouseButtonDown, 0);
                    break;
                case 3:
                    WindowRun.Inject(WindowRun.MousePosition, 130, 260);
                    break;
                case 4:
                    WindowRun.Inject(WindowRun.MouseButtonUp, 0);
                    // Down and up before the next frame: only the press queue remembers it.
                    WindowRun.Inject(WindowRun.KeyDown, (int)KeyboardKey.C);
                    WindowRun.Inject(WindowRun.KeyUp, (int)KeyboardKey.C);
                    WindowRun.Inject(WindowRun.MouseWheel, 0, 1);
                    break;
            }
        });

        Assert.Equal(0, run.Exit);
        // The whole list is compared, so a stray touch, key or wheel report in another frame fails
        // too. Began comes in frame 3 from the injection in frame 2, and the release in frame 4
        // ends the touch in frame 5 at its last position.
        Assert.Equal(
            ["3:Began@100,760", "4:Moved@130,700", "5:Ended@130,700", "5:C pressed, held False", "5:wheel 1"],
            input);
    }

    [DisplayFact]
    public void A_pointer_script_drives_the_window_and_a_recording_replays_it()
    {
        var script = new List<PointerEvent>
        {
            new(0.05f, PointerEventType.Down, 100, 500),
            new(0.10f, PointerEventType.Move, 200, 520),
            new(0.15f, PointerEventType.Up, 200, 520),
        };
        var phases = new List<TouchPhase>();
        // The recorder wraps the script: the host reads its input through it, and it keeps the
        // events for ToJson.
        var recorder = new RecordingInputSource(new ScriptedInputSource(script));
        // The run must last past the script's final event at 0.15 s, or the touch would never
        // reach Ended.
        var run = WindowRun.Start(Empty, 15, o => o.Input = recorder, (r, _) =>
        {
            var input = InputSystem.Of(r);
            if (input.TouchCount > 0)
                phases.Add(input.GetTouch(0).Phase);
        });

        Assert.Equal(0, run.Exit);
        Assert.Equal(TouchPhase.Began, phases[0]);
        // Moved is only looked for somewhere in the list, so the test doesn't depend on how many
        // frames the touch spans.
        Assert.Contains(TouchPhase.Moved, phases);
        Assert.Equal(TouchPhase.Ended, phases[^1]);
        Assert.True(PointerScript.TryParse(recorder.ToJson(), out var recorded, out var error), error);
        // Exactly three events are expected back, so frames in which the pointer rests must not
        // add any to the recording.
        Assert.Equal([PointerEventType.Down, PointerEventType.Move, PointerEventType.Up], recorded.Select(e => e.Type));
        Assert.Equal((100f, 500f), (recorded[0].X, recorded[0].Y));
        Assert.Equal((200f, 520f), (recorded[^1].X, recorded[^1].Y));
    }

    [DisplayFact]
    public void Raylibs_own_F12_screenshots_are_dropped_but_other_saves_are_written()
    {
        // The name "x" is a throwaway; only the folder of the temporary path is wanted.
        var directory = Path.GetDirectoryName(WindowRun.TempPath("x"))!;
        var other = Path.Combine(directory, "kept.png");
        var saved = Environment.CurrentDirectory;
        try
        {
            // raylib writes its F12 screenshots into the working directory it saw when the window opened.
            Environment.CurrentDirectory = directory;
            var run = WindowRun.Start(Empty, 3, onFrame: (_, f) =>
            {
                if (f != 2)
                    return;
                // Calls raylib's screenshot function directly with a screenshot file name, so no
                // F12 key has to be injected.
                Raylib.TakeScreenshot("screenshot000.png");
                var image = Raylib.GenImageColor(4, 4, Raylib_cs.Color.Red);
                Raylib.ExportImage(image, other);
                // The image's pixels are native memory that the garbage collector doesn't free.
                Raylib.UnloadImage(image);
            });
            Assert.Equal(0, run.Exit);
        }
        finally
        {
            // The working directory belongs to the whole process, so relative paths in later tests
            // depend on this.
            Environment.CurrentDirectory = saved;
        }

        Assert.False(File.Exists(Path.Combine(directory, "screenshot000.png")));
        Assert.True(File.Exists(other));
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_is_logged_and_fails_the_run()
    {
        // A regular file takes the place of the screenshot's parent folder, so the path below
        // can't be created whatever rights the user has.
        var blocker = WindowRun.TempPath("file");
        File.WriteAllText(blocker, "a file where a folder should be");
        var path = Path.Combine(blocker, "shot.png");
        var run = WindowRun.Start(Empty, 2, o => o.ScreenshotPath = path);
        Assert.Equal(DesktopHost.ExitOutputFailed, run.Exit);
        // Only the start of the message is compared, as the reason after it depends on the system.
        Assert.Contains(run.Log.Messages(LogLevel.Error), m => m.StartsWith($"Screenshot '{path}' could not be saved: ", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void F11_toggles_borderless_full_screen_and_back()
    {
        var states = new List<(bool Full, int Width)>();
        // And-ed with the window flag in each frame, so it stays true only if no frame saw a
        // visible window, or no frame ran at all.
        var hidden = true;
        WindowRun.Start(Empty, 6, o => o.Hidden = false, (r, f) =>
        {
            // Earlier tests opened hidden windows; raylib would keep that flag for this one.
            hidden &= Raylib.IsWindowState(ConfigFlags.HiddenWindow);
            states.Add((r.Screen.IsFullScreen, r.Screen.Width));
            // Press, release, press, release over frames 1 to 4: the key must come up in between
            // for the second press to count as a new one and switch back.
            if (f is 1 or 3)
                WindowRun.Inject(WindowRun.KeyDown, (int)KeyboardKey.F11);
            if (f is 2 or 4)
                WindowRun.Inject(WindowRun.KeyUp, (int)KeyboardKey.F11);
        });
        Assert.False(hidden, "the window should be visible");
        Assert.False(states[0].Full);
        // Full screen has to show up in some frame, wider than the 540 pixel window, but no frame
        // is named, so the switch may take effect late.
        Assert.Contains(states, s => s.Full && s.Width > 540);
        Assert.Equal((false, 540), states[^1]);
    }
}
