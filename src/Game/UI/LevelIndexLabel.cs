using System.Globalization;
using Engine.Core;
using Engine.Injection;
using Engine.UI;
using Progression;

namespace UI;

/// <summary>Shows "Level " and the number of the level whose scene is active; 0 for a scene that is not in the catalogue.</summary>
public sealed class LevelIndexLabel : Component
{
    public Text? levelText;

    [Inject]
    private ProgressManager? progressManager;

    private LevelData? levelData;

    protected override void Start()
    {
        levelData = progressManager?.GetLevelData(Runtime.ActiveScene.Name);
        var number = progressManager?.LevelsData?.GetDisplayIndexForLevel(levelData) ?? 0;
        if (levelText != null)
            levelText.text = "Level " + number.ToString(CultureInfo.InvariantCulture);
    }
}
