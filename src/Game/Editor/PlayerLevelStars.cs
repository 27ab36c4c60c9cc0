using Engine.Injection;
using Engine.Persistence;
using Level;

namespace Editor;

/// <summary>
/// Rides along when a saved player level is played: when it is won, keeps the best star count the player has
/// reached on it ("My levels" shows it). Player levels pay no coins.
/// </summary>
public sealed class PlayerLevelStars : LevelPhaseListener
{
    public const string STARS_KEY_PREFIX = "MyLevelStars_";

    [Inject(Optional = true)]
    private PlayerLevels? playerLevels;

    [Inject(Optional = true)]
    private SettingsStore? store;

    [Inject]
    private LevelManager? levelManager;

    public static string Key(string stem) => STARS_KEY_PREFIX + stem;

    protected override void HandleLevelPhaseChanged(LevelPhase phase)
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
