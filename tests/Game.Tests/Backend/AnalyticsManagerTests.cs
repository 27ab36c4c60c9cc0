/*
 * Checks what the analytics manager leaves behind: attempt counts in the settings store under
 * "tries_" plus the level id, and events as JSON lines in an outbox file. Each test starts a
 * manager over its own data folder, sends events and reads both back. Anything the manager should
 * find at start, such as a setting or an older outbox, is written before Start is called. The
 * later tests cover the outbox being switched off, full, cut short or impossible to write, with
 * attempts still counted.
 */
using System.Text.Json;
using Backend;
using Engine.Core;
using MetaGame;

namespace Game.Tests.Backend;

public sealed class AnalyticsManagerTests : DataFolderTest
{
    private string OutboxFile => Path.Combine(DataDir, AnalyticsOutbox.FileName);

    private (ServiceRig Rig, AnalyticsManager Analytics) Start()
    {
        var rig = new ServiceRig(DataDir);
        var analytics = rig.Add(new AnalyticsManager());
        rig.Start();
        return (rig, analytics);
    }

    /// <summary>Each outbox line as (name, parameters as compact JSON, session).</summary>
    private List<(string Name, string Parameters, string Session)> Events()
    {
        // No file means no events, which lets a test take a count before anything was sent.
        if (!File.Exists(OutboxFile))
            return [];
        return [.. File.ReadAllLines(OutboxFile).Select(line =>
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            // Names are compared in order, so adding, renaming or moving a field fails each test
            // that reads an event. The game time is only checked to be present.
            Assert.Equal(["name", "parameters", "gameTime", "session"], root.EnumerateObject().Select(p => p.Name));
            // The raw text keeps the exact JSON, so 2 and "2" differ in the asserts. The strings
            // are taken out before the document is disposed.
            return (root.GetProperty("name").GetString()!, root.GetProperty("parameters").GetRawText(), root.GetProperty("session").GetString()!);
        })];
    }

    [Fact]
    public void An_attempt_counts_in_the_store_and_sends_the_level_id_only()
    {
        var (rig, analytics) = Start();
        var level = ServiceRig.Level("L1");

        analytics.AddLevelTry(level);

        Assert.Equal(1, rig.OnDisk().GetInt("tries_L1"));
        Assert.Equal([("LevelAttemped", "{\"LevelID\":\"L1\"}")], Events().Select(e => (e.Name, e.Parameters)));
    }

    [Fact]
    public void A_completion_carries_the_stored_attempts_and_a_level_never_attempted_reports_zero()
    {
        var (_, analytics) = Start();
        var tried = ServiceRig.Level("L1");
        var untried = ServiceRig.Level("L2");

        analytics.AddLevelTry(tried);
        analytics.AddLevelTry(tried);
        analytics.SendCompletedLevelEvent(tried);
        // This level has no stored count, and the event must still carry "tries_":0 rather than
        // leave it out.
        analytics.SendCompletedLevelEvent(untried);

        Assert.Equal(
            ["{\"LevelID\":\"L1\",\"tries_\":2}", "{\"LevelID\":\"L2\",\"tries_\":0}"],
            Events().Where(e => e.Name == "LevelCompleted").Select(e => e.Parameters));
    }

    [Fact]
    public void Levels_keep_separate_counts_under_their_id_unchanged()
    {
        var (rig, analytics) = Start();
        // A space, a slash, a non-ASCII letter and a quote: the id must reach the store key
        // without escaping or replacement.
        var odd = ServiceRig.Level("Level 3/ü\"x");

        analytics.AddLevelTry(odd);
        analytics.AddLevelTry(ServiceRig.Level("L1"));
        analytics.AddLevelTry(odd);

        var disk = rig.OnDisk();
        Assert.Equal((2, 1), (disk.GetInt("tries_Level 3/ü\"x"), disk.GetInt("tries_L1")));
    }

    [Theory]
    [InlineData(0, "Level Failed event, tag: L3, tries: 0", "Level Skiped event, tag: L3, tries: 0")]
    [InlineData(2, "Level Failed event, tag: L3, tries: 2", "Level Skiped event, tag: L3, tries: 2")]
    public void Failed_and_skipped_levels_are_only_logged(int attempts, string failed, string skipped)
    {
        var (rig, analytics) = Start();
        var level = ServiceRig.Level("L3");
        for (var i = 0; i < attempts; i++)
            analytics.AddLevelTry(level);
        // Zero or two events here, from the attempts alone; the same count afterwards shows that
        // failing and skipping send nothing.
        var before = Events().Count;

        analytics.SendFailedLevelEvent(level);
        analytics.LevelSkipedEvent(level);

        Assert.Equal([failed, skipped], rig.Log.Messages(LogLevel.Information));
        Assert.Equal(before, Events().Count);
    }

    [Fact]
    public void A_purchase_sends_the_item_id_and_every_event_of_a_run_shares_one_session()
    {
        var (_, analytics) = Start();

        analytics.ItemPurchasedEvent(new EquipableDataCelebration { ID = "Celebration_Spin" });
        analytics.AddLevelTry(ServiceRig.Level("L1"));

        var events = Events();
        Assert.Equal(("ItemPurchased", "{\"ItemID\":\"Celebration_Spin\"}"), (events[0].Name, events[0].Parameters));
        // Distinct leaves one value only if both events carry the same session id.
        Assert.Single(events.Select(e => e.Session).Distinct());
        Assert.Equal(analytics.Outbox!.SessionId, events[0].Session);
    }

    [Fact]
    public void The_outbox_setting_turns_every_event_off_but_attempts_still_count()
    {
        // Stored through a separate rig on the same folder, before the manager under test starts,
        // so that the setting is already there when it is read.
        new ServiceRig(DataDir).Store.SetInt(AnalyticsManager.OUTBOX_SETTING_KEY, 0);
        var (rig, analytics) = Start();

        analytics.AddLevelTry(ServiceRig.Level("L1"));
        analytics.ItemPurchasedEvent(new EquipableDataCharacterSkin { ID = "Skin_Mint" });

        Assert.Null(analytics.Outbox);
        Assert.False(File.Exists(OutboxFile));
        Assert.Equal(1, rig.OnDisk().GetInt("tries_L1"));
    }

    [Fact]
    public void A_full_outbox_rotates_and_a_new_file_starts()
    {
        // With its newline the file is 9 bytes short of the limit. Any event line is longer than
        // that, so the first one must move the old file aside whole instead of being appended to
        // it.
        var old = new string('x', (int)AnalyticsOutbox.MaxBytes - 10) + "\n";
        File.WriteAllText(OutboxFile, old);
        var (_, analytics) = Start();

        analytics.AddLevelTry(ServiceRig.Level("L1"));

        Assert.Equal(old, File.ReadAllText(analytics.Outbox!.RotatedPath));
        Assert.Equal(["LevelAttemped"], Events().Select(e => e.Name));

        // Below the limit, events append to the same file.
        analytics.AddLevelTry(ServiceRig.Level("L1"));
        Assert.Equal(2, Events().Count);
    }

    [Fact]
    public void An_event_after_a_torn_last_line_starts_a_line_of_its_own()
    {
        // A short write on a full disk left half a line.
        const string torn = "{\"name\":\"LevelCompleted\",\"parameters\":{\"LevelID\":\"L";
        File.WriteAllText(OutboxFile, torn);
        var (_, analytics) = Start();

        analytics.AddLevelTry(ServiceRig.Level("L1"));
        analytics.AddLevelTry(ServiceRig.Level("L2"));

        var lines = File.ReadAllLines(OutboxFile);
        Assert.Equal(torn, lines[0]);
        // Events parses every line as JSON and would throw on the torn one, so the file is
        // rewritten without it before the two whole events are compared.
        File.WriteAllLines(OutboxFile, lines[1..]);
        Assert.Equal([("LevelAttemped", "{\"LevelID\":\"L1\"}"), ("LevelAttemped", "{\"LevelID\":\"L2\"}")], Events().Select(e => (e.Name, e.Parameters)));
    }

    [Fact]
    public void An_outbox_that_cannot_be_written_warns_once_and_play_goes_on()
    {
        // A folder at the outbox's path makes each write fail, whatever the platform or user
        // rights.
        Directory.CreateDirectory(OutboxFile);
        var (rig, analytics) = Start();

        analytics.AddLevelTry(ServiceRig.Level("L1"));
        analytics.AddLevelTry(ServiceRig.Level("L1"));

        // Two writes fail but only one warning may appear; the store below still counts both
        // attempts.
        var warning = Assert.Single(rig.Log.Messages(LogLevel.Warning));
        Assert.StartsWith($"Analytics events can't be written to '{OutboxFile}'", warning, StringComparison.Ordinal);
        Assert.Equal(2, rig.OnDisk().GetInt("tries_L1"));
    }
}
