/*
 * Lays out the level editor's controls once, in the constructor, and forwards their clicks to an
 * IEditorActions object; it holds no level data. LevelEditor passes itself as that object and
 * later writes texts, colours and visibility back through the exposed parts, so clicks go out by
 * callback and state comes in by property. The palette drawer is built last from PieceCatalog and
 * starts hidden. Its buttons are kept by piece kind, which lets MarkPlacing highlight the one
 * being placed. Limits and the effect of a click belong to the actions.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Editor;

/// <summary>What the editor's controls ask for; <see cref="LevelEditor"/> answers.</summary>
public interface IEditorActions
{
    void Back();
    void EditName();
    void TestPlay();
    void Save();
    void Undo();
    void Redo();
    void ToggleGrid();
    /// <summary>
    /// The - and + buttons send -1 and 1; LevelEditor clamps the sum to 1..99, so a click at either
    /// end changes nothing.
    /// </summary>
    void ChangeTarget(int delta);
    void OpenPalette(bool open);
    void Choose(PieceKind kind);
    void EditHint();
    /// <summary>
    /// "Turn &lt;", Q and wheel up send 1, their opposites -1; LevelEditor scales it to 15 degrees
    /// with the grid on and 5 with it off.
    /// </summary>
    void Turn(int direction);
    void Step(int direction);
    void DeleteSelected();
}

/// <summary>
/// The editor's controls: two bars at the top (level, test, save; undo, redo, grid, goal count, add a piece), the
/// hint field, the palette drawer, the selected piece's strip and a notice line at the bottom.
/// </summary>
public sealed class EditorScreen
{
    /// <summary>
    /// As a pivot it makes a control's position name its upper left corner; the palette's tiles use
    /// it as anchor too.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);

    // The bars hang from the top centre, so on a wide window they stay over the board instead of in the corner.
    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    /// <summary>Reference pixels from the left of a 1080 wide screen, as offsets from its centre.</summary>
    private static Vector2 Bar(float x, float y) => new(x - 540f, y);
    /// <summary>
    /// Serves as anchor and pivot alike, so y counts up from the screen's bottom edge to the
    /// control's own lower edge.
    /// </summary>
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// Filled by BuildPalette and read by MarkPlacing, one button per kind.
    /// </summary>
    private readonly Dictionary<PieceKind, EditorButton> paletteButtons = [];

    public EditorScreen(EditorUi ui, IEditorActions actions, TemplateLook looks)
    {
        var top = ui.Canvas;
        Button(ui, top, "Back", "< Menu", 30, 150, actions.Back);
        Name = Button(ui, top, "Name", "", 200, 430, actions.EditName, fontSize: 38f);
        Test = Button(ui, top, "Test", "Test", 650, 190, actions.TestPlay);
        // Bar turns 860 into 320 right of centre; with a width of 190 the button ends at 1050, the
        // same margin of 30 that Back has on the left.
        Save = ui.Button(top, "Save", "Save", TopCentre, TopLeft, Bar(860, -30), new Vector2(190, 100), actions.Save, primary: true);

        UndoButton = Button(ui, top, "Undo", "Undo", 30, 140, actions.Undo, row: 1, fontSize: 36f);
        RedoButton = Button(ui, top, "Redo", "Redo", 180, 140, actions.Redo, row: 1, fontSize: 36f);
        Grid = Button(ui, top, "Grid", "Grid", 330, 130, actions.ToggleGrid, row: 1, fontSize: 36f);
        Button(ui, top, "Fewer", "-", 470, 80, () => actions.ChangeTarget(-1), row: 1, fontSize: 48f);
        // A panel and not a button: the count changes through the - and + on either side of it.
        var targetCard = ui.Panel(top, "Target", TopCentre, TopLeft, Bar(555, -145), new Vector2(150, 100), EditorUi.Card, 40f);
        Target = ui.Label(targetCard.Transform, "Label", "", 32f, EditorUi.Ink);
        Button(ui, top, "More", "+", 710, 80, () => actions.ChangeTarget(1), row: 1, fontSize: 48f);
        ui.Button(top, "Add", "+ Piece", TopCentre, TopLeft, Bar(800, -145), new Vector2(250, 100), () => actions.OpenPalette(true), primary: true, fontSize: 38f);

        Hint = ui.Button(top, "Hint", "", TopCentre, TopLeft, Bar(30, -260), new Vector2(1020, 76), actions.EditHint, fontSize: 32f);

        // The selection strip spans 30 to 140 from the bottom edge, so starting at 142 keeps the
        // two apart when both show.
        NoticeCard = ui.Panel(top, "Notice", Bottom, Bottom, new Vector2(0, 142), new Vector2(1040, 80), EditorUi.Hex("#FFFFFFB0"), 30f);
        // LevelEditor ignores board presses while the pointer is over UI, so the card must not
        // count as a pointer target or it would block the board under it.
        NoticeCard.raycastTarget = false;
        Notice = ui.Label(NoticeCard.Transform, "Text", "", 28f, EditorUi.Ink);
        Notice.wrap = true;

        var strip = ui.Rect(top, "Selection", Bottom, Bottom, new Vector2(0, 30), new Vector2(1040, 110));
        Strip = strip.GameObject;
        SelectedLabel = ui.Label(ui.Rect(strip.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(230, 100)).Transform, "Text", "", 36f, EditorUi.Ink);
        // Left middle as anchor and pivot, so each x below is a button's left edge within the
        // strip: 240 + 170 ends at 410, ten short of the next one at 420.
        var stripAnchor = new Vector2(0f, 0.5f);
        ui.Button(strip.Transform, "TurnLeft", "Turn <", stripAnchor, stripAnchor, new Vector2(240, 0), new Vector2(170, 96), () => actions.Turn(1), fontSize: 34f);
        ui.Button(strip.Transform, "TurnRight", "Turn >", stripAnchor, stripAnchor, new Vector2(420, 0), new Vector2(170, 96), () => actions.Turn(-1), fontSize: 34f);
        ui.Button(strip.Transform, "Smaller", "-", stripAnchor, stripAnchor, new Vector2(600, 0), new Vector2(100, 96), () => actions.Step(-1), fontSize: 48f);
        ui.Button(strip.Transform, "Bigger", "+", stripAnchor, stripAnchor, new Vector2(710, 0), new Vector2(100, 96), () => actions.Step(1), fontSize: 48f);
        ui.Button(strip.Transform, "Delete", "Delete", stripAnchor, stripAnchor, new Vector2(820, 0), new Vector2(210, 96), actions.DeleteSelected, fontSize: 34f);

        Palette = BuildPalette(ui, actions, looks);
        Palette.SetActive(false);
    }

    public EditorButton Name { get; }

    public EditorButton Test { get; }

    public EditorButton Save { get; }

    public EditorButton UndoButton { get; }

    public EditorButton RedoButton { get; }

    public EditorButton Grid { get; }

    public Text Target { get; }

    public EditorButton Hint { get; }

    public Text Notice { get; }

    public Image NoticeCard { get; }

    public GameObject Strip { get; }

    public Text SelectedLabel { get; }

    public GameObject Palette { get; }

    /// <summary>
    /// Comparing a kind with null is false for each button, so passing null clears the highlight.
    /// </summary>
    public void MarkPlacing(PieceKind? kind)
    {
        foreach (var (k, button) in paletteButtons)
            button.SetChosen(k == kind);
    }

    /// <summary>
    /// Row 0 starts 30 below the top edge and any other row 145; at 100 high the first row ends at
    /// 130, which leaves a gap of 15.
    /// </summary>
    private static EditorButton Button(EditorUi ui, Transform parent, string name, string text, float x, float width, Action onClick, int row = 0, float fontSize = 40f) =>
        ui.Button(parent, name, text, TopCentre, TopLeft, Bar(x, row == 0 ? -30 : -145), new Vector2(width, 100), onClick, fontSize: fontSize);

    private GameObject BuildPalette(EditorUi ui, IEditorActions actions, TemplateLook looks)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var drawer = ui.Rect(ui.Canvas, "Palette", centre, centre, Vector2.Zero, Vector2.Zero);
        // Rect pins both anchors to one point, so they are set again to opposite corners, with no
        // offset or extra size, to cover the canvas.
        drawer.Set(Vector2.Zero, Vector2.One, centre, Vector2.Zero, Vector2.Zero);
        var dim = ui.Panel(drawer.Transform, "Dim", centre, centre, Vector2.Zero, Vector2.Zero, EditorUi.Hex("#1B2A6B66"), 0f);
        dim.RectTransform!.Set(Vector2.Zero, Vector2.One, centre, Vector2.Zero, Vector2.Zero);
        var card = ui.Panel(drawer.Transform, "Card", centre, centre, new Vector2(0, -20), new Vector2(1020, 1080), EditorUi.Hex("#F6F7FF"), 60f);
        ui.Label(ui.Rect(card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(900, 90)).Transform, "Text", "Add a piece", 52f, EditorUi.Ink);
        ui.Button(card.Transform, "Close", "X", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(90, 90), () => actions.OpenPalette(false), fontSize: 44f);
        var specs = PieceCatalog.All;
        for (var i = 0; i < specs.Count; i++)
        {
            // Declared inside the loop so that each click handler captures its own spec; a handler
            // using specs[i] would read i after the loop had ended.
            var spec = specs[i];
            var column = i % 4;
            var row = i / 4;
            // Four tiles to a row: index 5 is column 1, row 1, at (280, -330). The card is 1080
            // high and holds five rows, the fifth ending at -1020.
            var position = new Vector2(40 + (column * 240), -150 - (row * 180));
            var button = ui.Button(card.Transform, spec.Kind.ToString(), spec.Label, TopLeft, TopLeft, position, new Vector2(220, 150), () => actions.Choose(spec.Kind), fontSize: 36f);
            // Moves the label into the lower 55% of the tile, to make room for the colour swatch
            // above it.
            button.Label.RectTransform!.Set(Vector2.Zero, new Vector2(1f, 0.55f), new Vector2(0.5f), new Vector2(0f, 8f), Vector2.Zero);
            // A template without a main colour gets a muted swatch.
            var swatch = ui.Panel(button.Face.Transform, "Swatch", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(90, 46), looks.MainColor(spec.Template) ?? EditorUi.Muted, 20f);
            swatch.raycastTarget = false;
            paletteButtons[spec.Kind] = button;
        }

        return drawer.GameObject;
    }
}
