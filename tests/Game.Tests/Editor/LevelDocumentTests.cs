/*
 * Exercises the level document through its command history, its scene writer and reader, and the
 * editor session. Edits go in as commands that CommandHistory runs, and those that change a value
 * carry both the old and the new one, so they can be walked back. MovedTo, Turned and Stepped hand
 * back a changed piece, which lets a test keep the earlier one for comparison. Scenes are written
 * and read as bytes in memory, without a file.
 */
using System.Numerics;
using System.Text;
using Drawfall.Hosting;
using Editor;
using Engine.Core;

namespace Game.Tests.Editor;

/// <summary>The editor's document: undo and redo of every kind of edit, and the scene file it writes and reads back.</summary>
public sealed class LevelDocumentTests
{
    private static LevelDocument EveryPiece()
    {
        var document = new LevelDocument { Name = "All pieces" };
        var history = new CommandHistory(document);
        var x = -2.5f;
        var y = 4f;
        foreach (var spec in PieceCatalog.All)
        {
            history.Execute(new AddPieceCommand(EditorPiece.Create(document.TakeId(), spec.Kind, new Vector2(x, y)).MovedTo(new Vector2(x, y))));
            // Lays the pieces out four to a row: x runs -2.5, -0.9, 0.7, 2.3, and the next, 3.9,
            // is past 2.6 and starts a new row 1.6 lower.
            x += 1.6f;
            if (x > 2.6f)
            {
                x = -2.5f;
                y -= 1.6f;
            }
        }

        history.Execute(new SetHintCommand("", "Draw a ramp"));
        return document;
    }

    [Fact]
    public void Every_piece_writes_a_scene_that_passes_the_content_checks_and_reads_back_the_same()
    {
        var document = EveryPiece();
        var json = Encoding.UTF8.GetBytes(LevelSceneWriter.Write(document));
        var content = GameBoot.OpenContent(GameBoot.DefaultContentRoot(), new Runtime());

        Assert.Empty(content.CheckSceneDocument("levels/All.json", json));

        var back = LevelSceneReader.Read("All", json);
        // Zip stops at the shorter list, so without this count a lost piece at the end would go
        // unnoticed.
        Assert.Equal(document.Pieces.Count, back.Pieces.Count);
        // Ids are not compared: sorting by id gives the order in which the reader is expected to
        // return the pieces.
        foreach (var (a, b) in document.Pieces.OrderBy(p => p.Id).Zip(back.Pieces))
            Assert.True(a.Equivalent(b), $"{a} read back as {b}");
        Assert.Equal("Draw a ramp", back.HintText);
        Assert.Equal(document.TargetCount, back.TargetCount);
    }

    [Fact]
    public void Undo_and_redo_walk_every_kind_of_edit_back_and_forth()
    {
        var document = new LevelDocument();
        var history = new CommandHistory(document);
        var ramp = EditorPiece.Create(document.TakeId(), PieceKind.Ramp, Vector2.Zero);
        history.Execute(new AddPieceCommand(ramp));
        history.Execute(new ChangePieceCommand(ramp, ramp.MovedTo(new Vector2(1f, 2f)).Turned(15f).Stepped(2)));
        history.Execute(new SetTargetCommand(3, 5));
        // Looked up by id because the change above replaced the piece; ramp still holds the state
        // from before it.
        history.Execute(new RemovePieceCommand(document.Find(ramp.Id)!, 0));
        Assert.Empty(document.Pieces);

        // The undos run backwards through the four commands: remove, target, change, add. A fifth
        // finds nothing and returns false.
        Assert.True(history.Undo());
        var moved = Assert.Single(document.Pieces);
        Assert.Equal(new Vector2(1f, 2f), moved.Position);
        // A new ramp starts at -30, so turning it by 15 gives -15.
        Assert.Equal(-15f, moved.Rotation);
        Assert.True(moved.Size.X > ramp.Size.X);
        Assert.True(history.Undo());
        Assert.Equal(3, document.TargetCount);
        Assert.True(history.Undo());
        Assert.True(document.Find(ramp.Id)!.Equivalent(ramp));
        Assert.True(history.Undo());
        Assert.Empty(document.Pieces);
        Assert.False(history.Undo());

        // Four redos for four commands, ending where the edits ended: the piece removed and the
        // target at 5.
        for (var i = 0; i < 4; i++)
            Assert.True(history.Redo());
        Assert.Empty(document.Pieces);
        Assert.Equal(5, document.TargetCount);
        Assert.False(history.Redo());
    }

    [Fact]
    public void An_edit_clears_the_check_and_a_new_edit_drops_the_redo_list()
    {
        // A session opened with a winning run counts as cleared until the first edit.
        var session = new EditorSession(new LevelDocument(), winningRun: "[]");
        Assert.True(session.IsCleared);
        session.History.Execute(new SetTargetCommand(3, 4));
        Assert.False(session.IsCleared);
        session.History.Undo();
        // The undo left the step from 3 to 4 ready for redo; this different edit must discard it.
        session.History.Execute(new SetTargetCommand(3, 2));
        Assert.False(session.History.CanRedo);
    }

    /// <summary>
    /// The object's name decides which template it needs, so "Goal2" made from a Block is refused.
    /// That case lacks the skeleton too, yet the message must still name the wrong template. The
    /// last text breaks off early, and its parse error has to arrive as a FormatException like the
    /// others.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"template\": \"templates/LevelSkeleton.json\" }, { \"name\": \"Sneaky\" } ] }", "not an editor piece")]
    [InlineData("{ \"objects\": [ { \"template\": \"templates/Block.json\", \"name\": \"Goal2\" } ] }", "should be made from templates/Goal.json")]
    [InlineData("{ \"objects\": [ ] }", "does not start from templates/LevelSkeleton.json")]
    [InlineData("{ \"objects\": [ { \"template\": \"templates/LevelSkeleton.json\" }, ", "bad JSON")]
    public void Hand_edited_files_are_refused_with_what_is_wrong(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => LevelSceneReader.Read("x", Encoding.UTF8.GetBytes(json)));
        Assert.Contains(expected, e.Message);
    }
}
