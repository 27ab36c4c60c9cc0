using Engine.Core;
using Engine.Injection;
using Engine.Persistence;
using Level;

namespace Editor;

/// <summary>
/// Rides along when a saved player level is played: when it is won, keeps the best star count the player has
/// reached on it ("My levels" shows it). Player levels pay no coins.
/// </summary>
public sealed class PlayerLevelStars : Component
{
    public const string STARS_KEY_PREFIX = "MyLevelStars_";

    [Inject(Optional = true)]
    private PlayerLevels? playerLevels;

    [Inject(Optional = true)]
    private SettingsStore? store;

    private LevelManager? levelManager;

    public static string Key(string stem) => STARS_KEY_PREFIX + stem;

    protected override void Start()
    {
        levelManager = Runtime.FindFirst<LevelManager>();
        if (levelManager != null)
            levelManager.OnPhaseChanged += HandlePhaseChanged;
    }

    protected override void OnDestroy()
    {
        if (levelManager != null)
            levelManager.OnPhaseChanged -= HandlePhaseChanged;
    }

    private void HandlePhaseChanged(LevelPhase phase)
    {
        if (phase != LevelPhase.Finish || levelManager is not { IsVictory: true } || playerLevels?.Current is not { Mode: PlayerLevelMode.Saved } run)
            return;
        var stars = Runtime.FindFirst<LevelStars>()?.Stars ?? 1;
        if (store == null || stars <= store.GetInt(Key(run.Stem)))
            return;
        store.SetInt(Key(run.Stem), stars);
        Log.Info($"My level '{run.Stem}': {stars} stars kept");
    }
}
