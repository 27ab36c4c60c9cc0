/*
 * Finds the colour one ray sees among a handful of placed primitives. Add stores each shape with
 * its inverse matrix and a bounding radius; Trace then asks Intersect for at most one hit per
 * shape, sorts the hits, and blends Shade's colours front to back, with Shadow last. Intersect
 * moves the ray into the shape's own space, so the three solvers deal only with unit shapes at the
 * origin. Shapes must be added before the rays that should see them; tracing changes no state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace MetaGame;

/// <summary>
/// The few primitives of one <see cref="CharacterThumbnail"/> and a ray tracer for them: unit primitives (sphere of
/// diameter 1, cube of 1, cylinder of diameter 1 and height 2, as the engine's primitive meshes) placed by a matrix,
/// lit by one directional light with an ambient term and a highlight; see-through colours blend over what is behind.
/// A ray that hits nothing may still fall on the soft shadow under the body.
/// </summary>
internal sealed class ThumbnailScene(Vector3 towardsLight, float groundY, float bodyRadius)
{
    /// <summary>
    /// Ambient and Diffuse add up to 1.12, so a surface facing the light is brightened beyond its
    /// own colour until Shade clamps it at 1.
    /// </summary>
    private const float Ambient = 0.5f;
    private const float Diffuse = 0.62f;
    private readonly List<Shape> shapes = [];

    /// <summary>
    /// Inverse takes world points to the unit shape; Centre and Reach are in world units.
    /// </summary>
    private readonly record struct Shape(PrimitiveType Type, Matrix4x4 Inverse, Matrix4x4 NormalToWorld, Color Color, Texture? Texture, Vector3 Centre, float Reach);

    /// <summary>
    /// Distance is the ray parameter, LocalPoint lies in the unit shape's space, and Shape is an
    /// index into shapes.
    /// </summary>
    private readonly record struct Hit(float Distance, Vector3 Normal, Vector3 LocalPoint, int Shape);

    public void Add(PrimitiveType type, Matrix4x4 localToWorld, Color color, Texture? texture)
    {
        // A matrix without an inverse, such as one with a zero scale on an axis, leaves the shape
        // out of the picture.
        if (!Matrix4x4.Invert(localToWorld, out var inverse))
            return;
        // A sphere around the shape lets most rays pass it by without the exact test.
        var longest = MathF.Max(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(), new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length()));
        // Distance from the centre to the farthest point of the unit shape, rounded up: half the
        // cube's diagonal is 0.866, and a cylinder's rim is at sqrt(0.25 + 1) = 1.118. The body,
        // scaled by 0.5, gets a reach of 0.5 * 0.5 = 0.25.
        var unitReach = type switch
        {
            PrimitiveType.Sphere => 0.5f,
            PrimitiveType.Cube => 0.87f,
            _ => 1.12f,
        };
        // The transposed inverse keeps normals perpendicular to the surface when the scale differs
        // between axes, as on the flattened eyes.
        shapes.Add(new Shape(type, inverse, Matrix4x4.Transpose(inverse), color, texture, localToWorld.Translation, longest * unitReach));
    }

    /// <summary>Premultiplied RGBA seen along the ray.</summary>
    public Vector4 Trace(Vector3 origin, Vector3 direction)
    {
        // Once 16 hits are held, shapes added later are not tested for this ray.
        Span<Hit> hits = stackalloc Hit[16];
        var count = 0;
        for (var i = 0; i < shapes.Count && count < hits.Length; i++)
        {
            if (Intersect(shapes[i], i, origin, direction, out var hit))
                hits[count++] = hit;
        }

        hits[..count].Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var result = Vector4.Zero;
        // Each layer fills only what the nearer ones let through: alpha 0.5 in front of an opaque
        // shape gives 0.5, then 0.5 + 1 * 0.5 = 1, and the loop stops.
        for (var i = 0; i < count && result.W < 0.995f; i++)
        {
            var shape = shapes[hits[i].Shape];
            var colour = Shade(shape, hits[i], direction);
            result += colour * (1f - result.W);
        }

        // The shadow is not sorted by distance; it counts as lying behind every shape.
        if (result.W < 0.995f)
            result += Shadow(origin, direction) * (1f - result.W);
        return result;
    }

    private Vector4 Shade(Shape shape, Hit hit, Vector3 direction)
    {
        var baseColor = shape.Color;
        // The texture multiplies the colour, so SkinTextures gives patterned materials a white
        // one. Sample's mapping fits spheres only.
        if (shape.Texture is { HasPixels: true } texture && shape.Type == PrimitiveType.Sphere)
            baseColor *= Sample(texture, hit.LocalPoint);
        var n = hit.Normal;
        var light = Ambient + (Diffuse * MathF.Max(0f, Vector3.Dot(n, towardsLight)));
        // Minus direction points back to the viewer, so this is the halfway vector of a
        // Blinn-Phong highlight.
        var halfway = Vector3.Normalize(towardsLight - direction);
        var highlight = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, halfway)), 40f) * 0.45f;
        var rgb = (new Vector3(baseColor.R, baseColor.G, baseColor.B) * light) + new Vector3(highlight);
        var a = baseColor.A;
        // Clamping comes before the multiplication by alpha, so no channel exceeds alpha and
        // Resolve can divide it out again.
        return new Vector4(Vector3.Clamp(rgb, Vector3.Zero, Vector3.One) * a, a);
    }

    /// <summary>The sphere's texture at a point of its surface: u around the vertical axis, v from the top pole down.</summary>
    private static Color Sample(Texture texture, Vector3 local)
    {
        var n = Vector3.Normalize(local);
        var theta = MathF.Acos(Math.Clamp(n.Y, -1f, 1f));
        // Atan2 gives -pi to pi, and negative angles are shifted up by a full turn. The front
        // point (0, 0, -1) becomes three quarters of a turn, column 48 of 64, in row 16 of 32.
        var phi = MathF.Atan2(n.Z, n.X);
        if (phi < 0f)
            phi += MathF.Tau;
        var x = Math.Clamp((int)(phi / MathF.Tau * texture.Width), 0, texture.Width - 1);
        // At the bottom pole theta / pi is 1, one row past the end; the clamp brings it back to
        // the last row.
        var y = Math.Clamp((int)(theta / MathF.PI * texture.Height), 0, texture.Height - 1);
        var i = ((y * texture.Width) + x) * 4;
        var p = texture.Pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>A soft dark ellipse on the ground under the body.</summary>
    private Vector4 Shadow(Vector3 origin, Vector3 direction)
    {
        if (MathF.Abs(direction.Y) < 1e-5f)
            return Vector4.Zero;
        var t = (groundY - origin.Y) / direction.Y;
        if (t < 0f)
            return Vector4.Zero;
        var p = origin + (direction * t);
        // Weighting z squared by 4 makes the ellipse half as deep as wide. For a body radius of
        // 0.25 it ends at x = 0.2375 and z = 0.119. It is centred on the origin and does not
        // follow the pose.
        var r = MathF.Sqrt((p.X * p.X) + (p.Z * p.Z * 4f)) / (bodyRadius * 0.95f);
        // Opacity falls from 0.28 in the middle to 0 at the edge; halfway out it is 0.28 * 0.75 =
        // 0.21.
        var a = 0.28f * Math.Clamp(1f - (r * r), 0f, 1f);
        return new Vector4(0.1f * a, 0.1f * a, 0.2f * a, a);
    }

    private static bool Intersect(Shape shape, int index, Vector3 origin, Vector3 direction, out Hit hit)
    {
        // direction is of unit length: the ray's closest approach to the shape's centre.
        var toCentre = shape.Centre - origin;
        // This measures to the whole line, so shapes behind the origin can pass; the solvers
        // reject them by their negative t.
        var along = Vector3.Dot(toCentre, direction);
        if ((toCentre - (direction * along)).LengthSquared() > shape.Reach * shape.Reach)
        {
            hit = default;
            return false;
        }

        var o = Vector3.Transform(origin, shape.Inverse);
        // d is deliberately not normalised, which keeps t equal to the world distance and
        // comparable between shapes. With the body's scale of 0.5, an origin 3 away becomes 6 and
        // d has length 2: (6 - 0.5) / 2 = 2.75 = 3 - 0.25.
        var d = Vector3.TransformNormal(direction, shape.Inverse);
        // A capsule is traced as a cylinder; types not named here give no hit.
        var found = shape.Type switch
        {
            PrimitiveType.Sphere => IntersectSphere(o, d, out var t, out var n) ? (t, n) : ((float, Vector3)?)null,
            PrimitiveType.Cube => IntersectBox(o, d, out var t, out var n) ? (t, n) : null,
            PrimitiveType.Cylinder or PrimitiveType.Capsule => IntersectCylinder(o, d, out var t, out var n) ? (t, n) : null,
            _ => null,
        };
        if (found is not { } f)
        {
            hit = default;
            return false;
        }

        var worldNormal = Vector3.Normalize(Vector3.TransformNormal(f.Item2, shape.NormalToWorld));
        if (Vector3.Dot(worldNormal, direction) > 0f)
            worldNormal = -worldNormal;
        hit = new Hit(f.Item1, worldNormal, o + (d * f.Item1), index);
        return true;
    }

    private static bool IntersectSphere(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        // Solves |o + d * t|² = 0.25 with b as half the linear term, which removes the usual
        // factors 2 and 4.
        var a = Vector3.Dot(d, d);
        var b = Vector3.Dot(o, d);
        var c = Vector3.Dot(o, o) - 0.25f;
        var disc = (b * b) - (a * c);
        t = 0f;
        normal = default;
        if (disc < 0f)
            return false;
        // Only the nearer root is used, so a ray starting inside the sphere counts as a miss.
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f)
            return false;
        normal = o + (d * t);
        return true;
    }

    private static bool IntersectBox(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        // The ray is inside the box between the last entry (near) and the first exit (far) over
        // the three pairs of faces. From z = -3 along +z these are 2.5 and 3.5.
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        normal = default;
        t = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            // A ray parallel to these faces never crosses them: it misses if it starts outside
            // them, otherwise this axis sets no limit.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa is < -0.5f or > 0.5f)
                    return false;
                continue;
            }

            var t1 = (-0.5f - oa) / da;
            var t2 = (0.5f - oa) / da;
            // Entry is through the -0.5 face, whose normal is negative, unless the ray runs the
            // other way and the two are swapped.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > near)
            {
                near = t1;
                normal = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
            }

            far = MathF.Min(far, t2);
            if (near > far)
                return false;
        }

        t = near;
        return t >= 0f;
    }

    private static bool IntersectCylinder(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        // Infinity stands for no hit yet, so the first valid cap passes the cap < t test.
        t = float.PositiveInfinity;
        normal = default;
        var a = (d.X * d.X) + (d.Z * d.Z);
        if (a > 1e-12f)
        {
            var b = (o.X * d.X) + (o.Z * d.Z);
            var c = (o.X * o.X) + (o.Z * o.Z) - 0.25f;
            var disc = (b * b) - (a * c);
            if (disc >= 0f)
            {
                var side = (-b - MathF.Sqrt(disc)) / a;
                var y = o.Y + (d.Y * side);
                // The side counts only within the height. From (0, 3, -1) along (0, -1, 0.5) it is
                // met at t = 1 where y = 2, too high; the top cap then gives the hit at t = 2.
                if (side >= 0f && y is >= -1f and <= 1f)
                {
                    t = side;
                    normal = new Vector3(o.X + (d.X * side), 0f, o.Z + (d.Z * side));
                }
            }
        }

        if (MathF.Abs(d.Y) > 1e-9f)
        {
            foreach (var capY in (ReadOnlySpan<float>)[1f, -1f])
            {
                var cap = (capY - o.Y) / d.Y;
                var x = o.X + (d.X * cap);
                var z = o.Z + (d.Z * cap);
                if (cap >= 0f && cap < t && (x * x) + (z * z) <= 0.25f)
                {
                    t = cap;
                    normal = new Vector3(0f, capY, 0f);
                }
            }
        }

        return !float.IsPositiveInfinity(t);
    }
}
