/*
 * Fixes the numeric rules that game code leans on: random ranges, vector tolerances, angle signs,
 * text form, Euler order and transform hierarchies. Most cases sit on a boundary or use quarter
 * turns, whose results can be worked out by hand. The random tests use fixed seeds, so a run gives
 * the same outcome each time.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class NumbersTests
{
    [Fact]
    public void Float_range_includes_both_ends_and_integer_range_excludes_the_upper_end()
    {
        var random = new GameRandom(42);
        var sawMax = false;
        var ints = new HashSet<int>();
        for (var i = 0; i < 200_000; i++)
        {
            var f = random.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
            var n = random.Range(0, 3);
            Assert.InRange(n, 0, 2);
            ints.Add(n);
        }

        // The float generator can land exactly on its upper end: 24-bit values divided by 2^24 - 1.
        for (var i = 0; i < 100_000_000 && !sawMax; i++)
            sawMax = random.Value == 1f;
        Assert.True(sawMax);
        Assert.Equal([0, 1, 2], ints.Order());
        // An empty range gives back its lower end and doesn't throw.
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var c = new GameRandom(8);
        var sa = Enumerable.Range(0, 10).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 10).Select(_ => b.NextUInt()).ToArray());
        Assert.NotEqual(sa, Enumerable.Range(0, 10).Select(_ => c.NextUInt()).ToArray());
    }

    /// <summary>
    /// A length of 1e-5 still counts as zero, and 1.1e-5 is already scaled up to length 1.
    /// </summary>
    [Theory]
    [InlineData(1e-5f, 0f)]
    [InlineData(1.1e-5f, 1f)]
    [InlineData(3f, 1f)]
    public void Normalising_tiny_vectors_gives_zero(float length, float expectedLength)
    {
        var v = new Vector3(length, 0, 0).Normalized();
        Assert.Equal(expectedLength, v.Length(), 5);
    }

    /// <summary>
    /// The offsets put the limit between squares of about 8e-11 and 1e-10. As a float, 1 + 1e-5
    /// rounds to a difference of about 1.0014e-5, so that case lies slightly above 1e-5, not on it.
    /// </summary>
    [Theory]
    [InlineData(1e-5f, false)]
    [InlineData(9e-6f, true)]
    [InlineData(0f, true)]
    public void Approximate_equality_uses_the_squared_difference(float offset, bool equal) =>
        Assert.Equal(equal, new Vector3(1, 2, 3).ApproximatelyEquals(new Vector3(1 + offset, 2, 3)));

    /// <summary>
    /// Signed angles are positive from X towards Y about Z, and negative the other way. Opposite
    /// vectors give +180, not -180, and a zero vector gives 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90f, 90f)]
    [InlineData(0, 1, 0, 1, 0, 0, 90f, -90f)]
    [InlineData(1, 0, 0, -1, 0, 0, 180f, 180f)]
    [InlineData(1, 0, 0, 1, 1, 0, 45f, 45f)]
    [InlineData(0, 0, 0, 1, 0, 0, 0f, 0f)]
    public void Angles_in_degrees(float ax, float ay, float az, float bx, float by, float bz, float unsigned, float signedAboutZ)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        Assert.Equal(unsigned, VectorMath.Angle(a, b), 3);
        Assert.Equal(signedAboutZ, VectorMath.SignedAngle(a, b, Vector3.UnitZ), 3);
    }

    [Fact]
    public void Vector_text_form_has_one_decimal_in_invariant_culture()
    {
        Assert.Equal("(0.0, -1.0, -1.0)", new Vector3(0, -1, -1).ToText());
        Assert.Equal("(1.3, 2.0, -0.1)", new Vector3(1.26f, 2f, -0.06f).ToText());
    }

    /// <summary>
    /// The last case tells the orders apart: X by 90 turns (0, 1, 0) to (0, 0, 1), then Y by 90
    /// turns that to (1, 0, 0). With Y first, the result would be (0, 0, 1).
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]
    public void Euler_angles_apply_z_then_x_then_y(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var rotated = Vector3.Transform(new Vector3(vx, vy, vz), VectorMath.Euler(ex, ey, ez));
        Assert.True(rotated.ApproximatelyEquals(new Vector3(rx, ry, rz)) || (rotated - new Vector3(rx, ry, rz)).Length() < 1e-5f, rotated.ToText());
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 180)]
    [InlineData(80, 10, 120)]
    public void Euler_round_trips_through_a_quaternion(float x, float y, float z)
    {
        var q = VectorMath.Euler(x, y, z);
        var back = VectorMath.ToEuler(q);
        var q2 = VectorMath.Euler(back);
        // Compares rotations and not angles, since different Euler angles can describe one
        // rotation. The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, back.ToText());
    }

    [Fact]
    public void Transform_world_and_local_agree_through_a_hierarchy()
    {
        var runtime = new Runtime(1);
        var parent = runtime.CreateObject("parent").Transform;
        var child = runtime.CreateObject("child", parent).Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by (1, 2, 3),
        // which gives (3, 2, 3).
        Assert.True((child.Position - new Vector3(3, 2, 3)).Length() < 1e-5f, child.Position.ToText());
        // The way back: the offset (0, 0, 2) from the parent is turned to (-2, 0, 0) and halved to
        // (-1, 0, 0).
        child.Position = new Vector3(1, 2, 5);
        Assert.True((child.LocalPosition - new Vector3(-1, 0, 0)).Length() < 1e-5f, child.LocalPosition.ToText());
        // Detaching keeps the world placement, so the parent's scale of 2 moves into the child's
        // own local scale.
        child.SetParent(null);
        Assert.True((child.Position - new Vector3(1, 2, 5)).Length() < 1e-5f);
        Assert.True((child.LocalScale - new Vector3(2, 2, 2)).Length() < 1e-5f);
    }
}
