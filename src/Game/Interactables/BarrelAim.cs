using System.Numerics;
using Engine.Core;

namespace Interactables;

/// <summary>
/// Points a cannon's barrel (this object's up axis) the way its <see cref="shooter"/> fires, so a level that changes
/// the shot's direction needs no hand-turned barrel. Draws only.
/// </summary>
public sealed class BarrelAim : Component
{
    public Shooter? shooter;

    protected override void Start()
    {
        if (shooter == null)
        {
            Log.Warning($"BarrelAim on '{GameObject.Path}' has no shooter; the barrel keeps its rotation.");
            return;
        }

        var shot = shooter.shootVelocity;
        if (shot.X * shot.X + shot.Y * shot.Y < 1e-6f)
            return;
        // Turning (0, 1) by φ about Z gives (-sin φ, cos φ).
        var angle = MathF.Atan2(-shot.X, shot.Y);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
