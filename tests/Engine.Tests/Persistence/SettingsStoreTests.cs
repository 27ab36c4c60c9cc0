/*
 * Exercises SettingsStore against a real temporary folder, judging it by reads, by a second store
 * opened on the same folder and by the raw bytes on disk. xUnit builds a new instance of the class
 * for each test case, so each case starts with an empty folder and an empty log capture. The usual
 * path is to write the file, by hand or through a store, then open a store and compare values, log
 * lines and files. The clock is passed in, which makes the names of set-aside damaged files
 * predictable. Log output is part of what is checked: an empty capture means loading and saving
 * raised no complaint.
 */
using System.Text;
using Engine.Core;
using Engine.Persistence;

namespace Engine.Tests.Persistence;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Formatted in UTC this gives the 20250304T050607Z found in the expected names of set-aside
    /// files, so changing it means changing those paths too.
    /// </summary>
    private static readonly DateTimeOffset FixedNow = new(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);

    private readonly TempDirectory temp = new();
    /// <summary>
    /// Stores opened in one test share a logger, so lines from all of them pile up here. A test
    /// that expects a warning and then a silent reopen has to call Clear in between.
    /// </summary>
    private readonly LogCapture capture = new();
    private readonly Logger logger = new();

    public SettingsStoreTests() => logger.AddSink(capture);

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each call builds a new store that loads from disk, so a read through Open() shows what was
    /// saved, not what an earlier instance still holds in memory.
    /// </summary>
    private SettingsStore Open(string? directory = null) => new(directory ?? temp.Path, logger, () => FixedNow);

    private string StorePath => temp.Combine(SettingsStore.FileName);

    /// <summary>
    /// Keys that look like paths, contain quotes, backslashes or line breaks, or go beyond ASCII
    /// must come back unchanged, because a key is only ever data inside the one store file.
    /// </summary>
    [Fact]
    public void Values_survive_reopening_and_keys_never_reach_the_file_system()
    {
        string[] keys = ["level_1", "", "../../escape", "/etc/passwd", "C:\\x\\y", "a\"b\\c", "line\nbreak", "ключ 🎲", "settings.json.tmp"];
        // Paired with keys by index, so both arrays need the same length; the two ends of the int
        // range are included.
        int[] ints = [int.MinValue, int.MaxValue, 0, -1, 7, 42, 1000, 3, 9];
        var store = Open();
        for (var i = 0; i < keys.Length; i++)
        {
            store.SetInt(keys[i], ints[i]);
            // The prefix keeps this entry apart from the int just set: a key holds one type, so
            // the same key would replace the number.
            store.SetString("s:" + keys[i], "value\n\"" + keys[i] + "\" ünï");
        }

        var reopened = Open();
        for (var i = 0; i < keys.Length; i++)
        {
            // The default 12345 is not among the stored numbers, so a lost key cannot pass for a
            // saved one, not even where the saved value is 0.
            Assert.Equal(ints[i], reopened.GetInt(keys[i], 12345));
            Assert.Equal("value\n\"" + keys[i] + "\" ünï", reopened.GetString("s:" + keys[i], "missing"));
        }
        Assert.Empty(capture.Lines);
        // Only the store file itself: no key became a path and no temporary file is left behind.
        Assert.Equal([StorePath], Directory.GetFileSystemEntries(temp.Path));
        Assert.False(Directory.Exists(temp.Combine("..", "escape")));
    }

    /// <summary>
    /// The first store stays open throughout and is never told to save. Each check loads the file
    /// afresh, so a write that was delayed or only kept in memory would fail here, for deletes as
    /// well as sets.
    /// </summary>
    [Fact]
    public void Each_write_is_on_disk_when_the_call_returns()
    {
        var store = Open();
        for (var n = 1; n <= 5; n++)
        {
            store.SetInt("n", n);
            Assert.Equal(n, Open().GetInt("n"));
        }
        store.SetString("name", "Ada");
        Assert.Equal("Ada", Open().GetString("name"));
        store.DeleteKey("n");
        Assert.False(Open().HasKey("n"));
        store.DeleteAll();
        Assert.False(Open().HasKey("name"));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Missing_keys_give_the_defaults_and_opening_creates_nothing()
    {
        // Two folder levels that do not exist: opening and reading must work without them and must
        // not create them.
        var directory = temp.Combine("not", "yet");
        var store = Open(directory);

        Assert.False(store.HasKey("score"));
        Assert.Equal(0, store.GetInt("score"));
        Assert.Equal(-3, store.GetInt("score", -3));
        Assert.Equal("", store.GetString("name"));
        Assert.Equal("fallback", store.GetString("name", "fallback"));
        Assert.False(Directory.Exists(directory));
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// Ints and strings share one set of keys, although the file keeps them in two tables.
    /// </summary>
    [Fact]
    public void A_key_holds_one_type_and_setting_the_other_replaces_it()
    {
        var store = Open();
        store.SetString("k", "text");
        store.SetInt("k", 3);
        Assert.Equal("none", store.GetString("k", "none"));
        Assert.Equal(3, store.GetInt("k"));

        store.SetString("k", "again");
        var reopened = Open();
        // The old int has to be gone from the file as well. Had it stayed beside the string,
        // loading would have reported a key that appears more than once and the capture would not
        // be empty.
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal("again", reopened.GetString("k"));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Delete_key_and_delete_all_persist()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetInt("c", 3);

        store.DeleteKey("a");
        store.DeleteKey("b");
        // Deleting a key that was never set is accepted without an exception or a log line.
        store.DeleteKey("never-set");
        var reopened = Open();
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Equal(3, reopened.GetInt("c"));

        // Called on the reopened store, so it has to clear an entry that was loaded from disk, not
        // one this instance set itself.
        reopened.DeleteAll();
        Assert.False(reopened.HasKey("c"));
        Assert.False(Open().HasKey("c"));
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// Pins the exact text: ints before strings, two-space indent, no newline at the end. Keys come
    /// out sorted, so "b" set before "a" is still written after it. Cyrillic stays readable, while
    /// the emoji is written as an escaped surrogate pair.
    /// </summary>
    [Fact]
    public void The_file_format_is_pinned()
    {
        var store = Open();
        store.SetInt("b", 2);
        store.SetInt("a", -1);
        store.SetString("level \"x\"", "t");
        store.SetString("ключ", "🎲\n");

        // Only real line breaks are normalised, so the platform's newline does not matter; the
        // line break inside the value is stored as a backslash and an n and is not touched.
        Assert.Equal(
            "{\n  \"ints\": {\n    \"a\": -1,\n    \"b\": 2\n  },\n  \"strings\": {\n    \"level \\\"x\\\"\": \"t\",\n    \"ключ\": \"\\uD83C\\uDFB2\\n\"\n  }\n}",
            File.ReadAllText(StorePath).ReplaceLineEndings("\n"));
        // Unix file modes are not supported on Windows. Elsewhere only the owner may read or write
        // the file.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
    }

    [Theory]
    [InlineData("compact", "{\"ints\":{\"a\":1},\"strings\":{\"s\":\"x\"}}")]
    [InlineData("byte order mark", "\uFEFF{\"ints\":{\"a\":1},\"strings\":{\"s\":\"x\"}}")]
    [InlineData("unknown members", "{\"version\":9,\"ints\":{\"a\":1},\"extra\":[1,{}],\"strings\":{\"s\":\"x\"}}")]
    [InlineData("strings table first", "{ \"strings\" : { \"s\" : \"x\" } , \"ints\" : { \"a\" : 1 } }")]
    public void Hand_edited_files_load_without_a_warning(string name, string text)
    {
        // The name only labels the case in the test report; the discard marks the parameter as
        // used.
        _ = name;
        // The encoding adds no byte order mark of its own, so the only one written is the one
        // carried by the text of that case.
        File.WriteAllText(StorePath, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        var store = Open();
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("x", store.GetString("s"));
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// Both tables are optional: an object with neither loads as no entries and is not reported,
    /// unlike a file of zero bytes, which counts as damaged.
    /// </summary>
    [Fact]
    public void A_file_without_tables_is_an_empty_store()
    {
        File.WriteAllText(StorePath, "{}");
        Assert.False(Open().HasKey(""));
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// Each row gives a label, the raw file content and the reason expected in the warning. Content
    /// is in bytes because one row is not valid UTF-8. Zero bytes and whitespace alone are told
    /// apart: the first is reported as empty, the second as invalid JSON.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "truncated JSON", Utf8("{\"ints\":{\"a\":1"), "it is not valid JSON" },
        { "truncated mid-string", Utf8("{\"strings\":{\"a\":\"hal"), "it is not valid JSON" },
        { "not JSON", Utf8("hello, settings"), "it is not valid JSON" },
        { "trailing garbage", Utf8("{\"ints\":{}} {}"), "it is not valid JSON" },
        { "binary bytes", [0x00, 0xFF, 0xFE, 0x80, 0x7F, 0x1B, 0x01], "it is not valid JSON" },
        { "empty file", [], "the file is empty" },
        { "only whitespace", Utf8(" \n\t "), "it is not valid JSON" },
        { "array at the top", Utf8("[1,2,3]"), "the top level is an array, expected an object" },
        { "string at the top", Utf8("\"ints\""), "the top level is a string, expected an object" },
        { "table is an array", Utf8("{\"ints\":[1,2]}"), "\"ints\" is an array, expected an object" },
        { "table is a boolean", Utf8("{\"strings\":true}"), "\"strings\" is a boolean, expected an object" },
    };

    /// <summary>
    /// Damage to the file as a whole salvages nothing: even the truncated file that still shows
    /// "a":1 leads to a store without "a". The file is moved, whereas a file with single bad
    /// entries is copied.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty(string name, byte[] content, string fault)
    {
        _ = name;
        File.WriteAllBytes(StorePath, content);

        var store = Open();

        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("b"));
        var badPath = StorePath + ".bad-20250304T050607Z";
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // Only the start of the reason is compared, which leaves room for further detail between
        // it and the closing words checked next.
        Assert.StartsWith($"Settings file '{StorePath}' is damaged: {fault}", line.Message);
        Assert.EndsWith($"; moved it to '{badPath}' and started with empty settings.", line.Message);
        Assert.Equal(content, File.ReadAllBytes(badPath));
        // After the move nothing is at the store path until the next write creates a new file.
        Assert.False(File.Exists(StorePath));

        // The store must be usable straight after the damage: this write makes a clean file, the
        // reopen is silent, and the set-aside bytes stay as they were.
        store.SetInt("after", 5);
        capture.Clear();
        var reopened = Open();
        Assert.Equal(5, reopened.GetInt("after"));
        Assert.Empty(capture.Lines);
        Assert.Equal(content, File.ReadAllBytes(badPath));
    }

    /// <summary>
    /// Each row holds one fault beside a good "keep" of 7. Integers must be written plainly: 1.0
    /// and 1e2 are refused although their values are whole. For a repeated key the first in file
    /// order wins, even across tables, so with strings first "a" stays a string and the int is
    /// dropped. A line break in a key is reported in escaped form.
    /// </summary>
    public static TheoryData<string, string, string> FilesWithBadEntries => new()
    {
        { "int stored as a string", "{\"ints\":{\"keep\":7,\"a\":\"one\"}}", "\"ints\" entry \"a\" is a string, expected an integer" },
        { "string stored as a number", "{\"ints\":{\"keep\":7},\"strings\":{\"b\":5}}", "\"strings\" entry \"b\" is a number, expected a string" },
        { "null string", "{\"strings\":{\"b\":null},\"ints\":{\"keep\":7}}", "\"strings\" entry \"b\" is null, expected a string" },
        { "key mapped to an object", "{\"ints\":{\"a\":{},\"keep\":7}}", "\"ints\" entry \"a\" is an object, expected an integer" },
        { "int overflow", "{\"ints\":{\"a\":99999999999,\"keep\":7}}", "\"ints\" entry \"a\" is 99999999999, not a 32-bit integer" },
        { "fractional int", "{\"ints\":{\"a\":1.5,\"keep\":7}}", "\"ints\" entry \"a\" is 1.5, not a 32-bit integer" },
        { "one point zero", "{\"ints\":{\"a\":1.0,\"keep\":7}}", "\"ints\" entry \"a\" is 1.0, not a 32-bit integer" },
        { "exponent", "{\"ints\":{\"a\":1e2,\"keep\":7}}", "\"ints\" entry \"a\" is 1e2, not a 32-bit integer" },
        { "duplicate key", "{\"ints\":{\"keep\":7,\"keep\":2}}", "key \"keep\" appears more than once (the first is kept)" },
        { "key in both tables, ints first", "{\"ints\":{\"keep\":7},\"strings\":{\"keep\":\"x\"}}", "key \"keep\" appears more than once (the first is kept)" },
        { "key in both tables, strings first", "{\"strings\":{\"a\":\"x\"},\"ints\":{\"a\":1,\"keep\":7}}", "key \"a\" appears more than once (the first is kept)" },
        { "unpaired surrogate in a value", "{\"ints\":{\"keep\":7},\"strings\":{\"a\":\"\\ud800\"}}", "\"strings\" entry \"a\" is not valid Unicode" },
        { "unpaired surrogate in a key", "{\"ints\":{\"keep\":7,\"\\udc00\":1}}", "\"ints\" has a key that is not valid Unicode" },
        { "key with a line break", "{\"ints\":{\"x\\ny\":true,\"keep\":7}}", "\"ints\" entry \"x\\ny\" is a boolean, expected an integer" },
    };

    [Theory]
    [MemberData(nameof(FilesWithBadEntries))]
    public void A_bad_entry_is_dropped_and_every_good_entry_is_kept(string name, string content, string bad)
    {
        _ = name;
        File.WriteAllText(StorePath, content);

        var store = Open();

        // In the duplicate rows this also shows which entry won: in the first of them 7 comes
        // before 2.
        Assert.Equal(7, store.GetInt("keep"));
        var badPath = StorePath + ".bad-20250304T050607Z";
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(bad, line.Message, StringComparison.Ordinal);
        Assert.EndsWith($"copied it to '{badPath}', kept every good entry and saved them again.", line.Message);
        // The copy is taken before the bad entry is removed, so it still holds the full original
        // text.
        Assert.Equal(content, File.ReadAllText(badPath));

        // The file was written again without the bad entry: it opens clean.
        capture.Clear();
        // The test has written nothing since the first open, so the clean file comes from the
        // opening itself.
        Assert.Equal(7, Open().GetInt("keep"));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Unknown_top_level_members_survive_a_write()
    {
        File.WriteAllText(StorePath, "{\"version\":9,\"ints\":{\"a\":1},\"cloud\":{\"id\":\"x\",\"list\":[1,2]}}");
        Open().SetInt("b", 2);

        var text = File.ReadAllText(StorePath);
        Assert.Contains("\"version\": 9", text, StringComparison.Ordinal);
        // The unknown value keeps its compact spelling, while the document around it is written
        // with indentation.
        Assert.Contains("\"cloud\": {\"id\":\"x\",\"list\":[1,2]}", text, StringComparison.Ordinal);
        var reopened = Open();
        Assert.Equal(2, reopened.GetInt("b"));
        // A second load and save must leave the unknown value as it was, so repeated writes do not
        // slowly reshape it.
        reopened.SetInt("c", 3);
        Assert.Contains("\"cloud\": {\"id\":\"x\",\"list\":[1,2]}", File.ReadAllText(StorePath), StringComparison.Ordinal);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Bad_file_names_stay_unique_and_use_utc()
    {
        // 07:06:07 at two hours ahead of UTC is 05:06:07 UTC, the same instant as FixedNow, so a
        // name built from local time would show 07 instead of 05.
        var atSameSecond = new DateTimeOffset(2025, 3, 4, 7, 6, 7, TimeSpan.FromHours(2));
        byte[][] contents = [Utf8("first"), Utf8("second"), Utf8("third")];
        foreach (var content in contents)
        {
            File.WriteAllBytes(StorePath, content);
            // Constructing the store is enough to load the damaged file and move it away, which
            // frees the path for the next round. All three rounds share one timestamp, so the
            // names differ only by suffix: none, then -2, then -3.
            _ = new SettingsStore(temp.Path, logger, () => atSameSecond);
        }

        var stem = StorePath + ".bad-20250304T050607Z";
        Assert.Equal(contents[0], File.ReadAllBytes(stem));
        Assert.Equal(contents[1], File.ReadAllBytes(stem + "-2"));
        Assert.Equal(contents[2], File.ReadAllBytes(stem + "-3"));
        Assert.Equal(3, capture.Lines.Count);
        Assert.All(capture.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
    }

    [Fact]
    public void A_write_that_cannot_reach_the_disk_logs_an_error_and_keeps_the_value()
    {
        // A file where the data directory should be: every save fails.
        var blocked = temp.Combine("blocked");
        File.WriteAllText(blocked, "not a directory");
        // Opening here logs nothing; the single line found below is an error from saving.
        var store = Open(blocked);

        store.SetInt("score", 10);
        store.SetString("name", "Ada");

        Assert.Equal(10, store.GetInt("score"));
        Assert.Equal("Ada", store.GetString("name"));
        // The same failure again is not news: one line, not one per write.
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Could not save settings to '{Path.Combine(blocked, SettingsStore.FileName)}': ", line.Message);
    }

    [Fact]
    public void Writes_held_together_reach_the_disk_in_one_write_after_the_outermost_call()
    {
        var store = Open();
        store.SetInt("coins", 100);

        // Nested calls only join the outer one: the end of the inner call does not save.
        store.WriteTogether(() =>
        {
            store.SetInt("coins", 40);
            store.WriteTogether(() => store.SetInt("owned", 1));
            // Reads see the change at once; the disk does not until the outer call ends.
            Assert.Equal((40, 1), (store.GetInt("coins"), store.GetInt("owned")));
            // Open() reads the file in the middle of the held block, so it still finds the earlier
            // 100 and no "owned".
            Assert.Equal((100, false), (Open().GetInt("coins"), Open().HasKey("owned")));
        });

        var disk = Open();
        Assert.Equal((40, 1), (disk.GetInt("coins"), disk.GetInt("owned")));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Held_writes_are_stored_even_when_the_changes_throw_and_no_change_means_no_write()
    {
        var store = Open();
        store.SetString("name", "Ada");
        // The timestamp is moved back an hour so that any write would show clearly, even if it
        // came within the file system's time resolution of the first.
        var untouched = File.GetLastWriteTimeUtc(StorePath);
        File.SetLastWriteTimeUtc(StorePath, untouched.AddHours(-1));

        store.WriteTogether(() => Assert.Equal("Ada", store.GetString("name")));
        Assert.Equal(untouched.AddHours(-1), File.GetLastWriteTimeUtc(StorePath));

        // The exception reaches the caller, yet the change made before it is saved: "half" is read
        // from disk afterwards.
        Assert.Throws<InvalidOperationException>(() => store.WriteTogether(() =>
        {
            store.SetInt("half", 1);
            throw new InvalidOperationException("cut short");
        }));
        Assert.Equal(1, Open().GetInt("half"));

        // Writes after the failed call are immediate again.
        store.SetInt("after", 2);
        Assert.Equal(2, Open().GetInt("after"));
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so a row holds exactly the bytes of its text.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
