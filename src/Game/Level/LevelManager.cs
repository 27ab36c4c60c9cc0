using Engine.Core;
using Sequences.Detail;

namespace Level;

/// <summary>
/// The referee of a level: owns the phase and the outcome, announces every phase change, and starts the win or lose
/// presentation. Two guarded transitions: once the level is won (the pachinko phase, or finished with victory) a
/// loss no longer applies, so a character dying after "Level complete!" cannot turn the win into a loss; and a level
/// already lost is not lost again when more characters die, so one lost attempt is logged, counted and sent once.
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
        // A level that has been lost stays lost: the lose panel is already up.
        if (IsLost)
            return;
        Log.Info($"Level '{GameObject.Scene?.Name}': goal reached, pachinko phase");
        SetPhase(LevelPhase.Pachingo);
        winSequence?.StartSequence();
    }

    /// <summary>True from the goal's success on: the pachinko phase, or finished with victory.</summary>
    public bool IsWon => LevelPhase == LevelPhase.Pachingo || (LevelPhase == LevelPhase.Finish && IsVictory);

    /// <summary>True once the level has been lost.</summary>
    public bool IsLost => LevelPhase == LevelPhase.Finish && !IsVictory;

    public void Lose()
    {
        if (IsWon || IsLost)
            return;
        Log.Info($"Level '{GameObject.Scene?.Name}' lost");
        IsVictory = false;
        SetPhase(LevelPhase.Finish);
        loseSequence?.StartSequence();
    }

    public void PachingoWin()
    {
        Log.Info($"Level '{GameObject.Scene?.Name}' won");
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
