using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace UI;

/// <summary>One flying coin: it flies to a world position in 0.8 s (in-out cubic) and then destroys its own object.</summary>
public sealed class MoneyParticle : Component
{
    public const float FLIGHT_DURATION = 0.8f;

    public void DoMovement(Vector3 position)
    {
        var target = GameObject;
        Runtime.Tweens.Move(Transform, position, FLIGHT_DURATION).SetEase(Ease.InOutCubic).OnComplete(() => Destroy(target));
    }
}
