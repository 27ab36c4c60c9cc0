using System.Text.Json;
using Engine.Core;
using Engine.Persistence;

namespace Drawfall.Hosting;

/// <summary>
/// Whether the window is multisampled (4x). The window's sampling is fixed when it opens, so the choice is read at
/// start: --msaa on|off decides and is kept in the settings store for later runs; without it the stored choice holds,
/// and without one it is <see cref="Default"/>.
/// </summary>
public static class AntialiasingSetting
{
    public const string KEY = "Settings_Antialiasing";

    /// <summary>
    /// Off: measured on Mesa's software GL (the slowest renderer the game meets), the first level's frame took a median
    /// 29 ms of wall time with 4x multisampling against 16.6 ms (the 60 fps cap) without, so it would drop below 60 fps
    /// there; on a GPU it is nearly free and players can turn it on (--msaa on keeps it on).
    /// </summary>
    public const bool Default = false;

    private static ReadOnlySpan<byte> KeyText => "\"Settings_Antialiasing\""u8;

    public static bool Resolve(bool? asked, SettingsStore? store)
    {
        if (asked is { } choice)
        {
            store?.SetInt(KEY, choice ? 1 : 0);
            return choice;
        }

        return store == null ? Default : store.GetInt(KEY, Default ? 1 : 0) != 0;
    }

    /// <summary>
    /// The choice as <see cref="Resolve"/> finds it, read straight from the settings file in
    /// <paramref name="dataDir"/>, for the window that opens while the store is still loading: the flag, else the
    /// stored choice, else <see cref="Default"/> (also for a file the store would not read). Writes nothing;
    /// <see cref="Resolve"/> keeps the flag once the store is open. The store writes its keys unescaped, so a file
    /// without the key's text holds no choice and is not parsed (most files: only --msaa stores one).
    /// </summary>
    public static bool Peek(bool? asked, string dataDir)
    {
        if (asked is { } choice)
            return choice;
        var path = Path.Combine(dataDir, SettingsStore.FileName);
        if (!RegularFile.TryReadAllBytes(path, RegularFile.SaveLimit, out var bytes, out _) || bytes.AsSpan().IndexOf(KeyText) < 0)
            return Default;
        try
        {
            return StoredInt(bytes) is { } stored ? stored != 0 : Default;
        }
        catch (JsonException)
        {
            return Default;
        }
    }

    /// <summary>
    /// The key's integer as the store reads the file: the first good entry under the key in either table wins (a
    /// string there means no integer); a file whose shape is wrong gives nothing.
    /// </summary>
    private static int? StoredInt(ReadOnlySpan<byte> json)
    {
        if (json.StartsWith("\uFEFF"u8))
            json = json[3..];
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            return null;
        int? found = null;
        var decided = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var ints = reader.ValueTextEquals(SettingsStore.IntsTable);
            var strings = reader.ValueTextEquals(SettingsStore.StringsTable);
            reader.Read();
            if (!ints && !strings)
            {
                reader.Skip();
                continue;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
                return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isKey = reader.ValueTextEquals(KEY);
                reader.Read();
                if (isKey && !decided)
                {
                    if (ints && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
                        (found, decided) = (value, true);
                    else if (strings && reader.TokenType == JsonTokenType.String)
                        decided = true;
                }

                reader.Skip();
            }
        }

        // Anything after the top-level object makes the whole file unreadable to the store too.
        return reader.Read() ? null : found;
    }
}
