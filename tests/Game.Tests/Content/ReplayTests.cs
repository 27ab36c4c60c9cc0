/*
 * Plays Level_01 with its stored solution under a fixed seed and compares whole runs as JSON text.
 * Play builds a new run each time and returns its report and the recording of its input, which the
 * test feeds back into Play. Seed and frame count must be equal in all runs for the texts to
 * match.
 */
using Drawfall.Hosting;
using Engine.Input;

namespace Game.Tests.Content;

/// <summary>A headless run is a pure function of its inputs, and a recorded run replays to the same result.</summary>
public sealed class ReplayTests
{
    private static List<PointerEvent> Solution()
    {
        var path = Path.Combine(GameBoot.DefaultContentRoot(), "solutions", "Level_01.json");
        Assert.True(PointerScript.TryParse(File.ReadAllText(path), out var events, out var error), error);
        return events;
    }

    private static (string Report, string Recording) Play(IReadOnlyList<PointerEvent> script, int frames = 1500)
    {
        using var run = new LevelRun("Level_01", seed: 3);
        var recorder = new RecordingInputSource(new ScriptedInputSource(script));
        // The recorder wraps the script and is installed before the frames are played, so it sees
        // the input from the first of them.
        InputSystem.Of(run.Runtime).Source = recorder;
        run.Frames(frames);
        return (RunReport.From(run.Runtime, frames).ToJson(), recorder.ToJson());
    }

    [Fact]
    public void The_same_script_gives_the_same_report_and_its_recording_replays_to_it()
    {
        var (first, recording) = Play(Solution());
        var (second, _) = Play(Solution());
        Assert.Equal(first, second);
        // Won through the board: finished with victory and a score.
        Assert.Contains("\"levelPhase\": 2", first, StringComparison.Ordinal);
        Assert.Contains("\"victory\": true", first, StringComparison.Ordinal);

        Assert.True(PointerScript.TryParse(recording, out var recorded, out var error), error);
        var (replayed, rerecorded) = Play(recorded);
        Assert.Equal(first, replayed);
        // Recording the replay must give the same text again, so nothing drifts between recording
        // and parsing.
        Assert.Equal(recording, rerecorded);
    }
}
