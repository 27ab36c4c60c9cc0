using Engine.Core;
using Game.Tests.Content;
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
    public void A_frame_of_the_open_shop_allocates_nothing()
    {
        // The shop tour's first tap opens the shop from the main menu.
        using var run = new MenuRun(script: MenuRun.Script("tours/shop_buy_skin_and_play.json")[..2]);
        Assert.NotEqual(-1, run.RunUntilScene("MainScreen_Scene", 600));
        run.Frames(120);
        Assert.Contains(run.Runtime.FindAll<MenuPanel>(), p => p.IsOpen && p.GameObject.Name.Contains("Shop", StringComparison.Ordinal));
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
