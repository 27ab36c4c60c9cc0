using System.Globalization;
using Engine.Core;
using Engine.Injection;
using Engine.UI;
using Level;
using Progression;
using UI;

/// <summary>
/// The level's score label, and the scene moves its buttons call: the next level of the catalogue, or the main menu.
/// </summary>
public sealed class LevelCanvasManager : Component
{
    public Text? scoreText;

    [Inject]
    private SceneLoader? sceneLoader;

    [Inject]
    private LevelScoreManager? levelScoreManager;

    [Inject]
    private ProgressManager? progressManager;

    private LevelData? levelData;

    /// <summary>The score as the labels show it: the float's general form, at most 7 significant digits (150, 12.5).</summary>
    public static string FormatScore(float score) => score.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Loads the level after this one; on the last level (or outside the catalogue) nothing is loaded.</summary>
    public void LoadNextScene() => LevelNavigation.LoadNext(sceneLoader, progressManager, levelData, Log);

    public void LoadSelectionMenuScene() => LevelNavigation.LoadMainMenu(sceneLoader);

    protected override void Start()
    {
        if (levelScoreManager != null)
            levelScoreManager.OnScoreChanged += HandleScoreChanged;
        levelData = progressManager?.GetLevelData(Runtime.ActiveScene.Name);
        HandleScoreChanged(0f);
    }

    private void HandleScoreChanged(float total)
    {
        if (scoreText != null)
            scoreText.text = FormatScore(total);
    }
}
