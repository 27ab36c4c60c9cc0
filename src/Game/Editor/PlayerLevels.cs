using System.Text;
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Core;
using Engine.Scenes;

namespace Editor;

/// <summary>
/// The player's own levels: the editor's session, test-play, "My levels" on disk, and playing a level file. A player
/// level is built in memory from the same templates a shipped level uses and loaded through the normal scene
/// loader, as scene <see cref="PlayScene"/>. Each load starts from the same random seed and physics phase, so a
/// run recorded in test-play replays the same from a fresh start.
/// </summary>
public sealed class PlayerLevels(Runtime runtime, ContentLoader content, string dataDir)
{
    public const string EditorScene = "Editor_Scene";
    public const string PlayScene = "MyLevel";
    /// <summary>The object added to a player level in play for the editor's own component (test-play, stars).</summary>
    public const string RiderObject = "PlayerLevel";

    private static readonly System.Text.Json.JsonDocumentOptions ReadOptions = new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Frame time of a test-play: what the headless replay of its recording uses.</summary>
    public const float TestPlayFrameDelta = 1f / 60f;

    private readonly int seed = runtime.Random.Seed;

    public string Folder => PlayerLevelFile.Folder(dataDir);

    public ContentLoader Content => content;

    public EditorSession Session { get; private set; } = new(new LevelDocument());

    /// <summary>The player level playing now (or last), or null.</summary>
    public PlayerLevelRun? Current { get; private set; }

    /// <summary>Whether the active scene is a player level: its results pay no coins.</summary>
    public bool IsPlaying => runtime.ActiveScene.Name == PlayScene;

    /// <summary>The file the current level came from, for --watch: null for a test-play.</summary>
    public string? CurrentFile => Current?.Path;

    public void NewLevel() => Session = new EditorSession(new LevelDocument { Name = FreeName() });

    public void OpenEditor() => runtime.LoadScene(EditorScene);

    /// <summary>Opens a saved level in the editor; its stored solution keeps it cleared until the first edit.</summary>
    public bool Edit(string path, out string fault)
    {
        var level = PlayerLevelFile.Read(path, content, out fault);
        if (level == null)
        {
            runtime.Log.Warning(fault);
            return false;
        }

        var solution = PlayerLevelFile.SolutionPath(path);
        string? run = RegularFile.TryReadAllText(solution, RegularFile.ScriptLimit, out var text, out _) ? text : null;
        level.Document.Name = level.Stem.Replace('_', ' ');
        Session = new EditorSession(level.Document, run);
        OpenEditor();
        return true;
    }

    /// <summary>Test-plays the editor's level; false with the reason when it can't be played yet.</summary>
    public bool TestPlay(out string problem)
    {
        var document = Session.Document;
        problem = document.PlayProblem() ?? "";
        if (problem.Length > 0)
            return false;
        var bytes = WithRider(LevelSceneWriter.Build(document), nameof(TestPlayWatch));
        Load($"{PlayerLevelFile.FolderName}/{PlayerLevelFile.Slug(document.Name)}.json", bytes,
            new PlayerLevelRun(PlayerLevelMode.TestPlay, PlayerLevelFile.Slug(document.Name), null));
        return true;
    }

    /// <summary>Plays a level file (from "My levels" or --level). On a fault nothing loads and the line says why.</summary>
    public bool PlayFile(string path, out string fault)
    {
        var level = PlayerLevelFile.Read(path, content, out fault);
        if (level == null)
        {
            runtime.Log.Warning(fault);
            return false;
        }

        var bytes = WithRider(JsonNode.Parse(level.Bytes, documentOptions: ReadOptions)!.AsObject(), nameof(PlayerLevelStars));
        Load(PlayerLevelFile.Shown(path), bytes, new PlayerLevelRun(PlayerLevelMode.Saved, level.Stem, Path.GetFullPath(path)));
        return true;
    }

    /// <summary>Called by the test-play when it is won: the run clears the level.</summary>
    public void NoteTestPlayWon(string run)
    {
        Session.MarkWon(run);
        Session.Notice = "Cleared! You can save it to My levels now.";
    }

    /// <summary>Saves the editor's level and its winning run; null when saved, else why not.</summary>
    public string? SaveCleared()
    {
        if (Session.WinningRun is not { } run)
            return "Win it in a test-play first: only cleared levels are saved.";
        var stem = PlayerLevelFile.Slug(Session.Document.Name);
        var error = PlayerLevelFile.Save(Folder, stem, LevelSceneWriter.Write(Session.Document), run);
        if (error != null)
        {
            runtime.Log.Error(error);
            return error;
        }

        runtime.Log.Info($"Saved {PlayerLevelFile.FolderName}/{stem}.json and its solution");
        return null;
    }

    /// <summary>"My level 1", "My level 2", ...: the first name without a saved file.</summary>
    public string FreeName()
    {
        for (var n = 1; ; n++)
        {
            var name = $"My level {n}";
            if (!File.Exists(Path.Combine(Folder, PlayerLevelFile.Slug(name) + ".json")))
                return name;
        }
    }

    /// <summary>The scene with one more object carrying <paramref name="component"/>, which rides along in play.</summary>
    private static byte[] WithRider(JsonObject scene, string component)
    {
        scene["objects"]!.AsArray().Add(new JsonObject
        {
            ["name"] = RiderObject,
            ["components"] = new JsonArray { new JsonObject { ["type"] = component } },
        });
        return Encoding.UTF8.GetBytes(scene.ToJsonString());
    }

    private void Load(string file, byte[] bytes, PlayerLevelRun run)
    {
        Current = run;
        // A catalogue-like entry of its own, so restart, analytics and the pachinko board treat it as a level.
        var entry = new Progression.LevelData { LevelID = "MyLevel_" + run.Stem, SceneName = PlayScene, LevelProgressInfo = new Progression.LevelProgressInfo(true) };
        // Bound by the builder itself, so a restart that reloads the scene by name gets them too.
        runtime.Scenes.Register(PlayScene, scene =>
        {
            runtime.Random.Reseed(seed);
            runtime.ResetFixedStepPhase();
            scene.Container.Bind(run);
            scene.Container.Bind(entry);
            content.BuildSceneDocument(file, bytes, scene);
        });
        runtime.LoadScene(PlayScene);
    }
}
