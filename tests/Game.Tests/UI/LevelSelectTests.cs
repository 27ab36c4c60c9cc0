/*
 * Checks the level selection screen: how its buttons reflect saved progress, what clicking them
 * does, how the catalogue is divided into pages, and the level number label. Tests that need the
 * whole game start it through Menu, which saves records for the first two levels before boot. The
 * paging and label tests instead assemble a catalogue and the components on a bare MenuRig, so
 * that the numbers can vary. In those, the progress manager must be bound in the project container
 * before the component that uses it is injected.
 */
using System.Numerics;
using Engine.Core;
using Engine.Persistence;
using Engine.Scenes;
using Engine.UI;
using Progression;
using UI;

namespace Game.Tests.UI;

public sealed class LevelSelectTests
{
    /// <summary>
    /// Writes the record in the JSON form the progress manager loads, under its key prefix plus the
    /// level ID. The booleans are spelled out by hand because C# would print True and False, which
    /// are not valid JSON.
    /// </summary>
    private static void Record(SettingsStore store, string levelID, bool unlocked, bool cleared, int score) =>
        store.SetString(ProgressManager.LEVEL_SAVE_KEY + levelID, $"{{\"isLevelUnlocked\":{(unlocked ? "true" : "false")},\"isLevelCleared\":{(cleared ? "true" : "false")},\"levelHighScore\":{score}}}");

    /// <summary>
    /// Leaves one level in each state: Level_01 cleared with 1234 points, Level_02 unlocked, and
    /// Level_03 without a record and so locked.
    /// </summary>
    private static MenuRun Menu() => new("MainScreen_Scene", before: store =>
    {
        Record(store, "Level_01", unlocked: true, cleared: true, score: 1234);
        Record(store, "Level_02", unlocked: true, cleared: false, score: 0);
    });

    [Theory]
    [InlineData(0, "cleared", "1", "1234")]
    [InlineData(1, "unlocked", "2", "0")]
    [InlineData(2, "locked", "3", "0")]
    public void Each_level_button_shows_its_progress_record(int index, string look, string number, string score)
    {
        using var run = Menu();
        run.Frames(2);
        var button = run.Find<LevelsPanel>().LevelButtons[index];

        Assert.Equal(look == "cleared", button.completedButton!.ActiveSelf);
        Assert.Equal(look != "locked", button.unlockedIcon!.ActiveSelf);
        Assert.Equal(look == "locked", button.lockedIcon!.ActiveSelf);
        // All three labels carry the number, including those on the looks that are hidden.
        Assert.All(new[] { button.numLevelUnlocked!, button.numLevelCompleted!, button.numLevelLocked! }, label => Assert.Equal(number, label.text));
        Assert.Equal(score, button.levelScoreText!.text);
    }

    [Fact]
    public void An_unlocked_level_button_loads_its_level_with_its_catalogue_entry()
    {
        using var run = Menu();
        run.Frames(2);
        var button = run.Find<LevelsPanel>().LevelButtons[1];
        // Taken before the click, since the button belongs to the menu scene that is about to be
        // replaced.
        var catalogueEntry = button.LevelData;
        Click(run, button);

        Assert.NotEqual(-1, run.RunUntilScene("Level_02", 10));
        // Compares identity: the level scene must receive the very catalogue object the button
        // held, not an equal copy.
        Assert.Same(catalogueEntry, run.Runtime.ActiveScene.Container.TryResolve<LevelData>());
    }

    [Fact]
    public void A_locked_level_button_clicks_and_shakes_but_loads_nothing()
    {
        using var run = Menu();
        run.Frames(2);
        var button = run.Find<LevelsPanel>().LevelButtons[2];
        var submitted = 0;
        button.OnButtonSubmitted += _ => submitted++;
        // The resting position, against which both the shake and the return are measured.
        var rest = button.Transform.LocalPosition;
        var moved = 0f;

        Click(run, button);
        for (var i = 0; i < 12; i++)
        {
            run.Frames(1);
            // Keeps the largest sideways offset of the twelve frames, because a shake swings back
            // and a single sample could catch it near zero.
            moved = MathF.Max(moved, MathF.Abs(button.Transform.LocalPosition.X - rest.X));
        }

        // Enough further frames for the shake to end and for a wrongly started scene load to show.
        run.Frames(30);
        Assert.Equal("MainScreen_Scene", run.Runtime.ActiveScene.Name);
        Assert.Equal(1, submitted);
        Assert.True(moved > 3f, $"the locked button moved {moved}");
        Assert.Equal(rest.X, button.Transform.LocalPosition.X, 2);
    }

