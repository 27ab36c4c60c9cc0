/*
 * Checks how a goal's arrivals and win timer, and a section's count of living characters, move the
 * level manager between phases. Level builds a small scene and returns its parts; characters are
 * added through its extra callback or later by the test. The first frame after that takes the
 * manager into the Game phase, so tests prepare lists and listeners before it and cause deaths,
 * traps or arrivals after it. Some tests call the component directly, others let physics deliver
 * the contact.
 */
using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Injection;
using Engine.Scenes;
using Game.Tests.Characters;
using Level;
using Obstacles;

namespace Game.Tests.Level;

public sealed class GoalAndSectionTests
{
    private const int AttractorLayer = 14;

    /// <summary>
    /// Puts the scene's own manager into the container so the goal can be given it. The field has
    /// to be set when the component is added, because InstallBindings hands it on with no null
    /// check.
    /// </summary>
    private sealed class Referee : Installer
    {
        public LevelManager? manager;

        public override void InstallBindings() => Container.Bind(manager!);
    }

    /// <summary>A level with a manager, a goal and a section, loaded through the scene path so the goal gets its manager.</summary>
    private static (TestWorld World, LevelManager Manager, Goal Goal, SectionManager Section) Level(int target, float winDelay = 4f, Action<TestWorld>? extra = null)
    {
        // The three locals are filled by the scene callback, not here. They are non-null on return
        // only because LoadSceneNow has run that callback, which is why its result is asserted
        // before they are used.
        var world = new TestWorld();
        LevelManager? manager = null;
        Goal? goal = null;
        SectionManager? section = null;
        world.Runtime.Scenes.Register("Level", scene =>
        {
            var managerObj = scene.CreateObject("LevelManager");
            manager = managerObj.AddComponent<LevelManager>();
            managerObj.AddComponent(new Referee { manager = manager });
            var goalObj = scene.CreateObject("Goal");
            goalObj.Transform.Position = new Vector3(0, -3, 0);
            var volume = goalObj.AddComponent<Engine.Physics.BoxCollider>();
            volume.Size = new Vector3(4, 1, 1);
            volume.IsTrigger = true;
            goal = goalObj.AddComponent<Goal>();
            goal.targetCharacterCount = target;
            goal.winDelay = winDelay;
            section = scene.CreateObject("Section").AddComponent<SectionManager>();
            // The target is set on the goal alone; the section is handed the goal and no number of
            // its own, so both work from one target.
            section.goal = goal;
        });
        Assert.True(world.Runtime.LoadSceneNow("Level"));
        // Runs after the scene is loaded but before any frame, so characters added here are
        // already present when the section starts and looks for whom to watch.
        extra?.Invoke(world);
        return (world, manager!, goal!, section!);
    }

    /// <summary>
    /// A row loses when characters minus deaths is below the target. With target 2 and 3
    /// characters, one death leaves 2 and play goes on, while a second leaves 1 and the level is
    /// lost.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 1, false)]
    [InlineData(2, 3, 2, true)]
    [InlineData(1, 1, 1, true)]
    [InlineData(1, 2, 1, false)]
    [InlineData(3, 4, 2, true)]
    public void The_section_loses_only_when_the_alive_count_falls_below_the_target(int target, int characters, int deaths, bool loses)
    {
        var spheres = new List<CharacterSphere>();
        var (world, manager, _, _) = Level(target, extra: w =>
        {
            for (var i = 0; i < characters; i++)
                spheres.Add(CharacterFactory.Sphere(w, new Vector3(i * 2, 0, 0), $"c{i}"));
        });
        world.Frames(1);
        for (var i = 0; i < deaths; i++)
            spheres[i].ReceiveDamage();
        Assert.Equal(loses ? LevelPhase.Finish : LevelPhase.Game, manager.LevelPhase);
    }

    [Fact]
    public void A_listed_duplicate_is_handled_twice_and_a_trapped_characters_second_death_checks_again()
    {
        var spheres = new List<CharacterSphere>();
        var (world, manager, goal, section) = Level(2, extra: w =>
        {
            for (var i = 0; i < 3; i++)
                spheres.Add(CharacterFactory.Sphere(w, new Vector3(i * 2, 0, 0), $"c{i}"));
        });
        section.aliveCharacters = [spheres[0], spheres[0], spheres[1], spheres[2]];
        // Listening starts before the first frame, so the change to Game is recorded too and the
        // final comparison covers the whole history: Game once, then Finish once.
        var phases = new List<LevelPhase>();
        manager.OnPhaseChanged += phases.Add;
        world.Frames(1);

        // Subscribed twice: one death removes both entries, the first check sees 3 (no loss), the second 2 (no loss).
        spheres[0].ReceiveDamage();
        Assert.Equal(2, section.AliveCharacters.Count);
        Assert.DoesNotContain(LevelPhase.Finish, phases);

        // A trapped character counts as dead at once (1 alive: lose) and dies again when damaged: the check runs
        // again, but a lost level is not lost a second time.
        spheres[1].EnterTrap(new Vector3(5, 5, 0));
        Assert.Single(section.AliveCharacters);
        spheres[1].ReceiveDamage();
        Assert.Single(section.AliveCharacters);
        Assert.Equal([LevelPhase.Game, LevelPhase.Finish], phases);
        Assert.Equal(0, goal.CharacterCounter);
    }

