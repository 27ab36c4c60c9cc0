using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>How a new contact gets its surface: the two materials combined, and the bounce of its new points redone.</summary>
internal static class ContactMaterials
{
    /// <summary>
    /// Sets the combined friction and bounce of a contact that has just begun (<paramref name="m1"/> is the material
    /// of Body1's collider) and gives its new points the bounce of the combined value in place of Jitter's own rule.
    /// Impacts slower than 1 unit/s do not bounce.
    /// </summary>
    public static void Apply(ref ContactData cd, PhysicMaterial m1, PhysicMaterial m2)
    {
        var restitution = Math.Clamp(PhysicMaterial.Combine(m1.Bounciness, m2.Bounciness, m1.BounceCombine, m2.BounceCombine), 0f, 1f);
        cd.Friction = MathF.Max(0f, PhysicMaterial.Combine(m1.Friction, m2.Friction, m1.FrictionCombine, m2.FrictionCombine));
        cd.Restitution = restitution;

        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        for (var k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0)
                continue;
            ref var contact = ref Slot(ref cd, k);
            if ((contact.Flag & ContactData.Contact.Flags.NewContact) == 0)
                continue;
            var dv = b2.Velocity + (b2.AngularVelocity % contact.RelativePosition2) - (b1.Velocity + (b1.AngularVelocity % contact.RelativePosition1));
            var normalSpeed = JVector.Dot(dv, contact.Normal);
            contact.Bias = normalSpeed < -1f ? -restitution * normalSpeed : 0f;
        }
    }

    internal static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0:
                return ref cd.Contact0;
            case 1:
                return ref cd.Contact1;
            case 2:
                return ref cd.Contact2;
            default:
                return ref cd.Contact3;
        }
    }
}
