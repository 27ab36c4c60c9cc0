/*
 * Boots a headless game, changes a level or template file on disk, and steps frames until
 * LevelWatch has had time to poll it. Both tests take the same path: boot, install the watch, run
 * two poll intervals, rewrite the file, run two more, then compare the reload count, the active
 * scene and a value read from a live object. Rewrites share a helper that also sets the write
 * time, and what is written stays in a temporary folder.
 */
using System.Numerics;
using Drawfall.Hosting;
using Editor;
using Engine.Core;
using Level;

namespace Game.Tests.Editor;

/// <summary>--watch restarts the running level in place when its file changes, and keeps it when the new file is bad.</summary>
public sealed class LevelWatchTests
{
    /// <summary>
    /// Builds the level through editor commands and returns its file text. The spawner is fixed and
    /// only the goal moves, so the goal's X later tells which version of the file is loaded.
    /// </summary>
    private static string Level(Vector2 goal)
    {
        var document = new LevelDocument();
        var history = new CommandHistory(document);
        history.Execute(new AddPieceCommand(EditorPiece.Create(document.TakeId(), PieceKind.Goal, goal)));
        history.Execute(new AddPieceCommand(EditorPiece.Create(document.TakeId(), PieceKind.Spawner, new Vector2(-1f, 3f))));
        return LevelSceneWriter.Write(document);
    }

    /// <summary>
    /// The step becomes the seconds of a fixed timestamp, so successive calls on one path need
    /// different steps, from 0 to 59, or the write time would not change.
    /// </summary>
    private static void Rewrite(string path, string text, int step)
    {
        File.WriteAllText(path, text);
        // The file system's clock may be coarse: make the change visible whatever its resolution.
        File.SetLastWriteTimeUtc(path, new DateTime(2030, 1, 1, 0, 0, step, DateTimeKind.Utc));
    }

    [Fact]
    public void A_changed_level_file_restarts_the_level_and_a_damaged_one_leaves_it_running()
    {
        using var data = new TempFolder();
        var path = Path.Combine(data.Path, "levels", "Watched.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Rewrite(path, Level(new Vector2(1f, -4.3f)), 0);
        using var boot = GameBoot.Start(new LaunchOptions { LevelFile = path, Watch = true, Headless = true, DataDir = Path.Combine(data.Path, "run") }, TextWriter.Null)!;
        var runtime = boot.Runtime;
        var watch = LevelWatch.Install(runtime, boot.Content, null);
        HeadlessRunner.Run(runtime, LevelWatch.PollFrames * 2, HeadlessRunner.DefaultDelta);
        Assert.Equal(0, watch.Reloads);

        Rewrite(path, Level(new Vector2(-1.5f, -4.3f)), 1);
        HeadlessRunner.Run(runtime, LevelWatch.PollFrames * 2, HeadlessRunner.DefaultDelta);
        Assert.Equal(1, watch.Reloads);
        Assert.Equal(PlayerLevels.PlayScene, runtime.ActiveScene.Name);
        Assert.Equal(-1.5f, runtime.FindFirst<Goal>()!.Transform.Position.X, 3);

        // JSON cut off in mid-array. The count still rises to 2, so it includes a reload whose
        // file was refused, while the goal stays at the -1.5 of the version before.
        Rewrite(path, "{ \"objects\": [", 2);
        HeadlessRunner.Run(runtime, LevelWatch.PollFrames * 2, HeadlessRunner.DefaultDelta);
        Assert.Equal(2, watch.Reloads);
        Assert.Equal(PlayerLevels.PlayScene, runtime.ActiveScene.Name);
        Assert.Equal(-1.5f, runtime.FindFirst<Goal>()!.Transform.Position.X, 3);
        Assert.Equal(0, runtime.ExceptionCount);
    }

    [Fact]
    public void A_changed_template_restarts_a_catalogue_level_with_the_new_template()
    {
        using var data = new TempFolder();
        var content = Path.Combine(data.Path, "content");
        // The test edits a template, so it works on a copy and leaves the shipped content alone.
        CopyFolder(GameBoot.DefaultContentRoot(), content);
        using var boot = GameBoot.Start(new LaunchOptions { Scene = "Level_01", ContentDir = content, Watch = true, Headless = true, DataDir = Path.Combine(data.Path, "run") }, TextWriter.Null)!;
        var runtime = boot.Runtime;
        var watch = LevelWatch.Install(runtime, boot.Content, null);
        HeadlessRunner.Run(runtime, LevelWatch.PollFrames * 2, HeadlessRunner.DefaultDelta);
        var before = runtime.FindFirst<GoalTrapdoor>()!;
        Assert.Equal(0.6f, before.openDelay);

        var goalTemplate = Path.Combine(content, "templates", "Goal.json");
        // Replace returns the text unchanged when the spacing or number differs from this literal,
        // and the 0.9 check below would then fail.
        Rewrite(goalTemplate, File.ReadAllText(goalTemplate).Replace("\"openDelay\": 0.6", "\"openDelay\": 0.9", StringComparison.Ordinal), 1);
        HeadlessRunner.Run(runtime, LevelWatch.PollFrames * 2, HeadlessRunner.DefaultDelta);

        Assert.Equal(1, watch.Reloads);
        Assert.Equal("Level_01", runtime.ActiveScene.Name);
        Assert.Equal(0.9f, runtime.FindFirst<GoalTrapdoor>()!.openDelay);
        Assert.Equal(0, runtime.ExceptionCount);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, since File.Copy does not create the target
        // folder; it does nothing when the loop has already made it.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
