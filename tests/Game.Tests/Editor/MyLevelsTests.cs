/*
 * Saves one sound level and writes one cut-off file into the player's level folder, then drives
 * the panel and PlayerLevels against both. Refusal comes first and must leave the menu scene
 * active; opening the sound level then moves to the editor scene. Scene checks come two frames
 * after the call, which gives a change of scene time to happen.
 */
using System.Numerics;
using Editor;
using Engine.Scenes;
using Game.Tests.UI;

namespace Game.Tests.Editor;

/// <summary>"My levels" from the main menu: a saved level opens in the editor still cleared; a damaged one is refused in one line and the menu goes on.</summary>
public sealed class MyLevelsTests
{
    [Fact]
    public void A_saved_level_reopens_cleared_until_edited_and_a_damaged_one_is_listed_as_its_fault()
    {
        using var run = new MenuRun(scene: "MainScreen_Scene");
        var levels = run.Runtime.ProjectContainer.Resolve<PlayerLevels>();
        var document = new LevelDocument();
        var history = new CommandHistory(document);
        history.Execute(new AddPieceCommand(EditorPiece.Create(document.TakeId(), PieceKind.Goal, new Vector2(1f, -4.3f))));
        history.Execute(new AddPieceCommand(EditorPiece.Create(document.TakeId(), PieceKind.Spawner, new Vector2(-1f, 3f))));
        // Save reports its fault as the return value, so null means the file was written.
        Assert.Null(PlayerLevelFile.Save(levels.Folder, "Good", LevelSceneWriter.Write(document), "[]\n"));
        // Written directly, because the editor's writer would not produce broken JSON.
        File.WriteAllText(Path.Combine(levels.Folder, "Broken.json"), "{ \"objects\": [ { \"template\": ");

        var menuPanel = run.Find<global::UI.MenuScreen>().panels.Single(p => p.GameObject.Name == "MyLevelsPanel");
        menuPanel.Open();
        var panel = menuPanel.GetComponent<MyLevelsPanel>()!;
        Assert.Equal(2, panel.Lines.Count);
        Assert.StartsWith("levels/Broken.json: is damaged: bad JSON", panel.Lines[0]);
        Assert.StartsWith("Good", panel.Lines[1]);

        Assert.False(levels.PlayFile(Path.Combine(levels.Folder, "Broken.json"), out var fault));
        Assert.StartsWith("levels/Broken.json: ", fault);
        run.Frames(2);
        Assert.Equal("MainScreen_Scene", run.Runtime.ActiveScene.Name);

        Assert.True(levels.Edit(Path.Combine(levels.Folder, "Good.json"), out _));
        run.Frames(2);
        Assert.Equal(PlayerLevels.EditorScene, run.Runtime.ActiveScene.Name);
        Assert.Equal(2, levels.Session.Document.Pieces.Count);
        Assert.True(levels.Session.IsCleared);
        // The edit goes through the session's own history, and that is enough to drop the cleared
        // state; the command takes the old target and the new one.
        levels.Session.History.Execute(new SetTargetCommand(levels.Session.Document.TargetCount, 4));
        Assert.False(levels.Session.IsCleared);
        Assert.Equal(0, run.Runtime.ExceptionCount);
    }
}
