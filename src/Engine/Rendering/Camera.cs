using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>How the camera fills the screen before drawing.</summary>
public enum CameraClear
{
    /// <summary>One colour, <see cref="Camera.clearColor"/>.</summary>
    SolidColor = 0,

    /// <summary>A vertical blend from <see cref="Camera.clearColor"/> at the top to <see cref="Camera.clearColorBottom"/>.</summary>
    Gradient = 1,
}

/// <summary>
/// A camera looking along its object's forward axis (+Z), with +X to the right of the screen and +Y up, in the
/// left-handed world. Screen points are pixels of <see cref="Runtime.Screen"/> with the origin at the bottom-left and
/// y up. A perspective camera has a vertical field of view; an orthographic one shows <see cref="orthographicSize"/>
/// world units above and below its centre, and every ray it casts is parallel to its view axis, so a point of the
/// board sits under the same pixel whatever its depth. The maths here is the renderer's: a ray through a pixel passes
/// through what is drawn at that pixel.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool orthographic;

    /// <summary>Half the visible height in world units of an orthographic camera.</summary>
    public float orthographicSize = 5f;

    /// <summary>
    /// Narrowest width over height an orthographic camera keeps in full: on a screen narrower than this the visible
    /// height grows so that the width still shows 2 × <see cref="orthographicSize"/> × this value. 0 keeps the height.
    /// </summary>
    public float minimumAspect;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public CameraClear clear = CameraClear.SolidColor;

    public Color clearColor = new(0.62f, 0.80f, 0.93f);

    /// <summary>Bottom colour of a <see cref="CameraClear.Gradient"/> background.</summary>
    public Color clearColorBottom = new(0.86f, 0.93f, 0.97f);

    public int PixelWidth => Math.Max(1, Runtime.Screen.Width);

    public int PixelHeight => Math.Max(1, Runtime.Screen.Height);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>
    /// The camera the game sees through: the first camera enabled on an active object tagged "MainCamera", else the
    /// first enabled camera, in hierarchy order of the loaded scenes; null when there is none.
    /// </summary>
    public static Camera? Main(Runtime runtime) =>
        SceneWalk.FindFirst<Camera>(runtime, static c => c.GameObject.Tag == MainCameraTag)
        ?? SceneWalk.FindFirst<Camera>(runtime, static c => true);

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        ViewportPointToRay(new Vector2(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight));

    /// <summary>Same as <see cref="ScreenPointToRay(Vector2)"/>; the z of the point is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    /// <summary>The ray through a viewport point ((0, 0) bottom-left, (1, 1) top-right), starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (right, up, forward) = Axes();
        if (orthographic)
        {
            var offset = OrthographicOffset(viewport);
            return new Ray(Transform.Position + (right * offset.X) + (up * offset.Y) + (forward * nearClipPlane), forward);
        }

        var local = ViewDirection(viewport);
        var direction = (right * local.X) + (up * local.Y) + forward;
        return new Ray(Transform.Position + (direction * nearClipPlane), direction);
    }

    /// <summary>
    /// Screen pixels (origin bottom-left) of a world point; z is its distance in front of the camera along the view
    /// axis (negative behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>Viewport coordinates (0..1 on screen, origin bottom-left) of a world point; z is its view depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var (right, up, forward) = Axes();
        var offset = world - Transform.Position;
        var depth = Vector3.Dot(offset, forward);
        if (orthographic)
        {
            var halfHeight = OrthographicHalfHeight();
            return new Vector3(
                ((Vector3.Dot(offset, right) / (halfHeight * Aspect)) + 1f) * 0.5f,
                ((Vector3.Dot(offset, up) / halfHeight) + 1f) * 0.5f,
                depth);
        }

        var tanHalf = TanHalfFov();
        var divisor = MathF.Abs(depth) < 1e-7f ? 1e-7f : depth;
        var ndcX = Vector3.Dot(offset, right) / (divisor * tanHalf * Aspect);
        var ndcY = Vector3.Dot(offset, up) / (divisor * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, depth);
    }

    /// <summary>The world point at a screen point (pixels, origin bottom-left) and a view depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (right, up, forward) = Axes();
        var viewport = new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight);
        if (orthographic)
        {
            var offset = OrthographicOffset(viewport);
            return Transform.Position + (right * offset.X) + (up * offset.Y) + (forward * screen.Z);
        }

        var local = ViewDirection(viewport);
        return Transform.Position + (((right * local.X) + (up * local.Y) + forward) * screen.Z);
    }

    /// <summary>World-to-view matrix (row vectors, System.Numerics order): view x right, y up, z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var (right, up, forward) = Axes();
            var p = Transform.Position;
            return new Matrix4x4(
                right.X, up.X, forward.X, 0f,
                right.Y, up.Y, forward.Y, 0f,
                right.Z, up.Z, forward.Z, 0f,
                -Vector3.Dot(right, p), -Vector3.Dot(up, p), -Vector3.Dot(forward, p), 1f);
        }
    }

    /// <summary>The camera's right, up and forward axes in world space (unit length; its scale is ignored).</summary>
    public (Vector3 Right, Vector3 Up, Vector3 Forward) Axes()
    {
        var q = Transform.Rotation;
        return (Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q));
    }

    /// <summary>Half the visible height of an orthographic camera on the current screen, widened for narrow screens.</summary>
    public float OrthographicHalfHeight()
    {
        var size = Math.Max(1e-4f, orthographicSize);
        return minimumAspect > 0f && Aspect < minimumAspect ? size * minimumAspect / Aspect : size;
    }

    /// <summary>World units to the right and up of the view axis at a viewport point of an orthographic camera.</summary>
    private Vector2 OrthographicOffset(Vector2 viewport)
    {
        var halfHeight = OrthographicHalfHeight();
        return new Vector2(((viewport.X * 2f) - 1f) * halfHeight * Aspect, ((viewport.Y * 2f) - 1f) * halfHeight);
    }

    private float TanHalfFov() => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * VectorMath.Deg2Rad);

    /// <summary>Camera-space direction (x right, y up, z = 1) through a viewport point.</summary>
    private Vector2 ViewDirection(Vector2 viewport)
    {
        var tanHalf = TanHalfFov();
        return new Vector2(((viewport.X * 2f) - 1f) * tanHalf * Aspect, ((viewport.Y * 2f) - 1f) * tanHalf);
    }
}
