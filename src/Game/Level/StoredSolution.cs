using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Level;

/// <summary>
/// A level's stored winning pointer script (<c>solutions/&lt;Level&gt;.json</c>) read as the gestures a player would
/// repeat, in order: each press-to-release gesture, in pixels of the <see cref="ReferenceWidth"/> ×
/// <see cref="ReferenceHeight"/> screen the scripts are recorded on (origin bottom-left, y up). A gesture that never
/// leaves its first point is a tap (one point); any other is a stroke.
/// </summary>
public sealed class StoredSolution
{
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;

    public StoredSolution(IReadOnlyList<IReadOnlyList<Vector2>> gestures) => Gestures = gestures;

    /// <summary>Every gesture in play order: taps as one point, strokes as two or more.</summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> Gestures { get; }

    public static bool IsTap(IReadOnlyList<Vector2> gesture) => gesture.Count == 1;

    /// <summary>Reads a pointer script file.</summary>
    /// <exception cref="InvalidDataException">The file is not a valid pointer script; the message says why.</exception>
    public static StoredSolution Read(string path)
    {
        if (!RegularFile.TryReadAllText(path, RegularFile.ScriptLimit, out var text, out var error)
            || !PointerScript.TryParse(text, out var events, out error))
            throw new InvalidDataException(error);
        return FromEvents(events);
    }

    public static StoredSolution FromEvents(IReadOnlyList<PointerEvent> events)
    {
        var gestures = new List<IReadOnlyList<Vector2>>();
        List<Vector2>? current = null;
        foreach (var e in events)
        {
            switch (e.Type)
            {
                case PointerEventType.Down:
                    current = [new Vector2(e.X, e.Y)];
                    break;
                case PointerEventType.Move when current != null:
                    current.Add(new Vector2(e.X, e.Y));
                    break;
                case PointerEventType.Up when current != null:
                    Finish(gestures, current);
                    current = null;
                    break;
            }
        }

        if (current != null)
            Finish(gestures, current);
        return new StoredSolution(gestures);
    }

    private static void Finish(List<IReadOnlyList<Vector2>> gestures, List<Vector2> gesture) =>
        gestures.Add(gesture.Distinct().Count() >= 2 ? gesture : [gesture[0]]);
}
