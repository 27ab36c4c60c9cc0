using Engine.Content;

namespace Drawfall.Hosting;

/// <summary>Checks a --scene name against the scenes the content holds, before anything is started.</summary>
internal static class SceneChoice
{
    /// <summary>The content's scenes (one per <c>scenes/&lt;Name&gt;.json</c>), in name order.</summary>
    public static List<string> Available(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, ContentLoader.ScenesFolder);
        if (!Directory.Exists(folder))
            return [];
        return [.. Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// Null when <paramref name="scene"/> is one of the content's scenes (or no content is there to ask: the boot
    /// reports that itself); otherwise the one line to print, naming the scenes that exist.
    /// </summary>
    public static string? Problem(string scene, string contentRoot)
    {
        if (!File.Exists(Path.Combine(contentRoot, ContentLoader.ProjectFileName)))
            return null;
        var scenes = Available(contentRoot);
        if (scenes.Contains(scene, StringComparer.Ordinal))
            return null;
        return $"unknown scene '{scene}'; the scenes are: {string.Join(", ", scenes)}";
    }
}
