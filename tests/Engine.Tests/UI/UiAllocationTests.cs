/*
 * Guards against garbage per frame: a canvas with a 30-button grid and a drag target is driven by
 * one scripted round of hovering, tapping and dragging, repeated under AllocationMeter, which must
 * report zero. Counting the clicks proves that the script reaches the buttons.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void Layout_and_pointer_events_allocate_nothing_per_frame_once_warm()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        var grid = world.Box("grid", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        grid.GameObject.AddComponent(new GridLayoutGroup { cellSize = new Vector2(300f, 150f), spacing = new Vector2(20f, 20f), constraint = GridConstraint.FixedColumnCount, constraintCount = 3 });
        grid.GameObject.AddComponent<CanvasGroup>();
        var clicks = 0;
        for (var i = 0; i < 30; i++)
        {
            var button = world.Button($"b{i}", grid, Vector2.Zero, new Vector2(300f, 150f));
            button.OnClick += () => clicks++;
            var label = world.Box("label", button, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            label.GameObject.AddComponent(new Text { text = "Level" });
        }

        var swiper = world.Panel("swiper", canvas, new Vector2(0f, -800f), new Vector2(1000f, 200f));
        // Room is reserved up front so that growth of the recorder's own event list does not show
        // up as an allocation.
        swiper.GameObject.AddComponent<DragRecorder>().Events.Capacity = 4096;

        var scriptRuns = 0;
        void Script()
        {
            scriptRuns++;
            // Hover across buttons, tap two of them, drag on the swiper.
            for (var x = 10; x < 530; x += 40)
                world.MoveTo(new Vector2(x, 900f));
            // At scale 0.5 the taps are at reference (160, 1870) and (500, 1870), in the first and
            // second cells of the top row, which spans y 1770 to 1920.
            world.Tap(new Vector2(80f, 935f));
            world.Tap(new Vector2(250f, 935f));
            world.Down(new Vector2(100f, 80f));
            for (var x = 100; x < 400; x += 30)
                world.MoveTo(new Vector2(x, 80f));
            world.Up(new Vector2(400f, 80f));
        }

        var allocated = AllocationMeter.LeastAllocatedBy(Script, warmups: 2, runs: 5);

        // Every run's two taps reached their buttons.
        Assert.Equal(scriptRuns * 2, clicks);
        Assert.Equal(0, allocated);
    }
}
