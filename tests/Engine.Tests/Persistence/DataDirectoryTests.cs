/*
 * Checks how the data directory path is chosen and how the directory is made. Resolve gets its
 * environment through a lookup function, so the tests feed it made-up variables and never touch
 * the real ones. TryCreate works on a real temporary folder and reports failure by its result and
 * the logger.
 */
using Engine.Core;
using Engine.Persistence;

namespace Engine.Tests.Persistence;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// An empty override counts as unset, and an empty or relative XDG path is passed over for the
    /// home folder. An override is used as given, without "drawfall" added, but its ".." parts are
    /// resolved.
    /// </summary>
    [Theory]
    [InlineData("/srv/custom", "/xdg", "/home/ada", "/srv/custom")]
    [InlineData("/srv/custom/../other", null, null, "/srv/other")]
    [InlineData(null, "/xdg", "/home/ada", "/xdg/drawfall")]
    [InlineData("", "/xdg/", "/home/ada", "/xdg/drawfall")]
    [InlineData(null, "", "/home/ada", "/home/ada/.local/share/drawfall")]
    [InlineData(null, "relative/xdg", "/home/ada", "/home/ada/.local/share/drawfall")]
    [InlineData(null, null, "/home/ada", "/home/ada/.local/share/drawfall")]
    public void Resolve_prefers_the_override_then_xdg_then_home(string? overrideDir, string? xdg, string? home, string expected)
    {
        // The rows hold Unix paths, so on Windows the test passes without checking anything.
        if (OperatingSystem.IsWindows())
            return;
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(overrideDir, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_relative_override_is_taken_from_the_current_directory()
    {
        Assert.Equal(
            Path.Combine(Directory.GetCurrentDirectory(), "saves"),
            DataDirectory.Resolve("saves", _ => throw new InvalidOperationException("the environment is not needed")));
    }

    [Fact]
    public void TryCreate_makes_a_directory_only_the_user_can_read()
    {
        using var temp = new TempDirectory();
        var logger = new Logger();
        var path = temp.Combine("share", "drawfall");

        Assert.True(DataDirectory.TryCreate(path, logger));
        // The second call shows that a directory which already exists counts as success.
        Assert.True(DataDirectory.TryCreate(path, logger));
        Assert.True(Directory.Exists(path));
        Assert.Equal(0, logger.Count(LogLevel.Error));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(path));
    }

    [Fact]
    public void TryCreate_logs_an_error_when_a_file_is_in_the_way()
    {
        using var temp = new TempDirectory();
        var blocker = temp.Combine("drawfall");
        File.WriteAllText(blocker, "");
        var capture = new LogCapture();
        var logger = new Logger();
        logger.AddSink(capture);

        Assert.False(DataDirectory.TryCreate(blocker, logger));
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Could not create data directory '{blocker}': ", line.Message);
    }
}
