/*
 * Plays Level_01 and gathers the names of all clips caught playing, so tests can ask whether a
 * sound has been heard yet. Each test must advance time through this class's own Frames, because
 * frames run directly on the level are not listened to. The set is never emptied, so a check that
 * a clip is absent covers everything since construction.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Interactables;
using Level;

namespace Game.Tests.Level;

/// <summary>The first level sounds where a player expects it, through the real audio manager and mixer.</summary>
public sealed class LevelSoundsTests : IDisposable
{
    private readonly LevelRun run;
    private readonly ManualInputSource pointer = new();
    private readonly HashSet<string> heard = [];

    public LevelSoundsTests()
    {
        run = new LevelRun("Level_01");
        InputSystem.Of(run.Runtime).Source = pointer;
        Frames(1);
    }

    public void Dispose() => run.Dispose();

    /// <summary>Runs frames, noting every clip a source starts playing.</summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Listens after each single frame, since a short clip could start and end unnoticed
            // within a longer batch.
            run.Frames(1);
            foreach (var source in run.Runtime.FindAll<AudioSource>(includeInactive: true))
            {
                if (source.IsPlaying && source.Clip != null)
                    heard.Add(Path.GetFileNameWithoutExtension(source.Clip.Name));
            }
        }
    }

    private Vector2 Screen(float x, float y)
    {
        var p = Camera.Main(run.Runtime)!.WorldToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Moves in twelve steps from (-2.5, -1) to (1.1, -2.2) and leaves the pointer down. The wall
    /// is finished only by the Lift that follows, which is the moment the first test listens for.
    /// </summary>
    private void DrawWall()
    {
        pointer.Position = Screen(-2.5f, -1f);
        pointer.PointerDown = true;
        Frames(1);
        for (var i = 1; i <= 12; i++)
        {
            pointer.Position = Screen(-2.5f + (i * 0.3f), -1f - (i * 0.1f));
            Frames(1);
        }
    }

    private void Lift()
    {
        pointer.PointerDown = false;
        Frames(2);
    }

    [Fact]
    public void Finishing_a_wall_pops_and_deleting_it_sounds_too()
    {
        DrawWall();
        Assert.DoesNotContain("pop", heard);
        Lift();
        Assert.Contains("pop", heard);

        Assert.DoesNotContain("ui_back", heard);
        var wall = run.Runtime.FindFirst<Wall>()!;
        // This is the sixth of the twelve drawing steps, (-0.7, -1.6), the middle of the stroke,
        // so the press lands on the wall itself.
        pointer.Position = Screen(-2.5f + (6 * 0.3f), -1f - (6 * 0.1f));
        pointer.PointerDown = true;
        Frames(2);
        Lift();
        Assert.True(wall.IsDestroyed);
        Assert.Contains("ui_back", heard);
    }

    [Fact]
    public void Deaths_on_the_spikes_sound_and_the_lose_jingle_follows()
    {
        run.Runtime.FindFirst<LevelStartHold>()!.Release();
        for (var i = 0; i < 1200 && !heard.Contains("death"); i++)
            Frames(1);
        Assert.Contains("death", heard);
        for (var i = 0; i < 1200 && !heard.Contains("lose_jingle"); i++)
            Frames(1);
        Assert.Contains("lose_jingle", heard);
    }

    [Fact]
    public void Arrivals_in_the_goal_sound_and_the_win_jingle_follows()
    {
        var path = Path.Combine(Drawfall.Hosting.GameBoot.DefaultContentRoot(), "solutions", "Level_01.json");
        Assert.True(PointerScript.TryParse(File.ReadAllText(path), out var events, out var error), error);
        // Replaces the manual pointer with the level's solution, which then supplies all further
        // input. The first loop stops as soon as the goal is won, so the jingle can be shown to
        // come later.
        InputSystem.Of(run.Runtime).Source = new ScriptedInputSource(events);
        for (var i = 0; i < 1200 && run.Level.LevelPhase != LevelPhase.Pachingo; i++)
            Frames(1);
        Assert.Contains("goal", heard);
        Assert.DoesNotContain("win_jingle", heard);
        for (var i = 0; i < 3600 && !heard.Contains("win_jingle"); i++)
            Frames(1);
        Assert.True(run.Level.IsVictory);
        Assert.Contains("win_jingle", heard);
    }
}
