/*
 * Checks that ToggleObjectsStep changes the active state of the objects in its three lists and
 * then reports its end. Each test builds a small world, fills the lists, subscribes to StepEnded
 * and calls StartStep. The results are read right after that call with no frame run, so both the
 * changes and the end must happen within it.
 */
using Engine.Core;
using Engine.Scenes;
using Sequences.Detail;

namespace Game.Tests.Sequences;

public sealed class ToggleObjectsStepTests
{
    [Fact]
    public void Enables_disables_and_flips_by_hierarchy_state_then_ends()
    {
        var world = new TestWorld();
        var step = world.Add<ToggleObjectsStep>("step");
        var hiddenParent = world.Runtime.CreateObject("hiddenParent");
        hiddenParent.SetActive(false);
        // Its own flag is on while its parent is off. A flip based on ActiveSelf would turn it
        // off; one based on ActiveInHierarchy turns it on.
        var underHidden = world.Runtime.CreateObject("underHidden", hiddenParent.Transform);
        var shown = world.Runtime.CreateObject("shown");
        var toEnable = world.Runtime.CreateObject("toEnable");
        toEnable.SetActive(false);
        var toDisable = world.Runtime.CreateObject("toDisable");
        step.objectsToEnable = [toEnable];
        step.objectsToDisable = [toDisable];
        step.objectsToToggle = [underHidden, shown];
        var ended = false;
        // Subscribed before StartStep, because the event is raised during that call and would
        // otherwise be missed.
        step.StepEnded += _ => ended = true;

        step.StartStep();

        Assert.True(ended);
        Assert.True(toEnable.ActiveSelf);
        Assert.False(toDisable.ActiveSelf);
        // Active itself but under an inactive parent counts as not active: set active, still hidden.
        Assert.True(underHidden.ActiveSelf);
        Assert.False(underHidden.ActiveInHierarchy);
        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void An_unassigned_entry_is_logged_with_the_scene_name_and_the_step_still_ends()
    {
        var world = new TestWorld();
        // The loaded scene supplies the name that the error message must contain.
        world.Runtime.Scenes.Register("Level_Test", scene => scene.CreateObject("x"));
        world.Runtime.LoadSceneNow("Level_Test");
        var step = world.Add<ToggleObjectsStep>("step");
        var other = world.Runtime.CreateObject("other");
        other.SetActive(false);
        // The null comes first, so finding the second object enabled shows that the step carries
        // on past the gap.
        step.objectsToEnable = [null, other];
        var ended = false;
        step.StepEnded += _ => ended = true;
        step.StartStep();
        Assert.True(ended);
        Assert.True(other.ActiveSelf);
        Assert.Equal(["Object in sequencer not assigned in Scene: Level_Test"], world.Log.Messages(LogLevel.Error));
    }
}