    [Fact]
    public void An_empty_list_watches_every_active_character_and_a_filled_one_only_its_own()
    {
        var spheres = new List<CharacterSphere>();
        var (world, _, _, section) = Level(1, extra: w =>
        {
            for (var i = 0; i < 3; i++)
                spheres.Add(CharacterFactory.Sphere(w, new Vector3(i * 2, 0, 0), $"c{i}"));
            // Switched off before the first frame, so the section's own search passes it over and
            // only the first two are watched.
            spheres[2].GameObject.SetActive(false);
        });
        world.Frames(1);
        Assert.Equal([spheres[0], spheres[1]], section.AliveCharacters);
    }

    [Fact]
    public void Arrivals_are_counted_start_the_timer_and_win_once_at_the_next_update()
    {
        var (world, manager, goal, _) = Level(2, winDelay: 2f);
        var timerStarts = 0;
        goal.OnWinTimerStarted += () => timerStarts++;
        var wins = 0;
        // Counts entries into the Pachingo phase, not arrivals, so a second report of success
        // would show up as 2.
        manager.OnPhaseChanged += p => wins += p == LevelPhase.Pachingo ? 1 : 0;
        world.Frames(1);
        Assert.Equal(0f, goal.WinTimerPercentage);

        // A rolling sphere without CharacterSphere does not count; two characters falling in do.
        CharacterFactory.Character<Sphere>(world, new Vector3(-1, -1.5f, 0), "plain");
        CharacterFactory.Sphere(world, new Vector3(0, -1.5f, 0), "first");
        world.Seconds(0.5f);
        Assert.Equal(1, goal.CharacterCounter);
        Assert.Equal(1, timerStarts);
        Assert.True(goal.TimerStarted);
        Assert.Equal(LevelPhase.Game, manager.LevelPhase);

        CharacterFactory.Sphere(world, new Vector3(1, -1.5f, 0), "second");
        world.Seconds(0.5f);
        Assert.Equal(2, goal.CharacterCounter);
        Assert.Equal(LevelPhase.Pachingo, manager.LevelPhase);
        Assert.Equal(1, timerStarts);

        // Success is reported once, even as more arrive.
        CharacterFactory.Sphere(world, new Vector3(0.5f, -1.5f, 0), "third");
        world.Seconds(0.5f);
        Assert.Equal(3, goal.CharacterCounter);
        Assert.Equal(1, wins);
        // The first arrival fell somewhere within the first half second, and 1.5 seconds have been
        // run in all. So 1 to 1.5 seconds have passed on the timer, or 0.5 to 0.75 of the 2 second
        // delay; the range adds some slack.
        Assert.InRange(goal.WinTimerPercentage, 0.4f, 0.9f);
        world.Seconds(2f);
        Assert.Equal(1f, goal.WinTimerPercentage);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(5f, 1f)]
    public void The_timer_percentage_runs_from_the_first_arrival_over_the_win_delay(float after, float expected)
    {
        // The target of 10 is out of reach for a single arrival, so no win interferes while the
        // timer is measured.
        var (world, _, goal, _) = Level(10, winDelay: 2f);
        var c = CharacterFactory.Sphere(world, new Vector3(5, 5, 0), "outside");
        world.Runtime.Frame(0.03125f);
        // The callback is called by hand on a sphere outside the volume, so the timer starts at a
        // known moment instead of whenever a fall would end.
        goal.OnTriggerEnter(c.GetComponent<Engine.Physics.SphereCollider>()!);
        Assert.True(goal.TimerStarted);
        // Binary-exact frames so the ratio lands exactly on the table's values.
        HeadlessRunner.Run(world.Runtime, (int)(after / 0.03125f), 0.03125f);
        Assert.Equal(expected, goal.WinTimerPercentage);
    }

