namespace Editor;

/// <summary>Runs edits on a document and keeps them for undo (Ctrl+Z) and redo (Ctrl+Y).</summary>
public sealed class CommandHistory(LevelDocument document)
{
    /// <summary>Kept edits; older ones are dropped past this.</summary>
    public const int Depth = 200;

    private readonly LinkedList<IEditorCommand> done = new();
    private readonly Stack<IEditorCommand> undone = new();

    public LevelDocument Document => document;

    public bool CanUndo => done.Count > 0;

    public bool CanRedo => undone.Count > 0;

    public void Execute(IEditorCommand command)
    {
        command.Do(document);
        Record(command);
    }

    /// <summary>Keeps an edit whose effect is already in the document (a drag shown live while it ran).</summary>
    public void Record(IEditorCommand command)
    {
        done.AddLast(command);
        if (done.Count > Depth)
            done.RemoveFirst();
        undone.Clear();
    }

    public bool Undo()
    {
        if (done.Last is not { } last)
            return false;
        done.RemoveLast();
        last.Value.Undo(document);
        undone.Push(last.Value);
        return true;
    }

    public bool Redo()
    {
        if (!undone.TryPop(out var command))
            return false;
        command.Do(document);
        done.AddLast(command);
        return true;
    }
}
