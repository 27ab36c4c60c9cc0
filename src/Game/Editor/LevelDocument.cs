namespace Editor;

/// <summary>
/// The level being edited: its name, the goal's target count, the hint text and the pieces in placing order.
/// Changed only through <see cref="CommandHistory"/> (or the raw operations the commands use); every change
/// raises <see cref="Changed"/>.
/// </summary>
public sealed class LevelDocument
{
    public const int MaxHintLength = 48;

    private readonly List<EditorPiece> pieces = [];

    public event Action? Changed;

    public string Name { get; set; } = "My level";

    public int TargetCount { get; private set; } = 3;

    public string HintText { get; private set; } = "";

    public IReadOnlyList<EditorPiece> Pieces => pieces;

    public int NextId { get; private set; } = 1;

    public EditorPiece? Find(int id) => pieces.Find(p => p.Id == id);

    public EditorPiece? FindKind(PieceKind kind) => pieces.Find(p => p.Kind == kind);

    public int IndexOf(int id) => pieces.FindIndex(p => p.Id == id);

    /// <summary>Characters the level holds: every spawner's count and every walker.</summary>
    public int CharacterCount => pieces.Sum(p => p.Kind switch { PieceKind.Spawner => p.Count, PieceKind.Walker => 1, _ => 0 });

    public int TakeId() => NextId++;

    internal void Insert(int index, EditorPiece piece)
    {
        pieces.Insert(Math.Clamp(index, 0, pieces.Count), piece);
        NextId = Math.Max(NextId, piece.Id + 1);
        Changed?.Invoke();
    }

    internal void Remove(int id)
    {
        var index = IndexOf(id);
        if (index < 0)
            return;
        pieces.RemoveAt(index);
        Changed?.Invoke();
    }

    internal void Replace(EditorPiece piece)
    {
        var index = IndexOf(piece.Id);
        if (index < 0)
            return;
        pieces[index] = piece;
        Changed?.Invoke();
    }

    internal void SetTarget(int target)
    {
        TargetCount = Math.Clamp(target, 1, 99);
        Changed?.Invoke();
    }

    internal void SetHint(string text)
    {
        HintText = text.Length > MaxHintLength ? text[..MaxHintLength] : text;
        Changed?.Invoke();
    }

    /// <summary>Why the level can't be played yet, or null when it can.</summary>
    public string? PlayProblem()
    {
        if (FindKind(PieceKind.Goal) == null)
            return "Place a goal first.";
        if (CharacterCount == 0)
            return "Place a crowd (or walkers) first.";
        if (CharacterCount < TargetCount)
            return $"The goal needs {TargetCount} but the level has {CharacterCount} characters.";
        return null;
    }
}
