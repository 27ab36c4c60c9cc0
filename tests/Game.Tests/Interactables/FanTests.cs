/*
 * Checks how a fan pushes physics bodies, reacts to taps and shapes its air particles. All but one
 * of the tests call Build for a small world holding a fan, its trigger area, particles and an
 * animator, then run frames and read velocities or the state of those parts. Build runs no frame
 * itself, so a test can still add a Ball or resize the area before the fan starts. The remaining
 * test loads a level fixture and taps the fan through a hand-driven input source.
 */
using System.Numerics;
using Audio;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Interactables;
using Utilities;

namespace Game.Tests.Interactables;

public sealed class FanTests
{
    private const int Blowable = 8;
    private const int Other = 9;

    /// <summary>A fan at the origin whose blow area is a 2-unit box around (0, 2, 0), and no gravity.</summary>
    private static (TestWorld World, Fan Fan) Build(Vector3 force, bool isOn = true, float fanRotationZ = 0f)
    {
        var world = new TestWorld();
        // With gravity off, the fan is the only thing that accelerates a ball, so the tests can
        // expect a Y speed of 0.
        PhysicsWorld.Of(world.Runtime).Gravity = Vector3.Zero;
        var fan = world.Add<Fan>("Fan");
        // The rotation has to be set before the first frame, because the fan turns blowForce into
        // world axes when it starts.
        fan.Transform.Rotation = VectorMath.Euler(0, 0, fanRotationZ);
        fan.blowForce = force;
        fan.isOn = isOn;
        fan.blowablesLayerMask = LayerMask.FromLayer(Blowable);
        var area = world.Runtime.CreateObject("BlowArea");
        // The area has no parent, so a fan turned by fanRotationZ still blows on the same box,
        // with y from 1 to 3.
        area.Transform.Position = new Vector3(0, 2, 0);
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        fan.blowArea = area.AddComponent<ColliderEventsUtility>();
        var particles = world.Runtime.CreateObject("Air").AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        // Stopped and cleared here, so that if IsPlaying is true later, the fan itself has started
        // the particles.
        particles.Stop(clear: true);
        fan.blowParticles = particles;
        fan.animator = world.Runtime.CreateObject("Rotor").AddComponent<Animator>();
        fan.animator.Controller = new AnimatorController
        {
            states = [new AnimatorState { name = "Spin", loopWhile = Fan.OnParameter, clips = [new AnimationClip { shape = ClipShape.SpinUp }] }],
        };
        return (world, fan);
    }

