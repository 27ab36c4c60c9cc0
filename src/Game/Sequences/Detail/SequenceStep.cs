using Engine.Core;

namespace Sequences.Detail;

/// <summary>
/// One step of a sequence. A step does its work in <see cref="ExcecuteStep"/> and calls <see cref="EndStep"/> exactly
/// once when done, before returning or later. A step that never ends halts its sequence.
/// </summary>
public abstract class SequenceStep : Component
{
    public event Action<SequenceStep>? StepEnded;

    public virtual void StartStep() => ExcecuteStep();

    protected abstract void ExcecuteStep();

    protected void EndStep() => StepEnded?.Invoke(this);
}
