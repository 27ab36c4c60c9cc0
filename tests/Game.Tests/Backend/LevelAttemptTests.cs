using System.Text.Json;
using Backend;
using Engine.Core;
using Engine.Input;
using Engine.Persistence;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.UI;
using Level;
using UI;

namespace Game.Tests.Backend;

/// <summary>
/// Attempts are counted by the level itself: opening a level from the level select runs its start sequence, whose
/// analytics step counts the attempt and sends "LevelAttemped"; a restart is one more attempt.
/// </summary>
public sealed class LevelAttemptTests
{
    private static List<(string Name, string Parameters)> Outbox(string dataDir)
    {
        var path = Path.Combine(dataDir, AnalyticsOutbox.FileName);
        if (!File.Exists(path))
            return [];
        // The splash's attribution call is in the same file; only the level events count here.
        return [.. File.ReadAllLines(path).Select(line =>
        {
            using var document = JsonDocument.Parse(line);
            return (document.RootElement.GetProperty("name").GetString()!, document.RootElement.GetProperty("parameters").GetRawText());
        }).Where(e => e.Item1.StartsWith("Level", StringComparison.Ordinal))];
    }

    private static void Click(MenuRun run, Component target)
    {
        run.Frames(1);
        var centre = target.GetComponent<RectTransform>()!.ScreenRect.Center;
        var input = new ManualInputSource { Position = centre, PointerDown = true };
        InputSystem.Of(run.Runtime).Source = input;
        run.Frames(1);
        input.PointerDown = false;
        run.Frames(1);
    }

    private static int Tries(MenuRun run) => run.Runtime.ProjectContainer.Resolve<SettingsStore>().GetInt("tries_Level_01");

    [Fact]
    public void Opening_a_level_from_the_level_select_winning_it_and_restarting_counts_each_attempt_once()
    {
        using var run = new MenuRun(script: MenuRun.Script("tours/open_level_1.json"));
        Assert.True(run.RunUntilScene("Level_01", 900) >= 0, "the tour should open level 1");
        run.Frames(5);

        Assert.Equal(1, Tries(run));
        Assert.Equal([("LevelAttemped", "{\"LevelID\":\"Level_01\"}")], Outbox(run.DataPath));

        // Play the stored solution from here, as the player would.
        var offset = run.Runtime.Clock.UnscaledTime;
        var solution = MenuRun.Script("solutions/Level_01.json").Select(e => e with { Time = e.Time + offset }).ToList();
        InputSystem.Of(run.Runtime).Source = new ScriptedInputSource(solution);
        var level = run.Find<LevelManager>();
        for (var i = 0; i < 3000 && level.LevelPhase != LevelPhase.Finish; i++)
            run.Frames(1);
        Assert.True(level.IsWon, "the stored solution should win level 1");
        Assert.Equal(1, Tries(run));

        // The results card: take the coins, then its restart loads the level again, a second attempt counted once.
        WinCanvasManager? results = null;
        for (var i = 0; i < 900 && results?.nextButton?.GameObject.ActiveInHierarchy != true; i++)
        {
            run.Frames(1);
            results = run.Runtime.FindFirst<WinCanvasManager>();
        }

        Assert.Contains(("LevelCompleted", "{\"LevelID\":\"Level_01\",\"tries_\":1}"), Outbox(run.DataPath));
        Click(run, results!.nextButton!);
        for (var i = 0; i < 300 && results.restartLevelButton?.ActiveInHierarchy != true; i++)
            run.Frames(1);
        Click(run, results.restartLevelButton!.GetComponent<ReloadSceneButton>()!);
        run.Frames(120);
        Assert.Equal("Level_01", run.Runtime.ActiveScene.Name);
        Assert.Equal(2, Tries(run));
        Assert.Equal(2, Outbox(run.DataPath).Count(e => e.Name == "LevelAttemped"));
    }
}
