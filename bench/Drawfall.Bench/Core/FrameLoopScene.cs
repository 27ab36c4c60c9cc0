/*
 * Builds a runtime whose components do almost nothing, so a frame's time is mostly the engine's
 * dispatch. Two of them write the transform in Update and the third counts in LateUpdate, so both
 * passes are covered.
 */
using System.Numerics;
using Engine.Core;

namespace Drawfall.Bench.Core;

/// <summary>1000 objects with 3 updating components each: the frame loop's own cost.</summary>
public static class FrameLoopScene
{
    public const int Objects = 1000;
    /// <summary>
    /// Must equal the number of AddComponent calls in Build: CoreQuickBench divides a frame's time
    /// by Objects times this, 3000.
    /// </summary>
    public const int ComponentsPerObject = 3;

    public static Runtime Build()
    {
        var runtime = new Runtime(1);
        for (var i = 0; i < Objects; i++)
        {
            var obj = runtime.CreateObject("o" + i);
            obj.AddComponent<Spinner>();
            obj.AddComponent<Mover>();
            obj.AddComponent<Counter>();
        }

        return runtime;
    }

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime);
    }

    private sealed class Mover : Component
    {
        protected internal override void Update() => Transform.LocalPosition += new Vector3(0, Time.DeltaTime, 0);
    }

    private sealed class Counter : Component
    {
        public int Frames;

        protected internal override void LateUpdate() => Frames++;
    }
}
