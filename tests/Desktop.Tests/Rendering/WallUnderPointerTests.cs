/*
 * Plays a scripted pointer stroke on Level_01 and reads the drawn frame back to compare its pixels
 * with the pointer's path. Both tests start their stroke at the same point and sort pixels by
 * colour through Near. The long stroke must have made one wall, whose edges are then measured on
 * lines across the path. The short stroke must still have no wall, only the preview line.
 */
using System.Numerics;
using Interactables;

namespace Desktop.Tests.Rendering;

/// <summary>On the shipped first level, what the player draws shows up exactly under the pointer, flat and never black.</summary>
public sealed class WallUnderPointerTests
{
    private static readonly Vector2 From = new(60f, 420f);
    private static readonly Vector2 To = new(470f, 330f);

    /// <summary>The drawn wall's ink or the light preview line on it.</summary>
    private static bool IsStroke((byte R, byte G, byte B, byte A) p) => IsInk(p) || IsPreview(p);

    /// <summary>
    /// The darkest colour accepted here sums to 171 (31 + 48 + 92), so ink never counts toward the
    /// black limit of 90 used below.
    /// </summary>
    private static bool IsInk((byte R, byte G, byte B, byte A) p) => Near(p, 0x3D, 0x4E, 0x7A, 30);

    private static bool IsPreview((byte R, byte G, byte B, byte A) p) => Near(p, 0xB9, 0xC8, 0xF0, 30);

    private static bool Near((byte R, byte G, byte B, byte A) p, int r, int g, int b, int tolerance) =>
        Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;

    [DisplayFact]
    public void The_walls_centre_line_runs_within_4_pixels_of_the_pointer_path_mid_stroke()
    {
        using var run = new LevelWindowRun("Level_01", LevelWindowRun.Stroke(From.X, From.Y, To.X, To.Y, 40, lift: false), frames: 60);
        Assert.Equal(0, run.Exit);
        Assert.Single(run.Runtime.FindAll<Wall>());

        // Unit length makes each step of k one pixel, so low and high are signed pixel distances
        // from the pointer path.
        var along = Vector2.Normalize(To - From);
        var across = new Vector2(-along.Y, along.X);
        var worst = 0f;
        var black = 0;
        for (var share = 0.1f; share <= 0.85f; share += 0.05f)
        {
            var centre = Vector2.Lerp(From, To, share);
            float? low = null, high = null;
            for (var k = -40; k <= 40; k++)
            {
                var point = centre + (across * k);
                var pixel = run.At(point.X, point.Y);
                if (pixel.R + pixel.G + pixel.B < 90)
                    black++;
                if (!IsStroke(pixel))
                    continue;
                // The first hit fixes low and each later hit moves high, so gaps in between are
                // ignored: hits from -9 to 13 give an offset of 2 and a width of 22.
                low ??= k;
                high = k;
            }

            Assert.True(low != null, $"no wall across the pointer path at {centre}");
            var offset = MathF.Abs((low!.Value + high!.Value) / 2f);
            worst = MathF.Max(worst, offset);
            Assert.True(high.Value - low.Value is >= 8 and <= 40, $"wall {high.Value - low.Value} px wide at {centre}");
        }

        Assert.True(worst <= 4f, $"the wall's centre line strays {worst} px from the pointer");
        Assert.Equal(0, black);
    }

    [DisplayFact]
    public void A_preview_line_shows_under_the_pointer_before_the_wall_has_four_points()
    {
        // Two moves: two recorded points, no wall yet.
        using var run = new LevelWindowRun("Level_01", LevelWindowRun.Stroke(From.X, From.Y, From.X + 40f, From.Y - 15f, 2, lift: false), frames: 20);
        Assert.Empty(run.Runtime.FindAll<Wall>());
        var middle = Vector2.Lerp(From, From + new Vector2(40f, -15f), 0.5f);
        var found = false;
        // The line may lie up to 3 pixels above or below the path; the search stops at the first
        // match.
        for (var k = -3; k <= 3 && !found; k++)
            found = IsPreview(run.At(middle.X, middle.Y + k));
        Assert.True(found, $"no preview line at {middle}: {run.At(middle.X, middle.Y)}");
    }
}
