using System.Collections;
using System.Globalization;
using Backend;
using Economy;
using Engine.Core;
using Engine.Injection;
using Engine.UI;
using Level;
using Progression;

namespace UI;

/// <summary>
/// The results screen of a won level. When it first shows it fills in the score, the stars and the rewards, records
/// the result (cleared, high score, best stars) and unlocks the next level. The player then takes the normal reward
/// or, on the run that first earns the level's three stars, the multiplied one (its button is hidden otherwise: with
/// no ad network behind the rewarded video it would be a free choice, not a reward); both go through the rewarded-video
/// facade, the coins go into the wallet once, and the screen moves on to next level, home and restart.
/// </summary>
public sealed class WinCanvasManager : Component
{
    public Text? scoreText;
    public ActionButton? rewardedButton;
    public ActionButton? nextButton;
    public GameObject? nextLevelButton;
    public GameObject? restartLevelButton;
    public GameObject? homeButton;
    public GameObject? nextArrow;
    public Text? notRewardedButtonText;
    public Text? rewardedButtonText;
    public int normalCoinsReward = 750;
    public int rewardMultiplier = 3;

    /// <summary>Shown when this result beat the level's stored high score.</summary>
    public GameObject? newBestLabel;

    /// <summary>The attempt's stars; the level's own when left empty.</summary>
    public LevelStars? levelStars;

    /// <summary>The card's star row.</summary>
    public ResultStars? resultStars;

    [Inject]
    private SceneLoader? sceneLoader;

    [Inject]
    private LevelScoreManager? levelScoreManager;

    [Inject]
    private ProgressManager? progressManager;

    [Inject]
    private AdsManager? adsManager;

    [Inject]
    private PlayerWallet? playerWallet;

    [Inject(Optional = true)]
    private Editor.PlayerLevels? playerLevels;

    private LevelData? levelData;
    private bool rewardTaken;

    /// <summary>True once a reward has been asked for; a second press, even in the same frame, pays nothing more.</summary>
    public bool RewardTaken => rewardTaken;

    /// <summary>This run earned the level's three stars for the first time: the multiplied reward is on offer.</summary>
    public bool OffersMultipliedReward { get; private set; }

    /// <summary>Stars this run earned.</summary>
    public int EarnedStars { get; private set; }

    public void LoadNextScene() => LevelNavigation.LoadNext(sceneLoader, progressManager, levelData, Log);

    public void LoadSelectionMenuScene() => LevelNavigation.LoadMainMenu(sceneLoader);

    /// <summary>Fills the screen and records the result: the level cleared with its score, the next level unlocked.</summary>
    public void SetWinCanvas()
    {
        var score = levelScoreManager?.LevelScore ?? 0f;
        if (scoreText != null)
            scoreText.text = LevelCanvasManager.FormatScore(score);
        if (rewardedButtonText != null)
            rewardedButtonText.text = "Three stars! x" + rewardMultiplier.ToString(CultureInfo.InvariantCulture);
        if (notRewardedButtonText != null)
            notRewardedButtonText.text = normalCoinsReward.ToString(CultureInfo.InvariantCulture);
        EarnedStars = levelStars?.Stars ?? 0;
        OffersMultipliedReward = false;
        if (playerLevels is { IsPlaying: true })
        {
            ShowStars(EarnedStars);
            ShowWithoutReward();
            return;
        }

        if (levelData == null || progressManager == null)
        {
            ShowRewardButtons();
            ShowStars(EarnedStars);
            Log.Warning($"Results of scene '{Runtime.ActiveScene.Name}' are not recorded: it is not a level of the catalogue.");
            return;
        }

        // The stored high score is whole points: the fraction is dropped. Cleared and the next level unlocked are
        // one write.
        progressManager.RecordWin(new LevelResultInfo(levelData.LevelID, (int)score));
        newBestLabel?.SetActive(progressManager.LevelHasNewHighScore);
        var bestBefore = progressManager.GetLevelStars(levelData.LevelID);
        progressManager.ProcessLevelStars(levelData.LevelID, EarnedStars);
        OffersMultipliedReward = EarnedStars == StarRules.MaxStars && bestBefore < StarRules.MaxStars;
        ShowRewardButtons();
        ShowStars(progressManager.GetLevelStars(levelData.LevelID));
    }

    protected override void Start()
    {
        levelData = progressManager?.GetLevelData(Runtime.ActiveScene.Name);
        levelStars ??= Runtime.FindFirst<LevelStars>();
        if (rewardedButton != null)
            rewardedButton.OnUp += HandleRewardedPress;
        if (nextButton != null)
            nextButton.OnUp += HandleNormalPress;
        SetWinCanvas();
    }

    /// <summary>Only the run that first earns three stars sees the multiplied reward; the normal one then stands alone, centred.</summary>
    private void ShowRewardButtons()
    {
        rewardedButton?.GameObject.SetActive(OffersMultipliedReward);
        if (!OffersMultipliedReward && nextButton?.GameObject.GetComponent<RectTransform>() is { } normal)
            normal.AnchoredPosition = new System.Numerics.Vector2(0f, normal.AnchoredPosition.Y);
    }

    private void ShowStars(int best)
    {
        if (resultStars == null)
            return;
        var total = levelStars?.TotalCharacters ?? 0;
        // The third star asks for the second as well, which its label says.
        resultStars.Show(EarnedStars, best, ["Win", $"Save all {total}", "+ ink within par"]);
    }

    /// <summary>A player's own level pays no coins: the card goes straight to home and restart.</summary>
    private void ShowWithoutReward()
    {
        rewardTaken = true;
        nextButton?.GameObject.SetActive(false);
        rewardedButton?.GameObject.SetActive(false);
        nextArrow?.SetActive(false);
        nextLevelButton?.SetActive(false);
        homeButton?.SetActive(true);
        restartLevelButton?.SetActive(true);
    }

    private void HandleRewardedPress(ActionButton button)
    {
        if (OffersMultipliedReward && adsManager != null && adsManager.IsRewardedVideoReady)
            Reward(normalCoinsReward * rewardMultiplier);
    }

    private void HandleNormalPress(ActionButton button) => Reward(normalCoinsReward);

    private void Reward(int coins)
    {
        if (rewardTaken)
            return;
        rewardTaken = true;
        StartCoroutine(GiveReward(coins));
    }

    private IEnumerator GiveReward(int coinsToGive)
    {
        if (rewardedButton != null)
            rewardedButton.Interactable = false;
        if (nextButton != null)
            nextButton.Interactable = false;
        var videoFinished = false;
        adsManager?.ShowRewardedVideo(_ =>
        {
            videoFinished = true;
            playerWallet?.AddCoins(coinsToGive);
        });
        if (adsManager == null)
        {
            Log.Error("No ads service: the reward is paid without a video.");
            videoFinished = true;
            playerWallet?.AddCoins(coinsToGive);
        }

        while (!videoFinished)
            yield return null;
        yield return new WaitForSeconds(1f);
        nextButton?.GameObject.SetActive(false);
        rewardedButton?.GameObject.SetActive(false);
        nextArrow?.SetActive(false);
        nextLevelButton?.SetActive(true);
        homeButton?.SetActive(true);
        restartLevelButton?.SetActive(true);
    }
}
