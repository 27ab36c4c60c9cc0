/*
 * Checks how earned stars show in the level select and how they open or close packs. The shipped
 * catalogue is read once, and FirstGated finds in it the first level whose pack needs stars, so
 * the tests follow the catalogue instead of fixed level names. Menu seeds the save with everything
 * before that level cleared and a chosen sum of stars, then boots the main menu. The last test
 * plays a real level with a scripted solution instead and follows its results card.
 */
using Drawfall.Hosting;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Progression;
using UI;

namespace Game.Tests.UI;

/// <summary>The level select with stars: earned stars on the buttons, pack captions, the total, and packs gated by stars.</summary>
public sealed class LevelSelectStarsTests
{
    private static readonly LevelsData Catalogue = LevelsCatalogueFile.Read(Path.Combine(GameBoot.DefaultContentRoot(), LevelsCatalogueFile.ContentPath));

    // The first level of the first pack that needs stars, and that pack.
    private static (int Index, LevelPack Pack) FirstGated()
    {
        // Relies on the catalogue holding a gated pack: otherwise FindIndex returns -1 and the
        // lookup below throws.
        var index = Catalogue.Levels.ToList().FindIndex(l => Catalogue.GetPack(l)!.StarsToOpen > 0);
        return (index, Catalogue.GetPack(Catalogue.Levels[index])!);
    }

    /// <summary>
    /// Every level before the first gated one cleared (each worth at least its win's star), that one unlocked; the
    /// cleared levels hold <paramref name="stars"/> stars between them, the first ones the most.
    /// </summary>
    private static MenuRun Menu(int stars) => new("MainScreen_Scene", before: store =>
    {
        var (gated, _) = FirstGated();
        // What is left after one star for each cleared level, handed out from the front at up to
        // two per level. With 6 cleared levels and 9 stars, 3 are extra and the levels get 3, 2,
        // 1, 1, 1, 1. Sums from gated to 3 x gated come out exactly.
        var extra = stars - gated;
        Assert.True(extra >= 0, "every cleared level holds a star");
        for (var i = 0; i <= gated; i++)
        {
            var id = Catalogue.Levels[i].LevelID;
            store.SetString(ProgressManager.LEVEL_SAVE_KEY + id, $"{{\"isLevelUnlocked\":true,\"isLevelCleared\":{(i < gated ? "true" : "false")},\"levelHighScore\":100}}");
            // The gated level itself gets an unlocked record but no stars.
            if (i == gated)
                break;
            var here = 1 + Math.Min(2, extra);
            extra -= here - 1;
            store.SetInt(ProgressManager.STARS_SAVE_KEY + id, here);
        }
    });

    private static void Click(MenuRun run, Component target)
    {
        // The source starts with the button already down over the target, so the next frame sees
        // the press and the one after it the release. The target must be laid out first, as its
        // rectangle is read at once.
        var input = new Engine.Input.ManualInputSource { Position = target.GetComponent<RectTransform>()!.ScreenRect.Center, PointerDown = true };
        Engine.Input.InputSystem.Of(run.Runtime).Source = input;
        run.Frames(1);
        input.PointerDown = false;
        run.Frames(1);
    }

    [Fact]
    public void Buttons_light_their_earned_stars_and_a_closed_pack_shows_its_gate_and_loads_nothing()
    {
        var (gated, pack) = FirstGated();
        // One star short, the closest the player can come with the pack still closed.
        var stars = pack.StarsToOpen - 1;
        using var run = Menu(stars);
        run.Frames(2);
        var buttons = run.Find<LevelsPanel>().LevelButtons;

        var first = buttons[0];
        Assert.Equal([first.earnedStarColor, first.earnedStarColor, first.earnedStarColor], first.starIcons.Select(s => s.color));
        // The extra stars run out before the last cleared level, which keeps only the star of its
        // win.
        var last = buttons[gated - 1];
        Assert.Equal([last.earnedStarColor, last.missingStarColor, last.missingStarColor], last.starIcons.Select(s => s.color));

        var closed = buttons[gated];
        Assert.True(closed.IsGated);
        Assert.True(closed.lockedIcon!.ActiveSelf);
        Assert.Equal($"\u2605 {pack.StarsToOpen} to open", closed.gateText!.text);
        Assert.True(closed.gateText.GameObject.ActiveSelf);
        // The level is unlocked in the save, yet the gate text takes the place of the locked
        // level's number.
        Assert.False(closed.numLevelLocked!.GameObject.ActiveSelf);
        Click(run, closed);
        // Leaves time for a scene change to show, had the click started one.
        run.Frames(20);
        Assert.Equal("MainScreen_Scene", run.Runtime.ActiveScene.Name);

        var total = 3 * Catalogue.Levels.Count;
        Assert.Equal($"\u2605 {stars}/{total}", run.Find<PackCaption>().totalText!.text);
    }

