using Engine.Core;

namespace Obstacles;

/// <summary>Runs its callbacks when set off, at most once per cool-down.</summary>
public sealed class CallbackObstacle : Obstacle
{
    public ActionList? obstacleActions;
    public float activationCoolDown = 0.2f;

    private float lastActivationTime;

    protected override void ActivateObstacle(GameObject target)
    {
        var now = Time.Time;
        if (now <= lastActivationTime + activationCoolDown)
            return;
        lastActivationTime = now;
        obstacleActions?.Invoke();
    }
}
