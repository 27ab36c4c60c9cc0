namespace Engine.Desktop.UI;

/// <summary>A label's face and size in pixels, as the UI painter rasterises it (the size rounds up to a bucket).</summary>
public readonly record struct LabelFont(int Pixels, bool Bold)
{
    /// <summary>Both faces at each of <paramref name="pixels"/>.</summary>
    public static IEnumerable<LabelFont> BothFaces(params int[] pixels) =>
        pixels.SelectMany(p => new[] { new LabelFont(p, Bold: false), new LabelFont(p, Bold: true) });
}
