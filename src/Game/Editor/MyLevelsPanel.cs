using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.UI;

namespace Editor;

/// <summary>
/// "My levels" in the main menu: the levels saved in the data folder, each with Play and Edit, and one line naming
/// the file and the fault for a file that can't be used. Also the way into the editor ("Create").
/// </summary>
public sealed class MyLevelsPanel : Component
{
    /// <summary>Rows shown at once; more are counted in a last line.</summary>
    public const int MaxRows = 7;

    public Transform? list;

    [Inject(Optional = true)]
    private PlayerLevels? playerLevels;

    [Inject]
    private DiContainer? container;

    [Inject(Optional = true)]
    private Engine.Persistence.SettingsStore? store;

    private GameObject? rows;

    /// <summary>The lines of the list as shown, for tests and the log.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>Opens the editor on the level in progress (a new one when there is none yet).</summary>
    public void OpenEditor()
    {
        if (playerLevels == null)
            return;
        if (playerLevels.Session.Document.Pieces.Count == 0)
            playerLevels.NewLevel();
        playerLevels.OpenEditor();
    }

    public void CreateNew()
    {
        if (playerLevels == null)
            return;
        playerLevels.NewLevel();
        playerLevels.OpenEditor();
    }

    protected override void OnEnable() => Fill();

    private void Fill()
    {
        if (rows != null)
            Runtime.Destroy(rows);
        Lines.Clear();
        if (list == null || playerLevels == null || container == null)
            return;
        rows = Runtime.CreateObject("Rows", list);
        var rect = rows.AddComponent<RectTransform>();
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var ui = new EditorUi(Runtime, rows.Transform, container);
        var files = PlayerLevelFile.List(playerLevels.Folder);
        if (files.Count == 0)
            AddLine(ui, 0, "No levels yet: press Create, build one and win it to save it here.", EditorUi.Muted);
        var row = 0;
        foreach (var path in files.Take(MaxRows))
        {
            var level = PlayerLevelFile.Read(path, playerLevels.Content, out var fault);
            if (level == null)
            {
                Log.Warning(fault);
                AddLine(ui, row++, fault, EditorUi.Hex("#C0392B"));
                continue;
            }

            AddLevel(ui, row++, level);
        }

        if (files.Count > MaxRows)
            AddLine(ui, row, $"and {files.Count - MaxRows} more in the levels folder", EditorUi.Muted);
    }

    private void AddLevel(EditorUi ui, int row, CheckedLevel level)
    {
        var top = new Vector2(0f, 1f);
        var y = -row * 120f;
        var name = level.Stem.Replace('_', ' ');
        var stars = Math.Clamp(store?.GetInt(PlayerLevelStars.Key(level.Stem)) ?? 0, 0, Progression.StarRules.MaxStars);
        var starText = new string('★', stars) + new string('☆', Progression.StarRules.MaxStars - stars);
        Lines.Add($"{name} {starText}");
        ui.Label(ui.Rect(rows!.Transform, "Name" + row, top, top, new Vector2(10, y), new Vector2(330, 100)).Transform, "Text", name, 38f, EditorUi.Ink, TextAnchor.MiddleLeft);
        ui.Label(ui.Rect(rows.Transform, "Stars" + row, top, top, new Vector2(340, y), new Vector2(140, 100)).Transform, "Text", starText, 40f, EditorUi.Hex("#F5B301"));
        var path = level.Path;
        ui.Button(rows.Transform, "Play" + row, "Play", top, top, new Vector2(490, y), new Vector2(180, 96), () => playerLevels!.PlayFile(path, out _), primary: true);
        ui.Button(rows.Transform, "Edit" + row, "Edit", top, top, new Vector2(690, y), new Vector2(160, 96), () => playerLevels!.Edit(path, out _));
    }

    private void AddLine(EditorUi ui, int row, string text, Color color)
    {
        Lines.Add(text);
        var top = new Vector2(0f, 1f);
        var label = ui.Label(ui.Rect(rows!.Transform, "Line" + row, top, top, new Vector2(10, -row * 120f), new Vector2(860, 110)).Transform, "Text", text, 30f, color, TextAnchor.MiddleLeft);
        label.wrap = true;
    }
}
