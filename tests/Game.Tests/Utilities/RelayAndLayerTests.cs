/*
 * Covers two small helpers: the layer mask test, and the component that republishes an object's
 * collision callbacks as events. The relay test drops a ball through a trigger volume onto a floor
 * and records the events in the order they arrive.
 */
using System.Numerics;
using Game.Tests.Characters;
using Utilities;

namespace Game.Tests.Utilities;

public sealed class RelayAndLayerTests
{
    /// <summary>
    /// Layer n matches bit n: layer 7 needs 128, so 1 &amp;lt;&amp;lt; 6 (64) does not match, while
    /// -1 has all bits set. int.MinValue has only bit 31, the sign bit, so a check for a result
    /// above zero would fail there.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(31, -1, true)]
    [InlineData(7, -1, true)]
    [InlineData(7, 1 << 6, false)]
    [InlineData(31, int.MinValue, true)]
    public void A_layer_is_in_a_mask_when_its_bit_is_set(int layer, int mask, bool expected)
    {
        var world = new TestWorld();
        var obj = world.Runtime.CreateObject("o");
        obj.Layer = layer;
        Assert.Equal(expected, LayerUtility.IsInLayerMask(obj, mask));
    }

    [Fact]
    public void The_relay_republishes_trigger_and_contact_callbacks_of_its_object()
    {
        var world = new TestWorld();
        var volume = CharacterFactory.Box(world, "Volume", new Vector3(0, 0, 0), new Vector3(2, 1, 1), trigger: true);
        var volumeRelay = volume.GameObject.AddComponent<ColliderEventsUtility>();
        var floor = CharacterFactory.Box(world, "Floor", new Vector3(0, -2, 0), new Vector3(4, 0.5f, 1));
        var floorRelay = floor.GameObject.AddComponent<ColliderEventsUtility>();
        var seen = new List<string>();
        volumeRelay.OnVolumeEnterEvent += c => seen.Add("volume-enter " + c.GameObject.Name);
        volumeRelay.OnVolumeExitEvent += c => seen.Add("volume-exit " + c.GameObject.Name);
        // Counted apart from the list, since stay events repeat while the ball is inside and would
        // bury the order of the others.
        var stays = 0;
        volumeRelay.OnVolumeStayEvent += _ => stays++;
        floorRelay.OnContactEnterEvent += c => seen.Add("contact-enter " + c.GameObject.Name);
        CharacterFactory.Sphere(world, new Vector3(0, 1, 0), "ball");
        world.Seconds(1.5f);
        // Only the first three entries are compared, so a bounce that touches the floor again does
        // no harm.
        Assert.Equal(["volume-enter ball", "volume-exit ball", "contact-enter ball"], seen.Take(3));
        Assert.True(stays > 0);
    }
}
