/*
 * Checks the line drawn under the finger while a stroke is in progress, in a real level. The
 * finger is driven by a SurfacePointer, one frame per step, and the preview that has grown along
 * is compared with one built from nothing at that moment. Further checks make sure that a still
 * finger leaves the mesh alone and that a growing stroke allocates no memory.
 */
using Engine.Core;
using Engine.Rendering;
using Interactables;

namespace Game.Tests.Interactables;

/// <summary>The line under the finger in a real level: it grows by the new segment only and allocates nothing.</summary>
public sealed class StrokePreviewTests : IDisposable
{
    private readonly LevelRun run = new("Level_01");
    private readonly DrawSurfaceBase surface;
    private readonly StrokePreview preview;
    private readonly SurfacePointer finger;

    public StrokePreviewTests()
    {
        surface = run.Runtime.FindFirst<DrawSurfaceBase>()!;
        // Otherwise the characters resting in the level could stop the stroke, and the line would
        // no longer grow with the finger.
        surface.keepClearOfCharacters = false;
        preview = run.Runtime.FindFirst<StrokePreview>()!;
        finger = new SurfacePointer(run, surface);
        run.Frames(1);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// X and Y give a wavy path: 0.07 to the right per step, with y between -1.6 and -0.4.
    /// </summary>
    private static float X(int k) => -2f + (k * 0.07f);

    private static float Y(int k) => -1f + (MathF.Sin(k * 0.5f) * 0.6f);

    [Fact]
    public void A_line_grown_frame_by_frame_is_the_line_a_fresh_preview_draws_and_a_still_finger_changes_nothing()
    {
        finger.Down(X(0), Y(0));
        for (var k = 1; k < 60; k++)
        {
            finger.Move(X(k), Y(k));
            if (k % 7 == 0)
                AssertSameAsFresh();
        }

        Assert.True(surface.DrawnPoints.Count > 10);
        var version = preview.Mesh.Version;
        run.Frames(5);
        Assert.Equal(version, preview.Mesh.Version);
        AssertSameAsFresh();

        finger.Up();
        Assert.False(preview.IsShowing);
        // A second stroke starts elsewhere, so anything left over from the first would show up
        // against the fresh line.
        finger.Down(X(3), Y(3) + 0.9f);
        Assert.True(preview.IsShowing);
        AssertSameAsFresh();
    }

    [Fact]
    public void Drawing_allocates_nothing_in_a_frame_that_records_a_point()
    {
        // Thirty moves come first, so the measurement starts in the middle of a long stroke and
        // not at its beginning.
        finger.Down(X(0), Y(0));
        var k = 0;
        for (; k < 30; k++)
            finger.Move(X(k), Y(k));

        var points = surface.DrawnPoints.Count;
        var allocated = AllocationMeter.LeastAllocatedBy(() =>
        {
            // Advancing k on each call moves the finger to a new place every time the delegate
            // runs.
            k++;
            finger.Move(X(k), Y(k));
        });

        // Guards the zero below: frames that recorded nothing would allocate nothing and prove
        // little.
        Assert.True(surface.DrawnPoints.Count > points, "the measured frames recorded no point");
        Assert.Equal(0, allocated);
    }

    /// <summary>A second preview made now builds the line from scratch, in the next frame; both must agree.</summary>
    private void AssertSameAsFresh()
    {
        var fresh = run.Runtime.CreateObject("FreshPreview");
        fresh.AddComponent<MeshFilter>();
        fresh.AddComponent<MeshRenderer>();
        var other = fresh.AddComponent<StrokePreview>();
        other.drawPlane = surface;
        // This frame also updates the preview under test, with the finger where it was, so both
        // have seen the same points.
        run.Frames(1);
        Assert.Equal(other.Mesh.Vertices, preview.Mesh.Vertices);
        Assert.Equal(other.Mesh.Triangles, preview.Mesh.Triangles);
        Assert.Equal(other.Mesh.Normals, preview.Mesh.Normals);
        Assert.True(preview.Mesh.VertexCount >= 4);
        run.Runtime.Destroy(fresh);
    }
}