    private static Rigidbody Ball(TestWorld world, Vector3 position, int layer = Blowable, float mass = 1f)
    {
        var obj = world.Runtime.CreateObject("Ball");
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// Row by row: the base case, double mass for half the speed, a ball at y = 6 above the box top
    /// of 3, a fan that is off, and a layer outside the mask.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, Blowable, 1f, 1f)]
    [InlineData(true, 2f, Blowable, 2f, 0.5f)]
    [InlineData(true, 6f, Blowable, 1f, 0f)]
    [InlineData(false, 2f, Blowable, 1f, 0f)]
    [InlineData(true, 2f, Other, 1f, 0f)]
    public void A_fan_pushes_bodies_in_its_area_on_its_layers_while_on_by_force_times_step_over_mass(bool isOn, float height, int layer, float mass, float expectedSpeed)
    {
        // 50 x 0.02 s: blowForce x dt / mass each step gives 50 x 0.02 x 0.02 = 0.02 per unit of force and mass.
        var (world, _) = Build(new Vector3(50, 0, 0), isOn);
        var ball = Ball(world, new Vector3(0, height, 0), layer, mass);
        world.Seconds(1f);
        // One decimal place leaves room for a step or two of 0.02 being missed at the start. The
        // ball drifts only about half a unit in this second, so it stays within the area's x range
        // of -1 to 1.
        Assert.Equal(expectedSpeed, ball.Velocity.X, 1);
        Assert.Equal(0f, ball.Velocity.Y, 3);
    }

    [Fact]
    public void The_push_is_turned_into_world_axes_once_when_the_fan_starts()
    {
        // A quarter turn about z takes (0, 50, 0) to (-50, 0, 0), which blowForce itself must hold
        // after the first frame.
        var (world, fan) = Build(new Vector3(0, 50, 0), fanRotationZ: 90f);
        var ball = Ball(world, new Vector3(0, 2, 0));
        world.Frames(1);
        Assert.True(fan.blowForce.ApproximatelyEquals(new Vector3(-50, 0, 0)), fan.blowForce.ToText());
        // Turning the fan back after it has started must not change the push; the ball still has
        // to go towards -x.
        fan.Transform.Rotation = Quaternion.Identity;
        world.Seconds(1f);
        Assert.True(ball.Velocity.X < -0.9f, ball.Velocity.ToText());
        Assert.Equal(0f, ball.Velocity.Y, 3);
    }

    [Fact]
    public void Taps_toggle_the_fan_its_particles_and_its_animator_and_two_leave_it_as_it_was()
    {
        var (world, fan) = Build(new Vector3(50, 0, 0));
        var used = 0;
        // A call with any other sender adds 100, so the final count of 2 proves both the number of
        // calls and the sender.
        fan.OnInteracted += i => used += i == fan ? 1 : 100;
        world.Frames(1);
        Assert.True(fan.blowParticles!.IsPlaying);
        Assert.True(fan.animator!.GetBool(Fan.OnParameter));

        fan.Interact();
        Assert.False(fan.isOn);
        Assert.False(fan.blowParticles.IsPlaying);
        Assert.False(fan.animator.GetBool(Fan.OnParameter));

        fan.Interact();
        Assert.True(fan.isOn);
        Assert.True(fan.blowParticles.IsPlaying);
        Assert.True(fan.animator.GetBool(Fan.OnParameter));
        Assert.Equal(2, used);
    }

    [Fact]
    public void A_fan_that_starts_off_leaves_its_particles_as_they_are()
    {
        var (world, fan) = Build(new Vector3(50, 0, 0), isOn: false);
        world.Frames(2);
        Assert.False(fan.blowParticles!.IsPlaying);
        Assert.False(fan.animator!.GetBool(Fan.OnParameter));
    }

    [Fact]
    public void In_the_fan_fixture_a_click_switches_the_fan_and_every_tap_plays_its_sound()
    {
        using var run = new LevelRun("Fixture_Fan");
        var pointer = new ManualInputSource();
        InputSystem.Of(run.Runtime).Source = pointer;
        run.Frames(1);
        var fan = run.Runtime.FindFirst<Fan>()!;
        var sfx = run.Runtime.FindFirst<AudioManager>()!.sfxChannel!;
        Assert.False(fan.isOn);
        // The click goes through the input system, so the fan's world position is first projected
        // to screen coordinates.
        var p = Camera.Main(run.Runtime)!.WorldToScreenPoint(fan.Transform.Position);
        pointer.Position = new Vector2(p.X, p.Y);
        var states = new List<bool>();
        // Each tap is one frame pressed and two released; the release lets the next pass count as
        // a new press.
        for (var tap = 0; tap < 2; tap++)
        {
            pointer.PointerDown = true;
            run.Frames(1);
            pointer.PointerDown = false;
            run.Frames(2);
            states.Add(fan.isOn);
        }

        Assert.Equal([true, false], states);
        // Both sounds are still in use at this point, so two sources mean one sound per tap, for
        // switching off as well as on.
        Assert.Equal(2, sfx.InUseAudioSources.Count);
    }

    /// <summary>
    /// The reach is the far edge of the box measured from the fan at the origin: 2 + 2 / 2 = 3 and
    /// 4 + 6 / 2 = 7. The width stays 2 in both rows, and so does the radius.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 3f, 0.8f)]
    [InlineData(4f, 6f, 7f, 0.8f)]
    public void The_air_reaches_the_far_end_of_the_blow_area(float areaY, float areaHeight, float reach, float radius)
    {
        var (world, fan) = Build(new Vector3(0, 900, 0));
        var box = fan.blowArea!.GetComponent<BoxCollider>()!;
        fan.blowArea.Transform.Position = new Vector3(0, areaY, 0);
        box.Size = new Vector3(2, areaHeight, 2);
        world.Frames(1);

        var air = fan.blowParticles!;
        var meanSpeed = (air.startSpeed.X + air.startSpeed.Y) / 2f;
        // Distance is speed times time: the mean of the start speed range multiplied by the
        // longest lifetime must end at the far edge.
        Assert.Equal(reach, meanSpeed * air.startLifetime.Y, 3);
        Assert.True(air.startLifetime.X < air.startLifetime.Y);
        Assert.Equal(radius, air.shapeRadius, 3);
    }
}
