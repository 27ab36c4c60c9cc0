using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>
/// Base of every rolling character: keeps its body from coming to rest and adds momentum along its motion.
/// Pushed once per physics step rather than per frame, so a level plays the same at any frame rate.
/// </summary>
public class Sphere : Component
{
    public float momentumIncrement = 1.5f;
    public float vibrationForce = 10f;

    protected Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (body == null || body.IsKinematic)
            return;

        var velocity = body.Velocity;
        if (velocity.ApproximatelyEquals(Vector3.Zero))
        {
            var phi = Random.Range(0, 360) * VectorMath.Deg2Rad;
            body.AddForce(new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f) * vibrationForce, ForceMode.Force);
        }

        body.AddForce(velocity.Normalized() * momentumIncrement * Time.DeltaTime * 150f, ForceMode.Force);
    }
}
