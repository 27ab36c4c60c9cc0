/*
 * Boots the shipped game headless into the first level and inspects two containers: the project's,
 * which holds the long-lived services, and the active scene's, which must hand out the same
 * objects. Each test boots its own game on the data folder supplied by the base class and disposes
 * it at the end.
 */
using Backend;
using Drawfall.Hosting;
using Economy;
using Engine.Core;
using Engine.Scenes;
using MetaGame;
using Progression;

namespace Game.Tests.Installers;

/// <summary>The shipped project context registers every long-lived service once, and each scene resolves that one.</summary>
public sealed class ServiceBindingTests : DataFolderTest
{
    /// <summary>
    /// Start can return null, so a failed boot is turned into a clear exception here.
    /// </summary>
    private GameBoot BootFirstLevel() =>
        GameBoot.Start(new LaunchOptions { Headless = true, DataDir = DataDir, Scene = "Level_01" }, TextWriter.Null)
        ?? throw new InvalidOperationException("the first level did not boot");

    public static TheoryData<Type> Services => [typeof(ProgressManager), typeof(SceneLoader), typeof(PlayerWallet), typeof(EquipablesManager), typeof(AnalyticsManager), typeof(AdsManager)];

    [Theory]
    [MemberData(nameof(Services))]
    public void Each_service_is_one_instance_in_the_project_and_in_a_level(Type service)
    {
        using var boot = BootFirstLevel();
        var runtime = boot.Runtime;

        // Searches the live objects, inactive ones included, independently of the containers.
        // Assert.Single then fails both for a missing service and for a duplicate.
        var instances = runtime.ProjectScene.Roots.SelectMany(root => root.GetComponentsInChildren<Component>(includeInactive: true))
            .Where(service.IsInstanceOfType).ToList();
        var only = Assert.Single(instances);
        Assert.True(runtime.ActiveScene.Container.TryResolve(service, out var resolved));
        Assert.Same(only, resolved);
        Assert.True(runtime.ProjectContainer.TryResolve(service, out var fromProject));
        Assert.Same(only, fromProject);
    }

    [Fact]
    public void The_shipped_services_load_the_shipped_catalogues()
    {
        using var boot = BootFirstLevel();
        var container = boot.Runtime.ProjectContainer;

        var progress = container.Resolve<ProgressManager>();
        Assert.Equal("Level_01", progress.LevelsData!.Levels[0].LevelID);
        Assert.True(progress.GetLevelInfo("Level_01")!.IsLevelUnlocked);
        var items = container.Resolve<EquipablesManager>();
        Assert.True(items.IsEquiped(items.DefaultSkinID) && items.IsEquiped(items.DefaultCelebID));
        // Checks that the catalogue is already in order of rising price. OrderBy is stable, so
        // items of equal price keep their places and cannot fail the comparison.
        Assert.Equal(items.Equipables.OrderBy(i => i.Price).Select(i => i.ID), items.Equipables.Select(i => i.ID));
    }

    [Fact]
    public void The_run_report_shows_the_wallets_balance()
    {
        using var boot = BootFirstLevel();

        boot.Runtime.ProjectContainer.Resolve<PlayerWallet>().AddCoins(25);

        // An exact 25 also relies on the wallet starting at zero in this data folder.
        Assert.Equal(25, RunReport.From(boot.Runtime, 0).Coins);
    }

    [Fact]
    public void A_catalogue_level_started_from_the_command_line_gets_its_entry_bound()
    {
        using var boot = BootFirstLevel();

        var entry = boot.Runtime.ProjectContainer.Resolve<ProgressManager>().GetLevelData("Level_01");
        Assert.NotNull(entry);
        Assert.Same(entry, boot.Runtime.ActiveScene.Container.TryResolve<LevelData>());
        // The entry belongs to the level's container alone; bound in the project, it would outlive
        // the level it describes.
        Assert.Null(boot.Runtime.ProjectContainer.TryResolve<LevelData>());
    }
}
