/*
 * Runs a small scene of three objects through the content loader and a headless runner, then
 * compares the captured log with an exact list. Load writes the scene to temporary content, opens
 * it, builds the project context, loads the scene and hands back the runner with the content,
 * which the caller must dispose.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Content;

/// <summary>A scene of engine parts only, through the content loader and the headless runner.</summary>
public sealed class DemoSceneTests
{
    private const string DemoScene = """
        { 'objects': [
          { 'name': 'Context', 'components': [ { 'type': 'DemoInstaller', 'fields': { 'service': { 'ref': 'Services', 'component': 'DemoService' } } } ] },
          { 'name': 'Services', 'components': [ { 'type': 'DemoService' } ] },
          { 'name': 'Swinger', 'position': [-2, 0, 0],
            'components': [ { 'type': 'DemoBehaviour', 'fields': { 'beatInterval': 0.5, 'swingTo': [2, 0, 0], 'swingDuration': 1.0 } } ] }
        ] }
        """;

    private static (HeadlessRunner Runner, TempContent Content) Load()
    {
        var content = new TempContent("scenes/Demo_Scene.json", DemoScene);
        var loader = content.Open();
        Assert.True(loader.BuildProjectContext());
        Assert.True(content.Runtime.LoadSceneNow("Demo_Scene"), content.Errors);
        return (new HeadlessRunner(content.Runtime), content);
    }

    [Fact]
    public void The_demo_scene_uses_lifecycle_coroutine_tween_and_injection()
    {
        var (runner, content) = Load();
        using (content)
        {
            // Seventy frames cover both beats, due every 0.5 s, but end before a third, which
            // would break the exact list below.
            runner.Frames(70);
            var swinger = runner.Runtime.ActiveScene.Find("Swinger")!;
            Assert.Equal(
                ["Demo: Swinger awake", "Demo: Swinger enabled", "Demo: Swinger started", "Demo: beat 1 at 0.52s, x = 1.00", "Demo: beat 2 at 1.02s, x = 2.00"],
                content.Capture.Messages(LogLevel.Information));
            // Restarting at -2 instead of turning back would leave x near 1.00 or lower, as at the
            // first beat.
            Assert.InRange(swinger.Transform.Position.X, 1.5f, 2f);
            Assert.Equal(70, runner.FramesRun);
            Assert.Equal(0, runner.Runtime.ExceptionCount);
        }
    }
}
