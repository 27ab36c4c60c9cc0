using System.Globalization;
using Engine.Core;
using Engine.Injection;
using Engine.UI;
using Level;

namespace UI;

/// <summary>
/// The HUD's ink read-out while the level is played: the ink drawn against the level's par as a filling bar and
/// "used/par", and a star that is lit while the third star is still within reach and goes grey once the ink passes
/// the par. Hidden on a level with no par (nothing to draw) and once the level is over; it steps aside while
/// <see cref="giveWayTo"/> (the stuck hint in the same corner) shows.
/// </summary>
public sealed class InkMeter : Component
{
    /// <summary>The visible part (a child), hidden and shown while this component keeps watching.</summary>
    public GameObject? body;
    public Image? barFill;
    public Text? valueText;
    public Text? starIcon;
    public GameObject? giveWayTo;
    public Color withinColor = new(0.23f, 0.81f, 0.67f);
    public Color overColor = new(1f, 0.37f, 0.49f);
    public Color starOnColor = new(1f, 0.79f, 0.24f);
    public Color starOffColor = new(0.55f, 0.57f, 0.66f);

    /// <summary>The level's stars; the first of the scene when left empty.</summary>
    public LevelStars? levelStars;

    [Inject(Optional = true)]
    private LevelManager? levelManager;

    private float shownTenths = -1f;

    // "used/par" for every tenth so far, made in batches (first up to twice the par, then twice as far each time the
    // ink runs past them): while a wall is drawn the read-out changes every few frames, and those frames make no garbage.
    private readonly List<string> readouts = [];
    private float readoutsPar = -1f;
    private const int MaxReadouts = 100_000;

    /// <summary>The ink is still within the par (what the meter shows).</summary>
    public bool ShowsWithinPar { get; private set; } = true;

    /// <summary>"used/par" to one decimal, dropping a trailing ".0": "3.2/6".</summary>
    public static string Format(float ink, float par) =>
        Short(ink) + "/" + Short(par);

    private static string Short(float value) => (MathF.Round(value * 10f) / 10f).ToString("0.#", CultureInfo.InvariantCulture);

    private string Readout(float tenths, float ink, float par)
    {
        if (par != readoutsPar)
        {
            readoutsPar = par;
            readouts.Clear();
        }

        var index = (int)tenths;
        if (index < 0 || index >= MaxReadouts)
            return Format(ink, par);
        if (index >= readouts.Count)
        {
            var upTo = Math.Min(MaxReadouts, Math.Max(index + 1, Math.Max(readouts.Count * 2, (int)MathF.Round(par * 20f) + 1)));
            for (var t = readouts.Count; t < upTo; t++)
                readouts.Add(Format(t / 10f, par));
        }

        return readouts[index];
    }

    protected override void Start()
    {
        levelStars ??= Runtime.FindFirst<LevelStars>();
        if (levelStars == null || levelStars.InkPar <= 0f)
            GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (levelStars == null)
            return;
        var over = levelManager != null && levelManager.LevelPhase != LevelPhase.Game;
        var visible = !over && giveWayTo is not { ActiveInHierarchy: true };
        if (body != null && body.ActiveSelf != visible)
            body.SetActive(visible);
        var par = levelStars.InkPar;
        var ink = levelStars.Ink;
        var tenths = MathF.Round(ink * 10f);
        var within = levelStars.InkWithinPar;
        if (tenths == shownTenths && within == ShowsWithinPar)
            return;
        shownTenths = tenths;
        ShowsWithinPar = within;
        if (barFill != null)
        {
            barFill.fillAmount = par > 0f ? Math.Clamp(ink / par, 0f, 1f) : 0f;
            barFill.color = ShowsWithinPar ? withinColor : overColor;
        }

        if (valueText != null)
            valueText.text = Readout(tenths, ink, par);
        if (starIcon != null)
            starIcon.color = ShowsWithinPar ? starOnColor : starOffColor;
    }
}
