/*
 * Fills a given scene with one of two static menu pages, so that a benchmark has a realistic load
 * of images, labels, buttons and layout groups. LevelSelect and Shop are the two entry points;
 * each creates its own canvas, hangs a title strip from Top, fills a grid, and ends with Dots for
 * the page markers. The helpers in BenchScenes build the boxes, labels and characters, and all
 * contents derive from loop indices, so every run builds the same page. Only Shop has something
 * that moves: CrowdIdle, which animates each preview character from its seed.
 */
using System.Globalization;
using System.Numerics;
using Drawfall.Bench.Rendering;
using Engine.Core;
using Engine.UI;

namespace Drawfall.Bench.UI;

/// <summary>
/// The main menu's next screens made of engine widgets for the benchmarks, at 540 x 960 canvas units of 1080 x 1920:
/// a level-select page of 20 level buttons (number, three stars, a lock on the locked ones) with page dots, and a shop
/// page of 8 item cards (icon, name, price, buy button) over a preview crowd of 6 characters that turn and bob.
/// </summary>
internal static class MenuScenes
{
    /// <summary>
    /// With four columns these make five rows, 1280 units high with spacing (5 x 240 + 4 x 20),
    /// which just fits the 1300 of the grid box; a larger count needs a taller box or smaller
    /// cells.
    /// </summary>
    public const int LevelButtons = 20;
    public const int ShopItems = 8;
    public const int CrowdCharacters = 6;

    public static void LevelSelect(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        BenchScenes.Label(scene, "Title", Top(scene, canvas).Transform, new(0f, -100f), "Levels", 72f);
        var grid = BenchScenes.Box(scene, "Grid", canvas.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(960f, 1300f));
        // Four columns take 4 x 220 + 3 x 20 = 940 of the box's 960 units. The layout group places
        // the cells, which is why they are created at position zero.
        grid.GameObject.AddComponent(new GridLayoutGroup { cellSize = new(220f, 240f), spacing = new(20f, 20f), constraint = GridConstraint.FixedColumnCount, constraintCount = 4, childAlignment = TextAnchor.MiddleCenter });
        for (var i = 0; i < LevelButtons; i++)
        {
            var cell = BenchScenes.Box(scene, $"Level{i + 1}", grid.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(220f, 240f));
            cell.GameObject.AddComponent(new Image { sprite = Sprite.RoundedRectangle(30f), color = i < 12 ? Color.White : Color.Gray });
            // The first 12 levels are open and the other 8 are locked. The same limit of 12 picks
            // the cell colour above and adds the lock below, so the three must change together.
            cell.GameObject.AddComponent<Button>().Interactable = i < 12;
            BenchScenes.Label(scene, "Number", cell.Transform, new(0f, 20f), (i + 1).ToString(CultureInfo.InvariantCulture), 64f);
            for (var s = 0; s < 3; s++)
            {
                var star = BenchScenes.Box(scene, "Star", cell.Transform, new(0.5f), new(0.5f), new(0.5f), new((s - 1) * 50f, -70f), new(40f, 40f));
                // Yellow stars cycle through one, two and three: i = 0 lights only s = 0, i = 2
                // lights all three, and i = 3 is back to one. Locked levels get them too, so every
                // cell carries the same number of star images.
                star.GameObject.AddComponent(new Image { sprite = Sprite.Circle, color = s <= i % 3 ? Color.Yellow : Color.Gray });
            }

            if (i >= 12)
                BenchScenes.Box(scene, "Lock", cell.Transform, new(0.5f), new(0.5f), new(0.5f), new(70f, 80f), new(50f, 60f)).GameObject.AddComponent(new Image { sprite = Sprite.RoundedRectangle(10f), color = Color.Black });
        }

        Dots(scene, canvas, 2);
    }

