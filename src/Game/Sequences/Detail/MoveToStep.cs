using Engine.Core;
using Engine.Tweening;

namespace Sequences.Detail;

/// <summary>Moves <see cref="target"/> to where <see cref="destination"/> is over <see cref="duration"/> seconds (a camera pan), then ends.</summary>
public sealed class MoveToStep : SequenceStep
{
    public Transform? target;
    public Transform? destination;
    public float duration = 1f;
    public Ease ease = Ease.InOutQuad;

    protected override void ExcecuteStep()
    {
        if (target == null || destination == null)
        {
            // A pan with nothing to move is skipped rather than left to halt the presentation.
            Log.Error($"MoveToStep on '{GameObject.Name}' needs a target and a destination.");
            EndStep();
            return;
        }

        Runtime.Tweens.Move(target, destination.Position, duration).SetEase(ease).OnComplete(EndStep);
    }
}
