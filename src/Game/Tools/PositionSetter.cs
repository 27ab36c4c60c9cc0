using System.Numerics;
using Engine.Core;

/// <summary>
/// Prototype of a rotate-to-match puzzle: scene actions turn the first of <see cref="objects"/> with
/// <see cref="RotateZ"/> or <see cref="RotateX"/>, and every frame in which its z angle is within a degree of the
/// first of <see cref="finalObjects"/> logs "you won!". The turn is <see cref="velocidad"/> × (accumulated input
/// modulo 360) degrees about the last chosen axis; until a first turn the object stays as the scene placed it, and the
/// accumulated input starts where that pose is.
/// </summary>
public sealed class PositionSetter : Component
{
    public const string WonLog = "you won!";

    public List<GameObject> objects = [];
    public List<GameObject> finalObjects = [];
    public Transform? objetivo;
    public Transform? center;
    public float currentAngles;
    public float velocidad = 10f;

    private Vector3 rotateAxis;
    private bool warnedEmpty;

    public Vector3 RotateAxis => rotateAxis;

    public void RotateZ(float deltaAngle)
    {
        rotateAxis = new Vector3(0, 0, -1);
        currentAngles += deltaAngle;
    }

    public void RotateX(float deltaAngle)
    {
        rotateAxis = new Vector3(1, 0, 0);
        currentAngles += deltaAngle;
    }

    /// <summary>Logs "you won!" when the z angles of the first object and the first final object agree within a degree.</summary>
    public void CheckTransforms()
    {
        if (!HasObjects())
            return;
        var current = objects[0].Transform.EulerAngles.Z;
        var wanted = finalObjects[0].Transform.EulerAngles.Z;
        if (MathF.Abs(DeltaAngle(current, wanted)) < 1f)
            Log.Info(WonLog);
    }

    /// <summary>Turns the first object towards <see cref="objetivo"/> (up: +x), by <see cref="velocidad"/> × the frame's step.</summary>
    public void Mirar()
    {
        if (!HasObjects() || objetivo == null)
            return;
        var t = objects[0].Transform;
        var forward = objetivo.Position - t.Position;
        if (forward.LengthSquared() < 1e-10f)
            return;
        t.Rotation = Quaternion.Slerp(t.Rotation, LookRotation(Vector3.Normalize(forward), Vector3.UnitX), velocidad * Time.FrameDelta);
    }

    /// <summary>The angle between a and b in degrees, negative when n points against cross(a, b).</summary>
    public float SignedAngleBetween(Vector3 a, Vector3 b, Vector3 n)
    {
        var angle = VectorMath.Angle(a, b);
        return Vector3.Dot(n, Vector3.Cross(a, b)) >= 0f ? angle : -angle;
    }

    protected override void Start()
    {
        // Start from the pose the scene gave the object: a turn of -z by velocidad × currentAngles reproduces it.
        if (HasObjects() && velocidad != 0f)
            currentAngles = -objects[0].Transform.EulerAngles.Z / velocidad;
    }

    protected override void Update()
    {
        if (!HasObjects())
            return;
        if (rotateAxis != Vector3.Zero)
        {
            var degrees = velocidad * (currentAngles % 360f);
            objects[0].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(rotateAxis), degrees * MathF.PI / 180f);
        }

        CheckTransforms();
    }

    private bool HasObjects()
    {
        if (objects.Count > 0 && finalObjects.Count > 0)
            return true;
        if (!warnedEmpty)
            Log.Error($"PositionSetter on '{GameObject.Path}' needs at least one object and one final object.");
        warnedEmpty = true;
        return false;
    }

    /// <summary>The shortest signed difference from a to b in degrees, in (-180, 180].</summary>
    private static float DeltaAngle(float a, float b)
    {
        var d = (b - a) % 360f;
        if (d > 180f)
            d -= 360f;
        else if (d <= -180f)
            d += 360f;
        return d;
    }

    private static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f)
            right = Vector3.Cross(Vector3.UnitY, forward);
        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
