/*
 * Follows ink from the drawn wall to the stored stars: the running total, the meter that shows it
 * against par, the star rule, the saved result and the results card. Ink tests draw by pointer in
 * Level_01, while tests that need a win replay that level's solution script. Stars reach the
 * settings store only through a run, so the saving test plays two runs over one shared folder, a
 * win and then a loss.
 */
using System.Numerics;
using Engine.Input;
using Engine.Persistence;
using Engine.Scenes;
using Interactables;
using Level;
using Progression;
using UI;
using MenuRun = Game.Tests.UI.MenuRun;

namespace Game.Tests.Level;

/// <summary>Ink is every wall drawn in the attempt, deleted ones and those drawn after Go included.</summary>
public sealed class InkAndStarsTests
{
    [Fact]
    public void Ink_is_the_length_of_every_wall_drawn_and_deleting_one_gives_none_back()
    {
        using var run = new LevelRun("Level_01");
        run.UsePointer();
        var stars = run.Runtime.FindFirst<LevelStars>()!;
        Assert.Equal(0f, stars.Ink);
        Assert.Equal(6f, stars.InkPar);

        run.Drag(12, new Vector2(-1.5f, -1), new Vector2(1.5f, -1));
        run.Release();
        // The stroke spans 3 units. The range lets the wall come out up to a tenth shorter than
        // the stroke, but hardly any longer.
        Assert.InRange(stars.Ink, 2.7f, 3.05f);
        var first = stars.Ink;

        // Pressing and releasing on the wall deletes it; its ink stays spent.
        run.Click(run.Screen(new Vector2(0.5f, -1)));
        Assert.Empty(run.Runtime.FindAll<Wall>());
        Assert.Equal(first, stars.Ink);

        // Ends the hold, so the next wall is drawn while the characters are already rolling. Its 2
        // unit stroke is measured as the growth over the first total.
        run.Runtime.FindFirst<LevelStartHold>()!.Release();
        run.Drag(8, new Vector2(-1, -3), new Vector2(1, -3));
        run.Release();
        Assert.InRange(stars.Ink - first, 1.7f, 2.05f);
    }

    [Fact]
    public void The_ink_meter_shows_ink_against_par_and_greys_its_star_once_past_it()
    {
        using var run = new LevelRun("Level_01");
        run.UsePointer();
        var meter = run.Runtime.FindFirst<InkMeter>()!;
        Assert.True(meter.body!.ActiveInHierarchy);
        Assert.Equal("0/6", meter.valueText!.text);

        run.Drag(12, new Vector2(-1.5f, -1), new Vector2(1.5f, -1));
        run.Release();
        Assert.True(meter.ShowsWithinPar);
        // About 3 units of a par of 6 fill half the bar; the limits correspond to 2.7 and 3.05
        // units of ink.
        Assert.InRange(meter.barFill!.fillAmount, 0.45f, 0.51f);

        // This stroke adds 3 across and 0.5 up, which brings the total to about 6.5, past the par
        // of 6. The bar must then stop at full and not exceed 1.
        run.Drag(12, new Vector2(-1.5f, -3), new Vector2(1.5f, -3), new Vector2(1.5f, -2.5f));
        run.Release();
        Assert.False(meter.ShowsWithinPar);
        Assert.Equal(1f, meter.barFill.fillAmount);
        Assert.Equal(meter.starOffColor, meter.starIcon!.color);
    }

    [Fact]
    public void A_level_with_nothing_to_draw_shows_no_ink_meter()
    {
        using var run = new LevelRun("Level_02");
        run.Frames(1);
        Assert.False(run.Runtime.FindAll<InkMeter>(includeInactive: true).Single().GameObject.ActiveSelf);
    }

    /// <summary>
    /// Whole values lose their decimal, also after rounding: 9.96 becomes 10.0 and reads "10",
    /// while 9.5 keeps its tenth.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, "0/6")]
    [InlineData(3.24f, 6f, "3.2/6")]
    [InlineData(9.96f, 9.5f, "10/9.5")]
    public void The_meter_reads_used_over_par_to_a_tenth(float ink, float par, string text) =>
        Assert.Equal(text, InkMeter.Format(ink, par));

