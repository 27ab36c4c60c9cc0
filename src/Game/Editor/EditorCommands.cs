/*
 * Each record holds the values needed both to apply one edit to a LevelDocument and to take it
 * back. CommandHistory calls Do and Undo in turn, newest edit first when undoing, so each command
 * meets the document in the state it expects.
 */
namespace Editor;

/// <summary>One undoable edit of a <see cref="LevelDocument"/>.</summary>
public interface IEditorCommand
{
    /// <summary>
    /// Also runs on redo, so it must give the same result again from the same document.
    /// </summary>
    void Do(LevelDocument document);

    void Undo(LevelDocument document);
}

public sealed record AddPieceCommand(EditorPiece Piece) : IEditorCommand
{
    public void Do(LevelDocument document) => document.Insert(document.Pieces.Count, Piece);

    public void Undo(LevelDocument document) => document.Remove(Piece.Id);
}

/// <summary>
/// Index is the piece's place before removal; undo puts it back there because list order decides
/// which overlapping piece is picked.
/// </summary>
public sealed record RemovePieceCommand(EditorPiece Piece, int Index) : IEditorCommand
{
    public void Do(LevelDocument document) => document.Remove(Piece.Id);

    public void Undo(LevelDocument document) => document.Insert(Index, Piece);
}

/// <summary>Move, turn, resize, count or route: the piece before and after.</summary>
public sealed record ChangePieceCommand(EditorPiece Before, EditorPiece After) : IEditorCommand
{
    public void Do(LevelDocument document) => document.Replace(After);

    public void Undo(LevelDocument document) => document.Replace(Before);
}

public sealed record SetTargetCommand(int Before, int After) : IEditorCommand
{
    public void Do(LevelDocument document) => document.SetTarget(After);

    public void Undo(LevelDocument document) => document.SetTarget(Before);
}

public sealed record SetHintCommand(string Before, string After) : IEditorCommand
{
    public void Do(LevelDocument document) => document.SetHint(After);

    public void Undo(LevelDocument document) => document.SetHint(Before);
}