    /// <summary>
    /// The page count is levels / perPage in whole numbers, plus one: 23 / 12 + 1 = 2, 7 / 3 + 1 =
    /// 3. An exact multiple therefore ends in an empty page, as 24 / 12 + 1 = 3 shows, and an empty
    /// catalogue still has one page.
    /// </summary>
    [Theory]
    [InlineData(24, 12, 3)]
    [InlineData(23, 12, 2)]
    [InlineData(12, 12, 2)]
    [InlineData(5, 12, 1)]
    [InlineData(0, 12, 1)]
    [InlineData(7, 3, 3)]
    public void The_catalogue_fills_whole_pages_plus_one(int levels, int perPage, int pages)
    {
        var rig = new MenuRig();
        var progress = rig.Runtime.CreateObject("Progress").AddComponent<ProgressManager>();
        // Range(1, 0) yields nothing, which gives the empty catalogue of the zero case.
        progress.levelsData = new LevelsData(Enumerable.Range(1, levels).Select(i => new LevelData { LevelID = $"L{i}", SceneName = $"L{i}", StartUnlocked = i == 1 }));
        rig.Runtime.ProjectContainer.Bind(progress);
        rig.Runtime.ProjectContainer.Bind(rig.Runtime.CreateObject("Loader").AddComponent<SceneLoader>());
        var dots = rig.Add<EquipablesProgressionGrid>("Dots");
        dots.progressionDot = Box("Dot", new Vector2(20, 20));
        var content = rig.Add<PageSwiper>("Content", size: new Vector2(1080, 1000));
        var levelsPanel = content.GameObject.AddComponent<LevelsPanel>();
        levelsPanel.pageTemplate = Box("Page", new Vector2(1080, 1000));
        levelsPanel.levelButtonTemplate = Template.FromFunction("Button", (scene, parent) =>
        {
            var obj = scene.CreateObject("Button", parent);
            obj.AddComponent<RectTransform>();
            obj.AddComponent<LevelButton>();
            return obj;
        });
        // The swiper shares its object with the panel, so the width checked below is that of the
        // content the panel fills.
        levelsPanel.pageSwiper = content;
        levelsPanel.buttonsPerPage = perPage;
        levelsPanel.progressionGrid = dots;
        // Injected only after the templates, swiper, page size and dots are set; the two frames
        // that follow let the panel build its pages.
        rig.Runtime.ProjectContainer.Inject(levelsPanel);
        rig.Frames(2);

        Assert.Equal(pages, levelsPanel.NumPages);
        Assert.Equal(pages, content.TotalPages);
        Assert.Equal(pages, dots.Dots.Count);
        Assert.Equal(1080f * pages, content.GetComponent<RectTransform>()!.Size.X);
        Assert.Equal(levels, levelsPanel.LevelButtons.Count);
        // Button k belongs on page k / perPage, counted from 0: with 3 to a page, k = 6 is the
        // first button of the third page.
        for (var k = 0; k < levels; k++)
            Assert.Same(levelsPanel.Pages[k / perPage].Transform, levelsPanel.LevelButtons[k].Transform.Parent);
        // Pages lie side by side, one 1080 width apart, starting at 0.
        Assert.Equal([.. Enumerable.Range(0, pages).Select(i => 1080f * i)], levelsPanel.Pages.Select(p => p.Transform.LocalPosition.X));
    }

    [Theory]
    [InlineData("Level_01", "Level 1")]
    [InlineData("Level_03", "Level 3")]
    public void A_level_shows_its_catalogue_number(string scene, string label)
    {
        using var run = new MenuRun(scene);
        run.Frames(2);
        Assert.Equal(label, run.Find<LevelIndexLabel>().levelText!.text);
    }

    [Fact]
    public void A_level_label_in_a_scene_outside_the_catalogue_shows_level_0()
    {
        var rig = new MenuRig();
        var progress = rig.Runtime.CreateObject("Progress").AddComponent<ProgressManager>();
        // The only entry is for scene L1, which is not the scene the rig runs, so the lookup finds
        // nothing and the label falls back to 0.
        progress.levelsData = new LevelsData([new LevelData { LevelID = "L1", SceneName = "L1", StartUnlocked = true }]);
        rig.Runtime.ProjectContainer.Bind(progress);
        var text = rig.Add<Text>("Label");
        var label = text.GameObject.AddComponent<LevelIndexLabel>();
        label.levelText = text;
        rig.Runtime.ProjectContainer.Inject(label);
        rig.Frames(1);
        Assert.Equal("Level 0", text.text);
    }

    /// <summary>
    /// Makes a template for a plain image of a fixed size, standing for a page or a dot.
    /// </summary>
    private static Template Box(string name, Vector2 size) => Template.FromFunction(name, (scene, parent) =>
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetSize(size);
        obj.AddComponent<Image>();
        return obj;
    });

    private static void Click(MenuRun run, Component target)
    {
        // Reads the laid-out screen rectangle, so frames must have run since the target was
        // created.
        var centre = target.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Down in one frame and up in the next at the same point, which makes a click and not a
        // drag. The run's input source is replaced for good.
        var input = new Engine.Input.ManualInputSource { Position = centre, PointerDown = true };
        Engine.Input.InputSystem.Of(run.Runtime).Source = input;
        run.Frames(1);
        input.PointerDown = false;
        run.Frames(1);
    }
}
