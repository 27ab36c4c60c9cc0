/*
 * Checks the renderer by running scenes in a window for a fixed number of frames, then reading
 * back pixels and draw statistics. FixtureRenderTests draws the shared fixture scene and compares
 * its screenshot with positions the camera projects, so drawing and camera maths must agree.
 * RenderRulesTests builds a minimal scene per rule, mostly through CameraAt, Shape and CaptureAt,
 * which grabs the picture inside the callback of the last frame. GrowingStrip and
 * ParticleSystemSetup are components that feed two of those scenes. Pixel coordinates start at the
 * top left, and the middle of the unscaled 540 x 960 picture is (270, 480).
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Rendering;
using Engine.Geometry;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>What the fixture looks like on screen, and that the camera's maths matches the picture.</summary>
public class FixtureRenderTests
{
    /// <summary>
    /// Runs the fixture for 30 frames and loads the screenshot written to a temporary path. The
    /// finished run is returned with the image because tests still need its camera and scene to
    /// predict pixels.
    /// </summary>
    private static (WindowRun Run, CapturedImage Image) RenderFixture(float scale = 1f)
    {
        var path = WindowRun.TempPath("fixture.png");
        var run = WindowRun.Start(RenderFixtureScene.Build, 30, o =>
        {
            o.ScreenshotPath = path;
            o.ScreenshotScale = scale;
        });
        Assert.Equal(0, run.Exit);
        var image = CapturedImage.FromPng(path);
        Assert.NotNull(image);
        return (run, image);
    }

    /// <summary>
    /// Averages the centres of the matching pixels in the top rows of the image, hence the added
    /// 0.5. With no match the position is NaN and the count 0; NaN fails every comparison, so a
    /// missing object cannot pass a position check. The row limit must not exceed the image height.
    /// </summary>
    private static (float X, float Y, int Count) Centroid(CapturedImage image, Func<(byte R, byte G, byte B, byte A), bool> match, int rows)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (!match(image.GetPixel(x, y)))
                    continue;
                sx += x + 0.5;
                sy += y + 0.5;
                n++;
            }
        }

        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }

    [DisplayFact]
    public void Fixture_shows_each_object_in_its_colour_where_the_camera_puts_it()
    {
        var (run, image) = RenderFixture();
        Assert.Equal((540, 960), (image.Width, image.Height));
        var camera = run.Camera;

        var red = WindowRun.PixelOf(camera, RenderFixtureScene.RedCentre);
        var blue = WindowRun.PixelOf(camera, RenderFixtureScene.BlueCentre);
        // The yellow sphere bobs: look where it is now.
        var yellow = WindowRun.PixelOf(camera, run.Runtime.ActiveScene.Find("Yellow Sphere")!.Transform.Position);
        // Proves that the animation ran; without this, a sphere stuck at its resting place would
        // still pass the colour check below.
        Assert.NotEqual(RenderFixtureScene.YellowCentre, run.Runtime.ActiveScene.Find("Yellow Sphere")!.Transform.Position);
        Assert.True(WindowRun.IsRed(image.GetPixel(red.X, red.Y)), $"red sphere pixel {image.GetPixel(red.X, red.Y)}");
        Assert.True(WindowRun.IsBlue(image.GetPixel(blue.X, blue.Y)), $"blue sphere pixel {image.GetPixel(blue.X, blue.Y)}");
        Assert.True(WindowRun.IsYellow(image.GetPixel(yellow.X, yellow.Y)), $"yellow sphere pixel {image.GetPixel(yellow.X, yellow.Y)}");

        // The lit side faces the sun (up, from +X and the camera's side); the underside only gets ambient light.
        var top = WindowRun.PixelOf(camera, RenderFixtureScene.RedCentre + new Vector3(0.15f, 0.45f, -0.35f));
        // Both offsets are about 0.59 long, just inside the 0.6 radius, and point towards the
        // camera (negative z), so they project onto the visible half of the sphere.
        var bottom = WindowRun.PixelOf(camera, RenderFixtureScene.RedCentre + new Vector3(-0.1f, -0.5f, -0.3f));
        Assert.True(image.GetPixel(top.X, top.Y).R > image.GetPixel(bottom.X, bottom.Y).R + 40, "sphere is not lit from above");

        // Sky gradient above the board: light blue, bluer than it is red.
        var sky = image.GetPixel(270, 5);
        // The board's top edge, y = 4.8 at distance 11 from the camera, lands near row 117, so row
        // 5 shows only the background.
        Assert.True(sky.B > 200 && sky.B > sky.R + 40, $"sky pixel {sky}");

        // The wall (purple) across the lower half, drawn from its mesh rebuilt this frame.
        var wallY = -1.7f + (0.25f * MathF.Sin(0.5f));
        // At x = 0 the wave depends on the phase alone, 0.5 after 30 frames of 1/60 s, which gives
        // y = -1.58. The wall reaches 0.12 above and below that, so a small phase error still hits
        // it; z = -0.3 is its front face.
        var wall = WindowRun.PixelOf(camera, new Vector3(0f, wallY, -0.3f));
        var wallPixel = image.GetPixel(wall.X, wall.Y);
        Assert.True(wallPixel.B > wallPixel.G + 20 && wallPixel.R > wallPixel.G, $"wall pixel {wallPixel}");
    }

    [DisplayFact]
    public void World_plus_X_is_drawn_right_of_centre_where_the_camera_predicts()
    {
        var (run, image) = RenderFixture();
        // The upper part of the picture: the spheres, without the confetti below.
        var (redX, redY, redCount) = Centroid(image, WindowRun.IsReddish, image.Height / 2);
        var (blueX, _, blueCount) = Centroid(image, WindowRun.IsBlue, image.Height / 2);
        Assert.True(redCount > 2000 && blueCount > 2000);
        // The red centre at x = 1.6 should land about 133 pixels right of the middle, so 50 leaves
        // ample slack while a mirrored picture fails.
        Assert.True(redX > image.Width / 2f + 50, $"red (+X) centroid at x = {redX}");
        Assert.True(blueX < image.Width / 2f - 50, $"blue (-X) centroid at x = {blueX}");

        // The checks above only settle left and right; this one compares the measured centre with
        // the camera's own projection, to within 3 pixels.
        var predicted = WindowRun.PixelOf(run.Camera, RenderFixtureScene.RedCentre);
        Assert.InRange(redX, predicted.X - 3, predicted.X + 3);
        Assert.InRange(redY, predicted.Y - 3, predicted.Y + 3);
    }

    [DisplayFact]
    public void A_ray_through_any_pixel_of_a_drawn_sphere_hits_it_and_misses_off_it()
    {
        var (run, image) = RenderFixture();
        var camera = run.Camera;
        var centre = WindowRun.PixelOf(camera, RenderFixtureScene.RedCentre);
        // The sphere's radius is about 0.6 x 83 = 50 pixels, so a box reaching 70 each way covers
        // the whole outline and a margin of misses around it.
        const int box = 70;
        // Goes the opposite way to PixelOf: from an image pixel to a screen point, then to a world
        // ray tested against the exact sphere.
        bool Hit(int x, int y) =>
            camera.ScreenPointToRay(WindowRun.ScreenPointOf(camera, x, y)).IntersectSphere(RenderFixtureScene.RedCentre, RenderFixtureScene.RedRadius, out _);

        var hits = 0;
        var mismatches = new List<(int, int)>();
        for (var y = centre.Y - box; y <= centre.Y + box; y++)
        {
            for (var x = centre.X - box; x <= centre.X + box; x++)
            {
                var hit = Hit(x, y);
                hits += hit ? 1 : 0;
                if (hit == WindowRun.IsReddish(image.GetPixel(x, y)))
                    continue;
                // Only the silhouette's edge may disagree (the mesh is a polygon inside the true sphere).
                var nearEdge = false;
                // A disagreement is forgiven when some pixel within 2 steps gives the other ray
                // result, meaning the outline passes close by. Deep inside or far outside the
                // sphere no neighbour differs, so the pixel is reported.
                for (var dy = -2; dy <= 2 && !nearEdge; dy++)
                {
                    for (var dx = -2; dx <= 2 && !nearEdge; dx++)
                        nearEdge = Hit(x + dx, y + dy) != hit;
                }

                if (!nearEdge)
                    mismatches.Add((x, y));
            }
        }

        // A disc of radius 50 holds about 7,800 pixels. Without this floor, rays that all missed
        // could agree with a picture that has no sphere.
        Assert.True(hits > 5000, $"only {hits} pixels hit the sphere");
        Assert.True(mismatches.Count == 0, string.Join("; ", mismatches.Take(12).Select(m => $"{m} hit={Hit(m.Item1, m.Item2)} {image.GetPixel(m.Item1, m.Item2)}")));
    }

    [DisplayFact]
    public void Screenshot_at_scale_two_is_twice_as_wide_and_high_with_the_same_picture()
    {
        var (run, image) = RenderFixture(scale: 2f);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        // The projection needs the same scale as the screenshot, since the camera works in window
        // pixels. The tolerance below doubles from 3 to 6 for the same reason.
        var red = WindowRun.PixelOf(run.Camera, RenderFixtureScene.RedCentre, scale: 2f);
        Assert.True(WindowRun.IsRed(image.GetPixel(red.X, red.Y)));
        var (redX, _, _) = Centroid(image, WindowRun.IsReddish, image.Height / 2);
        Assert.InRange(redX, red.X - 6, red.X + 6);
    }

    [DisplayFact]
    public void The_rebuilt_wall_is_updated_in_place_and_equal_pegs_are_drawn_instanced()
    {
        // Draw, renderer and instancing counts describe a single frame, so they are collected per
        // frame; the mesh counters read after the run add up over all its frames.
        var stats = new List<(int Draws, int Renderers, int Instanced)>();
        var run = WindowRun.Start(RenderFixtureScene.Build, 40, onFrame: (r, _) =>
        {
            var s = r.GetSystem<Renderer3D>()!.Stats;
            stats.Add((s.DrawCalls, s.Renderers, s.InstancedDraws));
        });
        Assert.Equal(0, run.Exit);
        var totals = run.Renderer.Stats;
        // Board cube, shared sphere, shared cylinder, and the wall twice (first upload, then once with room to grow).
        Assert.Equal(5, totals.MeshBufferCreations);
        // Of the 40 frames, two go to creating the wall's buffers, which leaves 38 in-place
        // updates.
        Assert.True(totals.MeshInPlaceUpdates >= 38, $"{totals.MeshInPlaceUpdates} in-place updates");
        var last = stats[^1];
        // Board, three spheres, five pegs and the wall make 10. The spheres share a mesh but not a
        // material, so they stay single draws.
        Assert.Equal(10, last.Renderers);
        Assert.Equal(1, last.Instanced);
        Assert.Equal(6 + 1, last.Draws); // five pegs in one call, five single meshes, one particle draw
    }
}

/// <summary>Drawing rules checked on small scenes of their own.</summary>
public class RenderRulesTests
{
    /// <summary>
    /// Adds the main camera and leaves the field of view at its default. The pixel positions used
    /// in these tests assume that default is 60 degrees.
    /// </summary>
    private static void CameraAt(Scene scene, Vector3 position, Vector3 euler, Color clear)
    {
        var camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = position;
        camera.Transform.LocalEulerAngles = euler;
        camera.AddComponent<Camera>().clearColor = clear;
    }

    /// <summary>
    /// Adds an object of uniform size. A mesh passed in takes the place of the primitive, and
    /// callers that pass one use PrimitiveType.None.
    /// </summary>
    private static GameObject Shape(Scene scene, PrimitiveType type, Vector3 position, float size, Material material, Mesh? mesh = null)
    {
        var obj = scene.CreateObject(type.ToString());
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(size);
        var filter = obj.AddComponent<MeshFilter>();
        filter.primitive = type;
        if (mesh != null)
            filter.Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    /// <summary>
    /// Runs a scene and returns the picture of its last frame. Frame numbers passed to the callback
    /// must reach the value of frames, or nothing is captured and the null check fails. The
    /// caller's own callback runs before the capture.
    /// </summary>
    private static CapturedImage CaptureAt(Action<Scene> build, int frames = 3, Action<Runtime, int>? onFrame = null)
    {
        CapturedImage? image = null;
        var run = WindowRun.Start(build, frames, onFrame: (r, f) =>
        {
            onFrame?.Invoke(r, f);
            if (f == frames)
                image = r.GetSystem<Renderer3D>()!.Capture(1f, out _);
        });
        Assert.Equal(0, run.Exit);
        Assert.NotNull(image);
        return image;
    }

    [DisplayFact]
    public void Unlit_material_shows_its_exact_colour()
    {
        var image = CaptureAt(scene =>
        {
            CameraAt(scene, new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            Shape(scene, PrimitiveType.Quad, Vector3.Zero, 3f, new Material(Colors.Hex("#33CC66"), MaterialMode.Unlit));
        });
        // The quad is 3 units wide, about 250 pixels, so the middle pixel lies well inside it and
        // away from blended edges.
        var p = image.GetPixel(270, 480);
        Assert.InRange(p.R, 0x33 - 2, 0x33 + 2);
        Assert.InRange(p.G, 0xCC - 2, 0xCC + 2);
        Assert.InRange(p.B, 0x66 - 2, 0x66 + 2);
    }

    /// <summary>A 4-point stroke's wall: its recomputed normals cancel on the double-wound triangles.</summary>
    private static Mesh ShortWall()
    {
        var extrusion = new Interactables.WallExtrusion();
        Vector3[] points = [new(-1.2f, 0f, 0f), new(-0.4f, 0.1f, 0f), new(0.4f, 0.1f, 0f), new(1.2f, 0f, 0f)];
        // Build reports failure through its result, so it is checked before a mesh is made from
        // the extrusion.
        Assert.True(extrusion.Build(points, 0.5f, 2f, -Vector3.UnitZ, new Logger()));
        return extrusion.CreateMesh();
    }

    /// <summary>A quad whose every normal is zero.</summary>
    private static Mesh NormallessQuad()
    {
        var mesh = Mesh.Create("normalless", [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)], [0, 2, 1, 0, 3, 2]);
        // Only the normals are unusable: the triangles 0-2-1 and 0-3-2 are both wound to face -Z,
        // towards the camera, so a face direction can still be derived from them.
        mesh.SetNormals([Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero]);
        return mesh;
    }

    /// <summary>
    /// The cases are plain names; the test builds the matching mesh while it sets up the scene.
    /// </summary>
    public static TheoryData<string> NormallessMeshes => ["short wall", "zero normals"];

    [DisplayTheory]
    [MemberData(nameof(NormallessMeshes))]
    public void A_surface_without_usable_normals_is_lit_by_its_own_face_not_drawn_black(string which)
    {
        var colour = Colors.Hex("#FF8A3D");
        var image = CaptureAt(scene =>
        {
            CameraAt(scene, new Vector3(0, 0, -10), Vector3.Zero, Color.White);
            var mesh = which == "short wall" ? ShortWall() : NormallessQuad();
            Shape(scene, PrimitiveType.None, Vector3.Zero, 1f, new Material(colour) { doubleSided = true }, mesh);
            // The same colour on a sphere with good normals, for what lit orange looks like here.
            Shape(scene, PrimitiveType.Quad, new Vector3(0, 2.5f, 0), 1f, new Material(colour));
        });
        // The second shape sits 2.5 units up, and 2.5 x 83 is about 208 pixels. Image rows count
        // downwards, so that is subtracted from the middle row.
        var reference = image.GetPixel(270, 480 - 208);
        var p = image.GetPixel(270, 480);
        Assert.True(p.R > 150 && p.G > 60, $"{which}: pixel {p}, a lit face looks like {reference}");
        Assert.InRange(p.R, reference.R - 40, reference.R + 40);
    }

    [DisplayFact]
    public void Transparent_objects_blend_over_opaque_ones_back_to_front_whatever_their_order()
    {
        var image = CaptureAt(scene =>
        {
            CameraAt(scene, new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            // Listed nearest first, opaque last: the renderer must reorder them.
            Shape(scene, PrimitiveType.Quad, new Vector3(0, 0, -2), 2f, new Material(new Color(0f, 0f, 1f, 0.5f), MaterialMode.TransparentUnlit));
            Shape(scene, PrimitiveType.Quad, new Vector3(0, 0, -1), 2f, new Material(new Color(0f, 1f, 0f, 0.5f), MaterialMode.TransparentUnlit));
            Shape(scene, PrimitiveType.Quad, new Vector3(0, 0, 0), 4f, new Material(new Color(1f, 0f, 0f), MaterialMode.Unlit));
        });
        // Back to front: red, then half green, then half blue on top: (64, 64, 128).
        var p = image.GetPixel(270, 480);
        // Worked through: red (255, 0, 0), half green over it (128, 128, 0), half blue over that
        // (64, 64, 128). Blending blue before green would give (64, 128, 64), which fails both the
        // green and the blue range.
        Assert.InRange(p.R, 58, 70);
        Assert.InRange(p.G, 58, 70);
        Assert.InRange(p.B, 122, 134);
    }

    [DisplayFact]
    public void Instanced_draws_look_the_same_as_single_draws()
    {
        // Lays out six turned objects in two rows of three, cubes and spheres alternating. Only
        // the materials differ between the two modes, so a difference in the pictures comes from
        // how they were drawn.
        static void Build(Scene scene, bool shareMaterial)
        {
            CameraAt(scene, new Vector3(0, 1, -9), new Vector3(5f, 0f, 0f), Colors.Hex("#202830"));
            var sun = scene.CreateObject("Sun");
            sun.Transform.LocalEulerAngles = new Vector3(50f, 30f, 0f);
            sun.AddComponent<DirectionalLight>();
            var shared = new Material(Colors.Hex("#E07A3C")) { smoothness = 0.5f };
            for (var i = 0; i < 6; i++)
            {
                // Materials that differ by a hair are not grouped, so the same picture comes from six single draws.
                var material = shareMaterial ? shared : new Material(shared.color) { smoothness = 0.5f + (i * 1e-6f) };
                // The step of 1e-6 in smoothness is far too small to see, yet larger than float
                // spacing near 0.5 (about 6e-8), so the six values really are distinct.
                var obj = Shape(scene, i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere, new Vector3(-2f + (i % 3 * 2f), i < 3 ? 1.2f : -1.2f, i * 0.3f), 0.8f + (i * 0.15f), material);
                obj.Transform.LocalEulerAngles = new Vector3(i * 17f, i * 29f, i * 7f);
            }
        }

        var instancedDraws = 0;
        // The callback overwrites the count each frame, leaving that of the last one. Two are
        // expected: one for the three cubes and one for the three spheres.
        var instanced = CaptureAt(s => Build(s, true), onFrame: (r, _) => instancedDraws = r.GetSystem<Renderer3D>()!.Stats.InstancedDraws);
        var single = CaptureAt(s => Build(s, false));
        Assert.Equal(2, instancedDraws);
        // The two paths transform vertices in a different order, so a few silhouette pixels may round differently.
        var differing = 0;
        var covered = 0;
        for (var i = 0; i < instanced.Rgba.Length; i += 4)
        {
            // Takes the largest difference among red, green and blue and ignores alpha. Bytes
            // widen to int when subtracted, so a negative difference does not wrap.
            var d = Math.Max(Math.Abs(instanced.Rgba[i] - single.Rgba[i]), Math.Max(Math.Abs(instanced.Rgba[i + 1] - single.Rgba[i + 1]), Math.Abs(instanced.Rgba[i + 2] - single.Rgba[i + 2])));
            differing += d > 6 ? 1 : 0;
            // The background's red is 0x20 = 32, so a red value above 60 marks an object. The
            // count guards against two empty pictures passing as equal.
            covered += single.Rgba[i] > 60 ? 1 : 0;
        }

        Assert.True(covered > 20000, $"only {covered} object pixels");
        Assert.True(differing <= 12, $"{differing} pixels differ between instanced and single draws");
    }

    [DisplayFact]
    public void A_growing_mesh_is_drawn_in_full_and_rarely_gets_new_buffers()
    {
        // The first run only measures buffer use. GrowingStrip edits this mesh once per frame, so
        // 60 frames end with 120 vertices and 118 triangles.
        var mesh = new Mesh("growing");
        var run = WindowRun.Start(scene =>
        {
            CameraAt(scene, new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            var strip = Shape(scene, PrimitiveType.None, Vector3.Zero, 1f, new Material(Color.White, MaterialMode.Unlit), mesh);
            strip.AddComponent<GrowingStrip>().Mesh = mesh;
        }, 60);
        Assert.Equal(0, run.Exit);
        var stats = run.Renderer.Stats;
        Assert.True(stats.MeshBufferCreations <= 8, $"{stats.MeshBufferCreations} buffer creations for 60 edits");
        Assert.True(stats.MeshInPlaceUpdates >= 50, $"{stats.MeshInPlaceUpdates} in-place updates");

        CapturedImage? image = null;
        // The second run captures the picture and needs a fresh mesh: GrowingStrip continues from
        // the vertices it finds, so the used one would start at segment 60.
        WindowRun.Start(scene =>
        {
            CameraAt(scene, new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            var strip = Shape(scene, PrimitiveType.None, Vector3.Zero, 1f, new Material(Color.White, MaterialMode.Unlit), new Mesh("growing"));
            strip.AddComponent<GrowingStrip>().Mesh = strip.GetComponent<MeshFilter>()!.Mesh!;
        }, 60, onFrame: (r, f) =>
        {
            if (f == 60)
                image = r.GetSystem<Renderer3D>()!.Capture(1f, out _);
        });
        // The newest segment (x = +2.9 after 60 frames) is drawn, so the draw counts follow the data.
        var camera = run.Camera;
        // Steps 0.02 back from the end at x = 2.9 to land inside the last segment. The camera
        // comes from the first run, which is valid because both runs place it identically.
        var tip = WindowRun.PixelOf(camera, new Vector3(GrowingStrip.X(59) - 0.02f, 0f, 0f));
        Assert.True(image!.GetPixel(tip.X, tip.Y).R > 200, "the last segment of the strip is missing");
        // x = 3.2 falls near column 536 of 540: clear of the strip but still inside the picture.
        var beyond = WindowRun.PixelOf(camera, new Vector3(GrowingStrip.X(59) + 0.3f, 0f, 0f));
        Assert.True(image.GetPixel(beyond.X, beyond.Y).R < 20, "something is drawn past the end of the strip");
    }

    [DisplayFact]
    public void Small_spheres_cost_few_triangles_and_big_ones_many()
    {
        int Triangles(float size)
        {
            // The sphere is the only object in the scene, so the frame's triangle total is the
            // sphere's own. The value left after the run is that of the last frame.
            var triangles = 0;
            WindowRun.Start(scene =>
            {
                CameraAt(scene, new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
                Shape(scene, PrimitiveType.Sphere, Vector3.Zero, size, new Material(Color.White));
            }, 2, onFrame: (r, _) => triangles = r.GetSystem<Renderer3D>()!.Stats.Triangles);
            return triangles;
        }

        // At 83 pixels per unit, size 0.1 is about 8 pixels across and size 1 about 83, so the
        // three sizes fall into different levels of detail.
        Assert.Equal(6 * 6, Triangles(0.1f));
        Assert.Equal(PrimitiveMeshes.Sphere().TriangleCount, Triangles(1f));
        Assert.True(Triangles(8f) > 1000);
    }

    [DisplayFact]
    public void Particles_are_round_quads_facing_a_turned_camera()
    {
        var image = CaptureAt(scene =>
        {
            // Camera off to the side, turned to look at the origin from 40 degrees.
            var angle = 40f * MathF.PI / 180f;
            // The position is 10 units from the origin, at about (-6.4, 0, -7.7), and a turn of 40
            // degrees about Y points the view back at it.
            CameraAt(scene, new Vector3(-10f * MathF.Sin(angle), 0f, -10f * MathF.Cos(angle)), new Vector3(0f, 40f, 0f), Color.Black);
            var emitter = scene.CreateObject("Dot");
            var particles = emitter.AddComponent<ParticleSystemSetup>();
            particles.Size = 2f;
        });
        var lit = 0;
        // The limits start inverted, so the first lit pixel sets them. If nothing is lit, the
        // width comes out negative and fails its range check.
        var minX = int.MaxValue;
        var maxX = 0;
        var minY = int.MaxValue;
        var maxY = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (image.GetPixel(x, y).R <= 128)
                    continue;
                lit++;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        }

        // A 2-unit dot 10 units away spans about 2 / (2 tan 30) of the 960-pixel height; a sideways quad would be thin.
        var expected = 2f / (2f * 10f * MathF.Tan(MathF.PI / 6f)) * 960f;
        // Both limits are lit pixels, hence the 1. The expected size is about 166 pixels, so 116
        // to 175 passes; the lower bound allows for the dim rim that the brightness cut leaves
        // out.
        var width = maxX - minX + 1;
        var height = maxY - minY + 1;
        Assert.InRange(width, expected * 0.7f, expected * 1.05f);
        Assert.InRange(height, expected * 0.7f, expected * 1.05f);
        // A disc fills pi / 4, about 0.79, of its bounding box. The accepted share runs from 0.47
        // to 0.86, so a solid square, which fills all of it, fails.
        Assert.InRange(lit, 0.6f * MathF.PI / 4f * width * height, 1.1f * MathF.PI / 4f * width * height);
    }
}

/// <summary>Extends a flat strip along +X by one segment per frame, in place.</summary>
internal sealed class GrowingStrip : Component
{
    /// <summary>
    /// Has to be set before the first Update, which uses it without a null check.
    /// </summary>
    public Mesh Mesh { get; set; } = null!;

    public static float X(int i) => -3f + (i * 0.1f);

    protected override void Update()
    {
        // The mesh itself holds the progress: each step adds a column of two vertices, so half the
        // vertex count is the index of the next column.
        var i = Mesh.VertexCount / 2;
        Mesh.VertexBuffer.Add(new Vector3(X(i), -0.2f, 0f));
        Mesh.VertexBuffer.Add(new Vector3(X(i), 0.2f, 0f));
        if (i > 0)
        {
            // The first column has nothing to join to, so n columns give n - 1 segments. For i = 1
            // the corners are a = 0, b = 1 (old column) and c = 2, d = 3 (new one).
            int a = (i - 1) * 2, b = a + 1, c = a + 2, d = a + 3;
            // Facing the camera (-Z): (b - a) x (c - a) points to -Z.
            Mesh.TriangleBuffer.AddRange([a, b, c, b, d, c]);
        }

        // Called once both buffers are complete, so the change is announced with triangles that
        // match the vertices.
        Mesh.MarkChanged();
    }
}

/// <summary>One big white particle held at the origin.</summary>
internal sealed class ParticleSystemSetup : Component
{
    /// <summary>
    /// Awake reads this once; a value set later has no effect.
    /// </summary>
    public float Size { get; set; } = 1f;

    protected override void Awake()
    {
        var particles = GameObject.AddComponent<Engine.Particles.ParticleSystem>();
        particles.playOnAwake = false;
        // No speed keeps the dot at the origin, equal minimum and maximum values leave nothing to
        // chance, and a life of 100 s far outlasts the few frames drawn.
        particles.startSpeed = Vector2.Zero;
        particles.startSize = new Vector2(Size, Size);
        particles.startLifetime = new Vector2(100f, 100f);
        particles.endTint = Color.White;
        // Emitted last, so that the particle is created with the settings above.
        particles.Emit(1);
    }
}
