/*
 * Checks the order and the conditions in which menu buttons play their click, run their action and
 * tell their listeners. Each test builds a MenuRig, adds buttons to it and sends pointer clicks or
 * key presses through it. ProbeButton writes to Trace when its action runs, and a listener can
 * write to the same list, so the order of the two can be read from one place.
 */
using System.Numerics;
using Engine.Input;
using UI;

namespace Game.Tests.UI;

/// <summary>A button whose action notes what had happened by the time it ran.</summary>
internal sealed class ProbeButton : ButtonBase
{
    public List<string> Trace { get; } = [];

    /// <summary>
    /// Called at the moment the action runs, so it captures the state of that moment; when null,
    /// the entry is just "action:".
    /// </summary>
    public Func<string>? Snapshot { get; set; }

    protected override void OnSubmitActions() => Trace.Add("action:" + (Snapshot?.Invoke() ?? ""));
}

public sealed class ButtonFamilyTests
{
    [Fact]
    public void A_submit_plays_the_click_then_runs_the_action_then_tells_listeners()
    {
        var rig = new MenuRig();
        var button = rig.Add<ProbeButton>("Probe");
        button.buttonAudioClipIndex = 1;
        button.Snapshot = () => $"sounding={rig.ClicksSounding}";
        // The count is read before this entry is added, so the expected 1 proves that the action
        // had already run. In the same way "sounding=1" proves that the click had started before
        // the action.
        button.OnButtonSubmitted += b => button.Trace.Add($"event:{(b == button ? "self" : "other")}:{button.Trace.Count}");

        rig.Click(Vector2.Zero);

        Assert.Equal(["action:sounding=1", "event:self:1"], button.Trace);
    }

    /// <summary>
    /// The index is used as it stands: 1 plays buttonClips[1], not the first entry. 0, -3 and 7 are
    /// silent, yet the action still runs once in each row.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-3, null)]
    [InlineData(1, 1)]
    [InlineData(7, null)]
    public void The_clip_index_picks_a_button_clip_and_below_one_is_silent(int index, int? expectedClip)
    {
        var rig = new MenuRig();
        var button = rig.Add<ProbeButton>("Probe");
        button.buttonAudioClipIndex = index;

        rig.Click(Vector2.Zero);

        Assert.Single(button.Trace);
        var sounding = rig.Audio.sfxChannel!.InUseAudioSources.Select(s => s.Clip).ToList();
        if (expectedClip is { } clip)
            Assert.Equal([rig.Audio.buttonClips![clip].AudioClips[0]], sounding);
        else
            Assert.Empty(sounding);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_submits_entirely()
    {
        var rig = new MenuRig();
        var button = rig.Add<ProbeButton>("Probe");
        button.buttonAudioClipIndex = 1;
        var events = 0;
        button.OnButtonSubmitted += _ => events++;
        // Selected while still interactable, so that Enter has a target. Otherwise the key press
        // could be ignored merely because nothing was selected.
        button.Select();
        button.Interactable = false;

        rig.Click(Vector2.Zero);
        rig.Press(Key.Enter);

        Assert.Empty(button.Trace);
        Assert.Equal(0, events);
        Assert.Equal(0, rig.ClicksSounding);
    }

    [Fact]
    public void Enter_submits_the_selected_button_once()
    {
        var rig = new MenuRig();
        var first = rig.Add<ProbeButton>("First", new Vector2(-300, 0));
        var second = rig.Add<ProbeButton>("Second", new Vector2(300, 0));
        // The click both selects the second button and submits it once; Enter then adds the second
        // of the two expected entries.
        rig.Click(new Vector2(300, 0));

        rig.Press(Key.Enter);

        Assert.Empty(first.Trace);
        Assert.Equal(2, second.Trace.Count);
    }

    [Fact]
    public void An_action_button_runs_its_wired_calls_and_reports_presses_only_while_interactable()
    {
        var rig = new MenuRig();
        var button = rig.Add<ActionButton>("Action");
        var trace = new List<string>();
        button.OnSubmitted.AddListener(() => trace.Add("submitted"));
        button.OnDown += _ => trace.Add("down");
        button.OnUp += _ => trace.Add("up");
        button.OnButtonSubmitted += _ => trace.Add("event");

        rig.Click(Vector2.Zero);
        Assert.Equal(["down", "up", "submitted", "event"], trace);

        trace.Clear();
        button.Interactable = false;
        // Pressed by hand instead of with Click, so the state can be read while the pointer is
        // still down.
        rig.Pointer.Position = MenuRig.Screen(Vector2.Zero);
        rig.Pointer.PointerDown = true;
        rig.Frames(1);
        Assert.Equal(Engine.UI.SelectionState.Disabled, button.CurrentState);
        rig.Pointer.PointerDown = false;
        rig.Frames(1);
        Assert.Empty(trace);
    }

    [Fact]
    public void A_default_skin_button_shows_one_look_at_a_time()
    {
        var rig = new MenuRig();
        var button = rig.Add<DefaultSkinButton>("Skin");
        button.selectedPanel = rig.Runtime.CreateObject("Selected", button.Transform);
        button.unselectedPanel = rig.Runtime.CreateObject("Unselected", button.Transform);

        // Both panels are assigned before the property is set, and the change shows at once, with
        // no frame in between.
        button.IsSelected = true;
        Assert.True(button.IsSelected);
        Assert.False(button.unselectedPanel.ActiveSelf);

        button.IsSelected = false;
        Assert.False(button.IsSelected);
        Assert.True(button.unselectedPanel.ActiveSelf);

        var events = 0;
        button.OnButtonSubmitted += _ => events++;
        rig.Click(Vector2.Zero);
        Assert.Equal(1, events);
        // A click raises the submit event but leaves IsSelected alone; selecting is up to whoever
        // listens.
        Assert.False(button.IsSelected);
    }
}
