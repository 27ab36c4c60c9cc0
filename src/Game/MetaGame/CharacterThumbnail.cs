using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace MetaGame;

/// <summary>
/// Draws a shop tile's picture of a character in code: the body sphere with the skin's material (pattern included),
/// the face, and the skin's accessory, lit from the upper left, seen from the front and a little above, with a soft
/// shadow under it. The geometry is the character model's (templates/CharacterModel.json: a body of radius 0.25,
/// eyes and cheek on its front) and <see cref="AccessoryParts"/>. A <see cref="ModelPose"/> moves, turns and scales the
/// whole model as the animator does, so a celebration can be shown as a few frames.
/// </summary>
public static class CharacterThumbnail
{
    /// <summary>Width and height of a thumbnail in pixels.</summary>
    public const int Size = 128;

    private const int Supersampling = 2;

    /// <summary>The close framing of a skin: the body and its hat fill the picture.</summary>
    public static readonly Framing Portrait = new(new Vector3(0f, 0.08f, 0f), 0.36f);

    /// <summary>A wider framing with room above the body for hops.</summary>
    public static readonly Framing Stage = new(new Vector3(0f, 0.16f, 0f), 0.47f);
    private static readonly float Tilt = 12f * MathF.PI / 180f;
    private static readonly Vector3 Forward = new(0f, -MathF.Sin(Tilt), MathF.Cos(Tilt));
    private static readonly Vector3 Up = new(0f, MathF.Cos(Tilt), MathF.Sin(Tilt));
    private static readonly Vector3 TowardsLight = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.6f));
    private const float GroundY = -0.25f;

    /// <summary>The face of the character model (its Face object's children), in model space.</summary>
    public static IReadOnlyList<(Vector3 Position, Vector3 Scale, Color Color)> Face { get; } =
    [
        (new Vector3(-0.085f, 0.06f, -0.2f), new Vector3(0.09f, 0.11f, 0.05f), Color.FromBytes(0x2B, 0x23, 0x40)),
        (new Vector3(0.085f, 0.06f, -0.2f), new Vector3(0.09f, 0.11f, 0.05f), Color.FromBytes(0x2B, 0x23, 0x40)),
        (new Vector3(0f, -0.07f, -0.215f), new Vector3(0.1f, 0.035f, 0.03f), Color.FromBytes(0xFF, 0x8F, 0xA3)),
    ];

    public const float BodyRadius = 0.25f;

    /// <summary>The body's colour when a skin has no material of its own (the model's own yellow).</summary>
    public static readonly Color DefaultBodyColor = Color.FromBytes(0xFF, 0xC9, 0x3C);

    /// <summary>The picture of <paramref name="skin"/> (null: the model as it comes) in <paramref name="pose"/>.</summary>
    public static Texture Render(EquipableDataCharacterSkin? skin, ModelPose pose = default, Framing? framing = null)
    {
        var (viewCentre, halfExtent) = framing ?? Portrait;
        var scene = Build(skin, pose.OrIdentity());
        var pixels = new byte[Size * Size * 4];
        var step = 2f * halfExtent / (Size * Supersampling);
        Span<Vector4> samples = stackalloc Vector4[Supersampling * Supersampling];
        for (var py = 0; py < Size; py++)
        {
            for (var px = 0; px < Size; px++)
            {
                var n = 0;
                for (var sy = 0; sy < Supersampling; sy++)
                {
                    for (var sx = 0; sx < Supersampling; sx++)
                    {
                        var x = -halfExtent + (((px * Supersampling) + sx + 0.5f) * step);
                        var y = halfExtent - (((py * Supersampling) + sy + 0.5f) * step);
                        var right = Vector3.Cross(Up, Forward);
                        var origin = viewCentre + (right * x) + (Up * y) - (Forward * 3f);
                        samples[n++] = scene.Trace(origin, Forward);
                    }
                }

                Resolve(samples, pixels.AsSpan(((py * Size) + px) * 4, 4));
            }
        }

        var texture = new Texture("thumbnail " + (skin?.ID ?? "model"));
        texture.SetPixels(Size, Size, pixels);
        return texture;
    }

    /// <summary>Averages premultiplied samples into one straight-alpha RGBA8 pixel.</summary>
    private static void Resolve(ReadOnlySpan<Vector4> samples, Span<byte> pixel)
    {
        var sum = Vector4.Zero;
        foreach (var s in samples)
            sum += s;
        sum /= samples.Length;
        var a = sum.W;
        var rgb = a > 1e-4f ? new Vector3(sum.X, sum.Y, sum.Z) / a : Vector3.Zero;
        pixel[0] = ToByte(rgb.X);
        pixel[1] = ToByte(rgb.Y);
        pixel[2] = ToByte(rgb.Z);
        pixel[3] = ToByte(a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static ThumbnailScene Build(EquipableDataCharacterSkin? skin, ModelPose pose)
    {
        var model = Matrix4x4.CreateScale(pose.Scale) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Position);
        var scene = new ThumbnailScene(TowardsLight, GroundY, BodyRadius);
        var body = skin?.BodyMaterial;
        scene.Add(PrimitiveType.Sphere, Matrix4x4.CreateScale(BodyRadius * 2f) * model, body?.color ?? DefaultBodyColor, body?.texture);
        // The face stays upright while the body turns (the model's UprightFace): only the pose's turn about Y moves it.
        var faceTurn = Matrix4x4.CreateScale(pose.Scale) * Matrix4x4.CreateFromQuaternion(YawOf(pose.Rotation)) * Matrix4x4.CreateTranslation(pose.Position);
        foreach (var (position, scale, color) in Face)
            scene.Add(PrimitiveType.Sphere, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position) * faceTurn, color, null);
        if (skin == null)
            return scene;
        foreach (var part in AccessoryParts.Of(skin.Accessory))
        {
            var local = Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateFromQuaternion(VectorMath.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Position);
            scene.Add(part.Shape, local * faceTurn, AccessoryParts.ToneColor(part.Tone, skin.AccessoryColor), null);
        }

        return scene;
    }

    /// <summary>The turn of <paramref name="rotation"/> about the vertical axis alone.</summary>
    private static Quaternion YawOf(Quaternion rotation)
    {
        var ahead = Vector3.Transform(Vector3.UnitZ, rotation);
        ahead.Y = 0f;
        if (ahead.LengthSquared() < 1e-6f)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z));
    }
}

/// <summary>What a thumbnail shows: the square of half-width <paramref name="HalfExtent"/> model units around <paramref name="Centre"/>.</summary>
public readonly record struct Framing(Vector3 Centre, float HalfExtent);

/// <summary>How the animator holds the whole model at one moment: moved, turned and scaled from its rest.</summary>
public readonly record struct ModelPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static ModelPose Rest => new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    /// <summary>The default value (all zero) read as the rest pose.</summary>
    public ModelPose OrIdentity() => Scale == Vector3.Zero ? Rest : this;
}
