using Engine.Core;

namespace Engine.Tweening;

/// <summary>Advances every running tween once per frame on the game clock.</summary>
public sealed class TweenRunner
{
    private readonly Runtime runtime;

    internal TweenRunner(Runtime runtime) => this.runtime = runtime;

    public Runtime Runtime => runtime;

    internal void Tick(float deltaTime)
    {
    }

    internal void KillTweensOf(GameObject target)
    {
    }
}
