/*
 * Proves that progress, attempt counts and analytics events outlive the process that made them.
 * The constructor writes a three-level catalogue into a copy of the content, and the test awaits a
 * child process that wins Level_01 with a score of 321. It then boots the game headless in this
 * process on the same content and data folders. The checks go from the loaded records to the raw
 * store text and last to the event file, which Parse splits into name, parameters and session.
 */
using System.Text.Json;
using Backend;
using Drawfall.Hosting;
using Engine.Core;
using Engine.Scenes;
using Progression;

namespace Game.Tests.Progression;

/// <summary>
/// Two runs of the real game on one data folder: a child process wins the first level through the services as the
/// results screen does, then this process starts the game again and finds the progress, attempts and events.
/// </summary>
public sealed class RestartTests : IDisposable
{
    private readonly ContentCopy content = new();
    private readonly TempFolder data = new();

    /// <summary>
    /// Only Level_01 is unlocked at start, so an unlocked Level_02 in the second run can come only
    /// from the recorded win.
    /// </summary>
    public RestartTests() => content.Write(LevelsCatalogueFile.ContentPath, """
        { "levels": [
            { "levelID": "Level_01", "levelSceneName": "Level_01", "startUnlocked": true },
            { "levelID": "Level_02", "levelSceneName": "Fixture_Win" },
            { "levelID": "Level_03", "levelSceneName": "Fixture_Lose" }
        ] }
        """);

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    [Fact]
    public async Task A_level_won_in_one_run_is_cleared_and_its_successor_unlocked_in_the_next()
    {
        // The child has to exit before the game starts here, since both use the same data folder;
        // an exit code other than 0 fails the test at this point.
        await ServiceProcessRun.RunToEnd("win", content.Path, data.Path, "Level_01", "321");

        var log = new LogCapture();
        var options = new LaunchOptions { Headless = true, ContentDir = content.Path, DataDir = data.Path, Scene = "Level_01" };
        using var boot = GameBoot.Start(options, TextWriter.Null, log) ?? throw new InvalidOperationException("no boot");
        var progress = boot.Runtime.ProjectContainer.Resolve<ProgressManager>();
        var levels = progress.LevelsData!.Levels;

        Assert.Equal([(true, true, 321), (true, false, 0), (false, false, 0)],
            levels.Select(l => (l.LevelProgressInfo!.IsLevelUnlocked, l.LevelProgressInfo.IsLevelCleared, l.LevelProgressInfo.LevelHighScore)));
        var store = boot.Store!;
        // The raw text is compared as well as the loaded records, which pins the stored format.
        Assert.Equal("{\"isLevelUnlocked\":true,\"isLevelCleared\":true,\"levelHighScore\":321}", store.GetString("SaveData_Level_01"));
        Assert.Equal("{\"isLevelUnlocked\":true,\"isLevelCleared\":false,\"levelHighScore\":0}", store.GetString("SaveData_Level_02"));
        Assert.Equal("{\"isLevelUnlocked\":false,\"isLevelCleared\":false,\"levelHighScore\":0}", store.GetString("SaveData_Level_03"));

        // The attempt count carries on across the restart; each run has its own session.
        var analytics = boot.Runtime.ProjectContainer.Resolve<AnalyticsManager>();
        analytics.AddLevelTry(levels[0]);
        analytics.SendCompletedLevelEvent(levels[0]);
        // The child's attempt left the count at 1 and this one makes it 2. The try is added before
        // the completed event is sent, so that event carries tries_ 2.
        Assert.Equal(2, store.GetInt("tries_Level_01"));

        // The outbox holds one JSON object per line in the order sent: two lines from the child,
        // then two from this run.
        var events = File.ReadAllLines(Path.Combine(data.Path, AnalyticsOutbox.FileName)).Select(Parse).ToList();
        Assert.Equal(
            [
                ("LevelAttemped", "{\"LevelID\":\"Level_01\"}"),
                ("LevelCompleted", "{\"LevelID\":\"Level_01\",\"tries_\":1}"),
                ("LevelAttemped", "{\"LevelID\":\"Level_01\"}"),
                ("LevelCompleted", "{\"LevelID\":\"Level_01\",\"tries_\":2}"),
            ],
            events.Select(e => (e.Name, e.Parameters)));
        Assert.Equal(2, events.Select(e => e.Session).Distinct().Count());
        Assert.Equal(events[0].Session, events[1].Session);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// GetRawText keeps the parameters exactly as written, so the comparison covers their member
    /// order and spacing. The values are taken out as strings because the document is disposed on
    /// return.
    /// </summary>
    private static (string Name, string Parameters, string Session) Parse(string line)
    {
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        return (root.GetProperty("name").GetString()!, root.GetProperty("parameters").GetRawText(), root.GetProperty("session").GetString()!);
    }
}
