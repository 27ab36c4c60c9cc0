using System.Globalization;
using System.Text.Json;

namespace Engine.Input;

public enum PointerEventType
{
    Down,
    Move,
    Up,
}

/// <summary>One scripted pointer event: real seconds since the run started, screen pixels (origin bottom-left, y up).</summary>
public readonly record struct PointerEvent(float Time, PointerEventType Type, float X, float Y);

/// <summary>
/// Reads and writes pointer scripts: a JSON list of <c>{ "t": seconds, "type": "down" | "move" | "up", "x": px, "y": px }</c>,
/// in screen pixels of the window (origin bottom-left, y up), sorted by time.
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
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.Number
                    || !item.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                    || !item.TryGetProperty("x", out var x) || x.ValueKind != JsonValueKind.Number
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
                        error = $"event {index} has type '{type.GetString()}' (expected down, move or up)";
                        return false;
                }

                var time = t.GetSingle();
                if (!float.IsFinite(time) || time < 0 || !float.IsFinite(x.GetSingle()) || !float.IsFinite(y.GetSingle()))
                {
                    error = $"event {index} has a time or position that is not a finite number";
                    return false;
                }

                events.Add(new PointerEvent(time, kind, x.GetSingle(), y.GetSingle()));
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
            var type = e.Type switch { PointerEventType.Down => "down", PointerEventType.Up => "up", _ => "move" };
            sb.Append(CultureInfo.InvariantCulture, $"  {{ \"t\": {e.Time:0.####}, \"type\": \"{type}\", \"x\": {e.X:0.##}, \"y\": {e.Y:0.##} }}");
        }

        sb.Append("\n]\n");
        return sb.ToString();
    }
}
