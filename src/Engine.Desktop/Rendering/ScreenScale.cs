using EngineCamera = Engine.Rendering.Camera;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Pixels of the render target covered by one world unit: at every depth for an orthographic camera, at a view depth
/// of one unit for a perspective one (divide by the depth there).
/// </summary>
internal readonly record struct ScreenScale(float PixelsPerUnit, bool Orthographic)
{
    public static ScreenScale Of(EngineCamera camera, int targetHeight)
    {
        if (camera.orthographic)
            return new ScreenScale(targetHeight / (2f * camera.OrthographicHalfHeight()), Orthographic: true);
        var tanHalf = MathF.Tan(Math.Clamp(camera.fieldOfView, 0.01f, 179f) * 0.5f * Engine.Core.VectorMath.Deg2Rad);
        return new ScreenScale(targetHeight / (2f * tanHalf), Orthographic: false);
    }
}
