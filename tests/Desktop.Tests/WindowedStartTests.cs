using Desktop.Tests.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// A window start boots the game while its window opens: a start that fails on the way ends with its exit code and
/// leaves no window behind, and the next start in the same process opens and draws as usual.
/// </summary>
public sealed class WindowedStartTests : IDisposable
{
    private readonly string dir = Path.GetDirectoryName(WindowRun.TempPath("x"))!;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string[] Args(params string[] args) => [.. args, "--data-dir", Path.Combine(dir, "data"), "--frames", "2"];

    [DisplayFact]
    public void A_start_that_fails_closes_the_window_it_opened_and_the_next_start_draws()
    {
        var noContent = Directory.CreateDirectory(Path.Combine(dir, "empty")).FullName;
        Assert.Equal(1, Drawfall.Program.Main(Args("--content", noContent)));
        Assert.False(Raylib.IsWindowReady());

        // The script is read once the game has booted: by then the window is open.
        Assert.Equal(1, Drawfall.Program.Main(Args("--scene", "Level_01", "--input", Path.Combine(dir, "missing.json"))));
        Assert.False(Raylib.IsWindowReady());

        var shot = Path.Combine(dir, "level.png");
        Assert.Equal(0, Drawfall.Program.Main(Args("--scene", "Level_01", "--screenshot", shot)));
        Assert.False(Raylib.IsWindowReady());
        Assert.True(new FileInfo(shot).Length > 1000);
    }
}
