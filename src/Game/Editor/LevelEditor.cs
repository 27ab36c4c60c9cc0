/*
 * Runs the editor scene by turning input into changes of a session that outlives it, then
 * redrawing from that session. Start takes the session from PlayerLevels and builds the pointer
 * tool, board view and controls; without its dependencies it stops, and Update then does nothing.
 * Each Update reads typing or shortcut keys, then the pointer, and calls Refresh if dirty is set.
 * Document edits set dirty through the Changed event; the selection, the name and the notice raise
 * no event, so code that changes them sets it by hand. Buttons and shortcuts end in the same
 * action methods.
 */
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Editor;

/// <summary>
/// The level editor's scene component: builds the controls and the board view, and turns the pointer and keys into
/// edits of the session's level (place, move, turn with the wheel or Q/E, resize with the handle or +/-, delete with
/// Del or a right click, Ctrl+Z / Ctrl+Y, G for the grid), test-play and save.
/// </summary>
public sealed class LevelEditor : Component, IEditorActions
{
    public Transform? canvas;

    [Inject(Optional = true)]
    private PlayerLevels? playerLevels;

    [Inject]
    private DiContainer? container;

    /// <summary>
    /// Never null: OnDestroy and the Session property work on this empty level when Start stops
    /// early.
    /// </summary>
    private EditorSession session = new(new LevelDocument());
    private EditorScreen? screen;
    private EditorBoardView? view;
    private EditorPointerTool? tool;
    private readonly EditorTextEntry typing = new();
    private bool dirty = true;
    /// <summary>
    /// True from a left press that began on the board until its release; it decides whether the
    /// drag and the release go to the tool.
    /// </summary>
    private bool boardPress;
    private string notice = "";

    public EditorSession Session => session;

    public EditorPointerTool? Tool => tool;

    protected override void Start()
    {
        if (playerLevels == null || canvas == null || container == null)
        {
            Log.Error("The level editor needs its canvas and the player levels service; it stays empty.");
            return;
        }

        session = playerLevels.Session;
        session.Document.Changed += MarkDirty;
        tool = new EditorPointerTool(session);
        var looks = new TemplateLook(playerLevels.Content.Root);
        view = new EditorBoardView(Runtime, looks);
        screen = new EditorScreen(new EditorUi(Runtime, canvas, container), this, looks);
        notice = session.Notice.Length > 0 ? session.Notice : "Add pieces with + Piece, then Test. A level is saved once you have won it.";
        // Cleared once taken, so the next opening of the editor doesn't repeat it.
        session.Notice = "";
        Refresh();
    }

    /// <summary>
    /// The session outlives this scene, so its document would go on calling a destroyed component.
    /// Removing a handler that was never added does nothing, which covers an early stop in Start.
    /// </summary>
    protected override void OnDestroy() => session.Document.Changed -= MarkDirty;

    private void MarkDirty() => dirty = true;

    protected override void Update()
    {
        if (tool == null || screen == null)
            return;
        var input = InputSystem.Of(Runtime);
        // Only one of the two runs per frame, so a G typed in a name doesn't toggle the grid, and
        // the Esc that ends typing isn't also taken by Escape.
        if (typing.IsActive)
            ReadTyping(input);
        else
            ReadKeys(input);
        ReadPointer(input);
        if (dirty)
            Refresh();
    }

    private void ReadTyping(InputSystem input)
    {
        var ended = typing.Read(input);
        var text = typing.Text;
        if (typing.Field == "name")
        {
            // The name goes into the document on each frame and outside the history: it can't be
            // undone and, as it raises no Changed, the winning run stays valid.
            session.Document.Name = text;
            if (ended && session.Document.Name.Trim().Length == 0)
                session.Document.Name = playerLevels!.FreeName();
        }
        else if (ended && text != session.Document.HintText)
        {
            // The hint becomes a single command when typing ends, so one undo takes it back. A
            // document change clears the win, so an unchanged text runs no command.
            session.History.Execute(new SetHintCommand(session.Document.HintText, text));
        }

        if (ended)
            notice = "";
        dirty = true;
    }

