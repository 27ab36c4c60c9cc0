/*
 * Swings a door by calling Interact or by clicking it in a fixture level, and counts frames to
 * check where its moving part is. A toggle flips isOpen at once, while OpenPercentage follows over
 * the next frames through a tween and sets the pose of doorObject. Most tests use a bare door from
 * a shared builder; the others set up a door that starts open, or load the fixture with its camera
 * and sound.
 */
using System.Numerics;
using Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Interactables;

namespace Game.Tests.Interactables;

public sealed class DoorTests
{
    /// <summary>
    /// The fields are set before the first frame runs, so the door starts up with them. The leaf
    /// begins at the origin and opens to y = 2, so its height is twice the open fraction.
    /// </summary>
    private static (TestWorld World, Door Door, Transform Leaf) Build(float speed = 1f, Ease ease = Ease.Linear, Vector3? openRotation = null)
    {
        var world = new TestWorld();
        var leaf = world.Runtime.CreateObject("Leaf").Transform;
        var door = world.Add<Door>("Door");
        door.doorObject = leaf;
        door.transitionSpeed = speed;
        door.transitionEase = ease;
        door.openState = new Door.DoorState { localPosition = new Vector3(0, 2, 0), localRotation = openRotation ?? new Vector3(0, 0, 90) };
        world.Frames(1);
        return (world, door, leaf);
    }

    /// <summary>
    /// A full swing takes 60 / speed frames: 30 at speed 2, 120 at speed 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void A_closed_door_opens_linearly_at_its_speed(float speed, int framesForFullSwing)
    {
        var (world, door, leaf) = Build(speed);
        Assert.Equal(0f, door.OpenPercentage);
        door.Interact();
        Assert.True(door.isOpen);
        world.Frames(framesForFullSwing / 2);
        Assert.Equal(0.5f, door.OpenPercentage, 2);
        Assert.Equal(1f, leaf.LocalPosition.Y, 2);
        // Stops one frame short of the full swing, to pin the end to the exact frame.
        world.Frames((framesForFullSwing / 2) - 1);
        Assert.True(door.IsMoving);
        world.Frames(1);
        Assert.False(door.IsMoving);
        Assert.Equal(1f, door.OpenPercentage);
        Assert.True(leaf.LocalPosition.ApproximatelyEquals(new Vector3(0, 2, 0)));
    }

    [Fact]
    public void A_tap_mid_swing_reverses_from_where_the_door_is()
    {
        var (world, door, _) = Build();
        door.Interact();
        world.Frames(24);
        // 24 of 60 frames gives 0.4. The way back takes the same 24 frames, not a full 60: after 1
        // + 22 the door still moves, and one more closes it.
        Assert.Equal(0.4f, door.OpenPercentage, 3);
        door.Interact();
        Assert.False(door.isOpen);
        world.Frames(1);
        Assert.True(door.OpenPercentage < 0.4f, "the opening tween stopped without jumping to its end");
        world.Frames(22);
        Assert.True(door.IsMoving);
        world.Frames(1);
        Assert.False(door.IsMoving);
        Assert.Equal(0f, door.OpenPercentage);
    }

    [Fact]
    public void An_overshooting_ease_passes_the_end_but_the_moving_part_stops_at_the_open_pose()
    {
        var (world, door, leaf) = Build(ease: Ease.OutBack);
        door.Interact();
        var peak = 0f;
        var highest = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            world.Frames(1);
            peak = MathF.Max(peak, door.OpenPercentage);
            highest = MathF.Max(highest, leaf.LocalPosition.Y);
        }

        Assert.True(peak > 1f, $"out-back should pass 1, reached {peak}");
        // The percentage goes past 1, but the pose is limited to the open state, so the leaf's
        // highest point is y = 2 and no more.
        Assert.Equal(2f, highest, 4);
    }

    [Fact]
    public void Angles_blend_component_by_component_not_the_short_way_round()
    {
        var (_, door, leaf) = Build(openRotation: new Vector3(0, 270, 0));
        door.SetValues(0.5f);
        // Half of 270 is 135 degrees; the short way round would give -45. Dot is taken as an
        // absolute value because q and -q are the same rotation.
        var q = VectorMath.Euler(new Vector3(0, 135, 0));
        Assert.True(MathF.Abs(Quaternion.Dot(q, leaf.LocalRotation)) > 0.9999f, leaf.LocalEulerAngles.ToText());
    }

    [Fact]
    public void A_start_open_door_starts_at_full_progress_without_moving_its_part()
    {
        var world = new TestWorld();
        var leaf = world.Runtime.CreateObject("Leaf").Transform;
        leaf.LocalPosition = new Vector3(5, 5, 5);
        var door = world.Add<Door>("Door");
        door.doorObject = leaf;
        // Set before the first frame, so the door finds itself open at start-up; the leaf's odd
        // position shows that no pose is applied then.
        door.isOpen = true;
        world.Frames(1);
        Assert.Equal(1f, door.OpenPercentage);
        Assert.Equal(new Vector3(5, 5, 5), leaf.LocalPosition);
    }

    [Fact]
    public void In_the_door_fixture_a_click_on_the_hatch_swings_it_and_every_tap_plays_the_door_sound()
    {
        using var run = new LevelRun("Fixture_Door");
        var pointer = new ManualInputSource();
        InputSystem.Of(run.Runtime).Source = pointer;
        run.Frames(1);
        var door = run.Runtime.FindFirst<Door>()!;
        var sfx = run.Runtime.FindFirst<AudioManager>()!.sfxChannel!;
        var played = new List<int>();
        var interacted = 0;
        door.OnInteracted += _ => interacted++;
        // Each tap lasts 7 frames, so the second lands while the first swing and the first sound
        // are still going. The sources in use therefore count 1, then 2, and the second tap turns
        // the door back to closed.
        for (var tap = 0; tap < 2; tap++)
        {
            // The panel is where the swing has taken it.
            var p = Camera.Main(run.Runtime)!.WorldToScreenPoint(door.Transform.Position);
            pointer.Position = new Vector2(p.X, p.Y);
            pointer.PointerDown = true;
            run.Frames(1);
            pointer.PointerDown = false;
            run.Frames(6);
            played.Add(sfx.InUseAudioSources.Count);
        }

        Assert.Equal(2, interacted);
        Assert.False(door.isOpen);
        Assert.Equal([1, 2], played);
    }
}
