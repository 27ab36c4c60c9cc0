using Engine.Core;

namespace Sequences.Detail;

/// <summary>Invokes its wired callbacks, then ends at once.</summary>
public sealed class CallbackStep : SequenceStep
{
    public ActionList? actions;

    protected override void ExcecuteStep()
    {
        actions?.Invoke();
        EndStep();
    }
}