    [Fact]
    public void A_character_leaving_and_entering_again_counts_once()
    {
        var (world, _, goal, _) = Level(5);
        var c = CharacterFactory.Character<CharacterSphere>(world, new Vector3(3, 0, 0), "c");
        // Without gravity the sphere stays where each pass puts it, so only the moves below take
        // it in and out of the goal.
        c.GetComponent<Engine.Physics.Rigidbody>()!.UseGravity = false;
        world.Frames(2);
        for (var pass = 0; pass < 3; pass++)
        {
            c.Transform.Position = new Vector3(0, -3, 0);
            // The sphere is moved by setting its position, so frames must run on each side for
            // physics to notice the entry and then the exit.
            world.Frames(3);
            c.Transform.Position = new Vector3(3, 0, 0);
            world.Frames(3);
        }

        Assert.Equal(1, goal.CharacterCounter);
    }

    [Fact]
    public void A_walker_that_reaches_the_goal_stops_walking()
    {
        var (world, _, goal, _) = Level(5);
        // The trigger is 30 wide and centred on the goal, so the walker at X -6 starts inside it
        // and is drawn towards the goal, whose volume begins at X -2.
        CharacterFactory.Box(world, "Lantern", new Vector3(0, -3, 0), new Vector3(30, 2, 1), AttractorLayer, trigger: true);
        CharacterFactory.Box(world, "Floor", new Vector3(0, -4, 0), new Vector3(30, 0.5f, 1));
        var walker = CharacterFactory.Sphere(world, new Vector3(-6, -3.5f, 0), "walker");
        var legs = walker.GameObject.AddComponent<CharacterMovement>();
        legs.attractMask = LayerMask.FromLayer(AttractorLayer);

        world.Seconds(1f);
        Assert.Equal(0, goal.CharacterCounter);
        Assert.True(walker.Transform.Position.X > -5f, "the lantern set it walking");
        world.Seconds(2f);
        Assert.Equal(1, goal.CharacterCounter);

        // A walking walker overwrites its horizontal velocity every frame; one in the goal is left to physics.
        var body = walker.GetComponent<Engine.Physics.Rigidbody>()!;
        // The push points left, against the way the walker came. A movement still steering it to
        // the right would overwrite the sign within the two frames.
        body.Velocity = new Vector3(-1, 0, 0);
        world.Frames(2);
        Assert.True(body.Velocity.X < 0f, $"velocity {body.Velocity.X}");
    }

    // Frame deltas of one step or more: the first frame runs fixed steps, and their callbacks must find started components.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(1f / 3f)]
    public void A_level_whose_only_character_starts_on_spikes_is_lost_at_any_frame_delta(float dt)
    {
        var (world, manager, _, _) = Level(1, extra: w =>
        {
            var spikes = CharacterFactory.Box(w, "Spikes", new Vector3(0, -1, 0), new Vector3(2, 0.5f, 1), CharacterFactory.ObstacleLayer);
            spikes.GameObject.AddComponent<DamagingObstacle>().damagableLayer = LayerMask.FromLayer(CharacterFactory.CharacterLayer);
            // The spikes' top is at Y -0.75, only 0.15 below the sphere's centre, so the contact
            // exists from the first fixed step. With a target of 1, this one death loses the
            // level.
            CharacterFactory.Sphere(w, new Vector3(0, -0.6f, 0));
        });
        // Rounding up makes every row cover about a second: three frames at a third of a second,
        // fifty at 0.02.
        HeadlessRunner.Run(world.Runtime, (int)MathF.Ceiling(1f / dt), dt);
        Assert.Equal(LevelPhase.Finish, manager.LevelPhase);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(1f / 3f)]
    public void A_character_that_starts_inside_a_trap_lands_inside_the_trap_at_any_frame_delta(float dt)
    {
        CharacterSphere? character = null;
        var (world, _, _, section) = Level(1, extra: w =>
        {
            var box = CharacterFactory.Box(w, "Trap", new Vector3(0, -2, 0), new Vector3(2, 1, 1), CharacterFactory.ObstacleLayer, trigger: true);
            var trap = box.GameObject.AddComponent<TrapObstacle>();
            trap.damagableLayer = LayerMask.FromLayer(CharacterFactory.CharacterLayer);
            trap.trapCollider = box;
            character = CharacterFactory.Sphere(w, new Vector3(0, -2, 0));
        });
        HeadlessRunner.Run(world.Runtime, (int)MathF.Ceiling(2f / dt), dt);
        // Being trapped already counts as dead, so the section's list empties although the
        // character still exists and has a position to check.
        Assert.Empty(section.AliveCharacters);
        var p = character!.Transform.Position;
        // The trap reaches 1 to each side and 0.5 up and down from Y -2; both ranges are that box
        // drawn in by 0.1.
        Assert.InRange(p.X, -0.9f, 0.9f);
        Assert.InRange(p.Y, -2.4f, -1.6f);
    }
}
