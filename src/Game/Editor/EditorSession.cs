namespace Editor;

/// <summary>
/// The level on the editor's desk, kept across scene loads (test-play and back): the document, its undo history,
/// and the winning run that clears it. Any edit clears the check again.
/// </summary>
public sealed class EditorSession
{
    public EditorSession(LevelDocument document, string? winningRun = null)
    {
        Document = document;
        History = new CommandHistory(document);
        WinningRun = winningRun;
        document.Changed += () => WinningRun = null;
    }

    public LevelDocument Document { get; }

    public CommandHistory History { get; }

    /// <summary>The pointer script of the last test-play that won with the level as it is now, or null.</summary>
    public string? WinningRun { get; private set; }

    public bool IsCleared => WinningRun != null;

    /// <summary>Id of the piece selected in the editor, kept so a test-play returns to the same selection.</summary>
    public int SelectedId { get; set; }

    /// <summary>A line the editor shows when it opens (the outcome of a test-play, a save).</summary>
    public string Notice { get; set; } = "";

    public void MarkWon(string run) => WinningRun = run;
}
