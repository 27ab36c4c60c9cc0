using System.Collections;
using Engine.Core;

namespace Sequences.Detail;

/// <summary>Waits <see cref="delay"/> seconds of game time. On an inactive object the wait cannot run, and the sequence halts.</summary>
public sealed class DelayStep : SequenceStep
{
    public float delay = 1f;

    protected override void ExcecuteStep()
    {
        if (!IsActiveAndEnabled)
            return;
        StartCoroutine(Wait());
    }

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(delay);
        EndStep();
    }
}