    public static void Shop(Scene scene)
    {
        BenchScenes.CameraAndLight(scene);
        // Six characters 0.88 apart run from x = -2.2 to 2.2, centred on zero. The index doubles
        // as the seed that keeps them out of step.
        for (var i = 0; i < CrowdCharacters; i++)
            BenchScenes.Character(scene, i, new Vector3(-2.2f + (i * 0.88f), 2.2f, 0f)).AddComponent<CrowdIdle>().Seed = i;

        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var top = Top(scene, canvas);
        BenchScenes.Label(scene, "Title", top.Transform, new(-250f, -100f), "Shop", 72f);
        BenchScenes.Label(scene, "Coins", top.Transform, new(250f, -100f), "12500", 56f);
        var grid = BenchScenes.Box(scene, "Items", canvas.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 200f), new(1000f, 900f));
        // Eight cards in four columns make two rows: 4 x 230 + 3 x 16 = 968 wide and 2 x 420 + 20
        // = 860 high, inside the 1000 x 900 box.
        grid.GameObject.AddComponent(new GridLayoutGroup { cellSize = new(230f, 420f), spacing = new(16f, 20f), constraint = GridConstraint.FixedColumnCount, constraintCount = 4, childAlignment = TextAnchor.MiddleCenter });
        for (var i = 0; i < ShopItems; i++)
        {
            var card = BenchScenes.Box(scene, $"Item{i}", grid.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(230f, 420f));
            card.GameObject.AddComponent(new Image { sprite = Sprite.RoundedRectangle(24f), color = new Color(1f, 1f, 1f, 0.9f) });
            BenchScenes.Box(scene, "Icon", card.Transform, new(0.5f), new(0.5f), new(0.5f), new(0f, 80f), new(160f, 160f)).GameObject.AddComponent(new Image { sprite = Sprite.Circle, color = Color.Green });
            BenchScenes.Label(scene, "Name", card.Transform, new(0f, -40f), $"Skin {i + 1}", 36f);
            var buy = BenchScenes.Box(scene, "Buy", card.Transform, new(0.5f), new(0.5f), new(0.5f), new(0f, -150f), new(190f, 80f));
            buy.GameObject.AddComponent(new Image { sprite = Sprite.RoundedRectangle(20f), color = Color.Yellow });
            buy.GameObject.AddComponent<Button>();
            // Prices rise by 500 a card, from 500 to 4000. The label is a child of the buy button,
            // so it moves with it.
            BenchScenes.Label(scene, "Price", buy.Transform, Vector2.Zero, (500 * (i + 1)).ToString(CultureInfo.InvariantCulture), 40f);
        }

        Dots(scene, canvas, 3);
    }

    /// <summary>
    /// Anchored to both top corners, so the strip spans the canvas width (its own width of 0 adds
    /// nothing) and hangs 200 units down from the top edge.
    /// </summary>
    private static RectTransform Top(Scene scene, Canvas canvas) =>
        BenchScenes.Box(scene, "Top", canvas.Transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 200f));

    private static void Dots(Scene scene, Canvas canvas, int pages)
    {
        var dots = BenchScenes.Box(scene, "Dots", canvas.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 80f), new(400f, 60f));
        dots.GameObject.AddComponent(new HorizontalLayoutGroup { spacing = 20f, childAlignment = TextAnchor.MiddleCenter });
        for (var i = 0; i < pages; i++)
            BenchScenes.Box(scene, $"Dot{i}", dots.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(40f, 40f)).GameObject.AddComponent(new Image { sprite = Sprite.Circle });
    }
}

/// <summary>A preview character's idle: it turns to and fro and bobs a little.</summary>
internal sealed class CrowdIdle : Component
{
    private Vector3 home;

    public int Seed { get; set; }

    /// <summary>
    /// Captures the resting position once, after the builder has placed the character. Update
    /// offsets from it rather than from the current position, so the bobbing never accumulates into
    /// drift.
    /// </summary>
    protected internal override void Start() => home = Transform.LocalPosition;

    protected internal override void Update()
    {
        // Each seed runs 0.6 seconds ahead of the one before, so seed 5 leads seed 0 by 3 seconds.
        var t = Time.Time + (Seed * 0.6f);
        Transform.LocalPosition = home + new Vector3(0f, 0.08f * MathF.Sin(t * 3f), 0f);
        // The turn swings 0.5 radians (about 29 degrees) either way, once in about 6.3 seconds,
        // while the bob above goes three times as fast.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * MathF.Sin(t));
    }
}
