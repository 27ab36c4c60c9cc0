/*
 * Checks how a pachinko board is picked for a level and how the board phase ends. The choice tests
 * call BoardChoice.Search directly, or give BoardRig templates and read the manager's Board after
 * a frame or two. The phase tests build the board in the callback passed to BoardRig.Create, run a
 * frame, then call SectionWin and step simulated time. Many of their waits fall just before or
 * just after a limit, so a changed limit needs changed numbers here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Level;
using Progression;

namespace Game.Tests.Pachinko;

public sealed class BoardManagerTests
{
    /// <summary>
    /// A board suits when its minimum is not above the level's position, and the result is an
    /// index, not a minimum. With minimums 0, 2, 5, position 2 and start 2, the search rejects 5,
    /// wraps to index 0 and returns it. With 3 and 4 nothing suits, so one full cycle ends in -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2, 5 }, 2, 0, 0)]
    [InlineData(new[] { 0, 2, 5 }, 2, 1, 1)]
    [InlineData(new[] { 0, 2, 5 }, 2, 2, 0)]
    [InlineData(new[] { 5, 2, 0 }, 2, 0, 1)]
    [InlineData(new[] { 5, 5, 0 }, 0, 0, 2)]
    [InlineData(new[] { 3, 4 }, 2, 1, -1)]
    public void The_search_takes_the_first_suitable_board_from_the_random_start_cycling_once(int[] minimums, int position, int start, int chosen) =>
        Assert.Equal(chosen, BoardChoice.Search(minimums.Length, i => minimums[i], start, position));

    [Fact]
    public void Without_a_level_position_the_random_start_is_used_whatever_its_minimum() =>
        Assert.Equal(2, BoardChoice.Search(3, _ => 99, 2, null));

    [Fact]
    public void The_board_phase_lasts_at_least_four_seconds_and_then_wins_and_plays_the_finish_sequence()
    {
        var rig = BoardRig.Create((_, _) => { });
        var finished = false;
        // The sequence is given no steps here, so its finished event can arrive within the same
        // 0.2 s in which the phase ends.
        rig.Manager!.pachingoFinishSequence = rig.World.Add<global::Sequences.Detail.Sequencer>("Finish");
        rig.Manager.pachingoFinishSequence.OnSecuenceFinished += () => finished = true;
        rig.Frames(1);
        rig.Level.SectionWin();
        rig.Seconds(3.9f);
        Assert.Equal(LevelPhase.Pachingo, rig.Level.LevelPhase);
        Assert.False(finished);
        rig.Seconds(0.2f);
        Assert.Equal(LevelPhase.Finish, rig.Level.LevelPhase);
        Assert.True(rig.Level.IsVictory);
        Assert.True(finished);
    }

    /// <summary>
    /// Ways for a character to vanish while it still rests inside the board area. The last destroys
    /// the object through the runtime without calling ReceiveDamage, so the manager has to notice
    /// the loss by itself.
    /// </summary>
    public enum Leaving
    {
        Destroyed,
        Deactivated,
        Trapped,
        DestroyedWithoutEvent,
    }

    [Theory]
    [InlineData(Leaving.Destroyed)]
    [InlineData(Leaving.Deactivated)]
    [InlineData(Leaving.Trapped)]
    [InlineData(Leaving.DestroyedWithoutEvent)]
    public void A_character_gone_from_the_board_area_without_leaving_it_no_longer_holds_the_win(Leaving how)
    {
        var rig = BoardRig.Create((scene, parent) => BoardRig.Block(scene, parent, new Vector3(0, -2, 0), new Vector3(6, 0.3f, 1)));
        rig.Frames(1);
        var character = rig.Character(new Vector3(0, -1.5f, 0));
        rig.Frames(10);
        // Without this check, the empty list at the end would also pass for a character that was
        // never registered.
        Assert.Contains(character, rig.Manager!.Spheres);
        rig.Level.SectionWin();
        switch (how)
        {
            case Leaving.Destroyed: character.ReceiveDamage(); break;
            case Leaving.Deactivated: character.GameObject.SetActive(false); break;
            case Leaving.Trapped: character.EnterTrap(new Vector3(0, -1.5f, 0)); break;
            case Leaving.DestroyedWithoutEvent: rig.World.Runtime.Destroy(character.GameObject); break;
        }

        rig.Seconds(4.2f);
        Assert.Empty(rig.Manager.Spheres);
        Assert.Equal(LevelPhase.Finish, rig.Level.LevelPhase);
    }

    [Fact]
    public void A_character_wedged_between_two_pegs_is_nudged_free_after_two_seconds()
    {
        var rig = BoardRig.Create((scene, parent) =>
        {
            // 0.4 apart: too narrow for a character 0.5 across, which settles in the notch.
            BoardRig.Peg(scene, parent, new Vector3(-0.2f, 0, 0));
            BoardRig.Peg(scene, parent, new Vector3(0.2f, 0, 0));
            BoardRig.Slot(scene, parent, new Vector3(-1, -3.2f, 0), 1);
            BoardRig.Slot(scene, parent, new Vector3(1, -3.2f, 0), 2);
        });
        rig.Frames(1);
        var character = rig.Character(new Vector3(0, 0.6f, 0));
        var body = character.GetComponent<Rigidbody>()!;
        // Locking X keeps the character from rolling off sideways while it settles; |= adds the
        // lock to the constraints it already has.
        body.Constraints |= RigidbodyConstraints.FreezePositionX;
        rig.Seconds(1f);
        var rest = character.Transform.Position;
        Assert.InRange(rest.Y, 0.1f, 0.45f);
        // Plain assignment replaces the whole set: X is free again, so a nudge can work, and Z
        // stays locked to keep the body in the board's plane.
        body.Constraints = RigidbodyConstraints.FreezePositionZ;
        rig.Level.SectionWin();

        // It came to rest about 0.3 s in: still there at 1.6 s, nudged at about 2.3 s.
        rig.Seconds(0.6f);
        Assert.InRange(character.Transform.Position.Y, rest.Y - 0.05f, rest.Y + 0.05f);
        rig.Seconds(2.4f);
        Assert.True(character.Transform.Position.Y < -3.5f, $"still at {character.Transform.Position}");
        Assert.Empty(rig.Manager!.Spheres);
        // 0.6 + 2.4 + 1.5 makes 4.5 s since SectionWin, which clears the four-second minimum too.
        rig.Seconds(1.5f);
        Assert.True(rig.Level.IsVictory);
    }

    [Fact]
    public void A_character_that_no_nudge_frees_is_taken_off_and_counted_in_the_nearest_slot()
    {
        GoalPachingo? near = null;
        GoalPachingo? far = null;
        var rig = BoardRig.Create((scene, parent) =>
        {
            // A closed cup: nothing gets out of it.
            BoardRig.Block(scene, parent, new Vector3(1, 0, 0), new Vector3(1.2f, 0.2f, 1));
            BoardRig.Block(scene, parent, new Vector3(0.5f, 0.6f, 0), new Vector3(0.2f, 1.2f, 1));
            BoardRig.Block(scene, parent, new Vector3(1.5f, 0.6f, 0), new Vector3(0.2f, 1.2f, 1));
            BoardRig.Block(scene, parent, new Vector3(1, 1.3f, 0), new Vector3(1.2f, 0.2f, 1));
            // The cup's centre is at X 1, so this slot is 0.5 away sideways and the other 2.5.
            // Their factors differ, so the score also shows which one was credited.
            near = BoardRig.Slot(scene, parent, new Vector3(1.5f, -3.2f, 0), 5);
            far = BoardRig.Slot(scene, parent, new Vector3(-1.5f, -3.2f, 0), 1);
        });
        rig.Frames(1);
        var character = rig.Character(new Vector3(1, 0.5f, 0));
        rig.Level.SectionWin();
        // Still listed at 9.5 s and gone by 11 s: the two waits bracket the moment the board stops
        // nudging and removes the character.
        rig.Seconds(9.5f);
        Assert.Contains(character, rig.Manager!.Spheres);
        rig.Seconds(1.5f);

        Assert.DoesNotContain(character, rig.Manager.Spheres);
        Assert.Equal(1, near!.Landings);
        Assert.Equal(0, far!.Landings);
        Assert.Equal(500f, rig.Score.LevelScore);
        // Removal moves the character below the slots but leaves it alive.
        Assert.False(character.IsDestroyed);
        Assert.True(character.Transform.Position.Y < -3.5f);
        rig.Frames(2);
        Assert.Equal(LevelPhase.Finish, rig.Level.LevelPhase);
    }

    [Fact]
    public void Twenty_seconds_after_the_last_entry_the_board_ends_and_whatever_is_left_scores_in_its_nearest_slot()
    {
        GoalPachingo? slot = null;
        var rig = BoardRig.Create((scene, parent) =>
        {
            // A closed cup, and a board that never notices the character resting in it: only the time limit ends it.
            BoardRig.Block(scene, parent, new Vector3(1, 0, 0), new Vector3(1.2f, 0.2f, 1));
            BoardRig.Block(scene, parent, new Vector3(0.5f, 0.6f, 0), new Vector3(0.2f, 1.2f, 1));
            BoardRig.Block(scene, parent, new Vector3(1.5f, 0.6f, 0), new Vector3(0.2f, 1.2f, 1));
            BoardRig.Block(scene, parent, new Vector3(1, 1.3f, 0), new Vector3(1.2f, 0.2f, 1));
            slot = BoardRig.Slot(scene, parent, new Vector3(1.5f, -3.2f, 0), 2);
        });
        rig.Frames(1);
        // Pushes the stuck check far past the end of the test; otherwise the character would be
        // taken off before the time limit could act.
        rig.Manager!.StuckWatch.NudgeAfter = 1000f;
        var character = rig.Character(new Vector3(1, 0.5f, 0));
        rig.Level.SectionWin();
        // The limit runs from the character's entry just above, so 19.5 s falls short of twenty
        // and the extra second below passes it.
        rig.Seconds(19.5f);
        Assert.Contains(character, rig.Manager.Spheres);
        Assert.Equal(LevelPhase.Pachingo, rig.Level.LevelPhase);

        rig.Seconds(1f);
        Assert.Empty(rig.Manager.Spheres);
        Assert.Equal(1, slot!.Landings);
        Assert.Equal(200f, rig.Score.LevelScore);
        Assert.True(rig.Level.IsVictory);
    }

    private static Template Board(int minLevelIndex) =>
        Template.FromFunction("Board" + minLevelIndex, (scene, parent) => BoardRig.BoardRoot(scene, parent, minLevelIndex, (_, _) => { }));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void In_the_third_level_a_board_for_later_levels_is_never_chosen(int seed)
    {
        // Level C has index 2, so boards 0 and 2 suit it and board 5 doesn't. The seeds vary the
        // random start; one that lands on board 5 has to wrap round to board 0.
        var levels = new[] { new LevelData { LevelID = "A" }, new LevelData { LevelID = "B" }, new LevelData { LevelID = "C" } };
        var rig = BoardRig.Create((_, _) => { }, seed: seed, catalogue: new LevelsData(levels), levelData: levels[2], templates: [Board(0), Board(2), Board(5)]);
        rig.Frames(2);
        Assert.InRange(rig.Manager!.Board!.MinLevelIndex, 0, 2);
        // Rejected templates must not leave an instance of themselves in the scene.
        Assert.Single(rig.World.Runtime.FindAll<Pachingo>());
        Assert.Same(rig.Manager.pachingoPositionMarker, rig.Manager.Board.Transform.Parent);
    }

    [Fact]
    public void Opened_without_level_data_any_board_may_be_chosen()
    {
        var chosen = new HashSet<int>();
        // Without level data no minimum applies, so the seeded start decides alone. The twelve
        // seeds together have to reach all three boards.
        for (var seed = 1; seed <= 12; seed++)
        {
            var rig = BoardRig.Create((_, _) => { }, seed: seed, templates: [Board(0), Board(2), Board(5)]);
            rig.Frames(1);
            chosen.Add(rig.Manager!.Board!.MinLevelIndex);
        }

        Assert.Equal([0, 2, 5], chosen.Order());
    }

    [Fact]
    public void When_no_board_suits_the_level_the_random_start_is_used_with_one_warning_naming_the_level()
    {
        var levels = new[] { new LevelData { LevelID = "First" } };
        // The level has position 0 and the boards need 3 and 4, so the search finds nothing and
        // the manager falls back on the random start.
        var rig = BoardRig.Create((_, _) => { }, catalogue: new LevelsData(levels), levelData: levels[0], templates: [Board(3), Board(4)]);
        rig.Frames(1);
        Assert.NotNull(rig.Manager!.Board);
        var warning = Assert.Single(rig.World.Log.Messages(LogLevel.Warning), m => m.Contains("board", StringComparison.Ordinal));
        Assert.Contains("'First'", warning, StringComparison.Ordinal);
    }
}
