using Engine.Tweening;
using Engine.UI;

namespace Sequences.Detail;

/// <summary>Fades a UI group's opacity to <see cref="targetAlpha"/> over <see cref="duration"/> seconds, then ends.</summary>
public sealed class CanvasGroupStep : SequenceStep
{
    public CanvasGroup? canvasGroup;
    public float targetAlpha;
    public float duration;

    protected override void ExcecuteStep()
    {
        if (canvasGroup == null)
        {
            Log.Error($"CanvasGroupStep on '{GameObject.Name}' has no canvas group.");
            return;
        }

        var group = canvasGroup;
        Runtime.Tweens.To(group, () => group.alpha, a => group.alpha = a, targetAlpha, duration).OnComplete(EndStep);
    }
}
