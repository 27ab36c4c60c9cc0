using System.Globalization;
using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Obstacles;

namespace Level;

/// <summary>
/// Makes a loss explain itself. While the level is in play it notes every death: what took the character
/// (<see cref="HazardCause"/>) and where. When the level is lost the lose card names the cause ("Spikes took 3.",
/// "2 fell off the board.", "Stuck: nobody can still reach the goal.") and a mark shows for a moment at every
/// place a character was lost (<see cref="markSeconds"/>). The stuck rule decides a level through
/// <see cref="DecideStuck"/>.
/// </summary>
public sealed class LossReport : Component
{
    public const string Stuck = "stuck";

    /// <summary>A look-only marker put where a character was lost.</summary>
    public Template? markTemplate;

    public float markSeconds = 1.6f;

    /// <summary>The lose card's title and line.</summary>
    public Text? cardTitle;

    public Text? cardLine;

    /// <summary>Marks are kept inside the visible board (a fall is marked at its bottom edge).</summary>
    public float lowestMark = -5.8f;

    [Inject(Optional = true)]
    private LevelManager? levelManager;

    private readonly List<(string Cause, Vector3 Where)> losses = [];
    private readonly List<(GameObject Mark, Vector3 Scale)> marks = [];
    private float marksSince;

    /// <summary>The main cause once the level is lost ("spikes", "fell", "trap", "bomb", "hazard", "stuck"); empty before.</summary>
    public string Cause { get; private set; } = "";

    /// <summary>The lose card's line once the level is lost.</summary>
    public string Explanation { get; private set; } = "";

    /// <summary>Decides the level lost because nobody left can reach the goal; <paramref name="where"/> are the stuck characters.</summary>
    public void DecideStuck(IEnumerable<Vector3> where)
    {
        if (levelManager == null || levelManager.LevelPhase != LevelPhase.Game)
            return;
        foreach (var position in where)
            losses.Add((Stuck, position));
        Log.Info("Level decided: nobody left can reach the goal");
        levelManager.Lose();
    }

    protected override void Start()
    {
        foreach (var character in Runtime.FindAll<CharacterSphere>())
            character.OnCharacterDied += HandleCharacterDied;
        if (levelManager != null)
            levelManager.OnPhaseChanged += HandlePhaseChanged;
    }

    protected override void Update()
    {
        if (marks.Count == 0)
            return;
        var age = Time.Time - marksSince;
        if (age >= markSeconds)
        {
            foreach (var (mark, _) in marks)
                Destroy(mark);
            marks.Clear();
            return;
        }

        var pulse = 1f + (0.25f * MathF.Sin(age * MathF.Tau * 2f));
        foreach (var (mark, scale) in marks)
            mark.Transform.LocalScale = scale * pulse;
    }

    private void HandleCharacterDied(CharacterSphere character)
    {
        // Deaths after the outcome (on the board, under a lose card) explain nothing.
        if (levelManager != null && levelManager.LevelPhase != LevelPhase.Game)
            return;
        losses.Add((HazardCause.Of(character.LastHazard), character.Transform.Position));
    }

    private void HandlePhaseChanged(LevelPhase phase)
    {
        if (phase != LevelPhase.Finish || levelManager is not { IsVictory: false } || Cause.Length > 0)
            return;
        Explain();
        ShowMarks();
    }

    private void Explain()
    {
        // Causes by how many they took, the latest first among equals.
        var counts = new List<(string Cause, int Count, int Last)>();
        for (var i = 0; i < losses.Count; i++)
        {
            var at = counts.FindIndex(c => c.Cause == losses[i].Cause);
            if (at < 0)
                counts.Add((losses[i].Cause, 1, i));
            else
                counts[at] = (counts[at].Cause, counts[at].Count + 1, i);
        }

        counts.Sort((a, b) => a.Cause == Stuck ? -1 : b.Cause == Stuck ? 1 : b.Count != a.Count ? b.Count - a.Count : b.Last - a.Last);
        Cause = counts.Count > 0 ? counts[0].Cause : HazardCause.Hazard;
        Explanation = counts.Count == 0 ? "Too few made it." : string.Join(" ", counts.Select(c => Sentence(c.Cause, c.Count)));
        if (cardTitle != null)
            cardTitle.text = Cause == Stuck ? "Stuck" : "Out of luck";
        if (cardLine != null)
            cardLine.text = Explanation;
        Log.Info($"Level lost: {Explanation}");
    }

    private static string Sentence(string cause, int count)
    {
        var n = count.ToString(CultureInfo.InvariantCulture);
        return cause switch
        {
            Stuck => "Stuck: nobody can still reach the goal.",
            HazardCause.Spikes => $"Spikes took {n}.",
            HazardCause.Fell => $"{n} fell off the board.",
            HazardCause.Trap => $"A trap caught {n}.",
            HazardCause.Bomb => $"A bomb took {n}.",
            _ => $"Hazards took {n}.",
        };
    }

    private void ShowMarks()
    {
        if (markTemplate == null)
            return;
        marksSince = Time.Time;
        foreach (var (_, where) in losses)
        {
            var mark = Runtime.Instantiate(markTemplate, GameObject.Scene);
            if (mark == null)
                return;
            mark.Transform.Position = new Vector3(where.X, MathF.Max(where.Y, lowestMark), where.Z - 0.6f);
            marks.Add((mark, mark.Transform.LocalScale));
        }
    }
}
