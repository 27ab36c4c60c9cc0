/*
 * Checks where row, column and grid groups place their children. Setup builds a parent of known
 * size at the screen origin, a test adds the group and children, and a frame runs the layout
 * before corners are read. The layout owns its children's positions, so what a child was given
 * beforehand is replaced. The column count is also tested directly on a grid, without a world.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    // Scale 1 (1080 x 1920 screen): reference pixels are screen pixels. Parents sit with their bottom-left at (0, 0).
    private static (UiWorld World, RectTransform Parent) Setup(Vector2 parentSize)
    {
        var world = new UiWorld(1080, 1920);
        var canvas = world.Canvas();
        // Anchors, pivot and position are zero, so the parent's own corner is the origin and child
        // corners can be compared with plain numbers.
        var parent = world.Box("parent", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, parentSize);
        return (world, parent);
    }

    private static Vector2 Corner(RectTransform child) => child.ScreenRect.Min;

    [Fact]
    public void Row_places_children_left_to_right_with_padding_spacing_and_alignment()
    {
        var (world, parent) = Setup(new Vector2(600f, 200f));
        // The offsets run left, right, top, bottom, as the padded box noted below shows.
        var row = new HorizontalLayoutGroup { padding = new RectOffset(10f, 20f, 30f, 40f), spacing = 15f, childAlignment = TextAnchor.MiddleCenter };
        parent.GameObject.AddComponent(row);
        var a = world.Box("a", parent, new Vector2(300f, 300f), new Vector2(100f, 50f));
        // An inactive child must take up neither width nor spacing; counted in, its 500 would push
        // the row out of place.
        var hidden = world.Box("hidden", parent, Vector2.Zero, new Vector2(500f, 50f));
        hidden.GameObject.SetActive(false);
        var b = world.Box("b", parent, Vector2.Zero, new Vector2(150f, 80f));
        // An off-centre pivot must not shift the placed rectangle, only the way its position is
        // stored.
        b.Pivot = new Vector2(0f, 1f);
        var c = world.Box("c", parent, Vector2.Zero, new Vector2(50f, 50f));
        world.Frames();

        // Padded box: x 10..580, y 40..170; the row is 330 wide, centred from x = 130.
        Assert.Equal(new Vector2(130f, 80f), Corner(a));
        // x is 130 + 100 + 15. Each child is centred by its own height around y = 105, so b, 80
        // high, starts at 65.
        Assert.Equal(new Vector2(245f, 65f), Corner(b));
        Assert.Equal(new Vector2(410f, 80f), Corner(c));
    }

    [Fact]
    public void Column_places_children_top_to_bottom()
    {
        var (world, parent) = Setup(new Vector2(300f, 500f));
        parent.GameObject.AddComponent(new VerticalLayoutGroup { padding = RectOffset.All(10f), spacing = 5f, childAlignment = TextAnchor.UpperRight });
        var a = world.Box("a", parent, Vector2.Zero, new Vector2(100f, 50f));
        var b = world.Box("b", parent, Vector2.Zero, new Vector2(200f, 60f));
        world.Frames();

        // The padded box ends at x = 290 and y = 490, so a starts at 290 - 100 and 490 - 50. Next,
        // b lies 5 below it: 440 - 5 - 60 = 375.
        Assert.Equal(new Vector2(190f, 440f), Corner(a));
        Assert.Equal(new Vector2(90f, 375f), Corner(b));
    }

    /// <summary>
    /// The parent leaves 80 x 120 free around the block. Centring uses half of each, so left is 40
    /// and top 300 - 60 = 240. The block moves as a whole, and the short last row still starts at
    /// its left edge.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 300f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 240f)]
    [InlineData(TextAnchor.LowerRight, 80f, 180f)]
    public void Grid_fills_rows_from_the_top_left_and_sizes_children_to_the_cell(TextAnchor alignment, float left, float top)
    {
        var (world, parent) = Setup(new Vector2(400f, 300f));
        parent.GameObject.AddComponent(new GridLayoutGroup
        {
            cellSize = new Vector2(100f, 80f),
            spacing = new Vector2(10f, 20f),
            constraint = GridConstraint.FixedColumnCount,
            constraintCount = 3,
            childAlignment = alignment,
        });
        var children = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
            children.Add(world.Box($"cell{i}", parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f)));
        world.Frames();

        // Block: 3 x 2 cells = 320 x 180.
        for (var i = 0; i < 5; i++)
        {
            var column = i % 3;
            var row = i / 3;
            // The steps are cell plus spacing, 110 across and 100 down. The last 80 goes from a
            // cell's top edge to its bottom corner.
            Assert.Equal(new Vector2(left + (column * 110f), top - (row * 100f) - 80f), Corner(children[i]));
            Assert.Equal(new Vector2(100f, 80f), children[i].Size);
        }
    }

    /// <summary>
    /// Flexible ignores the count and fits whole cells: three need 3 x 100 + 2 x 10 = 320, so 319
    /// gives two. Fixed rows round up, 12 / 5 to 3 columns. The result is at least 1, even for a
    /// narrow parent or a count of 0.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 2, 12, 400f, 3)]
    [InlineData(GridConstraint.Flexible, 2, 12, 320f, 3)]
    [InlineData(GridConstraint.Flexible, 2, 12, 319f, 2)]
    [InlineData(GridConstraint.Flexible, 2, 12, 50f, 1)]
    [InlineData(GridConstraint.FixedColumnCount, 4, 12, 50f, 4)]
    [InlineData(GridConstraint.FixedRowCount, 4, 12, 50f, 3)]
    [InlineData(GridConstraint.FixedRowCount, 5, 12, 50f, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 0, 12, 50f, 1)]
    public void Grid_column_count_follows_the_constraint(GridConstraint constraint, int count, int children, float width, int expected)
    {
        var grid = new GridLayoutGroup { cellSize = new Vector2(100f, 80f), spacing = new Vector2(10f, 20f), constraint = constraint, constraintCount = count };
        Assert.Equal(expected, grid.ColumnCount(children, width));
    }

    [Fact]
    public void Layout_overrides_a_transform_move_of_a_child_but_not_of_a_free_object()
    {
        var (world, parent) = Setup(new Vector2(400f, 100f));
        parent.GameObject.AddComponent(new HorizontalLayoutGroup());
        var a = world.Box("a", parent, Vector2.Zero, new Vector2(100f, 100f));
        world.Frames();
        Assert.Equal(Vector2.Zero, Corner(a));

        // Moves the child behind the layout's back; the next frame must put it back at the corner.
        a.Transform.LocalPosition += new Vector3(50f, 0f, 0f);
        world.Frames();
        Assert.Equal(Vector2.Zero, Corner(a));

        // No layout group controls the parent, so its move stays and the child is carried along by
        // 50.
        parent.Transform.LocalPosition += new Vector3(50f, 0f, 0f);
        world.Frames();
        Assert.Equal(new Vector2(50f, 0f), Corner(a));
    }
}
