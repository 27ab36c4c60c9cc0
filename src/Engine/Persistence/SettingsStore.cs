using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Core;

namespace Engine.Persistence;

/// <summary>
/// Integers and strings by key, kept in one file, <c>settings.json</c>, inside the data directory.
/// <para>Every write (set, delete) is on disk when the call returns: the whole store is written to
/// <c>settings.json.tmp</c> in the same folder, flushed to the device and renamed over the old file, so a crash
/// leaves either the old or the new file, never a torn one. A write that fails is logged as an error; the value
/// stays in memory and the next write tries again.</para>
/// <para>On disk (UTF-8, keys in ordinal order, each key in one table only):
/// <code>
/// {
///   "ints": { "KEY": 42 },
///   "strings": { "OTHER KEY": "text" }
/// }
/// </code>
/// Either table may be missing; other top-level members are ignored. Keys are arbitrary text and never take part
/// in a file path. An unpaired surrogate in a key or value is stored as U+FFFD.</para>
/// <para>A file that cannot be read or does not have this shape is moved aside as
/// <c>settings.json.bad-&lt;UTC timestamp&gt;</c>, one warning names the file and the fault, and the store starts
/// empty; the next write creates a good file.</para>
/// <para>Main thread only.</para>
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private const string IntsMember = "ints";
    private const string StringsMember = "strings";

    // The file is read by people and this store, never embedded in HTML: text stays readable, not \u-escaped.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Logger logger;
    private readonly string directory;
    private readonly string tempPath;
    private int heldWrites;
    private bool writeHeld;

    /// <summary>
    /// Opens the store in <paramref name="directory"/> (created on the first write if missing) and loads it.
    /// <paramref name="wallClock"/> only names a damaged file that is moved aside; the host passes the wall clock.
    /// </summary>
    public SettingsStore(string directory, Logger logger, Func<DateTimeOffset> wallClock)
    {
        this.directory = Path.GetFullPath(directory);
        this.logger = logger;
        FilePath = Path.Combine(this.directory, FileName);
        tempPath = FilePath + ".tmp";
        Load(wallClock);
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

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
            if (heldWrites == 0 && writeHeld)
            {
                writeHeld = false;
                Save();
            }
        }
    }

    private void Save()
    {
        if (heldWrites > 0)
        {
            writeHeld = true;
            return;
        }

        try
        {
            DataDirectory.Create(directory);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(tempPath, options))
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                    Write(writer);
                // Data must reach the device before the rename makes it the store.
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Error($"Could not save settings to '{FilePath}': {e.Message}");
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartObject(IntsMember);
        foreach (var pair in ints)
            writer.WriteNumber(pair.Key, pair.Value);
        writer.WriteEndObject();
        writer.WriteStartObject(StringsMember);
        foreach (var pair in strings)
            writer.WriteString(pair.Key, pair.Value);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load(Func<DateTimeOffset> wallClock)
    {
        if (!File.Exists(FilePath) && new FileInfo(FilePath).LinkTarget == null)
            return;

        var fault = RegularFile.TryReadAllBytes(FilePath, RegularFile.SaveLimit, out var bytes, out var readError)
            ? Parse(bytes)
            : "it cannot be read: " + readError;
        if (fault == null)
            return;

        ints.Clear();
        strings.Clear();
        string kept;
        try
        {
            var badPath = BadFilePath(wallClock());
            File.Move(FilePath, badPath);
            kept = $"moved it to '{badPath}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"could not move it aside ({e.Message})";
        }
        logger.Warning($"Settings file '{FilePath}' is damaged: {fault}; {kept} and started with empty settings.");
    }

    /// <summary>Fills the tables from the file's bytes; returns what is wrong, or null when the file is good.</summary>
    private string? Parse(byte[] bytes)
    {
        if (bytes.Length == 0)
            return "the file is empty";

        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems put a byte order mark in front; it is not part of the JSON.
        if (json.Span.StartsWith("\uFEFF"u8))
            json = json[3..];

        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"the top level is {Describe(root.ValueKind)}, expected an object";

            foreach (var member in root.EnumerateObject())
            {
                var fault = member.Name switch
                {
                    IntsMember => ReadInts(member.Value),
                    StringsMember => ReadStrings(member.Value),
                    _ => null,
                };
                if (fault != null)
                    return fault;
            }
            return null;
        }
        catch (JsonException e)
        {
            return "it is not valid JSON (" + e.Message + ")";
        }
        catch (InvalidOperationException e)
        {
            // Text the reader accepts but cannot turn into a string, such as an escaped unpaired surrogate.
            return "it holds text that is not valid Unicode (" + e.Message + ")";
        }
    }

    private string? ReadInts(JsonElement table)
    {
        if (table.ValueKind != JsonValueKind.Object)
            return $"\"{IntsMember}\" is {Describe(table.ValueKind)}, expected an object";
        foreach (var entry in table.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Number)
                return $"\"{IntsMember}\" entry {Quote(entry.Name)} is {Describe(entry.Value.ValueKind)}, expected an integer";
            if (!entry.Value.TryGetInt32(out var value))
                return $"\"{IntsMember}\" entry {Quote(entry.Name)} is {entry.Value.GetRawText()}, not a 32-bit integer";
            if (strings.ContainsKey(entry.Name) || !ints.TryAdd(entry.Name, value))
                return $"key {Quote(entry.Name)} appears more than once";
        }
        return null;
    }

    private string? ReadStrings(JsonElement table)
    {
        if (table.ValueKind != JsonValueKind.Object)
            return $"\"{StringsMember}\" is {Describe(table.ValueKind)}, expected an object";
        foreach (var entry in table.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String)
                return $"\"{StringsMember}\" entry {Quote(entry.Name)} is {Describe(entry.Value.ValueKind)}, expected a string";
            if (ints.ContainsKey(entry.Name) || !strings.TryAdd(entry.Name, entry.Value.GetString()!))
                return $"key {Quote(entry.Name)} appears more than once";
        }
        return null;
    }

    private string BadFilePath(DateTimeOffset now)
    {
        var stem = FilePath + ".bad-" + now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var path = stem;
        for (var n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return path;
    }

    // Keys come from the file: escaped so a line break or quote in one cannot garble the log line.
    private static string Quote(string text) => "\"" + JsonEncodedText.Encode(text) + "\"";

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "missing",
    };
}
