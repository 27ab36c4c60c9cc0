/*
 * Builds one UI tree in the constructor and then plays it a frame at a time through Step, so that
 * a benchmark can time the same load again and again. The constructor makes a PointerLoop the
 * input source of its runtime; Step moves that same pointer on, derives the timer bar from it and
 * runs one runtime frame. Box and Label build the tree below the canvas, and Clicks counts the
 * button events that come out of the input.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Drawfall.Bench.UI;

/// <summary>
/// A level's UI at 540 x 960: a HUD (score, counter, timer bar), a grid of 30 buttons with labels and a row of dots,
/// 30 widgets and 20 labels in all, with a pointer that hovers, taps and drags through a fixed loop.
/// </summary>
internal sealed class UiBenchScene
{
    private readonly PointerLoop pointer = new();

    public UiBenchScene()
    {
        Runtime = new Runtime(7);
        Runtime.Screen.Width = 540;
        Runtime.Screen.Height = 960;
        InputSystem.Of(Runtime).Source = pointer;
        var canvas = Runtime.CreateObject("Canvas").AddComponent<Canvas>();

        var hud = Box("HUD", canvas.Transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 200f));
        Label("Score", hud.Transform, new(-300f, -100f), "Score 1250");
        Label("Counter", hud.Transform, new(300f, -100f), "3/5");
        var bar = Box("Bar", hud.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new(600f, 40f));
        bar.GameObject.AddComponent(new Image { sprite = Sprite.RoundedRectangle(20f), color = Color.Gray });
        // The fill's anchors span its parent from corner to corner with no extra size, unlike the
        // bar, which has a size of its own.
        var fill = Box("Fill", bar.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        Fill = new Image { sprite = Sprite.RoundedRectangle(20f), color = Color.Green };
        fill.GameObject.AddComponent(Fill);

        var grid = Box("Grid", canvas.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(1000f, 1400f));
        // Three columns take 3 x 300 + 2 x 20 = 940 of the 1000 width, and the 18 cells make six
        // rows of 6 x 200 + 5 x 20 = 1300 within the 1400 height.
        grid.GameObject.AddComponent(new GridLayoutGroup { cellSize = new(300f, 200f), spacing = new(20f, 20f), constraint = GridConstraint.FixedColumnCount, constraintCount = 3, childAlignment = TextAnchor.MiddleCenter });
        grid.GameObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < 18; i++)
        {
            var b = Box($"Level{i}", grid.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(300f, 200f));
            b.GameObject.AddComponent(new Image { sprite = Sprite.RoundedRectangle(30f) });
            b.GameObject.AddComponent<Button>().OnClick += () => Clicks++;
            Label("Number", b.Transform, Vector2.Zero, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var dots = Box("Dots", canvas.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 100f), new(800f, 60f));
        dots.GameObject.AddComponent(new HorizontalLayoutGroup { spacing = 20f, childAlignment = TextAnchor.MiddleCenter });
        // With these 10 dots, the 18 buttons, the bar and its fill there are 30 images; the quick
        // bench puts that count in a figure's name, so change both together.
        for (var i = 0; i < 10; i++)
        {
            var d = Box($"Dot{i}", dots.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(40f, 40f));
            d.GameObject.AddComponent(new Image { sprite = Sprite.Circle });
        }
    }

    public Runtime Runtime { get; }

    public Image Fill { get; }

    public int Clicks { get; private set; }

    public void Step()
    {
        // The pointer moves before the frame runs, so the first step plays loop frame 1, and frame
        // 0 comes up on step 120.
        pointer.Advance();
        // The cast keeps this from being an integer division. The bar is full at frame 0, half at
        // 60 and 1/120 at 119, so the fill changes on each step.
        Fill.fillAmount = 1f - (pointer.Frame / (float)PointerLoop.LoopFrames);
        Runtime.Frame(1f / 60f);
    }

    private RectTransform Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 at, Vector2 size)
    {
        var rect = Runtime.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.Set(anchorMin, anchorMax, pivot, at, size);
        return rect;
    }

    private void Label(string name, Transform parent, Vector2 at, string text)
    {
        var rect = Box(name, parent, new(0.5f), new(0.5f), new(0.5f), at, new(300f, 100f));
        rect.GameObject.AddComponent(new Text { text = text, fontSize = 56f });
    }
}