    [Fact]
    public void The_caption_names_each_pack_on_the_page_with_its_stars_or_its_gate()
    {
        var (_, pack) = FirstGated();
        using var run = Menu(12);
        run.Frames(2);
        var panel = run.Find<LevelsPanel>();
        var swiper = run.Find<PageSwiper>();
        var caption = run.Find<PackCaption>().caption!;

        for (var page = 1; page <= panel.NumPages; page++)
        {
            swiper.ShowPage(page);
            run.Frames(1);
            // The expected packs come from the buttons of this page: page 2 skips one page's worth
            // and takes the next. Distinct keeps the order of first appearance, so the caption's
            // line order is checked too.
            var packs = panel.LevelButtons.Skip((page - 1) * panel.buttonsPerPage).Take(panel.buttonsPerPage)
                .Select(b => Catalogue.GetPack(b.LevelData!)!.PackName).Distinct().ToList();
            if (packs.Count == 0)
            {
                Assert.Equal("Choose a level", caption.text);
                continue;
            }

            var lines = caption.text.Split('\n');
            // A line's pack name ends at the first double space; the stars or the gate follow it.
            Assert.Equal(packs, lines.Select(l => l[..l.IndexOf("  ", StringComparison.Ordinal)]));
            Assert.All(lines, l => Assert.Contains('\u2605', l));
        }

        swiper.ShowPage(1);
        run.Frames(1);
        var firstPack = Catalogue.Packs[0];
        Assert.StartsWith($"{firstPack.PackName}  \u2605 12/{3 * Catalogue.LevelsOf(firstPack).Count()}", caption.text, StringComparison.Ordinal);
        // A closed pack must not be captioned with a count of zero stars.
        Assert.DoesNotContain($"{pack.PackName}  \u2605 0/", caption.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Holding_the_gate_s_stars_opens_the_pack_s_first_level()
    {
        var (gated, pack) = FirstGated();
        // Exactly the needed number, so the gate opens on reaching it and not only beyond it.
        using var run = Menu(pack.StarsToOpen);
        run.Frames(2);
        var open = run.Find<LevelsPanel>().LevelButtons[gated];

        Assert.False(open.IsGated);
        Assert.True(open.unlockedIcon!.ActiveSelf);
        Click(run, open);
        Assert.NotEqual(-1, run.RunUntilScene(Catalogue.Levels[gated].SceneName, 20));
    }

    [Fact]
    public void The_results_card_s_next_level_leads_to_the_level_select_when_the_next_pack_is_closed()
    {
        var (gated, _) = FirstGated();
        var last = Catalogue.Levels[gated - 1];
        // Starts in the last level before the gate, with only that level's record seeded, and lets
        // the script win it.
        using var run = new MenuRun(last.SceneName, MenuRun.Script($"solutions/{last.SceneName}.json"), before: store =>
            store.SetString(ProgressManager.LEVEL_SAVE_KEY + last.LevelID, "{\"isLevelUnlocked\":true,\"isLevelCleared\":false,\"levelHighScore\":0}"));
        // The card is hidden until the win, so inactive objects have to be searched too.
        var results = run.Runtime.FindAll<WinCanvasManager>(includeInactive: true).Single();
        // Waits up to 2400 frames and stops as soon as the card shows.
        for (var i = 0; i < 60 * 40 && !results.IsActiveAndEnabled; i++)
            run.Frames(1);
        run.Frames(1);
        Assert.True(results.IsActiveAndEnabled);
        // The win did unlock the next level in the progress, so it is the pack's gate that sends
        // the player to the menu.
        Assert.True(run.Runtime.ProjectContainer.Resolve<ProgressManager>().GetLevelInfo(Catalogue.Levels[gated].LevelID)!.IsLevelUnlocked);

        results.LoadNextScene();

        Assert.NotEqual(-1, run.RunUntilScene("MainScreen_Scene", 120));
    }
}
