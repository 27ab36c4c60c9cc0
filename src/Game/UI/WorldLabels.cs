using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Rendering;
using Engine.UI;
using Level;

namespace UI;

/// <summary>
/// Screen labels pinned to points of the world (the "×3" over a pachinko slot): each frame every label is put where its
/// anchor shows on the screen, so they follow the camera. Sits on a screen canvas.
/// </summary>
public sealed class WorldLabels : Component
{
    [Inject(Optional = true)]
    private LevelScoreManager? scoreManager;

    private readonly List<(Transform Anchor, RectTransform Rect)> labels = [];
    private Canvas? canvas;
    private Camera? mainCamera;

    /// <summary>Adds a label that follows <paramref name="anchor"/>; it goes when the anchor is destroyed.</summary>
    public Text Track(Transform anchor, string text, Color color, float fontSize = 58f)
    {
        var obj = Runtime.CreateObject("Label " + text, Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 80f));
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = true;
        label.wrap = false;
        label.color = color;
        labels.Add((anchor, rect));
        Place(anchor, rect);
        return label;
    }

    /// <summary>Shows each pachinko slot's worth ("x3") from the moment it is injected, before the board is placed.</summary>
    [Inject]
    public void ListenToSlots()
    {
        if (scoreManager != null)
            scoreManager.OnSlotWorthShown += HandleSlotWorthShown;
    }

    protected override void OnDestroy()
    {
        if (scoreManager != null)
            scoreManager.OnSlotWorthShown -= HandleSlotWorthShown;
    }

    private void HandleSlotWorthShown(Transform anchor, int scoreFactor) =>
        Track(anchor, "x" + scoreFactor.ToString(CultureInfo.InvariantCulture), Color.White);

    protected override void LateUpdate()
    {
        for (var i = labels.Count - 1; i >= 0; i--)
        {
            var (anchor, rect) = labels[i];
            if (anchor.GameObject.IsDestroyed)
            {
                Destroy(rect.GameObject);
                labels.RemoveAt(i);
                continue;
            }

            Place(anchor, rect);
        }
    }

    private void Place(Transform anchor, RectTransform rect)
    {
        canvas ??= GetComponentInParent<Canvas>();
        mainCamera ??= Camera.Main(Runtime);
        if (canvas == null || mainCamera == null)
            return;
        var screen = mainCamera.WorldToScreenPoint(anchor.Position);
        rect.AnchoredPosition = CanvasPoint.FromScreen(canvas, new Vector2(screen.X, screen.Y));
    }
}
