using Engine.Core;
using Sequences.Detail;

namespace Level;

/// <summary>
/// The referee of a level: owns the phase and the outcome, announces every phase change, and starts the win or lose
/// presentation. No transition is guarded by the current phase.
/// </summary>
public class LevelManager : Component
{
    public event Action<LevelPhase>? OnPhaseChanged;

    public Sequencer? winSequence;

    public Sequencer? loseSequence;

    public LevelPhase LevelPhase { get; private set; } = LevelPhase.Intro;

    public bool IsVictory { get; private set; }

    public void SectionWin()
    {
        SetPhase(LevelPhase.Pachingo);
        winSequence?.StartSequence();
    }

    public void Lose()
    {
        IsVictory = false;
        SetPhase(LevelPhase.Finish);
        loseSequence?.StartSequence();
    }

    public void PachingoWin()
    {
        IsVictory = true;
        SetPhase(LevelPhase.Finish);
    }

    public void EnablePachinkoSequence() => winSequence?.StartSequence();

    protected override void Start() => SetPhase(LevelPhase.Game);

    private void SetPhase(LevelPhase phase)
    {
        LevelPhase = phase;
        OnPhaseChanged?.Invoke(phase);
    }
}
