/*
 * Passes scene names to Program.Main and checks the exit code, the line on standard error and that
 * a refused name leaves no data folder behind. A known scene is run the same way as a control, and
 * exits 0.
 */
using Engine.Tests.Persistence;

namespace Drawfall.Tests.Hosting;

/// <summary>A --scene that the content does not hold is a usage error that names the scenes there are.</summary>
public sealed class SceneChoiceTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The names are one that doesn't exist, one that differs in case alone, and a path that leads
    /// back to a real scene's name. Names must match exactly and are not treated as paths.
    /// </summary>
    [Theory]
    [InlineData("Level_99")]
    [InlineData("level_01")]
    [InlineData("../scenes/Level_01")]
    public void An_unknown_scene_exits_2_and_lists_the_scenes(string scene)
    {
        // Console.Error belongs to the whole process, so it is put back even when the assert
        // throws.
        var saved = Console.Error;
        var error = new StringWriter();
        try
        {
            Console.SetError(error);
            Assert.Equal(2, Drawfall.Program.Main(["--headless", "--scene", scene, "--frames", "2", "--data-dir", temp.Combine("data")]));
        }
        finally
        {
            Console.SetError(saved);
        }

        var line = error.ToString().Trim();
        Assert.StartsWith($"drawfall: unknown scene '{scene}'; the scenes are: ", line, StringComparison.Ordinal);
        Assert.Contains("Level_01", line, StringComparison.Ordinal);
        Assert.Contains("Fixture_Win", line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(temp.Combine("data")), "nothing should be started for a bad scene");
    }

    [Fact]
    public void A_known_scene_runs()
    {
        Assert.Equal(0, Drawfall.Program.Main(["--headless", "--scene", "Fixture_Win", "--frames", "2", "--data-dir", temp.Combine("data")]));
    }
}
