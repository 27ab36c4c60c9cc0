using Drawfall.Hosting;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Tests.Content;
using Level;
using LevelLab;

namespace Game.Tests.Level;

/// <summary>
/// A level plays the same at any frame rate: whatever pushes or moves a body does it once per physics step, never once
/// per frame. Pointer input reaches the game once per frame, so a script's event meets the same physics step at every
/// rate only when it sits just after a step (strokes are read in a frame's update, after its steps) or, for a button,
/// just before one (buttons are pressed as the frame starts, before its steps); <see cref="StepAligned"/> moves the
/// stored solution there.
/// </summary>
public sealed class FrameRateTests
{
    private const string Level = "Level_01";

    // Far enough into the board phase to cover the roll, the win beat's slow motion and the drop through the board.
    private const int Steps = 700;

    private static readonly float[] FrameRates = [60f, 144f, 200f];

    /// <summary>Every event in a step of its own, in order: strokes just after the step, taps just before it.</summary>
    private static List<PointerEvent> StepAligned(IReadOnlyList<PointerEvent> script)
    {
        const float step = Clock.DefaultFixedDeltaTime;
        const float margin = step / 10f;
        var aligned = new List<PointerEvent>();
        var lastStep = 0;
        foreach (var gesture in Variations.Gestures(script))
        {
            var isTap = TimingSweep.IsTap(gesture);
            foreach (var e in gesture)
            {
                lastStep = Math.Max((int)MathF.Ceiling(e.Time / step), lastStep + 1);
                aligned.Add(e with { Time = (lastStep * step) + (isTap ? -margin : margin) });
            }
        }

        return aligned;
    }

    private static (string BodyHash, LevelPhase Phase) PlaySteps(IReadOnlyList<PointerEvent> script, float frameRate)
    {
        using var run = new LevelRun(Level, script: script, frameDelta: 1f / frameRate);
        var physics = PhysicsWorld.Of(run.Runtime);
        // No frame of these rates runs two steps, so every run stops on the same one.
        Assert.NotEqual(-1, run.Runner.RunUntil(() => physics.StepCount >= Steps, (int)(Steps * 0.02f * frameRate * 4f)));
        Assert.Equal(Steps, physics.StepCount);
        return (physics.StateHash().ToString("x16", System.Globalization.CultureInfo.InvariantCulture), run.Level.LevelPhase);
    }

    [Fact]
    public void A_play_whose_input_meets_the_same_physics_steps_ends_in_the_same_state_at_60_144_and_200_frames_a_second()
    {
        var script = StepAligned(LevelSolutionTests.Solution(Level));
        var plays = FrameRates.Select(rate => PlaySteps(script, rate)).ToList();
        Assert.All(plays, p => Assert.Contains(p.Phase, (LevelPhase[])[LevelPhase.Pachingo, LevelPhase.Finish]));
        Assert.All(plays, p => Assert.Equal(plays[0].BodyHash, p.BodyHash));
    }

    [Fact]
    public void The_stored_solution_saves_every_character_at_60_and_at_144_frames_a_second()
    {
        foreach (var rate in (float[])[60f, 144f])
        {
            using var run = new LevelRun(Level, script: LevelSolutionTests.Solution(Level), frameDelta: 1f / rate);
            run.RunUntil(LevelPhase.Finish, (int)(30 * rate));
            var report = RunReport.From(run.Runtime, run.Runner.FramesRun);
            Assert.True(report.Victory == true, $"lost at {rate} frames a second");
            Assert.True(report.CharactersInGoal == 5 && report.Stars == 3, $"at {rate} frames a second: {report.CharactersInGoal} of 5 saved, {report.Stars} stars");
        }
    }
}
