using System.Numerics;
using Engine.Input;

namespace Level;

/// <summary>
/// A level's stored winning pointer script (<c>solutions/&lt;Level&gt;.json</c>) read as the strokes a player would
/// trace: each press-to-release gesture of two or more points, in pixels of the <see cref="ReferenceWidth"/> ×
/// <see cref="ReferenceHeight"/> screen the scripts are recorded on (origin bottom-left, y up). Taps are left out.
/// </summary>
public sealed class StoredSolution
{
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;

    public StoredSolution(IReadOnlyList<IReadOnlyList<Vector2>> strokes) => Strokes = strokes;

    public IReadOnlyList<IReadOnlyList<Vector2>> Strokes { get; }

    /// <summary>Reads a pointer script file.</summary>
    /// <exception cref="InvalidDataException">The file is not a valid pointer script; the message says why.</exception>
    public static StoredSolution Read(string path)
    {
        if (!PointerScript.TryParse(File.ReadAllText(path), out var events, out var error))
            throw new InvalidDataException(error);
        return FromEvents(events);
    }

    public static StoredSolution FromEvents(IReadOnlyList<PointerEvent> events)
    {
        var strokes = new List<IReadOnlyList<Vector2>>();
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
                    Finish(strokes, current);
                    current = null;
                    break;
            }
        }

        if (current != null)
            Finish(strokes, current);
        return new StoredSolution(strokes);
    }

    private static void Finish(List<IReadOnlyList<Vector2>> strokes, List<Vector2> stroke)
    {
        if (stroke.Distinct().Count() >= 2)
            strokes.Add(stroke);
    }
}
