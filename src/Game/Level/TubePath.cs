using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;

namespace Level;

/// <summary>
/// A self-moving tube rider: when the level starts, its object travels once along the waypoints under
/// <see cref="tube"/> (its descendants, in hierarchy order) in 3 seconds, then logs "llegó", gets gravity and is
/// launched sideways with the velocity change (1, 0, 0) × <see cref="thrust"/>.
/// </summary>
public sealed class TubePath : Component
{
    public const float TravelTime = 3f;
    public const string ArrivedLog = "llegó";

    public List<Vector3> pathPoints = [];
    public float thrust = 10f;
    public Transform? tube;

    private Tween? myTween;

    public bool IsTravelling => myTween is { IsActive: true };

    protected override void Start()
    {
        if (tube == null)
        {
            Log.Warning($"TubePath on '{GameObject.Path}' has no tube; it launches from where it is.");
            Arrive();
            return;
        }

        TubeRoute.Collect(tube, pathPoints);
        myTween = Runtime.Tweens.MovePath(Transform, pathPoints, TravelTime).OnComplete(Arrive);
    }

    private void Arrive()
    {
        Log.Info(ArrivedLog);
        var body = GetComponent<Rigidbody>();
        if (body == null)
        {
            Log.Warning($"TubePath on '{GameObject.Path}' has no physics body to launch.");
            return;
        }

        body.UseGravity = true;
        body.AddForce(new Vector3(1, 0, 0) * thrust, ForceMode.VelocityChange);
    }
}