    [Fact]
    public void A_won_level_stores_its_stars_and_a_later_loss_leaves_them()
    {
        using var folder = new TempFolder();
        // The inner block disposes the winning run before the second one opens the same folder, so
        // the second run reads what was saved and not live state.
        using (var win = new MenuRun("Level_01", MenuRun.Script("solutions/Level_01.json"), folder))
        {
            win.Frames(60 * 25);
            var stars = win.Runtime.FindFirst<LevelStars>()!;
            Assert.True(win.Runtime.FindFirst<LevelManager>()!.IsVictory);
            Assert.InRange(stars.Stars, 1, 3);
            Assert.Equal(stars.Stars, StoredStars(win));
        }

        // Go at once, with no wall: the crowd rolls into the spikes.
        using var loss = new MenuRun("Level_01", [new PointerEvent(0.5f, PointerEventType.Key, 0, 0, Key.Space)], folder);
        // Read before any frame of the losing run, so it is the value the win left behind, which
        // the last line expects to be 3.
        var before = StoredStars(loss);
        loss.Frames(60 * 15);
        Assert.True(loss.Runtime.FindFirst<LevelManager>()!.IsLost);
        Assert.Equal(before, StoredStars(loss));
        Assert.Equal(3, before);
    }

    [Fact]
    public void The_results_card_reveals_each_star_in_turn_with_a_rising_chime_and_lights_its_rule()
    {
        using var run = new LevelRun("Level_01", script: MenuRun.Script("solutions/Level_01.json"));
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 60 * 30));
        var card = run.Runtime.FindAll<ResultStars>(includeInactive: true).Single();
        Assert.NotEqual(-1, run.Runner.RunUntil(() => card.GameObject.ActiveInHierarchy, 60 * 5));
        run.Frames(1);
        Assert.Equal(0, card.Revealed);
        Assert.Equal(3, run.Runtime.FindFirst<LevelStars>()!.Stars);
        var sfx = run.Runtime.FindFirst<global::Audio.AudioManager>()!.sfxChannel!;
        Assert.Equal(["Win", "Save all 5", "+ ink within par"], card.ruleTexts.Select(t => t.text));

        var revealedAt = new List<int>();
        // Steps one frame at a time for at most three seconds, so the frame of each reveal is
        // known and its chime is looked for while a source still holds it. Only one star is
        // recorded per frame.
        for (var frame = 0; frame < 60 * 3 && revealedAt.Count < 3; frame++)
        {
            run.Frames(1);
            if (card.Revealed <= revealedAt.Count)
                continue;
            revealedAt.Add(frame);
            var star = revealedAt.Count - 1;
            Assert.Equal(card.earnedColor, card.starIcons[star].color);
            Assert.Equal(card.earnedRuleColor, card.ruleTexts[star].color);
            if (star + 1 < 3)
                Assert.Equal(card.missedRuleColor, card.ruleTexts[star + 1].color);
            Assert.Contains(sfx.InUseAudioSources, s => s.Clip?.Name == "star" && MathF.Abs(s.Pitch - ResultStars.PitchOf(star)) < 0.001f);
        }

        Assert.Equal(3, revealedAt.Count);
        // Pairs each reveal with the next and checks the gap: 20 to 34 frames, roughly a third to
        // just over half a second.
        Assert.All(revealedAt.Zip(revealedAt.Skip(1)), p => Assert.InRange(p.Second - p.First, 20, 34));
        run.Frames(60);
        Assert.Equal(ResultStars.BestLine(3), card.bestText!.text);
    }

    /// <summary>
    /// The fallback of -1 keeps a level that was never saved apart from one saved with 0 stars.
    /// </summary>
    private static int StoredStars(MenuRun run) =>
        run.Runtime.ProjectContainer.Resolve<SettingsStore>().GetInt(ProgressManager.STARS_SAVE_KEY + "Level_01", -1);

    /// <summary>
    /// Each star needs the one before it. In the last row there is no par to miss, yet the lost
    /// character still keeps the count at 1.
    /// </summary>
    public static TheoryData<bool, bool, float, float, int> Cases => new()
    {
        { false, true, 1f, 5f, 0 },   // a loss earns nothing
        { true, false, 1f, 5f, 1 },   // won, someone lost
        { true, true, 5.5f, 5f, 2 },  // all saved, over par
        { true, true, 5f, 5f, 3 },    // exactly par keeps the third star
        { true, true, 12f, 0f, 3 },   // no par: the third star comes with the second
        { true, false, 0f, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Stars_follow_win_then_all_saved_then_ink_within_par(bool won, bool allSaved, float ink, float par, int expected) =>
        Assert.Equal(expected, StarRules.Count(won, allSaved, ink, par));
}
