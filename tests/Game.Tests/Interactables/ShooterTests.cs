/*
 * Checks a cannon that swallows bodies entering its trigger, fires them one after another on a tap
 * and then cools down to idle. The nested Rig builds the cannon in a small world; Load drops
 * characters into the trigger, and Frames steps the world while logging each loaded body that
 * becomes active again as a shot. Tests that read Shots must therefore advance time through the
 * rig's Frames or Seconds, not through the world directly. Timing is compared in whole frames:
 * shots are 9 frames, or 0.15 s, apart. One test uses a level fixture for the label, the input and
 * the sound.
 */
using System.Numerics;
using Audio;
using Characters;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Characters;
using Interactables;

namespace Game.Tests.Interactables;

public sealed class ShooterTests
{
    /// <summary>A cannon at the origin with a 2-unit trigger, no gravity, and a log of when each body was fired.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Holds whether each body put in by Load was active after the last frame. Frames compares
        /// against it to spot a shot, so bodies made in other ways are not logged.
        /// </summary>
        private readonly Dictionary<GameObject, bool> wasActive = [];

        public Rig(Vector3? shootVelocity = null)
        {
            // Without gravity, bodies stay where they were placed until the cannon takes them, and
            // a shot keeps its velocity.
            PhysicsWorld.Of(World.Runtime).Gravity = Vector3.Zero;
            // Built inactive, so the cannon wakes with its parts set, as it does from content.
            var cannon = World.Runtime.CreateObject("Cannon");
            cannon.SetActive(false);
            // Kinematic, so the cannon stays at the origin, where the tests expect shots to
            // appear.
            cannon.AddComponent<Rigidbody>().IsKinematic = true;
            Cannon = cannon.AddComponent<Shooter>();
            Cannon.loadablesMask = LayerMask.FromLayer(CharacterFactory.CharacterLayer);
            Cannon.shootVelocity = shootVelocity ?? new Vector3(5, 5, 0);
            // The trigger is a child of the cannon and reaches from -1 to 1 on each axis;
            // positions used by the tests are chosen to lie inside it.
            CharacterFactory.Box(World, "Mouth", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).Transform.SetParent(cannon.Transform);
            var band = World.Runtime.CreateObject("Band", cannon.Transform).AddComponent<MeshRenderer>();
            // This is the material the cannon must put back when it returns to idle, after showing
            // the ready one.
            band.SharedMaterial = Default;
            Cannon.triggerVisuals = band;
            Cannon.readyMaterial = Ready;
            Cannon.cannonAnimator = World.Runtime.CreateObject("Barrel", cannon.Transform).AddComponent<Animator>();
            Cannon.cannonAnimator.Controller = new AnimatorController
            {
                states =
                [
                    new AnimatorState { name = "Shoot", trigger = Shooter.ShootTrigger, clips = [new AnimationClip { shape = ClipShape.Recoil, duration = 0.1f }] },
                    new AnimatorState { name = "Idle", trigger = Shooter.IdleTrigger, clips = [new AnimationClip { shape = ClipShape.Pulse, duration = 0.2f }] },
                ],
            };
            Cannon.cannonAmmoCounter = World.Runtime.CreateObject("Label", cannon.Transform).AddComponent<Text>();
            // Activation comes last, once the mask, trigger, visuals, animator and label are all
            // in place.
            cannon.SetActive(true);
        }

        public TestWorld World { get; } = new();

        public Shooter Cannon { get; }

        public Material Default { get; } = new() { name = "default" };

        public Material Ready { get; } = new() { name = "ready" };

        /// <summary>Bodies in the order they were fired, with the game time of the shot and the label after the frame.</summary>
        public List<(GameObject Body, float Time, string Label)> Shots { get; } = [];

