/*
 * Checks that hover events follow the hierarchy and not just the topmost object under the pointer.
 * A recorder on the panel and on each child logs enter and exit while the pointer moves through
 * them. A parent counts as hovered as long as the pointer is over it or one of its children.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Hover across a panel's children: the panel hears one enter and one exit, the children their own.</summary>
public class HoverTests
{
    private sealed class HoverRecorder : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");
    }

    [Fact]
    public void Moving_between_two_children_of_a_panel_sends_the_panel_neither_exit_nor_enter()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        var panel = world.Panel("panel", canvas, Vector2.Zero, new Vector2(800f, 400f));
        var left = world.Panel("left", panel, new Vector2(-200f, 0f), new Vector2(300f, 300f));
        var right = world.Panel("right", panel, new Vector2(200f, 0f), new Vector2(300f, 300f));
        var onPanel = panel.GameObject.AddComponent<HoverRecorder>();
        var onLeft = left.GameObject.AddComponent<HoverRecorder>();
        var onRight = right.GameObject.AddComponent<HoverRecorder>();

        // Screen scale 0.5: the children's centres are at x 170 and 370, the gap between them at 270.
        world.MoveTo(new Vector2(270f, 900f));
        // Enters the panel and its left child in one move, so both must hear an enter.
        world.MoveTo(new Vector2(170f, 480f));
        Assert.Equal(["enter"], onPanel.Events);
        world.MoveTo(new Vector2(370f, 480f));
        // The children cover x 95..245 and 295..445, so 270 is on the bare panel: the right child
        // exits, but the panel stays entered.
        world.MoveTo(new Vector2(270f, 480f));
        world.MoveTo(new Vector2(170f, 480f));
        Assert.Equal(["enter"], onPanel.Events);
        world.MoveTo(new Vector2(270f, 900f));

        Assert.Equal(["enter", "exit"], onPanel.Events);
        Assert.Equal(["enter", "exit", "enter", "exit"], onLeft.Events);
        Assert.Equal(["enter", "exit"], onRight.Events);
    }
}
