using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Rendering;
using Engine.UI;
using Level;

namespace UI;

/// <summary>
/// Small "+10" labels that rise and fade where points were scored. Sits on a screen canvas; a fixed pool of labels
/// is made when it wakes and reused. Points scored at the same spot while its label is
/// still fresh add to that label instead of stacking new ones (a character resting on a peg).
/// </summary>
public sealed class ScorePopups : Component
{
    public int poolSize = 24;
    public float fontSize = 46f;
    public float lifetime = 0.75f;

    /// <summary>Reference pixels the label climbs over its life.</summary>
    public float rise = 110f;

    /// <summary>Seconds during which new points at the same spot join the same label.</summary>
    public float mergeWindow = 0.25f;

    public Color color = new(1f, 0.86f, 0.3f, 1f);

    [Inject(Optional = true)]
    private LevelScoreManager? scoreManager;

    private Popup[] popups = [];
    private int next;
    private Canvas? canvas;

    /// <summary>Shows <paramref name="amount"/> points rising from a world position.</summary>
    public void Add(Vector3 world, float amount)
    {
        if (popups.Length == 0)
            return;
        var now = Time.Time;
        foreach (var popup in popups)
        {
            if (popup.Active && popup.World == world && now - popup.Born < mergeWindow)
            {
                popup.Amount += amount;
                popup.Label.text = Format(popup.Amount);
                return;
            }
        }

        var slot = popups[next];
        next = (next + 1) % popups.Length;
        slot.World = world;
        slot.Amount = amount;
        slot.Born = now;
        slot.Active = true;
        slot.Label.text = Format(amount);
        slot.Label.GameObject.SetActive(true);
        Place(slot, 0f);
    }

    /// <summary>"+" and the points in the float's general form ("+10", "+12.5").</summary>
    public static string Format(float amount) => "+" + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Labels showing now (tests and the benchmark read it).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var popup in popups)
                count += popup.Active ? 1 : 0;
            return count;
        }
    }

    protected override void Awake()
    {
        popups = new Popup[Math.Max(0, poolSize)];
        for (var i = 0; i < popups.Length; i++)
        {
            var obj = Runtime.CreateObject("Popup " + i, Transform);
            var rect = obj.AddComponent<RectTransform>();
            rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 70f));
            var label = obj.AddComponent<Text>();
            label.fontSize = fontSize;
            label.bold = true;
            label.wrap = false;
            label.color = color;
            obj.SetActive(false);
            popups[i] = new Popup(rect, label);
        }
    }

    /// <summary>Follows the level's score from the moment it is injected, before any board scores.</summary>
    [Inject]
    public void ListenToScore()
    {
        if (scoreManager != null)
            scoreManager.OnPointsScored += Add;
    }

    protected override void OnDestroy()
    {
        if (scoreManager != null)
            scoreManager.OnPointsScored -= Add;
    }

    protected override void Update()
    {
        var now = Time.Time;
        foreach (var popup in popups)
        {
            if (!popup.Active)
                continue;
            var age = (now - popup.Born) / lifetime;
            if (age >= 1f)
            {
                popup.Active = false;
                popup.Label.GameObject.SetActive(false);
                continue;
            }

            Place(popup, age);
        }
    }

    private void Place(Popup popup, float age)
    {
        var camera = Camera.Main(Runtime);
        canvas ??= GetComponentInParent<Canvas>();
        if (camera == null || canvas == null)
            return;
        var screen = camera.WorldToScreenPoint(popup.World);
        var place = CanvasPoint.FromScreen(canvas, new Vector2(screen.X, screen.Y));
        // Ease out: quick pop upwards, then a slow drift while it fades.
        var lift = rise * (1f - ((1f - age) * (1f - age)));
        popup.Rect.AnchoredPosition = new Vector2(place.X, place.Y + 40f + lift);
        var fade = age < 0.6f ? 1f : 1f - ((age - 0.6f) / 0.4f);
        popup.Label.color = new Color(color.R, color.G, color.B, color.A * fade);
    }

    private sealed class Popup(RectTransform rect, Text label)
    {
        public RectTransform Rect { get; } = rect;

        public Text Label { get; } = label;

        public Vector3 World { get; set; }

        public float Amount { get; set; }

        public float Born { get; set; }

        public bool Active { get; set; }
    }
}
