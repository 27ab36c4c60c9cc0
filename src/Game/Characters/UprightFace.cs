using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Characters;

/// <summary>
/// Keeps a rolling character's face the right way up: every frame its object takes an upright world rotation, turned
/// up to <see cref="turnDegrees"/> about the vertical towards the way the character is going, so the eyes never roll
/// with the ball. The <see cref="eyes"/> blink (squashed to a line for <see cref="blinkLength"/> seconds) every
/// <see cref="blinkEvery"/> seconds of game time, each character at its own moment. Draws only; uses no random
/// numbers, so it leaves every run as it was.
/// </summary>
public sealed class UprightFace : Component
{
    public float turnDegrees = 22f;

    /// <summary>Degrees of turn per unit of sideways speed.</summary>
    public float turnPerSpeed = 14f;

    public float blinkEvery = 3.4f;
    public float blinkLength = 0.14f;
    public List<Transform> eyes = [];

    private readonly List<Vector3> eyeScales = [];
    private Rigidbody? body;
    private float yaw;
    private float blinkOffset;

    public bool IsBlinking { get; private set; }

    public float Yaw => yaw;

    protected override void Awake()
    {
        body = GetComponentInParent<Rigidbody>();
        foreach (var eye in eyes)
            eyeScales.Add(eye != null ? eye.LocalScale : Vector3.One);
        // Spread the blinks of a crowd by where each character starts.
        var start = Transform.Position;
        blinkOffset = MathF.Abs((start.X * 1.37f) + (start.Y * 0.71f)) % Math.Max(0.1f, blinkEvery);
    }

    protected override void LateUpdate()
    {
        var sideways = body != null ? body.Velocity.X : 0f;
        var target = Math.Clamp(-sideways * turnPerSpeed, -turnDegrees, turnDegrees);
        yaw += (target - yaw) * Math.Clamp(Time.DeltaTime * 8f, 0f, 1f);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * VectorMath.Deg2Rad);

        var phase = (Time.Time + blinkOffset) % Math.Max(0.1f, blinkEvery);
        var blinking = phase < blinkLength;
        if (blinking == IsBlinking)
            return;
        IsBlinking = blinking;
        for (var i = 0; i < eyes.Count; i++)
        {
            if (eyes[i] == null)
                continue;
            var scale = eyeScales[i];
            eyes[i].LocalScale = blinking ? scale with { Y = scale.Y * 0.15f } : scale;
        }
    }
}
