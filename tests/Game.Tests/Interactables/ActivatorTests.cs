/*
 * Builds a bare scene of camera, input, activator and boxes, then taps by projecting world points
 * to the screen and stepping frames. The path under test runs from the pointer through
 * InputManager to InteractableActivator, whose ray picks a box by layer and distance, and to
 * TouchParticles, which answers a press whether or not a box was hit. The boxes count their taps,
 * so the tests read results from them directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using FX;
using GameInput;
using Installers;
using Interactables;

namespace Game.Tests.Interactables;

public sealed class ActivatorTests
{
    /// <summary>
    /// Counts its calls, so a test can tell which of several components on one object was used.
    /// </summary>
    private sealed class Tappable : Component, IInteractable
    {
        public int Taps;

        public event Action<IInteractable>? OnInteracted;

        public void Interact()
        {
            Taps++;
            OnInteracted?.Invoke(this);
        }
    }

    /// <summary>
    /// Layer numbers, not masks: the tests shift 1 by them to build the mask.
    /// </summary>
    private const int Near = 20;
    private const int Far = 21;

    private static (TestWorld World, ManualInputSource Pointer, Tappable Front, Tappable Back, Tappable Remote, TouchParticles Touch) Scene(int mask)
    {
        var world = new TestWorld();
        Tappable? front = null, back = null, remote = null;
        TouchParticles? touch = null;
        world.Runtime.Scenes.Register("Taps", scene =>
        {
            // The camera sits at z = -10 and the boxes lie at greater z, so depths along the view
            // are z + 10.
            scene.CreateObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
            var managers = scene.CreateObject("Managers");
            var input = managers.AddComponent<InputManager>();
            managers.AddComponent(new InputInstaller { input = input });
            managers.AddComponent(new InteractableActivator { interactablesLayerMask = mask });
            // Front and Back share the view axis, with near faces about 9.5 and 14.5 units from
            // the camera, so Front covers Back.
            front = Box(scene, "Front", new Vector3(0, 0, 0), Near);
            // A second Tappable on the same object; Box returned the first, which is the one held
            // in front.
            front.GameObject.AddComponent<Tappable>();
            back = Box(scene, "Back", new Vector3(0, 0, 5), Far);
            remote = Box(scene, "Remote", new Vector3(3, 0, 115), Near);
            var fx = scene.CreateObject("Fx").AddComponent<ParticleSystem>();
            fx.playOnAwake = false;
            touch = scene.CreateObject("Touch").AddComponent<TouchParticles>();
            touch.particles = fx;
        });
        Assert.True(world.Runtime.LoadSceneNow("Taps"));
        var pointer = new ManualInputSource();
        InputSystem.Of(world.Runtime).Source = pointer;
        world.Frames(1);
        return (world, pointer, front!, back!, remote!, touch!);
    }

    private static Tappable Box(Engine.Core.Scene scene, string name, Vector3 position, int layer)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 1);
        return obj.AddComponent<Tappable>();
    }

    /// <summary>
    /// Steps one frame with the pointer down and one with it up, so the press and the release are
    /// seen separately and the next tap starts fresh.
    /// </summary>
    private static void Tap(TestWorld world, ManualInputSource pointer, Vector3 worldPoint)
    {
        var p = Camera.Main(world.Runtime)!.WorldToScreenPoint(worldPoint);
        pointer.Position = new Vector2(p.X, p.Y);
        pointer.PointerDown = true;
        world.Frames(1);
        pointer.PointerDown = false;
        world.Frames(1);
    }

    /// <summary>
    /// With both layers in the mask the nearer box takes the tap; with Far alone the ray passes
    /// Front and reaches Back; an empty mask reaches nothing.
    /// </summary>
    [Theory]
    [InlineData((1 << Near) | (1 << Far), 1, 0)]
    [InlineData(1 << Far, 0, 1)]
    [InlineData(0, 0, 0)]
    public void A_press_reaches_only_the_nearest_interactable_on_the_masked_layers(int mask, int frontTaps, int backTaps)
    {
        var (world, pointer, front, back, _, _) = Scene(mask);
        Tap(world, pointer, Vector3.Zero);
        // The first interactable component on the hit object is the one used.
        Assert.Equal(frontTaps, front.Taps);
        Assert.Equal(0, front.GameObject.GetComponents<Tappable>()[1].Taps);
        Assert.Equal(backTaps, back.Taps);
    }

    [Fact]
    public void An_interactable_beyond_a_hundred_units_is_out_of_reach()
    {
        var (world, pointer, _, _, remote, _) = Scene(1 << Near);
        // Remote's layer is in the mask, but its near face is at z = 114.5, some 124 units from
        // the camera, so distance is what rules it out.
        Tap(world, pointer, remote.Transform.Position);
        Assert.Equal(0, remote.Taps);
    }

    [Fact]
    public void Touch_particles_emit_on_their_plane_at_every_press_even_on_empty_space()
    {
        var (world, pointer, _, _, _, touch) = Scene(0);
        touch.emitZPosition = -2f;
        touch.emitCount = 5;
        pointer.Position = new Vector2(world.Runtime.Screen.Width / 2f, world.Runtime.Screen.Height / 2f);
        pointer.PointerDown = true;
        world.Frames(1);
        var fx = touch.particles!;
        Assert.Equal(5, fx.ParticleCount);
        // The sign is turned round: an emitZPosition of -2 puts the particles at world z = 2. The
        // screen's centre lies on the camera's axis, hence x and y of 0.
        Assert.True((fx.Transform.Position - new Vector3(0, 0, 2)).Length() < 1e-3f, fx.Transform.Position.ToText());
    }
}
