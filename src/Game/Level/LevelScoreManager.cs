using System.Numerics;
using Engine.Core;

namespace Level;

/// <summary>
/// The level's score: starts at 0 when the manager starts and only grows through <see cref="SumScore(float)"/>. Pegs and
/// slots add to it; the HUD follows <see cref="OnScoreChanged"/> and the results screen reads the final value.
/// Points scored at a place and the slots' worth are told through <see cref="OnPointsScored"/> and
/// <see cref="OnSlotWorthShown"/>, so the HUD's pop-ups and labels follow the board without the board knowing them.
/// </summary>
public sealed class LevelScoreManager : Component
{
    /// <summary>Points of one slot entry before the slot's factor.</summary>
    public float unitScore = 100f;

    /// <summary>Raised after every addition with the new total (not the increment).</summary>
    public event Action<float>? OnScoreChanged;

    /// <summary>Raised after <see cref="SumScore(float, Vector3)"/> with where the points were won and how many.</summary>
    public event Action<Vector3, float>? OnPointsScored;

    /// <summary>Raised when a slot shows its worth: the point to show it at and the slot's factor.</summary>
    public event Action<Transform, int>? OnSlotWorthShown;

    public float LevelScore { get; private set; }

    public void SumScore(float score)
    {
        LevelScore += score;
        OnScoreChanged?.Invoke(LevelScore);
    }

    /// <summary>Adds <paramref name="score"/> won at <paramref name="where"/> (a peg, a slot).</summary>
    public void SumScore(float score, Vector3 where)
    {
        SumScore(score);
        OnPointsScored?.Invoke(where, score);
    }

    /// <summary>A slot of the board tells what it is worth, to be shown at <paramref name="anchor"/>.</summary>
    public void ShowSlotWorth(Transform anchor, int scoreFactor) => OnSlotWorthShown?.Invoke(anchor, scoreFactor);

    public float GetUnitScore() => unitScore;

    protected override void Start() => LevelScore = 0f;
}
