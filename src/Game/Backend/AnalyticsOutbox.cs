using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Core;

namespace Backend;

/// <summary>
/// The analytics service of this build: a local file, <c>analytics.jsonl</c> in the data directory, one JSON line
/// per event, written and flushed as each event arrives. Nothing leaves the machine. A line is
/// <c>{"name":"LevelAttemped","parameters":{"LevelID":"Level_01"},"gameTime":12.5,"session":"…"}</c> with the
/// parameters in the order given. When the file would grow past <see cref="MaxBytes"/> it becomes
/// <c>analytics.jsonl.1</c> (replacing an older one) and a new file starts. A write that fails is logged once as a
/// warning and the event is dropped; play goes on. A file whose last line was cut short (a write that ran out of
/// space) gets a line break first, so the next event starts a line of its own. Main thread only.
/// </summary>
public sealed class AnalyticsOutbox
{
    public const string FileName = "analytics.jsonl";
    public const long MaxBytes = 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Logger log;
    private bool failureLogged;

    public AnalyticsOutbox(string directory, string sessionId, Logger log)
    {
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        SessionId = sessionId;
        this.log = log;
    }

    public string FilePath { get; }

    /// <summary>The file the outbox rotates into.</summary>
    public string RotatedPath => FilePath + ".1";

    public string SessionId { get; }

    /// <summary>Appends one event. Parameter values are written as JSON numbers, booleans or strings.</summary>
    public void Append(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters, float gameTime)
    {
        var line = Line(eventName, parameters, gameTime);
        try
        {
            var existing = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            if (existing > 0 && existing + line.Length > MaxBytes)
                File.Move(FilePath, RotatedPath, overwrite: true);
            using var stream = RegularFile.OpenForAppend(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            if (RegularFile.TryReadLastByte(FilePath, out var last) && last != (byte)'\n')
                stream.WriteByte((byte)'\n');
            stream.Write(line);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failureLogged)
                return;
            failureLogged = true;
            log.Warning($"Analytics events can't be written to '{FilePath}': {e.Message}");
        }
    }

    private byte[] Line(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters, float gameTime)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("name", eventName);
            writer.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
                WriteValue(writer, key, value);
            writer.WriteEndObject();
            writer.WriteNumber("gameTime", MathF.Round(gameTime, 3));
            writer.WriteString("session", SessionId);
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter writer, string key, object value)
    {
        switch (value)
        {
            case int n:
                writer.WriteNumber(key, n);
                break;
            case long n:
                writer.WriteNumber(key, n);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumber(key, f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumber(key, d);
                break;
            case bool b:
                writer.WriteBoolean(key, b);
                break;
            default:
                writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }
}
