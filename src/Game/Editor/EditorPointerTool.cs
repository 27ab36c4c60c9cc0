/*
 * Turns pointer presses, moves and releases into edits of the session's document. Press places a
 * piece or starts a gesture, Drag replaces the piece in the document directly, and Release records
 * the whole gesture as one command. Handles of the selected piece are tried before the pieces
 * themselves. Clicks that place or delete go through the history at once.
 */
using System.Numerics;

namespace Editor;

/// <summary>
/// What the pointer does on the editor's board: place the chosen palette piece with a click, pick and drag pieces,
/// drag a selected piece's resize handle or a tube's route points, delete with a right click. A drag is shown live
/// and kept as one undoable edit when the button comes up.
/// </summary>
public sealed class EditorPointerTool(EditorSession session)
{
    public const float GridStep = 0.25f;

    private enum Gesture
    {
        None,
        Move,
        Resize,
        Route,
    }

    private Gesture gesture;
    /// <summary>
    /// The piece as it was when the gesture began; Release compares against it and undo returns to
    /// it.
    /// </summary>
    private EditorPiece? before;
    /// <summary>
    /// From pointer to piece position, so a piece does not jump to the pointer: one at (1, 1)
    /// pressed at (1.2, 0.9) keeps (-0.2, 0.1).
    /// </summary>
    private Vector2 grabOffset;
    private int routeIndex;

    /// <summary>The palette piece the next click places, or null.</summary>
    public PieceKind? Placing { get; set; }

    public bool Snap { get; set; }

    public bool IsDragging => gesture != Gesture.None;

    private LevelDocument Document => session.Document;

    public EditorPiece? Selected => Document.Find(session.SelectedId);

    /// <summary>Pointer pressed on the board at <paramref name="board"/>. Returns a line to show, or null.</summary>
    public string? Press(Vector2 board)
    {
        if (Placing is { } kind)
            return Place(kind, board);

        // Handles come first because they can lie outside the piece or over another one, where a
        // plain pick would change the selection.
        if (Selected is { } selected && HandleAt(selected, board) is { } handle)
        {
            (gesture, routeIndex) = handle;
            before = selected;
            return null;
        }

        var hit = PieceAt(board);
        // Zero stands for no selection, so a press on empty board clears it.
        session.SelectedId = hit?.Id ?? 0;
        if (hit == null)
            return null;
        gesture = Gesture.Move;
        before = hit;
        grabOffset = hit.Position - board;
        return null;
    }

    public void Drag(Vector2 board)
    {
        // The piece is looked up again by id because each drag step replaces it, and it may have
        // been deleted meanwhile.
        if (before == null || Document.Find(before.Id) is not { } current)
            return;
        var next = gesture switch
        {
            Gesture.Move => current.MovedTo(SnapPoint(board + grabOffset)),
            Gesture.Resize => Resized(current, board),
            Gesture.Route => current.WithRoutePoint(routeIndex, SnapPoint(board) - current.Position),
            _ => current,
        };
        // Bypasses the history, so a long drag does not fill it with steps.
        if (!next.Equivalent(current))
            Document.Replace(next);
    }

    public void Release()
    {
        // A press without movement leaves the piece equal to its old value and records nothing.
        // Record is used since the document already shows the result.
        if (before != null && Document.Find(before.Id) is { } after && !after.Equivalent(before))
            session.History.Record(new ChangePieceCommand(before, after));
        gesture = Gesture.None;
        before = null;
    }

    /// <summary>Right click: deletes the piece under the pointer.</summary>
    public string? Erase(Vector2 board)
    {
        // Ends a running drag as its own edit first, so undo brings the piece back and then
        // reverses the drag.
        Release();
        if (PieceAt(board) is not { } hit)
            return null;
        Delete(hit);
        return $"{hit.Spec.Label} deleted (Ctrl+Z brings it back).";
    }

    public void Delete(EditorPiece piece)
    {
        // The index is read before Execute removes the piece, so undo can restore its place.
        session.History.Execute(new RemovePieceCommand(piece, Document.IndexOf(piece.Id)));
        if (session.SelectedId == piece.Id)
            session.SelectedId = 0;
    }

    /// <summary>Applies a change to the selected piece as one edit (turn, resize step, count).</summary>
    public void ChangeSelected(Func<EditorPiece, EditorPiece> change)
    {
        // Refused during a drag, whose single before and after pair would otherwise take in this
        // edit too.
        if (IsDragging || Selected is not { } piece)
            return;
        var next = change(piece);
        if (!next.Equivalent(piece))
            session.History.Execute(new ChangePieceCommand(piece, next));
    }

    public EditorPiece? PieceAt(Vector2 board)
    {
        // Runs from the end of the list, so where pieces overlap the later one wins.
        for (var i = Document.Pieces.Count - 1; i >= 0; i--)
        {
            if (Document.Pieces[i].Contains(board))
                return Document.Pieces[i];
        }

        return null;
    }

    private string? Place(PieceKind kind, Vector2 board)
    {
        // Cleared before the checks, so one click uses up the choice even when the level is full.
        Placing = null;
        var spec = PieceCatalog.Get(kind);
        // A second piece of a unique kind moves the first, which also works at the piece limit.
        if (spec.Unique && Document.FindKind(kind) is { } existing)
        {
            session.History.Execute(new ChangePieceCommand(existing, existing.MovedTo(SnapPoint(board))));
            session.SelectedId = existing.Id;
            return $"A level has one {spec.Label.ToLowerInvariant()}: it moved here.";
        }

        if (Document.Pieces.Count >= PieceCatalog.MaxPieces)
            return $"A level holds at most {PieceCatalog.MaxPieces} pieces.";
        var piece = EditorPiece.Create(Document.TakeId(), kind, Vector2.Zero).MovedTo(SnapPoint(board));
        session.History.Execute(new AddPieceCommand(piece));
        session.SelectedId = piece.Id;
        return spec.Help;
    }

    private static EditorPiece Resized(EditorPiece piece, Vector2 board)
    {
        // Measured from the centre in the piece's own axes and doubled, so both sides grow alike:
        // a pointer 1.5 along X asks for a width of 3. ResizedTo then applies the limits.
        var local = piece.BoardToLocal(board) - piece.Spec.PickCentre(piece);
        var size = piece.Spec.ResizeBothAxes
            ? new Vector2(MathF.Abs(local.X) * 2f, MathF.Abs(local.Y) * 2f)
            : new Vector2(MathF.Abs(local.X) * 2f, piece.Size.Y);
        return piece.ResizedTo(size);
    }

    private (Gesture, int)? HandleAt(EditorPiece piece, Vector2 board)
    {
        // Reaches past the drawn ring, so a near miss still grabs the handle.
        var reach = EditorBoardView.HandleRadius + 0.12f;
        if (piece.Kind == PieceKind.Tube)
        {
            for (var i = piece.Route.Count - 1; i >= 0; i--)
            {
                if (Vector2.Distance(piece.Position + piece.Route[i], board) <= reach)
                    return (Gesture.Route, i);
            }
        }

        if (piece.Spec.Resizable && Vector2.Distance(EditorBoardView.ResizeHandle(piece), board) <= reach)
            return (Gesture.Resize, 0);
        return null;
    }

    /// <summary>
    /// With snapping on, 0.4 becomes 0.4 / 0.25 = 1.6, rounded to 2, so 0.5.
    /// </summary>
    private Vector2 SnapPoint(Vector2 p) => Snap ? new Vector2(MathF.Round(p.X / GridStep) * GridStep, MathF.Round(p.Y / GridStep) * GridStep) : p;
}
