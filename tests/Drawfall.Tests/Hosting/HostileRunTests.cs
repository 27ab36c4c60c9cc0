/*
 * Calls Program.Main in this process, as a shell would, and checks the exit code for broken
 * pointer scripts and unwritable outputs. Run supplies a short, valid headless launch, so the
 * argument a test adds is what makes it fail. The screenshot test stops earlier, at
 * CommandLine.TryParse, and starts no game.
 */
using Drawfall.Hosting;
using Engine.Tests.Persistence;

namespace Drawfall.Tests.Hosting;

/// <summary>Runs of the real executable's entry point fed bad files and impossible outputs.</summary>
public sealed class HostileRunTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private int Run(params string[] extra) =>
        Drawfall.Program.Main(["--headless", "--scene", "Fixture_Win", "--frames", "5", "--data-dir", temp.Combine("data"), .. extra]);

    /// <summary>
    /// The scripts are, in order, a lone surrogate escape, an array cut off after its first item, a
    /// string in place of an array, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("[{\"t\":0,\"type\":\"\\ud800\",\"x\":1,\"y\":1}]")]
    [InlineData("[{\"t\":0,\"type\":\"down\",\"x\":1,\"y\":1},")]
    [InlineData("\"down\"")]
    [InlineData("")]
    public void A_malformed_pointer_script_exits_1(string script)
    {
        var path = temp.Combine("script.json");
        File.WriteAllText(path, script);
        Assert.Equal(1, Run("--input", path));
    }

    [Fact]
    public void A_pointer_script_that_is_a_fifo_or_a_device_exits_1_without_hanging()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Opening a fifo that has no writer blocks, and /dev/zero never ends, so a plain read to
        // the end would hang on either.
        var fifo = temp.Combine("script.fifo");
        TempDirectory.MakeFifo(fifo);
        Assert.Equal(1, Run("--input", fifo));
        Assert.Equal(1, Run("--input", "/dev/zero"));
    }

    [Theory]
    [InlineData("--report")]
    [InlineData("--record")]
    [InlineData("--audio-capture")]
    public void An_output_that_cannot_be_written_fails_the_run(string flag)
    {
        // A folder stands where the file should go.
        var folder = temp.Combine("taken");
        Directory.CreateDirectory(folder);
        Assert.Equal(RunSession.ExitOutputFailed, Run(flag, folder));
    }

    /// <summary>
    /// Size times scale decides: 5000 x 4 gives 20000 a side and is refused, while 4096 x 2 gives
    /// 8192 and fits.
    /// </summary>
    [Theory]
    [InlineData("8192", "8192", "4", false)]
    [InlineData("5000", "5000", "4", false)]
    [InlineData("2048", "4096", "2", true)]
    [InlineData("540", "960", "4", true)]
    public void A_screenshot_larger_than_the_gl_can_render_is_refused(string width, string height, string scale, bool fits)
    {
        string[] args = ["--width", width, "--height", height, "--screenshot", "shot.png", "--screenshot-scale", scale];
        Assert.Equal(fits, CommandLine.TryParse(args, out _, out var error));
        if (!fits)
            Assert.Contains("too large to render", error, StringComparison.Ordinal);
    }
}
