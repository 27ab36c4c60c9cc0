using Engine.Core;

namespace Engine.Tweening;

/// <summary>The tween runner on the runtime, where code has always found it: <c>Runtime.Tweens.Move(...)</c>.</summary>
public static class RuntimeTweens
{
    extension(Runtime runtime)
    {
        /// <summary>This runtime's tweens, advanced once per frame after coroutines and before late updates.</summary>
        public TweenRunner Tweens => TweenRunner.Of(runtime);
    }
}