        /// <summary>
        /// Places bodies in two rows of three: x is -0.6, 0 or 0.6, with y = -0.5 for the first
        /// three and 0.5 after that. Up to six get a place of their own; a seventh would land on
        /// the fourth.
        /// </summary>
        public List<CharacterSphere> Load(int count)
        {
            var loaded = new List<CharacterSphere>();
            for (var i = 0; i < count; i++)
            {
                var c = CharacterFactory.Character<CharacterSphere>(World, new Vector3(-0.6f + (0.6f * (i % 3)), i < 3 ? -0.5f : 0.5f, 0), "C" + i, gravity: false);
                loaded.Add(c);
                // Starts as true, so being swallowed is recorded as a change to inactive and the
                // later change back counts as the shot.
                wasActive[c.GameObject] = true;
            }

            // Gives the trigger a few frames to swallow the bodies, so callers get back a cannon
            // that is already loaded.
            Frames(3);
            return loaded;
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                World.Frames(1);
                // The copy allows the dictionary to be written while its entries are walked.
                foreach (var (obj, before) in wasActive.ToList())
                {
                    // A shot fired by Interact between frames is noticed only after the next
                    // frame, so its time is read from LastShootTime rather than from the moment it
                    // is noticed. Two bodies fired within one frame would share that time.
                    if (obj.ActiveSelf && !before)
                        Shots.Add((obj, Cannon.LastShootTime, Cannon.cannonAmmoCounter!.text));
                    wasActive[obj] = obj.ActiveSelf;
                }
            }
        }

        /// <summary>
        /// Rounds to whole frames, so 0.47 s at 60 frames a second (28.2) runs 28 frames.
        /// </summary>
        public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / TestWorld.Dt));
    }

    /// <summary>
    /// Turns shot times into whole frames since the first shot, which hides when the tap came and
    /// removes float noise. An empty list gives an empty array, as shots[0] is read only per
    /// element.
    /// </summary>
    private static float[] Relative(List<(GameObject Body, float Time, string Label)> shots) =>
        [.. shots.Select(s => MathF.Round((s.Time - shots[0].Time) / TestWorld.Dt))];

    [Fact]
    public void Three_swallowed_then_one_tap_fire_last_in_first_out_with_the_label_counting_down_and_the_cannon_idles_after_its_cooldown()
    {
        var rig = new Rig();
        var loaded = rig.Load(3);
        Assert.All(loaded, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(3, rig.Cannon.LoadedCount);
        Assert.Equal("3", rig.Cannon.cannonAmmoCounter!.text);
        Assert.Equal(Shooter.ShooterState.loaded, rig.Cannon.State);
        Assert.Same(rig.Ready, rig.Cannon.triggerVisuals!.SharedMaterial);
        // Taken before the tap, because firing empties the stack. LoadedBodies lists the next body
        // to fire first, so this is also the expected firing order.
        var stackOrder = rig.Cannon.LoadedBodies.Select(b => b.GameObject).ToList();

        rig.Cannon.Interact();

        // The first shot leaves at once, from the cannon, with the shot velocity.
        var first = stackOrder[0];
        // No frame has run since Interact, so the first shot must happen inside that call.
        Assert.True(first.ActiveSelf);
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        Assert.Equal(new Vector3(5, 5, 0), first.GetComponent<Rigidbody>()!.Velocity);
        Assert.False(first.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(Shooter.ShooterState.shooting, rig.Cannon.State);
        Assert.Same(rig.Ready, rig.Cannon.triggerVisuals.SharedMaterial);
        // 28 frames cover the shots at 0, 9 and 18 and the look at frame 27 that finds the stack
        // empty.
        rig.Seconds(0.47f);
        Assert.Equal(stackOrder, rig.Shots.Select(s => s.Body));
        Assert.Equal([0f, 9f, 18f], Relative(rig.Shots));
        Assert.Equal(["2", "1", "0"], rig.Shots.Select(s => s.Label));

        // 0.45 s after the first shot the stack is found empty: "Idle" plays, and 1.2 s later the cannon is idle.
        Assert.True(rig.Cannon.cannonAnimator!.IsPlaying("Idle"));
        Assert.Equal(Shooter.ShooterState.shooting, rig.Cannon.State);
        // The cooldown of 72 frames starts at frame 27 and ends at 99. This step reaches frame 97,
        // still shooting, and the next six frames pass the end.
        rig.Seconds(1.15f);
        Assert.Equal(Shooter.ShooterState.shooting, rig.Cannon.State);
        rig.Seconds(0.1f);
        Assert.Equal(Shooter.ShooterState.idle, rig.Cannon.State);
        Assert.Same(rig.Default, rig.Cannon.triggerVisuals.SharedMaterial);
    }

    [Fact]
    public void A_tap_on_an_empty_cannon_idles_at_once_fires_nothing_and_is_idle_again_after_the_cooldown()
    {
        var rig = new Rig();
        rig.Frames(1);
        rig.Cannon.Interact();
        rig.Frames(1);
        Assert.True(rig.Cannon.cannonAnimator!.IsPlaying("Idle"));
        Assert.False(rig.Cannon.cannonAnimator.IsPlaying("Shoot"));
        Assert.Equal(Shooter.ShooterState.shooting, rig.Cannon.State);
        // Together with the frame above this makes 76 frames, just past the cooldown of 72.
        rig.Seconds(1.25f);
        Assert.Equal(Shooter.ShooterState.idle, rig.Cannon.State);
        Assert.Empty(rig.Shots);
    }

    [Fact]
    public void Two_taps_a_few_frames_apart_run_two_routines_that_share_the_stack()
    {
        var rig = new Rig();
        rig.Load(4);
        rig.Cannon.Interact();
        rig.Frames(3);
        rig.Cannon.Interact();
        rig.Seconds(0.5f);
        // The first routine fires at 0 and 9, the second, started 3 frames later, at 3 and 12.
        // Each takes the next body from the common stack, so four bodies are gone after 12 frames.
        Assert.Equal([0f, 3f, 9f, 12f], Relative(rig.Shots));
    }

    [Fact]
    public void Six_shot_in_a_row_leave_the_last_five_protected()
    {
        var rig = new Rig();
        rig.Load(6);
        rig.Cannon.Interact();
        // The sixth shot leaves at 5 x 9 = 45 frames, and 0.76 s runs 46.
        rig.Seconds(0.76f);
        Assert.Equal(6, rig.Shots.Count);
        // Skipping the first shot leaves the five newest, oldest first, which is also the order
        // RecentlyShot must have. The oldest of them left 0.6 s before the last one.
        var lastFive = rig.Shots.Skip(1).Select(s => s.Body.GetComponent<Rigidbody>()!).ToList();
        Assert.Equal(lastFive, rig.Cannon.RecentlyShot.ToList());
        rig.Seconds(0.5f);
        Assert.Empty(rig.Cannon.RecentlyShot);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shot_body_still_in_the_trigger_is_swallowed_again_once_its_moment_is_over_and_stays_loaded_after_the_cooldown(bool character)
    {
        // A shot that does not move stays inside the trigger.
        var rig = new Rig(Vector3.Zero);
        if (character)
        {
            rig.Load(1);
        }
        else
        {
            // A plain box with a Rigidbody on the loadable layer shows that loading does not
            // depend on a character component. It is not in wasActive, so this test reads
            // LoadedCount instead of Shots.
            var crate = CharacterFactory.Box(rig.World, "Crate", new Vector3(0.3f, 0, 0), new Vector3(0.4f, 0.4f, 0.4f), CharacterFactory.CharacterLayer);
            crate.GameObject.AddComponent<Rigidbody>().UseGravity = false;
            rig.Frames(3);
        }

        Assert.Equal(1, rig.Cannon.LoadedCount);
        rig.Cannon.Interact();
        // At 0.35 s the body is active inside the trigger but still protected; by 0.45 s it must
        // have been taken again.
        rig.Seconds(0.35f);
        Assert.Equal(0, rig.Cannon.LoadedCount);
        rig.Seconds(0.1f);
        Assert.Equal(1, rig.Cannon.LoadedCount);
        Assert.Equal(Shooter.ShooterState.loaded, rig.Cannon.State);

        // The routine that found the stack empty still ends in idle; the body stays loaded for the next tap.
        rig.Seconds(1f);
        Assert.Equal(Shooter.ShooterState.idle, rig.Cannon.State);
        Assert.Equal(1, rig.Cannon.LoadedCount);
    }

    [Fact]
    public void Bodies_off_the_mask_or_without_their_own_body_pass_through_untouched()
    {
        var rig = new Rig();
        var other = CharacterFactory.Character<CharacterSphere>(rig.World, new Vector3(0.3f, 0, 0), "OffMask", gravity: false);
        // The layer is changed before any frame runs, so the trigger never meets this body on a
        // loadable layer.
        other.GameObject.Layer = 9;
        var parent = rig.World.Runtime.CreateObject("Carrier");
        parent.Transform.Position = new Vector3(-0.3f, 0, 0);
        parent.AddComponent<Rigidbody>().UseGravity = false;
        // The passenger has the right layer, a collider and a character component, but the
        // Rigidbody belongs to its parent. That alone must keep it from being swallowed.
        var child = rig.World.Runtime.CreateObject("Passenger", parent.Transform);
        child.Layer = CharacterFactory.CharacterLayer;
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        child.AddComponent<CharacterSphere>();
        rig.Frames(5);
        Assert.Equal(0, rig.Cannon.LoadedCount);
        Assert.True(other.GameObject.ActiveSelf);
        Assert.True(child.ActiveSelf);
        Assert.Equal(Shooter.ShooterState.idle, rig.Cannon.State);
    }

    [Fact]
    public void In_the_cannon_fixture_the_label_follows_the_cannon_and_a_tap_on_the_empty_cannon_makes_no_sound()
    {
        using var run = new LevelRun("Fixture_Cannon");
        var pointer = new ManualInputSource();
        InputSystem.Of(run.Runtime).Source = pointer;
        run.Frames(2);
        var cannon = run.Runtime.FindFirst<Shooter>()!;
        var sfx = run.Runtime.FindFirst<AudioManager>()!.sfxChannel!;
        var camera = Camera.Main(run.Runtime)!;
        var label = cannon.cannonAmmoCounter!.GetComponentInParent<RectTransform>()!;
        var onScreen = camera.WorldToScreenPoint(cannon.Transform.Position);
        // The label is a screen element, so it is compared with the cannon's projected position,
        // with two pixels of tolerance. Screen y grows upwards here, so a smaller y is lower.
        Assert.True(MathF.Abs(label.ScreenRect.Center.X - onScreen.X) < 2f, $"label at {label.ScreenRect.Center}, cannon at {onScreen}");
        Assert.True(label.ScreenRect.Center.Y < onScreen.Y, "the count sits below the cannon");
        Assert.Equal("0", cannon.cannonAmmoCounter.text);

        pointer.Position = new Vector2(onScreen.X, onScreen.Y);
        var used = 0;
        cannon.OnInteracted += _ => used++;
        pointer.PointerDown = true;
        run.Frames(1);
        pointer.PointerDown = false;
        run.Frames(2);
        Assert.Equal(1, used);
        Assert.Equal(Shooter.ShooterState.shooting, cannon.State);
        // The tap did reach the cannon, as the count and the state show, so the silence comes from
        // having nothing to fire.
        Assert.Empty(sfx.InUseAudioSources);
    }

    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(3f, 5f)]
    [InlineData(-4f, 2f)]
    [InlineData(0f, 6f)]
    [InlineData(6f, -1f)]
    public void The_barrel_points_the_way_the_cannon_fires(float x, float y)
    {
        var rig = new Rig(new Vector3(x, y, 0));
        var pivot = rig.World.Runtime.CreateObject("BarrelPivot", rig.Cannon.Transform);
        // This start angle of about -45 degrees already matches a (5, 5) shot; the other rows pass
        // only if BarrelAim really turns the pivot.
        pivot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.785f);
        pivot.AddComponent<BarrelAim>().shooter = rig.Cannon;
        rig.World.Frames(1);

        var barrel = Vector3.Transform(Vector3.UnitY, pivot.Transform.Rotation);
        var shot = Vector3.Normalize(new Vector3(x, y, 0));
        // The barrel runs along the pivot's local +y. A dot product above 0.9999 allows less than
        // one degree between the two directions.
        Assert.True(Vector3.Dot(barrel, shot) > 0.9999f, $"barrel {barrel} for a shot along {shot}");
    }
}
