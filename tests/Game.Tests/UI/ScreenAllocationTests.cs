using Engine.Core;
using Game.Tests.Content;
using Game.Tests.Interactables;
using Interactables;
using Level;
using UI;

namespace Game.Tests.UI;

/// <summary>A steady frame allocates nothing on the screens of the shipped game (the allocation meter takes the least of several frames).</summary>
public sealed class ScreenAllocationTests
{
    [Fact]
    public void A_frame_of_the_splash_allocates_nothing()
    {
        using var run = new MenuRun();
        run.Frames(20);
        Assert.Equal("Splash_Scene", run.Runtime.ActiveScene.Name);
        Assert.Equal(0, AllocationMeter.LeastAllocatedBy(() => run.Frames(1)));
    }

    [Fact]
    public void A_frame_of_the_main_menu_allocates_nothing()
    {
        using var run = new MenuRun();
        Assert.NotEqual(-1, run.RunUntilScene("MainScreen_Scene", 600));
        run.Frames(60);
        Assert.Equal(0, AllocationMeter.LeastAllocatedBy(() => run.Frames(1)));
    }

    [Fact]
    public void A_frame_of_the_level_select_on_a_turned_page_allocates_nothing()
    {
        using var run = new MenuRun();
        Assert.NotEqual(-1, run.RunUntilScene("MainScreen_Scene", 600));
        run.Frames(10);
        var swiper = run.Find<PageSwiper>();
        swiper.NextPage();
        run.Frames(60);
        Assert.Equal(2, swiper.CurrentPage);
        Assert.Equal(0, AllocationMeter.LeastAllocatedBy(() => run.Frames(1)));
    }

    [Fact]
    public void A_frame_of_the_open_shop_allocates_nothing()
    {
        // The shop tour's first tap opens the shop from the main menu.
        using var run = new MenuRun(script: MenuRun.Script("tours/shop_buy_skin_and_play.json")[..2]);
        Assert.NotEqual(-1, run.RunUntilScene("MainScreen_Scene", 600));
        run.Frames(120);
        Assert.Contains(run.Runtime.FindAll<MenuPanel>(), p => p.IsOpen && p.GameObject.Name.Contains("Shop", StringComparison.Ordinal));
        Assert.Equal(0, AllocationMeter.LeastAllocatedBy(() => run.Frames(1)));
    }

    /// <summary>
    /// A long wall drawn back and forth, well past twice the par: the ink meter reads the ink right all the way, and
    /// a frame that moves its read-out on allocates nothing.
    /// </summary>
    [Fact]
    public void A_frame_of_drawing_a_wall_allocates_nothing_and_the_ink_meter_keeps_up()
    {
        using var run = new LevelRun("Level_01");
        var surface = run.Runtime.FindFirst<DrawSurfaceBase>()!;
        surface.keepClearOfCharacters = false;
        var meter = run.Runtime.FindFirst<InkMeter>()!;
        var stars = run.Runtime.FindFirst<LevelStars>()!;
        var finger = new SurfacePointer(run, surface);
        var k = 0;
        void Next()
        {
            k++;
            // Back and forth across the board, 0.07 apart.
            var across = k % 120;
            finger.Move(-2f + ((across < 60 ? across : 120 - across) * 0.07f), -1f + (MathF.Sin(k * 0.3f) * 0.5f));
        }

        finger.Down(-2f, -1f);
        while (stars.Ink < 2.5f * stars.InkPar && k < 2000)
        {
            // The meter reads the ink as its frame found it: before or after this frame's point.
            var before = InkMeter.Format(stars.Ink, stars.InkPar);
            Next();
            Assert.Contains(meter.valueText!.text, new[] { before, InkMeter.Format(stars.Ink, stars.InkPar) });
        }

        Assert.True(stars.Ink >= 2.5f * stars.InkPar, "the stroke stopped short");
        var allocated = AllocationMeter.LeastAllocatedBy(() =>
        {
            var shown = meter.valueText!.text;
            while (meter.valueText.text == shown)
                Next();
        });
        run.Frames(1);
        Assert.Equal(InkMeter.Format(stars.Ink, stars.InkPar), meter.valueText!.text);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_of_the_pachinko_board_allocates_nothing()
    {
        using var run = new LevelRun("Level_01", script: LevelSolutionTests.Solution("Level_01"));
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Pachingo, 3600));
        // Past the win's slow motion; its beat still waits for the characters to settle.
        run.Frames(45);
        var beat = run.Runtime.FindFirst<WinBeat>()!;
        Assert.False(beat.IsSlowMotion || beat.HasSettled);
        Assert.Equal(0, AllocationMeter.LeastAllocatedBy(() => run.Frames(1)));
    }

    [Fact]
    public void A_frame_of_the_results_card_allocates_nothing()
    {
        using var run = new LevelRun("Level_01", script: LevelSolutionTests.Solution("Level_01"));
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 3600));
        run.Frames(120);
        Assert.Equal(0, AllocationMeter.LeastAllocatedBy(() => run.Frames(1)));
    }
}
