/*
 * Checks how the page swiper turns pages by swipe and by call, and how the row of dots follows it.
 * Pages builds a swiper with its dots on a MenuRig, whose canvas shows 1080 reference pixels on a
 * 540 pixel screen. Pointer travel is therefore given in screen pixels and content positions in
 * reference pixels, two to one. Swiper pages count from 1 and dots from 0, so page p lights dot p
 * - 1.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using UI;

namespace Game.Tests.UI;

public sealed class PageSwiperTests
{
    /// <summary>Content one page (1080 reference pixels, 540 screen pixels) wide, with dots; starts on page 1.</summary>
    private static (MenuRig Rig, PageSwiper Swiper, EquipablesProgressionGrid Dots) Pages(int totalPages, bool reduceMotion = false)
    {
        var rig = new MenuRig();
        var dots = rig.Add<EquipablesProgressionGrid>("Dots", new Vector2(0, -800));
        dots.progressionDot = Template.FromFunction("Dot", (scene, parent) =>
        {
            var dot = scene.CreateObject("Dot", parent);
            dot.AddComponent<Image>();
            return dot;
        });
        dots.activeDotColor = Color.White;
        dots.inactiveDotColor = Color.Black;
        // Makes the dots first and then colours them; the state index counts from 0, so this
        // lights the first.
        dots.SetGrid(totalPages);
        dots.UpdateGridState(0);
        if (reduceMotion)
        {
            // Bound before the swiper is added, because the rig injects a component as it adds it
            // and the swiper would otherwise miss the setting.
            var settings = rig.Add<GameSettings>("Settings");
            settings.ReduceMotion = true;
            rig.Runtime.ProjectContainer.Bind(settings);
        }

        var swiper = rig.Add<PageSwiper>("Content", size: new Vector2(1080f, 600f));
        swiper.progressionGrid = dots;
        swiper.TotalPages = totalPages;
        // As the level panel does: the content grows to hold every page once the swiper has read its width.
        swiper.GetComponent<RectTransform>()!.SetSize(new Vector2(1080f * totalPages, 600f));
        rig.Frames(1);
        return (rig, swiper, dots);
    }

    /// <summary>
    /// Single throws unless exactly one dot is white, so this also checks that no second dot is
    /// lit.
    /// </summary>
    private static int LitDot(EquipablesProgressionGrid dots) =>
        dots.Dots.Select((d, i) => (d, i)).Single(x => x.d.color == Color.White).i;

    public static TheoryData<int, int, float, int> Swipes() => new()
    {
        // total pages, start page, pointer travel in screen pixels (negative = to the left), page after settling
        { 3, 1, -108f, 2 },   // exactly the threshold (0.2 of 540) turns the page
        { 3, 1, -100f, 1 },   // shorter springs back
        { 3, 2, 300f, 1 },    // to the right goes back a page
        { 3, 1, 300f, 1 },    // right on the first page springs back
        { 3, 3, -400f, 3 },   // left on the last page springs back
        { 1, 1, -400f, 1 },   // a single page never turns
        { 3, 1, -530f, 2 },   // a long swipe turns one page only
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_settles_on_the_page_the_rules_give(int totalPages, int startPage, float travel, int expectedPage)
    {
        var (rig, swiper, dots) = Pages(totalPages);
        var rest = swiper.Transform.LocalPosition;
        // The swiper starts on page 1, so startPage - 1 turns reach the wanted page.
        for (var p = 1; p < startPage; p++)
            swiper.NextPage();
        // Forty frames at 1/60 s are about 0.67 s, longer than the half-second settle, so the drag
        // starts from rest.
        rig.Frames(40);

        // A leftward swipe starts near the right edge of the 540 pixel screen and a rightward one
        // near the left, to leave room for the travel.
        var from = new Vector2(travel < 0 ? 500f : 40f, 480f);
        rig.Drag(from, from + new Vector2(travel, 0f));
        rig.Frames(40);

        Assert.Equal(expectedPage, swiper.CurrentPage);
        Assert.Equal(expectedPage - 1, LitDot(dots));
        // One page is 1080 to the left, so page 3 rests 2160 left of the start.
        Assert.Equal(rest.X - (1080f * (expectedPage - 1)), swiper.Transform.LocalPosition.X, 3);
        Assert.Equal(swiper.PanelLocation, swiper.Transform.LocalPosition);
    }

    [Fact]
    public void While_dragging_the_pages_stay_under_the_pointer()
    {
        var (rig, swiper, _) = Pages(3);
        var rect = swiper.GetComponent<RectTransform>()!;
        var before = rect.ScreenRect.X;
        rig.Pointer.Position = new Vector2(400f, 480f);
        rig.Pointer.PointerDown = true;
        rig.Frames(1);
        // The content must shift by exactly the pointer's travel since the press: at x = 330 that
        // is 330 - 400 = -70 screen pixels.
        foreach (var x in new[] { 380f, 330f, 250f })
        {
            rig.Pointer.Position = new Vector2(x, 480f);
            rig.Frames(1);
            Assert.Equal(before + (x - 400f), rect.ScreenRect.X, 3);
        }
    }

    /// <summary>
    /// Varies frame length and time scale separately: the half second must hold in game time,
    /// whatever the number of frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 20f, 1f)]
    [InlineData(1f / 60f, 2f)]
    public void The_settle_movement_lasts_half_a_second_of_game_time(float dt, float timeScale)
    {
        var (rig, swiper, _) = Pages(3);
        rig.Runtime.Clock.TimeScale = timeScale;
        var start = swiper.Transform.LocalPosition.X;
        swiper.NextPage();
        var gameTime = 0f;
        // Stops within 0.001 of the target page, or after 2 s of game time so that a stuck swiper
        // cannot hang the test.
        while (swiper.Transform.LocalPosition.X > start - 1080f + 0.001f && gameTime < 2f)
        {
            rig.Runtime.Frame(dt);
            gameTime += dt * timeScale;
        }

        // The end is only seen at a frame boundary, so one whole step of lateness is allowed: with
        // 1/20 s frames the limit is 0.5 + 0.05 + 0.001.
        Assert.InRange(gameTime, 0.45f, 0.5f + (dt * timeScale) + 0.001f);
    }

    [Fact]
    public void With_reduce_motion_a_page_turn_is_instant()
    {
        var (_, swiper, _) = Pages(3, reduceMotion: true);
        var start = swiper.Transform.LocalPosition.X;
        swiper.NextPage();
        // Read without running a frame, so the move must have happened inside NextPage.
        Assert.Equal(start - 1080f, swiper.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Dots_mark_one_page_and_a_second_grid_call_adds_more()
    {
        var (_, _, dots) = Pages(3);
        Assert.Equal(3, dots.Dots.Count);
        Assert.Equal(0, LitDot(dots));
        dots.UpdateGridState(2);
        Assert.Equal(2, LitDot(dots));
        Assert.Equal(2, dots.Dots.Count(d => d.color == Color.Black));
        // SetGrid adds to the dots already there, 3 + 2 = 5, so calling it again does not resize
        // the row.
        dots.SetGrid(2);
        Assert.Equal(5, dots.Dots.Count);
    }
}
