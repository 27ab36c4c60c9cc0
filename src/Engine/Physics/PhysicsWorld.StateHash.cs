namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>
    /// A 64-bit hash of every rigid body's position, rotation and velocity (the exact float bits, in the order the
    /// bodies joined). Two runs that simulate alike agree on it; the least drift changes it.
    /// </summary>
    public ulong StateHash()
    {
        var hash = FnvOffset;
        foreach (var body in bodies)
        {
            if (body.Rigidbody is not { } rigidbody)
                continue;
            var p = rigidbody.Transform.Position;
            var q = rigidbody.Transform.Rotation;
            var v = rigidbody.Velocity;
            foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z])
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * FnvPrime;
        }

        return hash;
    }
}
