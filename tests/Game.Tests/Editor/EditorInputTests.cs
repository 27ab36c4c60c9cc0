/*
 * Plays a timed script of pointer and key events against the editor scene and looks at the level
 * document between stretches of frames. Event times are in seconds, while run.Frames counts
 * frames, and the checkpoints fit 60 frames a second. Times and frame counts therefore belong
 * together: moving an event across a checkpoint changes what the asserts after it see.
 */
using System.Numerics;
using Editor;
using Engine.Input;
using Engine.Scenes;
using Game.Tests.UI;

namespace Game.Tests.Editor;

/// <summary>The editor driven as a player would: palette and board clicks, a drag, keys for turning, size, grid, undo, redo and delete.</summary>
public sealed class EditorInputTests
{
    // Screen pixels of the 540 x 960 screen (origin bottom-left) of the controls and board points the script uses.
    private static readonly Vector2 AddPiece = new(462, 863);
    private static readonly Vector2 RampInPalette = new(210, 627);

    /// <summary>
    /// Board units to pixels, from the screen's centre at 77.42 pixels a unit: Board(1.1, 0.9) is
    /// about (355.2, 549.7).
    /// </summary>
    private static Vector2 Board(float x, float y) => new(270 + (x * 77.42f), 480 + (y * 77.42f));

    private static void Click(List<PointerEvent> events, float t, Vector2 at)
    {
        events.Add(new PointerEvent(t, PointerEventType.Down, at.X, at.Y));
        events.Add(new PointerEvent(t + 0.05f, PointerEventType.Up, at.X, at.Y));
    }

    private static void Drag(List<PointerEvent> events, float t, Vector2 from, Vector2 to)
    {
        events.Add(new PointerEvent(t, PointerEventType.Down, from.X, from.Y));
        // Ten moves 0.02 s apart; the last is exactly on the target at t + 0.2, before the release
        // at t + 0.25.
        for (var i = 1; i <= 10; i++)
        {
            var p = Vector2.Lerp(from, to, i / 10f);
            events.Add(new PointerEvent(t + (i * 0.02f), PointerEventType.Move, p.X, p.Y));
        }

        events.Add(new PointerEvent(t + 0.25f, PointerEventType.Up, to.X, to.Y));
    }

    [Fact]
    public void A_ramp_is_placed_turned_resized_dragged_and_the_edits_undo_redo_and_delete()
    {
        var events = new List<PointerEvent>();
        Click(events, 0.5f, AddPiece);
        Click(events, 0.9f, RampInPalette);
        Click(events, 1.3f, Board(0f, 0f));
        events.Add(PointerEvent.KeyPress(1.7f, Key.E));
        events.Add(PointerEvent.KeyPress(1.9f, Key.G));
        events.Add(PointerEvent.KeyPress(2.1f, Key.E));
        events.Add(PointerEvent.KeyPress(2.3f, Key.Equal));
        Drag(events, 2.6f, Board(0f, 0f), Board(1.1f, 0.9f));
        events.Add(PointerEvent.KeyPress(3.3f, Key.Z, ctrl: true));
        events.Add(PointerEvent.KeyPress(3.6f, Key.Y, ctrl: true));
        events.Add(PointerEvent.KeyPress(3.9f, Key.Delete));
        events.Add(PointerEvent.KeyPress(4.2f, Key.Z, ctrl: true));
        using var run = new MenuRun(scene: PlayerLevels.EditorScene, script: events);
        // Resolved once and read throughout, so every edit, undo and redo has to act on this same
        // document.
        var document = run.Runtime.ProjectContainer.Resolve<PlayerLevels>().Session.Document;

        // 90 frames reach 1.5 s: the ramp was put down at 1.3 s and the first E comes at 1.7 s, so
        // it still has its starting turn of -30.
        run.Frames(90);
        var placed = Assert.Single(document.Pieces);
        Assert.Equal(PieceKind.Ramp, placed.Kind);
        Assert.Equal(-30f, placed.Rotation);

        // At 3.0 s both E presses, the resize and the drag are done. The two turns make 20 degrees
        // together, and the drop at (1.1, 0.9) has landed on (1, 1).
        run.Frames(90);
        var edited = Assert.Single(document.Pieces);
        Assert.Equal(-50f, edited.Rotation);
        Assert.True(edited.Size.X > placed.Size.X);
        Assert.Equal(new Vector2(1f, 1f), edited.Position);

        // At 3.45 s a single undo has taken back the whole drag, not just the last of its ten
        // moves.
        run.Frames(27);
        Assert.Equal(Vector2.Zero, Assert.Single(document.Pieces).Position);
        run.Frames(18);
        Assert.Equal(new Vector2(1f, 1f), Assert.Single(document.Pieces).Position);
        run.Frames(18);
        Assert.Empty(document.Pieces);
        // At 4.35 s the delete is undone, and the piece must return with its turn, size and place.
        run.Frames(18);
        Assert.True(Assert.Single(document.Pieces).Equivalent(edited));
        Assert.Equal(0, run.Runtime.ExceptionCount);
    }
}
