using Engine.Content;
using Engine.Core;
using Engine.Scenes;
using Progression;

namespace Editor;

/// <summary>
/// For level designers (<c>--watch</c>): about twice a second looks at the running level's scene file (a content
/// scene or a player's level file) and the templates read so far; when one of them has changed on disk, the level
/// restarts in place from the new files, in the same window. A file that now has problems is logged and the level
/// that runs stays.
/// </summary>
public sealed class LevelWatch : IFrameEndSystem
{
    /// <summary>Frames between two looks at the files.</summary>
    public const int PollFrames = 30;

    private static readonly HashSet<string> NotLevels = new(StringComparer.Ordinal) { "Splash_Scene", SceneLoader.MAIN_MENU_SCENE, PlayerLevels.EditorScene };

    private readonly Runtime runtime;
    private readonly ContentLoader content;
    private readonly PlayerLevels? playerLevels;
    private readonly Dictionary<string, DateTime> stamps = new(StringComparer.Ordinal);
    private string watchedScene = "";
    private int frames;

    private LevelWatch(Runtime runtime, ContentLoader content, PlayerLevels? playerLevels)
    {
        this.runtime = runtime;
        this.content = content;
        this.playerLevels = playerLevels;
    }

    /// <summary>How many times a level was restarted because its files changed.</summary>
    public int Reloads { get; private set; }

    public static LevelWatch Install(Runtime runtime, ContentLoader content, PlayerLevels? playerLevels) =>
        runtime.GetOrAddSystem(r => new LevelWatch(r, content, playerLevels));

    public void EndFrame()
    {
        if (++frames % PollFrames != 0)
            return;
        var scene = runtime.ActiveScene.Name;
        if (NotLevels.Contains(scene))
        {
            watchedScene = "";
            return;
        }

        var files = WatchedFiles(scene);
        if (scene != watchedScene)
        {
            watchedScene = scene;
            stamps.Clear();
            foreach (var file in files)
                stamps[file] = Stamp(file);
            return;
        }

        foreach (var file in files)
        {
            var stamp = Stamp(file);
            if (stamps.TryGetValue(file, out var known) && known == stamp)
                continue;
            var first = !stamps.ContainsKey(file);
            stamps[file] = stamp;
            if (!first)
            {
                Reload(scene, file);
                return;
            }
        }
    }

    private List<string> WatchedFiles(string scene)
    {
        var files = new List<string>();
        if (scene == PlayerLevels.PlayScene && playerLevels?.CurrentFile is { } levelFile)
            files.Add(levelFile);
        else if (content.SceneNames.Contains(scene))
            files.Add(Path.Combine(content.Root, ContentLoader.ScenesFolder, scene + ".json"));
        foreach (var template in content.KnownTemplatePaths())
            files.Add(Path.Combine(content.Root, template));
        return files;
    }

    private void Reload(string scene, string changed)
    {
        Reloads++;
        runtime.Log.Info($"'{changed}' changed: restarting {scene}");
        content.ForgetTemplates();
        stamps.Clear();
        watchedScene = "";
        if (scene == PlayerLevels.PlayScene && playerLevels?.CurrentFile is { } levelFile)
        {
            // A file that no longer passes the checks is logged and the level that runs stays.
            playerLevels.PlayFile(levelFile, out _);
            return;
        }

        var level = runtime.ProjectContainer.TryResolve<ProgressManager>()?.GetLevelData(scene);
        var loader = runtime.ProjectContainer.TryResolve<SceneLoader>();
        if (level != null && loader != null)
            loader.LoadLevel(level);
        else
            runtime.LoadScene(scene);
    }

    private static DateTime Stamp(string file)
    {
        try
        {
            return File.Exists(file) ? File.GetLastWriteTimeUtc(file) : DateTime.MinValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }
}
