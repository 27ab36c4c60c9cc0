/*
 * Draws the loaded scenes to the window once a frame, and to an off-screen target for screenshots.
 * EndFrame and Capture both go through DrawScene, which walks the object trees (Collect), draws
 * the 3D part (Draw3D) and then runs the overlay painters. Draw3D sets up the camera and light,
 * lets BuildGroups split the collected renderers into opaque groups and a transparent list, and
 * submits them. These steps pass their results through fields that are refilled on each DrawScene,
 * so their order matters. GPU copies live in caches that are stamped with the frame number and
 * pruned by it.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;
using EngineColor = Engine.Core.Color;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Geometry.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws the loaded scenes through the main camera each frame, then the overlay painters (the UI). It runs as a
/// frame-end system, so drawing happens inside <see cref="Runtime.Frame"/> after the late updates and before the
/// destroy queue; it owns BeginDrawing/EndDrawing (and so the buffer swap and raylib's input polling).
/// <para>Opaque renderers with the same mesh and equal material settings are drawn in one instanced call; transparent
/// ones follow, back to front; particles last, as camera-facing quads. The game's left-handed world is shown the
/// right way round by mirroring X in the projection (with the cull face flipped to match), so the picture agrees with
/// <see cref="EngineCamera.ScreenPointToRay(Vector2)"/>.</para>
/// Main thread only, with the window open.
/// </summary>
public sealed class Renderer3D : IFrameEndSystem, IScreenCapture, IDisposable
{
    private static readonly EngineColor DefaultClear = new(0.62f, 0.80f, 0.93f);

    private readonly Runtime runtime;
    private readonly List<IOverlayPainter> overlays;
    private readonly GpuMeshCache meshes;
    private readonly GpuTextureCache textures;
    private readonly List<MeshRenderer> drawn = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly OpaqueBatches opaque = new();
    private readonly List<TransparentItem> transparent = [];
    private readonly ParticleRenderer particles;
    /// <summary>
    /// Counts failures per painter, by the same index as the overlay list; the constructor copies
    /// the caller's sequence, so the two stay the same length.
    /// </summary>
    private readonly int[] overlayFailures;
    /// <summary>
    /// Stands in for renderers that have no draw material; unlit magenta shows up whatever the
    /// light.
    /// </summary>
    private readonly EngineMaterial fallbackMaterial = new(new EngineColor(1f, 0f, 1f), MaterialMode.Unlit) { name = "missing" };
    // Compiled when first drawn with, not with the renderer: a first screen with no meshes (the splash) goes up sooner.
    private ShaderSet? lit;
    private ShaderSet? litInstanced;
    private ShaderSet? unlit;
    private ShaderSet? unlitInstanced;
    /// <summary>
    /// Kept from SetFrameUniforms so that a lit shader compiled later in the same frame can still
    /// be given these values.
    /// </summary>
    private (Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 Eye) frameLight;
    /// <summary>
    /// The first active camera tagged as main, in traversal order. The field below takes the first
    /// active camera of any tag, and DrawScene uses it only when no tagged one was found.
    /// </summary>
    private EngineCamera? mainCamera;
    private EngineCamera? anyCamera;
    private DirectionalLight? light;
    /// <summary>
    /// Holds a single request: a second one made before the frame ends replaces the first.
    /// </summary>
    private (string Path, float Scale)? pendingCapture;
    /// <summary>
    /// Goes up at the end of EndFrame, after any pending capture, so that capture stamps the caches
    /// with the same number as the frame on screen.
    /// </summary>
    private int frame;
    /// <summary>
    /// True only while the on-screen pass runs, so an off-screen capture leaves the figures of the
    /// visible frame alone.
    /// </summary>
    private bool countStats;
    private bool disposed;

    public Renderer3D(Runtime runtime, IEnumerable<IOverlayPainter>? overlays = null)
    {
        this.runtime = runtime;
        this.overlays = overlays == null ? [] : [.. overlays];
        overlayFailures = new int[this.overlays.Count];
        meshes = new GpuMeshCache(runtime.Log);
        textures = new GpuTextureCache(runtime.Log);

        particles = new ParticleRenderer();
    }

    public RenderStats Stats { get; } = new();

    /// <summary>False after a capture could not be made or written; <see cref="LastCaptureError"/> says why.</summary>
    public bool LastCaptureSucceeded { get; private set; } = true;

    public string? LastCaptureError { get; private set; }

    /// <summary>Saves this frame, as drawn, to a PNG file at <paramref name="scale"/> times the screen size.</summary>
    public void RequestCapture(string path, float scale = 1f) => pendingCapture = (path, scale);

    public bool HasPendingCapture => pendingCapture != null;

    public void EndFrame()
    {
        if (disposed)
            return;
        Raylib.BeginDrawing();
        try
        {
            var start = Stopwatch.GetTimestamp();
            countStats = true;
            DrawScene(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 1f);
            countStats = false;
            Stats.SubmitMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Stats.Frames++;

            if (pendingCapture is { } capture)
            {
                // Cleared before saving, so a capture that fails is not tried again on the next
                // frame. The scene is drawn a second time for it, after the submit time has been
                // taken.
                pendingCapture = null;
                SaveCapture(capture.Path, capture.Scale);
            }

            // The mesh cache frees after more than 180 unused frames but is asked only at
            // multiples of 60, so a mesh goes 181 to 240 frames after its last use: last drawn at
            // 59 or at 0, it is freed at 240.
            if (++frame % 60 == 0)
                Prune();
        }
        finally
        {
            // Reached also when drawing throws: counting must not stay on for a later capture, and
            // BeginDrawing needs its matching EndDrawing.
            countStats = false;
            Raylib.EndDrawing();
        }
    }

    /// <summary>Renders the current scene off screen and writes it as a PNG; failures are logged and reported.</summary>
    public bool SaveCapture(string path, float scale = 1f)
    {
        var image = Capture(scale, out var error);
        // WritePng runs only if there is an image, so the error text comes from whichever of the
        // two steps failed.
        if (image == null || !ScreenCapture.WritePng(image, path, out error))
        {
            LastCaptureSucceeded = false;
            LastCaptureError = error;
            runtime.Log.PlayerError($"Screenshot '{path}' could not be saved: {error}");
            return false;
        }

        LastCaptureSucceeded = true;
        LastCaptureError = null;
        return true;
    }

    /// <summary>
    /// Renders the current scene and overlays into an off-screen target of <paramref name="scale"/> times the screen
    /// size (drawn at twice that and averaged down, for smooth edges) and returns its pixels, top row first.
    /// </summary>
    public CapturedImage? Capture(float scale, out string error)
    {
        error = "";
        if (!float.IsFinite(scale) || scale <= 0f)
        {
            error = $"scale {scale} is not a positive number";
            return null;
        }

        // Rounding could give zero for a tiny scale, so each side is kept at one pixel or more.
        var width = Math.Max(1, (int)MathF.Round(runtime.Screen.Width * scale));
        var height = Math.Max(1, (int)MathF.Round(runtime.Screen.Height * scale));
        // Doubling is dropped when either doubled side would pass 8192. A 1920x1080 screen at
        // scale 2 gives 3840x2160, and 7680x4320 still fits; at scale 3 the width would be 11520,
        // so it is drawn at 5760x3240 directly.
        var supersample = width * 2 <= 8192 && height * 2 <= 8192 ? 2 : 1;
        var target = Raylib.LoadRenderTexture(width * supersample, height * supersample);
        if (target.Id == 0)
        {
            error = $"no {width * supersample}x{height * supersample} render target";
            return null;
        }

        try
        {
            Raylib.BeginTextureMode(target);
            // Overlays get the combined factor so they keep their proportions: at scale 1 with
            // doubling, a 1280-pixel-wide screen is drawn 2560 wide with a pixel scale of 2.
            DrawScene(width * supersample, height * supersample, scale * supersample);
            Raylib.EndTextureMode();
            return ScreenCapture.Read(target.Texture, supersample, out error);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        // Set first, so a second Dispose returns at once and a later EndFrame draws nothing with
        // freed resources. Shader sets that were never needed are still null and are skipped.
        disposed = true;
        meshes.Dispose();
        textures.Dispose();
        particles.Dispose();
        lit?.Unload();
        litInstanced?.Unload();
        unlit?.Unload();
        unlitInstanced?.Unload();
    }

    private void DrawScene(int width, int height, float pixelScale)
    {
        var collect = Stopwatch.GetTimestamp();
        Collect();
        var collectMilliseconds = Stopwatch.GetElapsedTime(collect).TotalMilliseconds;
        // With no active camera the background gets the default colour and the 3D part is skipped,
        // but the overlays are still drawn.
        var camera = mainCamera ?? anyCamera;
        Raylib.ClearBackground((camera?.clearColor ?? DefaultClear).ToRaylib());
        if (camera is { clear: CameraClear.Gradient })
            Raylib.DrawRectangleGradientV(0, 0, width, height, camera.clearColor.ToRaylib(), camera.clearColorBottom.ToRaylib());

        if (countStats)
        {
            Stats.DrawCalls = 0;
            Stats.InstancedDraws = 0;
            Stats.Renderers = 0;
            Stats.Triangles = 0;
            Stats.Particles = 0;
            // Starts with the time spent walking the scenes; Draw3D adds the grouping time to it.
            Stats.PrepareMilliseconds = collectMilliseconds;
        }

        if (camera != null)
            Draw3D(camera, height);

        if (countStats)
        {
            // The mesh cache keeps these running totals itself, so they are copied, not added up.
            // Buffers made during a capture therefore show up in the next on-screen frame's
            // figures.
            Stats.MeshBufferCreations = meshes.BufferCreations;
            Stats.MeshInPlaceUpdates = meshes.InPlaceUpdates;
        }

        for (var i = 0; i < overlays.Count; i++)
        {
            try
            {
                overlays[i].Draw(runtime, pixelScale);
            }
            catch (Exception e)
            {
                // One broken painter must not take the frame down; say so a few times, not every frame.
                if (++overlayFailures[i] <= 3)
                    runtime.Log.Error($"Overlay {overlays[i].GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Empties the results of the previous pass, then visits scenes and roots in list order. That
    /// order decides which camera and light win when there are several.
    /// </summary>
    private void Collect()
    {
        drawn.Clear();
        particleSystems.Clear();
        mainCamera = null;
        anyCamera = null;
        light = null;
        var scenes = runtime.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var r = 0; r < roots.Count; r++)
                Visit(roots[r]);
        }
    }

    private void Visit(GameObject obj)
    {
        // Returning here leaves out the whole subtree, not just this object.
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer renderer when renderer.IsDrawn:
                    drawn.Add(renderer);
                    break;
                case ParticleSystem particles when particles.IsActiveAndEnabled && particles.ParticleCount > 0:
                    particleSystems.Add(particles);
                    break;
                case EngineCamera camera when camera.IsActiveAndEnabled:
                    if (mainCamera == null && obj.Tag == EngineCamera.MainCameraTag)
                        mainCamera = camera;
                    anyCamera ??= camera;
                    break;
                case DirectionalLight sun when sun.IsActiveAndEnabled:
                    // The first active light found is used; further ones are ignored.
                    light ??= sun;
                    break;
            }
        }

        var transform = obj.Transform;
        for (var c = 0; c < transform.ChildCount; c++)
            Visit(transform.GetChild(c).GameObject);
    }

    private void Draw3D(EngineCamera camera, int targetHeight)
    {
        var (right, up, forward) = camera.Axes();
        var eye = camera.Transform.Position;
        // Keeps near above zero and far at least 0.1% beyond it, so the projection never gets an
        // empty depth range. With near 0.3 and far 0.1, far becomes 0.3003.
        var near = Math.Max(1e-4f, camera.nearClipPlane);
        var far = Math.Max(near * 1.001f, camera.farClipPlane);
        // An orthographic raylib camera takes the full visible height where a perspective one takes the field of view.
        var view = camera.orthographic
            ? new Camera3D(eye, eye + forward, up, 2f * camera.OrthographicHalfHeight(), CameraProjection.Orthographic)
            : new Camera3D(eye, eye + forward, up, Math.Clamp(camera.fieldOfView, 0.01f, 179f), CameraProjection.Perspective);

        // Must come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(view);
        // raylib's look-at puts world +X on the left; mirror X in the projection, which also flips the winding.
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Multiplies onto the projection BeginMode3D has just set, so it has to follow that call.
        // The matrix mode then goes back to model-view, or later transforms would land in the
        // projection.
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
        try
        {
            SetFrameUniforms(eye);
            var prepare = Stopwatch.GetTimestamp();
            BuildGroups(eye, forward, ScreenScale.Of(camera, targetHeight));
            if (countStats)
                Stats.PrepareMilliseconds += Stopwatch.GetElapsedTime(prepare).TotalMilliseconds;
            DrawOpaque();
            DrawTransparent();
            particles.Draw(particleSystems, right, up, frame, countStats ? Stats : null);
        }
        finally
        {
            // EndMode3D comes first: it flushes geometry still in raylib's batch while the flipped
            // cull face is in force, and restores the projection without the mirror. The lines
            // after it undo state that a draw which threw may have left behind, since the overlays
            // come next.
            Raylib.EndMode3D();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
        }
    }

    private void SetFrameUniforms(Vector3 eye)
    {
        var direction = light?.Direction ?? DirectionalLight.DefaultDirection;
        // A zero vector has no direction to light from, so it is replaced by the default.
        if (direction == Vector3.Zero)
            direction = DirectionalLight.DefaultDirection;
        var color = light != null ? light.color * light.intensity : EngineColor.White;
        var ambient = light?.ambientColor ?? DirectionalLight.DefaultAmbientColor;
        frameLight = (direction, new Vector3(color.R, color.G, color.B), new Vector3(ambient.R, ambient.G, ambient.B), eye);
        // Only lit sets that already exist are updated here; one compiled later in the frame gets
        // the same values in LoadLit.
        lit?.SetFrame(frameLight.Direction, frameLight.Color, frameLight.Ambient, frameLight.Eye);
        litInstanced?.SetFrame(frameLight.Direction, frameLight.Color, frameLight.Ambient, frameLight.Eye);
    }

    private ShaderSet Lit => lit ??= LoadLit("lit", Shaders.LitVertex, instanced: false);

    private ShaderSet LitInstanced => litInstanced ??= LoadLit("lit instanced", Shaders.InstancedVertex, instanced: true);

    private ShaderSet Unlit => unlit ??= ShaderSet.Load(runtime.Log, "unlit", Shaders.LitVertex, Shaders.UnlitFragment, instanced: false);

    private ShaderSet UnlitInstanced => unlitInstanced ??= ShaderSet.Load(runtime.Log, "unlit instanced", Shaders.InstancedVertex, Shaders.UnlitFragment, instanced: true);

    /// <summary>A lit shader made in the middle of a frame starts with that frame's light.</summary>
    private ShaderSet LoadLit(string name, string vertex, bool instanced)
    {
        var set = ShaderSet.Load(runtime.Log, name, vertex, Shaders.LitFragment, instanced);
        set.SetFrame(frameLight.Direction, frameLight.Color, frameLight.Ambient, frameLight.Eye);
        return set;
    }

    /// <summary>Round shared primitives are drawn at the detail their size on screen needs.</summary>
    private static EngineMesh PickDetail(PrimitiveMeshCache? primitives, EngineMesh mesh, in Matrix4x4 world, Vector3 eye, Vector3 forward, ScreenScale screenScale)
    {
        if (primitives == null || !primitives.HasLevels(mesh, out var type))
            return mesh;
        // Distance along the view direction, not straight-line distance, because that is what
        // perspective divides by.
        var depth = Vector3.Dot(world.Translation - eye, forward);
        // The first three rows are the local axes in world space, so the longest one is the
        // largest scale; a stretched object gets the detail its longest axis needs.
        var scale = MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        // Radius on screen in pixels, taking 0.5 as the local radius. With scale 2, 600 pixels per
        // unit and depth 10 it is 0.5 * 2 * 600 / 10 = 60. At or behind the eye the division has
        // no useful result, so the radius counts as huge; an orthographic view does not shrink
        // with depth.
        var radius = screenScale.Orthographic
            ? 0.5f * scale * screenScale.PixelsPerUnit
            : depth > 1e-3f ? 0.5f * scale * screenScale.PixelsPerUnit / depth : float.MaxValue;
        return primitives.GetLevel(type, PrimitiveMeshCache.LevelFor(radius));
    }

    private void BuildGroups(Vector3 eye, Vector3 forward, ScreenScale screenScale)
    {
        var primitives = runtime.GetSystem<PrimitiveMeshCache>();
        // Resets the group counts. A capture in the same frame comes through here again and would
        // otherwise append the transforms a second time.
        opaque.BeginFrame();
        transparent.Clear();

        for (var i = 0; i < drawn.Count; i++)
        {
            var renderer = drawn[i];
            var mesh = renderer.Mesh;
            // Fewer than three indices make no triangle.
            if (mesh == null || mesh.TriangleBuffer.Count < 3)
                continue;
            var material = renderer.DrawMaterial ?? fallbackMaterial;
            var world = renderer.Transform.LocalToWorld;
            // The cache appears with the first shared primitive, which may be this renderer's.
            primitives ??= runtime.GetSystem<PrimitiveMeshCache>();
            // Detail is chosen before grouping because groups are keyed by the mesh object: copies
            // of one primitive at different detail levels end up in different groups.
            mesh = PickDetail(primitives, mesh, world, eye, forward, screenScale);
            // Measured at the object's origin, not its nearest point; it orders the opaque groups
            // and the transparent items.
            var depth = Vector3.Dot(world.Translation - eye, forward);
            if (material.IsTransparent)
            {
                // Transparent renderers are kept as single items, since merging those that share a
                // mesh would break their back-to-front order.
                transparent.Add(new TransparentItem(mesh, material, world, depth, renderer.sortingOrder));
                continue;
            }

            opaque.Add(mesh, material, world, depth, frame);
        }

        opaque.SortNearFirst();
    }

    private unsafe void DrawOpaque()
    {
        var groups = opaque.FrameGroups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            // Uploads or refreshes the mesh if needed and marks it as used this frame, which keeps
            // it from being pruned.
            var gpu = meshes.Get(group.Mesh, frame);
            if (gpu == null)
                continue;
            var material = group.Material;
            var single = group.Count == 1;
            var set = material.IsLit ? (single ? Lit : LitInstanced) : (single ? Unlit : UnlitInstanced);
            // If the instanced shader is not valid, the plain one takes its place and the group is
            // drawn one renderer at a time in the loop below.
            if (!set.Valid && !single)
                set = material.IsLit ? Lit : Unlit;
            PrepareMaterial(set, material);
            if (material.doubleSided)
                Rlgl.DisableBackfaceCulling();

            if (single || !set.Instanced)
            {
                // The transform array grows by doubling and is reused, so only the first Count
                // entries belong to this pass. They were transposed when added to the group.
                for (var i = 0; i < group.Count; i++)
                    Raylib.DrawMesh(gpu.DrawView, set.Material, group.Transforms[i]);
                Count(group.Count, group.Count, gpu.TriangleCount * group.Count, instanced: false);
            }
            else
            {
                fixed (Matrix4x4* transforms = group.Transforms)
                    Raylib.DrawMeshInstanced(gpu.DrawView, set.Material, transforms, group.Count);
                Count(1, group.Count, gpu.TriangleCount * group.Count, instanced: true);
            }

            if (material.doubleSided)
                Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0)
            return;
        transparent.Sort(TransparentItem.FarFirst);
        // Transparent surfaces are still tested against the opaque depth but write none of their
        // own, so they do not hide what is drawn after them.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparent.Count; i++)
        {
            var item = transparent[i];
            var gpu = meshes.Get(item.Mesh, frame);
            if (gpu == null)
                continue;
            var set = item.Material.IsLit ? Lit : Unlit;
            PrepareMaterial(set, item.Material);
            if (item.Material.doubleSided)
                Rlgl.DisableBackfaceCulling();
            // Items hold the world matrix as the engine has it, so it is transposed here; the
            // opaque groups store theirs already transposed.
            Raylib.DrawMesh(gpu.DrawView, set.Material, Matrix4x4.Transpose(item.World));
            if (item.Material.doubleSided)
                Rlgl.EnableBackfaceCulling();
            Count(1, 1, gpu.TriangleCount, instanced: false);
        }

        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Must run before each draw, because groups and items that use the same shader set also share
    /// its one material. The local is a copy of raylib's struct, but the struct holds its maps by
    /// pointer, so a colour or texture written into them is what the draw reads from the set.
    /// </summary>
    private void PrepareMaterial(ShaderSet set, EngineMaterial material)
    {
        var rl = set.Material;
        RaylibConversions.SetAlbedo(ref rl, textures.Get(material.texture), material.color.ToRaylib());
        set.SetSurface(material.smoothness, material.doubleSided);
    }

    /// <summary>
    /// Draw calls and renderers are counted apart. Five renderers of a 12-triangle mesh add 1 call,
    /// 5 renderers and 60 triangles when instanced, but 5 calls when drawn one by one.
    /// </summary>
    private void Count(int draws, int renderers, int triangles, bool instanced)
    {
        if (!countStats)
            return;
        Stats.DrawCalls += draws;
        Stats.Renderers += renderers;
        Stats.Triangles += triangles;
        if (instanced)
            Stats.InstancedDraws++;
    }

    private void Prune()
    {
        meshes.Prune(frame);
        opaque.Prune(frame);
        particles.Prune(frame);
    }

    private readonly record struct TransparentItem(EngineMesh Mesh, EngineMaterial Material, Matrix4x4 World, float Depth, int SortingOrder)
    {
        // A cached delegate: sorting with an IComparer would wrap it in a new delegate on every call.
        public static readonly Comparison<TransparentItem> FarFirst = static (a, b) =>
        {
            // The operands are swapped to put the larger depth first: 9 is drawn before 5. The
            // sorting order decides only between exactly equal depths, where the higher number is
            // drawn later and so on top. List.Sort is not stable, so items equal in both may come
            // in any order.
            var byDepth = b.Depth.CompareTo(a.Depth);
            return byDepth != 0 ? byDepth : a.SortingOrder.CompareTo(b.SortingOrder);
        };
    }
}
