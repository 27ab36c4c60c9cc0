/*
 * Runs each catalogue scene as its own theory case: one wall is drawn, ten seconds of frames pass,
 * and the start hold must still be on with the level in its Game phase. CatalogueScenes supplies
 * the scene names from the catalogue file, and DrawSomewhere finds a place on that level's own
 * drawing surface that takes a wall, so no coordinates are fixed per level.
 */
using System.Numerics;
using Drawfall.Hosting;
using Interactables;
using Level;
using Progression;

namespace Game.Tests.Level;

/// <summary>Every level in the catalogue is planned first: a finished wall releases nobody, only "Go" does.</summary>
public sealed class GoRuleTests
{
    public static TheoryData<string> CatalogueScenes()
    {
        var catalogue = LevelsCatalogueFile.Read(Path.Combine(GameBoot.DefaultContentRoot(), LevelsCatalogueFile.ContentPath));
        var data = new TheoryData<string>();
        foreach (var level in catalogue.Levels)
            data.Add(level.SceneName);
        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueScenes))]
    public void A_drawn_wall_releases_nobody_for_ten_seconds(string scene)
    {
        using var run = new LevelRun(scene);
        run.UsePointer();
        Assert.True(DrawSomewhere(run), $"{scene}: no stroke made a wall anywhere on its drawing surface");
        run.Frames(10 * 60);

        var report = RunReport.From(run.Runtime, 0);
        Assert.False(report.Released);
        Assert.True(report.WallsAlive >= 1);
        Assert.True(run.Runtime.FindFirst<LevelStartHold>()!.IsHolding);
        Assert.Equal(LevelPhase.Game, run.Level.LevelPhase);
    }

    /// <summary>Tries short strokes across the drawing box until one of them leaves a wall.</summary>
    private static bool DrawSomewhere(LevelRun run)
    {
        var surface = run.Runtime.FindFirst<DrawSurfaceBase>()!;
        var low = surface.lowerLimits!.Position;
        var high = surface.upperLimits!.Position;
        var before = run.Runtime.FindAll<Wall>().Count;
        // The pairs are fractions of the box, so they fit a surface of any size. With X limits of
        // -3 and 3, fx 0.3 gives a stroke from -1.8 to -0.6 that drops 0.4 on the way. Success
        // means more walls than before the first stroke, so walls the scene came with do not
        // count.
        foreach (var (fx, fy) in new[] { (0.3f, 0.3f), (0.3f, 0.7f), (0.7f, 0.3f), (0.7f, 0.7f), (0.5f, 0.15f), (0.5f, 0.85f) })
        {
            var from = new Vector2(float.Lerp(low.X, high.X, fx - 0.1f), float.Lerp(low.Y, high.Y, fy));
            var to = new Vector2(float.Lerp(low.X, high.X, fx + 0.1f), float.Lerp(low.Y, high.Y, fy) - 0.4f);
            run.Drag(10, from, to);
            run.Release();
            if (run.Runtime.FindAll<Wall>().Count > before)
                return true;
        }

        return false;
    }
}
