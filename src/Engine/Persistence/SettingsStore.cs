using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Core;

namespace Engine.Persistence;

/// <summary>
/// Integers and strings by key, kept in one file, <c>settings.json</c>, inside the data directory.
/// <para>Every write (set, delete) is on disk when the call returns (inside <see cref="WriteTogether"/>, when the
/// outermost call returns): the whole store is written to a temporary file
/// with a name of its own (<c>settings.json.tmp-&lt;process&gt;-&lt;random&gt;</c>, created new, never through a
/// link) in the same folder, flushed to the device, renamed over the old file, and the folder is synced, so a crash
/// leaves either the old or the new file, never a torn one. A write that fails is logged as an error; the value
/// stays in memory and the next write tries again. The first failure also raises <see cref="OnSavingProblem"/>.</para>
/// <para>On disk (UTF-8, keys in ordinal order, each key in one table only):
/// <code>
/// {
///   "ints": { "KEY": 42 },
///   "strings": { "OTHER KEY": "text" }
/// }
/// </code>
/// Either table may be missing; other top-level members are kept as they are and written back after the tables.
/// Keys are arbitrary text and never take part in a file path. An unpaired surrogate in a key or value is stored as
/// U+FFFD.</para>
/// <para>A file that does not have this shape is moved aside as <c>settings.json.bad-&lt;UTC timestamp&gt;</c>, one
/// warning names the file and the fault, and the store starts empty. A file with some bad entries (a fraction where
/// an integer belongs, a key given twice) keeps every good entry: a copy of it is set aside the same way, one warning
/// lists the bad entries, and the file is written again without them. A file the game may not read is not damaged:
/// it is left untouched and this run saves nothing (<see cref="SavingDisabledReason"/>).</para>
/// <para>Main thread only.</para>
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>The file's tables of integers and of strings (see the format above).</summary>
    public const string IntsTable = SettingsFileReader.IntsMember;

    public const string StringsTable = SettingsFileReader.StringsMember;

    // The file is read by people and this store, never embedded in HTML: text stays readable, not \u-escaped.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Json)> otherMembers = [];
    private readonly Logger logger;
    private readonly string directory;
    private readonly DiskFiles files;
    private readonly DataDirectoryLock? folderLock;
    private readonly Func<DateTimeOffset> wallClock;
    private int heldWrites;
    private string? lastFailure;
    private readonly List<Action> whenSaved = [];
    private bool writeHeld;
    private bool problemReported;

    /// <summary>
    /// Opens the store in <paramref name="directory"/> (created on the first write if missing) and loads it.
    /// <paramref name="wallClock"/> only names a damaged file that is moved aside; the host passes the wall clock.
    /// With <see cref="StoreAccess.ReadOnly"/> the store loads but never writes (another instance owns the folder);
    /// with <see cref="StoreAccess.Exclusive"/> this process holds the folder's lock, so temporary files left by a
    /// crash are removed.
    /// </summary>
    public SettingsStore(string directory, Logger logger, Func<DateTimeOffset> wallClock, StoreAccess access = StoreAccess.ReadWrite)
        : this(directory, logger, wallClock, access, null, null)
    {
    }

    /// <summary>
    /// As the other constructor, writing through <paramref name="disk"/> (null: the real disk). With
    /// <paramref name="folderLock"/>, the lock this process holds on the folder, every write first checks that the
    /// folder and its lock are still the ones taken: when either has vanished (the folder was deleted, perhaps taken
    /// over by another copy since) the store stops saving and says so, rather than make the folder again.
    /// </summary>
    public SettingsStore(string directory, Logger logger, Func<DateTimeOffset> wallClock, StoreAccess access, DiskFiles? disk, DataDirectoryLock? folderLock)
    {
        files = disk ?? DiskFiles.Real;
        this.folderLock = folderLock;
        this.wallClock = wallClock;
        this.directory = Path.GetFullPath(directory);
        this.logger = logger;
        FilePath = Path.Combine(this.directory, FileName);
        if (access == StoreAccess.ReadOnly)
            SavingDisabledReason = "another copy of the game is using this data folder";
        else if (access == StoreAccess.Exclusive)
            RemoveStaleTemporaryFiles();
        Load();
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>Why this run writes nothing to disk; null while saves work.</summary>
    public string? SavingDisabledReason { get; private set; }

    /// <summary>
    /// Raised once, with a short reason a player can read (the host puts "Progress will not be saved: " in front), the
    /// first time progress cannot be saved: the store is read-only in this run, a write failed, or the folder vanished. A listener added later still hears a problem that already happened.
    /// </summary>
    public event Action<string>? OnSavingProblem
    {
        add
        {
            savingProblem += value;
            if (problemReported && lastProblem != null)
                value?.Invoke(lastProblem);
        }
        remove => savingProblem -= value;
    }

    private Action<string>? savingProblem;
    private string? lastProblem;

    public int GetInt(string key, int defaultValue = 0) =>
        ints.TryGetValue(key, out var value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        strings.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>True when the key holds an integer or a string.</summary>
    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>Stores an integer; a string under the same key is replaced.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        strings.Remove(key);
        ints[key] = value;
        Save();
    }

    /// <summary>Stores a string; an integer under the same key is replaced.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ints.Remove(key);
        strings.Remove(key);
        Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        Save();
    }

    /// <summary>
    /// Runs <paramref name="changes"/> with every write held back, then writes the store once: a crash leaves
    /// either all of the changes on disk or none of them. Reads inside see the changes at once. A call inside
    /// another joins the outer one, which does the write. The write happens even when <paramref name="changes"/>
    /// throws, so memory and file never disagree.
    /// </summary>
    public void WriteTogether(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        heldWrites++;
        try
        {
            changes();
        }
        finally
        {
            heldWrites--;
            if (heldWrites == 0)
            {
                if (writeHeld)
                {
                    writeHeld = false;
                    Save();
                }

                RunWhenSaved();
            }
        }
    }

    /// <summary>True while every change is on disk: saving works and the last write did not fail.</summary>
    public bool IsSaved => SavingDisabledReason == null && lastFailure == null;

    /// <summary>
    /// Runs <paramref name="action"/> once the changes made so far are on disk: inside <see cref="WriteTogether"/>
    /// after its write succeeds, otherwise at once when <see cref="IsSaved"/>. When the write fails or this run saves
    /// nothing the action is dropped (an event about a purchase that was not kept is not sent).
    /// </summary>
    public void WhenSaved(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (heldWrites > 0)
            whenSaved.Add(action);
        else if (IsSaved)
            action();
    }

    private void RunWhenSaved()
    {
        if (whenSaved.Count == 0)
            return;
        var actions = whenSaved.ToArray();
        whenSaved.Clear();
        if (!IsSaved)
            return;
        foreach (var action in actions)
            action();
    }

    private void Save()
    {
        if (heldWrites > 0)
        {
            writeHeld = true;
            return;
        }

        if (SavingDisabledReason != null)
        {
            ReportProblem(SavingDisabledReason);
            return;
        }

        if (folderLock != null && !folderLock.IsStillHeld())
        {
            SavingDisabledReason = $"the data folder '{directory}' or its lock file was removed while the game ran";
            logger.Warning($"Settings are no longer saved: {SavingDisabledReason}.");
            ReportProblem(SavingDisabledReason);
            return;
        }

        var tempPath = $"{FilePath}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";
        try
        {
            // The folder is made again only when nobody owns it: a locked folder that vanished is handled above.
            if (folderLock == null)
                DataDirectory.Create(directory);
            using (var stream = files.CreateNew(tempPath))
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                    Write(writer);
                // Data must reach the device before the rename makes it the store.
                files.FlushToDevice(stream);
            }
            files.Replace(tempPath, FilePath);
            files.SyncDirectory(directory);
            lastFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DiskFiles.TryDelete(tempPath);
            // The temporary file's name is new every time; without it, repeats of one failure read the same.
            var reason = e.Message.Replace(tempPath, FilePath + ".tmp", StringComparison.Ordinal);
            if (reason != lastFailure)
                logger.Error($"Could not save settings to '{FilePath}': {reason}");
            lastFailure = reason;
            ReportProblem(reason);
        }
    }

    private void ReportProblem(string reason)
    {
        if (problemReported)
            return;
        problemReported = true;
        lastProblem = reason;
        savingProblem?.Invoke(reason);
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartObject(SettingsFileReader.IntsMember);
        foreach (var pair in ints)
            writer.WriteNumber(pair.Key, pair.Value);
        writer.WriteEndObject();
        writer.WriteStartObject(SettingsFileReader.StringsMember);
        foreach (var pair in strings)
            writer.WriteString(pair.Key, pair.Value);
        writer.WriteEndObject();
        foreach (var (name, json) in otherMembers)
        {
            writer.WritePropertyName(name);
            writer.WriteRawValue(json, skipInputValidation: true);
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        // A dangling link is no file: the first write replaces the link itself.
        if (!RegularFile.TryCheckRegular(FilePath, out var size, out var notRegular))
        {
            if (notRegular != RegularFile.Missing)
                LeaveUnreadable(notRegular);
            return;
        }

        SettingsFileReader file;
        if (size > RegularFile.SaveLimit)
            file = SettingsFileReader.Damaged($"it is {size} bytes, more than the {RegularFile.SaveLimit} a settings file may have");
        else if (RegularFile.TryReadAllBytes(FilePath, RegularFile.SaveLimit, out var bytes, out var readError))
            file = SettingsFileReader.Read(bytes);
        else
        {
            LeaveUnreadable(readError);
            return;
        }

        if (file.Fault != null)
        {
            logger.PlayerWarning($"Settings file '{FilePath}' is damaged: {file.Fault}; {SetAside(move: true)} and started with empty settings.");
            return;
        }

        foreach (var pair in file.Ints)
            ints.Add(pair.Key, pair.Value);
        foreach (var pair in file.Strings)
            strings.Add(pair.Key, pair.Value);
        otherMembers.AddRange(file.OtherMembers);
        if (file.BadEntries.Count == 0)
            return;

        var kept = SetAside(move: false);
        logger.PlayerWarning($"Settings file '{FilePath}' has {file.BadEntries.Count} bad entr{(file.BadEntries.Count == 1 ? "y" : "ies")}: {string.Join("; ", file.BadEntries)}; {kept}, kept every good entry and saved them again.");
        Save();
    }

    /// <summary>A file the game may not read is not damaged: it stays as it is, and nothing is written over it.</summary>
    private void LeaveUnreadable(string why)
    {
        SavingDisabledReason = $"the settings file '{FilePath}' can't be read ({why})";
        logger.PlayerWarning($"Settings file '{FilePath}' can't be read: {why}. It is left as it is; progress will not be saved in this run.");
    }

    /// <summary>
    /// Keeps a copy of the file as it is now under a new <c>.bad-</c> name, before a write replaces something in it
    /// that could not be read (<paramref name="why"/> says what, for the warning). Nothing happens when this run saves
    /// nothing or there is no file.
    /// </summary>
    public void KeepCopyBeforeOverwrite(string why)
    {
        if (SavingDisabledReason != null || !File.Exists(FilePath))
            return;
        logger.PlayerWarning($"Settings file '{FilePath}': {why}; {SetAside(move: false)} before it is written over.");
    }

    /// <summary>Moves (or copies) the file to a new <c>.bad-</c> name; says what happened, for the warning.</summary>
    private string SetAside(bool move)
    {
        try
        {
            var badPath = BadFilePath(wallClock());
            if (move)
                File.Move(FilePath, badPath);
            else
                files.Copy(FilePath, badPath, RegularFile.SaveLimit);
            return $"{(move ? "moved" : "copied")} it to '{badPath}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not {(move ? "move" : "copy")} it aside ({e.Message})";
        }
    }

    private string BadFilePath(DateTimeOffset now)
    {
        var stem = FilePath + ".bad-" + now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var path = stem;
        for (var n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return path;
    }

    private void RemoveStaleTemporaryFiles()
    {
        if (!Directory.Exists(directory))
            return;
        try
        {
            foreach (var stale in Directory.EnumerateFiles(directory, FileName + ".tmp*"))
                DiskFiles.TryDelete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take space; the store works without removing them.
        }
    }
}
