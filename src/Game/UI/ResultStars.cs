using System.Collections;
using System.Numerics;
using Audio;
using Engine.Core;
using Engine.Injection;
using Engine.UI;

namespace UI;

/// <summary>
/// The star row of the results card: three star icons, each with its rule written under it, revealed one by one
/// (a pop and a chime that climbs with each star), then the level's best so far. Stars not earned stay grey.
/// </summary>
public sealed class ResultStars : Component
{
    public const string FullStar = "\u2605";
    public const string EmptyStar = "\u2606";

    public List<Text> starIcons = [];
    public List<Text> ruleTexts = [];
    public Text? bestText;
    public Color earnedColor = new(1f, 0.79f, 0.24f);
    public Color missedColor = new(0.85f, 0.86f, 0.9f);
    public Color earnedRuleColor = new(0.17f, 0.2f, 0.31f);
    public Color missedRuleColor = new(0.6f, 0.62f, 0.7f);

    /// <summary>Game seconds before the first star, and between stars.</summary>
    public float firstDelay = 0.5f;
    public float interval = 0.45f;

    /// <summary>How much larger a star starts when it pops in, and how long it takes to settle.</summary>
    public float popScale = 1.6f;
    public float popSeconds = 0.25f;

    public AudioClipInfo? starClip;

    [Inject(Optional = true)]
    private AudioManager? audioManager;

    [Inject(Optional = true)]
    private GameSettings? settings;

    private readonly List<float> popStarted = [];

    /// <summary>Stars revealed so far.</summary>
    public int Revealed { get; private set; }

    /// <summary>The chime climbs a major third per star.</summary>
    public static float PitchOf(int star) => MathF.Pow(2f, 4f * star / 12f);

    /// <summary>"Best so far ★★☆".</summary>
    public static string BestLine(int best) =>
        "Best so far " + string.Concat(Enumerable.Range(0, Progression.StarRules.MaxStars).Select(i => i < best ? FullStar : EmptyStar));

    /// <summary>Shows the rules at once and reveals <paramref name="earned"/> stars in turn, then <paramref name="best"/>.</summary>
    public void Show(int earned, int best, IReadOnlyList<string> rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        Revealed = 0;
        popStarted.Clear();
        for (var i = 0; i < starIcons.Count; i++)
        {
            starIcons[i].text = FullStar;
            starIcons[i].color = missedColor;
            popStarted.Add(-1f);
        }

        for (var i = 0; i < ruleTexts.Count; i++)
        {
            ruleTexts[i].text = i < rules.Count ? rules[i] : "";
            ruleTexts[i].color = missedRuleColor;
        }

        if (bestText != null)
            bestText.text = "";
        StartCoroutine(Reveal(earned, best));
    }

    protected override void Update()
    {
        for (var i = 0; i < popStarted.Count && i < starIcons.Count; i++)
        {
            if (popStarted[i] < 0f)
                continue;
            var t = Math.Clamp((Time.Time - popStarted[i]) / popSeconds, 0f, 1f);
            var reduce = settings is { ReduceMotion: true };
            var scale = reduce ? 1f : float.Lerp(popScale, 1f, 1f - ((1f - t) * (1f - t)));
            starIcons[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (t >= 1f)
                popStarted[i] = -1f;
        }
    }

    private IEnumerator Reveal(int earned, int best)
    {
        yield return new WaitForSeconds(firstDelay);
        for (var i = 0; i < earned && i < starIcons.Count; i++)
        {
            starIcons[i].color = earnedColor;
            if (i < ruleTexts.Count)
                ruleTexts[i].color = earnedRuleColor;
            popStarted[i] = Time.Time;
            audioManager?.PlayAudioClipAtPitch(starClip, PitchOf(i));
            Revealed = i + 1;
            yield return new WaitForSeconds(interval);
        }

        if (bestText != null)
            bestText.text = BestLine(best);
    }
}
