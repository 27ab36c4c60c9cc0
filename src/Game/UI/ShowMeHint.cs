using Engine.Content;
using Engine.Core;
using Engine.Injection;
using Level;
using Progression;

namespace UI;

/// <summary>
/// A free hint: once a level has been lost <see cref="triesBeforeOffer"/> times in one sitting, the HUD shows
/// <see cref="offerButton"/> ("Show me"); pressing it (<see cref="ShowMe"/>) lays the level's stored solution
/// (<c>solutions/&lt;Level&gt;.json</c>) over the board as a faint animated ghost. Nothing is stored and nothing marks
/// the level: a level cleared after a hint counts like any other.
/// </summary>
public sealed class ShowMeHint : Component
{
    public int triesBeforeOffer = 3;
    public GameObject? offerButton;
    public GhostStroke? ghost;

    [Inject(Optional = true)]
    private LevelManager? levelManager;

    [Inject(Optional = true)]
    private SessionTries? tries;

    [Inject(Optional = true)]
    private AssetRegistry? assets;

    private bool lossCounted;

    private string LevelName => GameObject.Scene.Name;

    /// <summary>The content path of this level's stored solution.</summary>
    public string SolutionPath => $"solutions/{LevelName}.json";

    public bool IsOffered => offerButton != null && offerButton.ActiveSelf;

    /// <summary>Shows the ghost of the stored solution and takes the offer away; does nothing while none is offered.</summary>
    public void ShowMe()
    {
        if (!IsOffered || ghost == null || assets == null)
            return;
        if (!assets.TryLoad<StoredSolution>(SolutionPath, out var solution, out var error))
        {
            Log.Warning($"No hint for {LevelName}: {error}");
            return;
        }

        offerButton!.SetActive(false);
        ghost.Show(solution);
    }

    protected override void Start()
    {
        if (levelManager != null)
            levelManager.OnPhaseChanged += HandleLevelPhaseChanged;
        offerButton?.SetActive(tries != null && tries.LossesOf(LevelName) >= triesBeforeOffer);
    }

    protected override void OnDestroy()
    {
        if (levelManager != null)
            levelManager.OnPhaseChanged -= HandleLevelPhaseChanged;
    }

    private void HandleLevelPhaseChanged(LevelPhase phase)
    {
        // A loss is reported again for every later death; one lost try is one try.
        if (phase != LevelPhase.Finish || levelManager!.IsVictory || lossCounted || tries == null)
            return;
        lossCounted = true;
        tries.RecordLoss(LevelName);
    }
}
