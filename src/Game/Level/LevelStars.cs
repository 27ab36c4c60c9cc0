using Characters;
using Engine.Core;
using Engine.Injection;
using Interactables;
using Progression;

namespace Level;

/// <summary>
/// The stars of the attempt in play (<see cref="StarRules"/>): the ink drawn on every drawing surface of the level,
/// the characters saved against all there were, and the level's par from the catalogue. Ink stops counting once
/// the level is won, and the stars are settled when it finishes, so a stroke during the pachinko board changes
/// nothing.
/// </summary>
public sealed class LevelStars : Component
{
    [Inject]
    private LevelManager? levelManager;

    [Inject(Optional = true)]
    private ProgressManager? progressManager;

    private readonly List<DrawSurfaceBase> surfaces = [];
    private Goal? goal;
    private float inkAtWin = -1f;
    private int settledStars = -1;

    /// <summary>The level's catalogue entry; null in a scene that is not a catalogue level.</summary>
    public LevelData? LevelData { get; private set; }

    /// <summary>Board units of wall drawn this attempt, deleted walls included; frozen at the win.</summary>
    public float Ink
    {
        get
        {
            if (inkAtWin >= 0f)
                return inkAtWin;
            var ink = 0f;
            foreach (var surface in surfaces)
                ink += surface.InkDrawn;
            return ink;
        }
    }

    /// <summary>The level's ink par; 0 when nothing needs drawing or the scene is not a catalogue level.</summary>
    public float InkPar => LevelData?.InkPar ?? 0f;

    /// <summary>Characters in the level when it started.</summary>
    public int TotalCharacters { get; private set; }

    /// <summary>Characters that reached the goal so far.</summary>
    public int SavedCharacters => goal?.CharacterCounter ?? 0;

    public bool AllSaved => TotalCharacters > 0 && SavedCharacters >= TotalCharacters;

    public bool InkWithinPar => StarRules.IsWithinPar(Ink, InkPar);

    /// <summary>0 until the level is won; then 1 to 3, settled when the level finishes.</summary>
    public int Stars => settledStars >= 0
        ? settledStars
        : StarRules.Count(levelManager?.IsWon ?? false, AllSaved, Ink, InkPar);

    protected override void Start()
    {
        LevelData = progressManager?.GetLevelData(Runtime.ActiveScene.Name);
        surfaces.AddRange(Runtime.FindAll<DrawSurfaceBase>());
        goal = Runtime.FindFirst<Goal>();
        TotalCharacters = Runtime.FindAll<CharacterSphere>().Count;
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
        if (phase == LevelPhase.Pachingo && inkAtWin < 0f)
            inkAtWin = Ink;
        else if (phase == LevelPhase.Finish && levelManager is { IsVictory: true } && settledStars < 0)
            settledStars = Stars;
    }
}
