using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Tweening;
using Engine.UI;
using Progression;

namespace UI;

/// <summary>
/// One level of the level select: its number on each of its three looks (unlocked, cleared, locked), its high score,
/// its best stars, and a press that loads the level when it can be played (unlocked, in a pack whose star gate is
/// met). A level of a closed pack looks locked and shows "★ N to open" instead of its number. A locked level still
/// clicks and raises its event, and shakes (or, with "reduce motion", pulses its lock) so the press is not lost on the
/// player. Set up once by <see cref="SetUpButton"/>; it does not follow later progress changes (the menu is built
/// afresh each time it loads).
/// </summary>
public sealed class LevelButton : ButtonBase
{
    public Text? levelScoreText;

    public GameObject? completedButton;

    public GameObject? lockedIcon;

    public GameObject? unlockedIcon;

    public Text? numLevelUnlocked;

    public Text? numLevelCompleted;

    public Text? numLevelLocked;

    /// <summary>The best stars, one icon per star: lit for each earned.</summary>
    public List<Text> starIcons = [];
    public Color earnedStarColor = new(1f, 0.79f, 0.24f);
    public Color missingStarColor = new(0.85f, 0.86f, 0.9f);

    /// <summary>Shown on the locked look, in place of the number, while the level's pack is closed.</summary>
    public Text? gateText;

    [Inject]
    private SceneLoader? sceneLoader;

    [Inject]
    private ProgressManager? progressManager;

    [Inject(Optional = true)]
    private GameSettings? settings;

    private LevelData? levelData;
    private Tween? refusal;
    private Tween? beckon;

    public LevelData? LevelData => levelData;

    /// <summary>The level can be played: unlocked, and its pack open.</summary>
    public bool IsUnlocked => levelData != null && levelData.LevelProgressInfo?.IsLevelUnlocked == true && !IsGated;

    /// <summary>The level's pack is closed: the player does not hold its stars yet.</summary>
    public bool IsGated { get; private set; }

    /// <summary>"★ 14 to open".</summary>
    public static string GateLine(int starsToOpen) => ResultStars.FullStar + " " + starsToOpen.ToString(CultureInfo.InvariantCulture) + " to open";

    public void SetUpButton(LevelData level)
    {
        levelData = level;
        var record = level.LevelProgressInfo;
        if (levelScoreText != null)
            levelScoreText.text = (record?.LevelHighScore ?? 0).ToString(CultureInfo.InvariantCulture);
        completedButton?.SetActive(progressManager?.GetLevelInfo(level.LevelID)?.IsLevelCleared == true);
        var pack = progressManager?.LevelsData?.GetPack(level);
        IsGated = pack != null && progressManager != null && !progressManager.IsPackOpen(pack);
        var unlocked = IsUnlocked;
        unlockedIcon?.SetActive(unlocked);
        lockedIcon?.SetActive(!unlocked);
        ShowStars(progressManager?.GetLevelStars(level.LevelID) ?? 0);
        if (gateText != null)
        {
            gateText.GameObject.SetActive(IsGated);
            gateText.text = IsGated ? GateLine(pack!.StarsToOpen) : "";
        }

        numLevelLocked?.GameObject.SetActive(!IsGated);
        var number = (progressManager?.LevelsData?.GetDisplayIndexForLevel(level) ?? 0).ToString(CultureInfo.InvariantCulture);
        foreach (var label in (ReadOnlySpan<Text?>)[numLevelCompleted, numLevelLocked, numLevelUnlocked])
        {
            if (label != null)
                label.text = number;
        }
    }

    private void ShowStars(int stars)
    {
        for (var i = 0; i < starIcons.Count; i++)
            starIcons[i].color = i < stars ? earnedStarColor : missingStarColor;
    }

    /// <summary>
    /// Marks this button as the level to play next: Enter plays it, and it breathes gently (stays still with reduce
    /// motion on).
    /// </summary>
    public void MarkAsNext()
    {
        Select();
        if (beckon != null || settings is { ReduceMotion: true })
            return;
        var t = Transform;
        var rest = t.LocalScale;
        beckon = Runtime.Tweens.Value(0f, 1f, 0.9f, u => t.LocalScale = rest * (1f + (0.05f * u)))
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime().SetTarget(this);
    }

    protected override void OnSubmitActions()
    {
        if (IsUnlocked)
            sceneLoader?.LoadLevel(levelData);
        else
            ShowLocked();
    }

    private void ShowLocked()
    {
        refusal?.Kill(complete: true);
        if (settings is { ReduceMotion: true })
        {
            var lockTransform = lockedIcon?.Transform ?? Transform;
            var rest = lockTransform.LocalScale;
            refusal = Runtime.Tweens.Value(0f, 1f, 0.3f, u => lockTransform.LocalScale = rest * (1f + (0.12f * MathF.Sin(u * MathF.PI))))
                .SetUnscaledTime().SetTarget(this);
            return;
        }

        var t = Transform;
        var start = t.LocalPosition;
        refusal = Runtime.Tweens.Value(0f, 1f, 0.35f, u => t.LocalPosition = start + new Vector3(18f * MathF.Sin(u * MathF.PI * 6f) * (1f - u), 0f, 0f))
            .SetEase(Ease.Linear).SetUnscaledTime().SetTarget(this);
    }
}