    private void ReadKeys(InputSystem input)
    {
        // A single chain, so at most one shortcut acts per frame, with the Ctrl pairs tested
        // first.
        var control = input.GetKey(Key.Control);
        if (control && input.GetKeyDown(Key.Z))
            Undo();
        else if (control && input.GetKeyDown(Key.Y))
            Redo();
        else if (input.GetKeyDown(Key.G))
            ToggleGrid();
        else if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace))
            DeleteSelected();
        else if (input.GetKeyDown(Key.Q))
            Turn(1);
        else if (input.GetKeyDown(Key.E))
            Turn(-1);
        else if (input.GetKeyDown(Key.Equal))
            Step(1);
        else if (input.GetKeyDown(Key.Minus))
            Step(-1);
        else if (input.GetKeyDown(Key.Escape))
            Escape();

        if (input.MouseWheel != 0f && !EventSystem.Of(Runtime).IsPointerOverUI)
            Turn(input.MouseWheel > 0f ? 1 : -1);
    }

    private void ReadPointer(InputSystem input)
    {
        var events = EventSystem.Of(Runtime);
        var board = BoardPoint(input.MousePosition);
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            // Decided once, at the press: a drag that starts on a button never reaches the tool,
            // while one that starts on the board goes on over the controls and still gets its
            // release.
            boardPress = !events.IsPointerOverUI && !screen!.Palette.ActiveSelf && board != null;
            if (boardPress && board is { } at)
            {
                // Read before Press, so the palette highlight is cleared even if Press itself
                // resets Placing.
                var placing = tool!.Placing != null;
                Say(tool!.Press(at));
                if (placing)
                    screen!.MarkPlacing(null);
                dirty = true;
            }
        }
        else if (input.GetMouseButton(MouseButton.Left) && boardPress && board is { } at)
        {
            tool!.Drag(at);
        }
        else if (input.GetMouseButtonUp(MouseButton.Left) && boardPress)
        {
            boardPress = false;
            tool!.Release();
            dirty = true;
        }

        if (input.GetMouseButtonDown(MouseButton.Right) && !events.IsPointerOverUI && board is { } erase)
            Say(tool!.Erase(erase));
    }

    private Vector2? BoardPoint(Vector2 screenPoint)
    {
        var camera = Camera.Main(Runtime);
        if (camera == null)
            return null;
        var ray = camera.ScreenPointToRay(screenPoint);
        // The ray runs almost parallel to the board, and the division below would give a huge or
        // infinite distance.
        if (MathF.Abs(ray.Direction.Z) < 1e-5f)
            return null;
        // The board is the plane z = 0, so the distance solves Origin.Z + t * Direction.Z = 0.
        // With Origin.Z -10 and Direction.Z 0.8, t is 12.5.
        var p = ray.GetPoint(-ray.Origin.Z / ray.Direction.Z);
        return new Vector2(p.X, p.Y);
    }

    private void Say(string? line)
    {
        // Null means there is nothing to report and keeps the current notice; an empty string
        // clears it, and Refresh then hides the card.
        if (line == null)
            return;
        notice = line;
        dirty = true;
    }

    private void Refresh()
    {
        // Reset first, so a change raised during the redraw asks for another one.
        dirty = false;
        var document = session.Document;
        view!.Rebuild(document, session.SelectedId);
        var s = screen!;
        s.Name.Label.text = typing.IsActive && typing.Field == "name" ? typing.Text + "_" : document.Name;
        s.Hint.Label.text = typing.IsActive && typing.Field == "hint"
            ? "Hint: " + typing.Text + "_"
            : document.HintText.Length > 0 ? "Hint: " + document.HintText : "Hint: (click to type one)";
        s.Target.text = $"Goal {document.TargetCount}";
        s.UndoButton.SetEnabled(session.History.CanUndo);
        s.RedoButton.SetEnabled(session.History.CanRedo);
        s.Grid.SetChosen(tool!.Snap);
        // Save stays clickable: before a win it says why it can't save yet.
        s.Save.Face.color = session.IsCleared ? EditorUi.Primary : EditorUi.Card;
        s.Save.Label.color = session.IsCleared ? EditorUi.PrimaryInk : EditorUi.Muted;
        s.Test.Label.text = session.IsCleared ? "Test ✓" : "Test";
        var selected = tool.Selected;
        // The strip acts on the selected piece, so it is hidden while the next click is meant to
        // place a new one.
        s.Strip.SetActive(selected != null && tool.Placing == null);
        s.SelectedLabel.text = selected == null ? "" : selected.Kind == PieceKind.Spawner ? $"Crowd of {selected.Count}" : selected.Spec.Label;
        s.Notice.text = notice;
        s.NoticeCard.GameObject.SetActive(notice.Length > 0);
    }

    // ---- actions ----

    public void Back()
    {
        typing.Read(InputSystem.Of(Runtime));
        Runtime.LoadScene(Progression.SceneLoader.MAIN_MENU_SCENE);
    }

    public void EditName()
    {
        // Only starts the typing; ReadTyping does the rest, frame by frame. A name already longer
        // than 32 is kept whole but takes no more characters until it has been shortened below
        // that.
        typing.Begin("name", session.Document.Name, 32);
        Say("Type a name, then Enter.");
    }

    public void EditHint()
    {
        typing.Begin("hint", session.Document.HintText, LevelDocument.MaxHintLength);
        Say("Type the hint shown under the board, then Enter.");
    }

    public void TestPlay()
    {
        if (playerLevels == null)
            return;
        if (!playerLevels.TestPlay(out var problem))
            Say(problem);
    }

    public void Save()
    {
        if (playerLevels == null)
            return;
        // Null means the level was saved; a text is the reason it wasn't.
        if (playerLevels.SaveCleared() is { } error)
        {
            Say(error);
            return;
        }

        Say($"Saved to My levels as {PlayerLevelFile.FolderName}/{PlayerLevelFile.Slug(session.Document.Name)}.json.");
    }

    public void Undo()
    {
        // A successful undo needs no redraw call here, because the document's Changed event sets
        // dirty.
        if (!session.History.Undo())
            Say("Nothing to undo.");
    }

    public void Redo()
    {
        if (!session.History.Redo())
            Say("Nothing to redo.");
    }

    public void ToggleGrid()
    {
        tool!.Snap = !tool.Snap;
        view!.ShowGrid(tool.Snap, EditorPointerTool.GridStep);
        // Say also sets dirty, which makes Refresh recolour the Grid button.
        Say(tool.Snap ? "Grid on: pieces snap to it and turn in 15 degree steps." : "Grid off.");
    }

    public void ChangeTarget(int delta)
    {
        var document = session.Document;
        // Clamped here as well as in SetTarget, so that + at 99 gives 99 again and runs no
        // command: no empty undo step, and the win is kept.
        var next = Math.Clamp(document.TargetCount + delta, 1, 99);
        if (next != document.TargetCount)
            session.History.Execute(new SetTargetCommand(document.TargetCount, next));
    }

    public void OpenPalette(bool open)
    {
        screen!.Palette.SetActive(open);
        if (open)
            Say("Choose a piece, then click the board to place it.");
    }

    public void Choose(PieceKind kind)
    {
        tool!.Placing = kind;
        screen!.Palette.SetActive(false);
        screen.MarkPlacing(kind);
        Say($"Click the board to place the {PieceCatalog.Get(kind).Label.ToLowerInvariant()} (Esc: cancel).");
    }

    public void Turn(int direction)
    {
        var step = tool!.Snap ? 15f : 5f;
        tool.ChangeSelected(p => p.Turned(direction * step));
    }

    public void Step(int direction) => tool!.ChangeSelected(p => p.Stepped(direction));

    public void DeleteSelected()
    {
        if (tool!.Selected is { } piece)
        {
            tool.Delete(piece);
            Say($"{piece.Spec.Label} deleted (Ctrl+Z brings it back).");
        }
    }

    private void Escape()
    {
        // Each press leaves one layer: first the pending placement, then the palette, then the
        // selection, and with none of these left, the editor itself.
        if (tool!.Placing != null)
        {
            tool.Placing = null;
            screen!.MarkPlacing(null);
            Say("");
        }
        else if (screen!.Palette.ActiveSelf)
        {
            OpenPalette(false);
        }
        else if (session.SelectedId != 0)
        {
            // Ids start at 1, so 0 stands for no selection.
            session.SelectedId = 0;
            dirty = true;
        }
        else
        {
            Back();
        }
    }
}
