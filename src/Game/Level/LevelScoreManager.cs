using Engine.Core;

namespace Level;

/// <summary>
/// The level's score: starts at 0 when the manager starts and only grows through <see cref="SumScore"/>. Pegs and
/// slots add to it; the HUD follows <see cref="OnScoreChanged"/> and the results screen reads the final value.
/// </summary>
public sealed class LevelScoreManager : Component
{
    /// <summary>Points of one slot entry before the slot's factor.</summary>
    public float unitScore = 100f;

    /// <summary>Raised after every addition with the new total (not the increment).</summary>
    public event Action<float>? OnScoreChanged;

    public float LevelScore { get; private set; }

    public void SumScore(float score)
    {
        LevelScore += score;
        OnScoreChanged?.Invoke(LevelScore);
    }

    public float GetUnitScore() => unitScore;

    protected override void Start() => LevelScore = 0f;
}
