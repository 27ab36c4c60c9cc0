using System.Globalization;
using System.Text.Json;

namespace Engine.Input;

public enum PointerEventType
{
    Down,
    Move,
    Up,

    /// <summary>A key press (<see cref="PointerEvent.Key"/>); the pointer stays as it is.</summary>
    Key,
}

/// <summary>
/// One scripted input event: real seconds since the run started, screen pixels (origin bottom-left, y up). A key
/// event names its <see cref="Key"/>, whether Ctrl is held with it, and how long both stay down (<see cref="Hold"/>
/// seconds; 0 is a tap within one frame).
/// </summary>
public readonly record struct PointerEvent(float Time, PointerEventType Type, float X, float Y, Key Key = Key.None, bool Ctrl = false, float Hold = 0f)
{
    public static PointerEvent KeyPress(float time, Key key, bool ctrl = false, float hold = 0f) => new(time, PointerEventType.Key, 0f, 0f, key, ctrl, hold);
}

/// <summary>
/// Reads and writes pointer scripts: a JSON list of <c>{ "t": seconds, "type": "down" | "move" | "up", "x": px, "y": px }</c>,
/// in screen pixels of the window (origin bottom-left, y up), and of key presses <c>{ "t": seconds, "type": "key",
/// "key": "ctrl+z" }</c> (names in <see cref="KeyNames"/>; an optional <c>"hold": seconds</c> keeps the key down),
/// sorted by time.
/// </summary>
public static class PointerScript
{
    public static bool TryParse(string json, out List<PointerEvent> events, out string error)
    {
        events = [];
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                error = "the script must be a JSON list of events";
                return false;
            }

            var index = 0;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (!TryReadEvent(item, index, out var e, out error))
                    return false;
                events.Add(e);
                index++;
            }
        }
        catch (JsonException e)
        {
            error = $"not valid JSON ({e.Message})";
            return false;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            // Text the reader accepts but cannot turn into a string, such as an escaped unpaired surrogate.
            error = $"it holds text that is not valid Unicode ({e.Message})";
            return false;
        }

        // Stable sort keeps same-time events in file order.
        var sorted = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToList();
        events = sorted;
        return true;
    }

    private static bool TryReadEvent(JsonElement item, int index, out PointerEvent e, out string error)
    {
        e = default;
        error = "";
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.Number
            || !item.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
        {
            error = $"event {index} needs a number t and a type";
            return false;
        }

        var time = t.GetSingle();
        if (!float.IsFinite(time) || time < 0)
        {
            error = $"event {index} has a time that is not a finite number";
            return false;
        }

        if (type.GetString() == "key")
            return TryReadKey(item, index, time, out e, out error);

        if (!item.TryGetProperty("x", out var x) || x.ValueKind != JsonValueKind.Number
            || !item.TryGetProperty("y", out var y) || y.ValueKind != JsonValueKind.Number)
        {
            error = $"event {index} needs numbers t, x, y and a type";
            return false;
        }

        PointerEventType kind;
        switch (type.GetString())
        {
            case "down": kind = PointerEventType.Down; break;
            case "move": kind = PointerEventType.Move; break;
            case "up": kind = PointerEventType.Up; break;
            default:
                error = $"event {index} has type '{type.GetString()}' (expected down, move, up or key)";
                return false;
        }

        if (!float.IsFinite(x.GetSingle()) || !float.IsFinite(y.GetSingle()))
        {
            error = $"event {index} has a time or position that is not a finite number";
            return false;
        }

        e = new PointerEvent(time, kind, x.GetSingle(), y.GetSingle());
        return true;
    }

    private static bool TryReadKey(JsonElement item, int index, float time, out PointerEvent e, out string error)
    {
        e = default;
        error = "";
        if (!item.TryGetProperty("key", out var name) || name.ValueKind != JsonValueKind.String
            || !KeyNames.TryParse(name.GetString()!, out var key, out var ctrl))
        {
            error = $"key event {index} needs a key name such as \"space\", \"enter\", \"escape\", \"a\" or \"ctrl+z\"";
            return false;
        }

        var hold = 0f;
        if (item.TryGetProperty("hold", out var h))
        {
            if (h.ValueKind != JsonValueKind.Number || !float.IsFinite(h.GetSingle()) || h.GetSingle() < 0)
            {
                error = $"key event {index} has a hold that is not a number of seconds";
                return false;
            }

            hold = h.GetSingle();
        }

        e = PointerEvent.KeyPress(time, key, ctrl, hold);
        return true;
    }

    public static string Write(IEnumerable<PointerEvent> events)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("[\n");
        var first = true;
        foreach (var e in events)
        {
            if (!first)
                sb.Append(",\n");
            first = false;
            if (e.Type == PointerEventType.Key)
            {
                sb.Append(CultureInfo.InvariantCulture, $"  {{ \"t\": {e.Time:0.####}, \"type\": \"key\", \"key\": \"{KeyNames.Name(e.Key, e.Ctrl)}\"");
                if (e.Hold > 0f)
                    sb.Append(CultureInfo.InvariantCulture, $", \"hold\": {e.Hold:0.####}");
                sb.Append(" }");
                continue;
            }

            var type = e.Type switch { PointerEventType.Down => "down", PointerEventType.Up => "up", _ => "move" };
            sb.Append(CultureInfo.InvariantCulture, $"  {{ \"t\": {e.Time:0.####}, \"type\": \"{type}\", \"x\": {e.X:0.##}, \"y\": {e.Y:0.##} }}");
        }

        sb.Append("\n]\n");
        return sb.ToString();
    }
}
