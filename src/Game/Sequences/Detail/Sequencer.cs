using Engine.Core;

namespace Sequences.Detail;

/// <summary>
/// Plays its steps in list order, each starting when the previous one has ended. Steps that end at once play
/// within the same call, nested. Starting a sequencer that is still playing restarts it from the first step while
/// the running step keeps its subscription (both chains then advance the same index).
/// </summary>
public class Sequencer : Component, ISequencer
{
    public event Action? OnSecuenceFinished;

    public bool playSequenceOnStart;

    public List<SequenceStep> steps = [];

    private int stepIndex;

    public int StepIndex => stepIndex;

    public void StartSequence()
    {
        if (steps.Count == 0)
        {
            EndSequence();
            return;
        }

        stepIndex = 0;
        steps[0].StepEnded += OnFinishStep;
        steps[0].StartStep();
    }

    protected override void Start()
    {
        if (playSequenceOnStart)
            StartSequence();
    }

    protected virtual void OnFinishStep(SequenceStep finishedStep)
    {
        finishedStep.StepEnded -= OnFinishStep;
        ExcecuteNextStep();
    }

    protected virtual void EndSequence() => OnSecuenceFinished?.Invoke();

    private void ExcecuteNextStep()
    {
        stepIndex++;
        if (stepIndex < steps.Count)
        {
            var next = steps[stepIndex];
            next.StepEnded += OnFinishStep;
            next.StartStep();
        }
        else
        {
            EndSequence();
        }
    }
}
