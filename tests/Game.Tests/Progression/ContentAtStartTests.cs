/*
 * Breaks a copy of the game's content in one way per test, then checks what the player or the
 * content checker is told. Start boots the game headless on that copy and Check runs the content
 * check on it, so both can be compared for the same mistake. Content that can't be used must give
 * no boot object, an exit code and a message naming the file; a lesser problem lets the game run
 * with a warning and a notice.
 */
using System.Diagnostics;
using Drawfall.Hosting;
using Engine.Core;
using Level;

namespace Game.Tests.Progression;

/// <summary>The game checks what it reads at start: unreadable catalogues and project files refuse the start cleanly.</summary>
public sealed class ContentAtStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a file broken in one case
    /// can't reach the next.
    /// </summary>
    private readonly ContentCopy content = new();
    private readonly TempFolder data = new();

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    private string InContent(string relative) => Path.Combine(content.Path, relative);

    /// <summary>
    /// Boot is null when the start is refused, and the reason is then in Console. When the game
    /// does start, the caller owns the boot object and has to dispose it.
    /// </summary>
    private (int Code, string Console, LogCapture Log, GameBoot? Boot) Start(string scene = "Level_01")
    {
        var console = new StringWriter();
        var log = new LogCapture();
        var options = new LaunchOptions { Headless = true, ContentDir = content.Path, DataDir = data.Path, Scene = scene };
        var code = GameBoot.TryStart(options, console, out var boot, log);
        return (code, console.ToString(), log, boot);
    }

    private (int Code, string Output) Check()
    {
        var output = new StringWriter();
        var code = ContentCheckCommand.Run(new LaunchOptions { ContentDir = content.Path }, output, TextWriter.Null);
        return (code, output.ToString());
    }

    /// <summary>
    /// The old file goes first because mkfifo fails on an existing path. The exit code is asserted
    /// so that a failed setup shows here and not as a puzzling result later.
    /// </summary>
    private static void MakeFifo(string path)
    {
        File.Delete(path);
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static void LinkTo(string path, string target)
    {
        File.Delete(path);
        File.CreateSymbolicLink(path, target);
    }

    /// <summary>
    /// Neither kind can simply be read to its end: opening a FIFO waits for a writer, and /dev/zero
    /// never runs out. The game therefore has to look at the kind of file first, which is why
    /// elapsed time is checked along with the message.
    /// </summary>
    [Theory]
    [InlineData("catalogues/levels.json", "fifo")]
    [InlineData("catalogues/equipables.json", "fifo")]
    [InlineData("catalogues/levels.json", "device")]
    public void A_catalogue_that_is_not_a_regular_file_refuses_the_start_at_once_with_exit_2(string catalogue, string kind)
    {
        // Elsewhere the case returns early and counts as passed, since it needs mkfifo and
        // /dev/zero.
        if (!OperatingSystem.IsLinux())
            return;
        if (kind == "fifo")
            MakeFifo(InContent(catalogue));
        else
            LinkTo(InContent(catalogue), "/dev/zero");

        var clock = Stopwatch.StartNew();
        var (code, console, _, boot) = Start();
        var (checkCode, checkOutput) = Check();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
        Assert.Null(boot);
        Assert.Equal(GameBoot.ExitBadContent, code);
        Assert.Contains($"The game can't start with this content: {catalogue}: ", console, StringComparison.Ordinal);
        // A FIFO is refused by the checked reader; a link to a device already by the content folder's bounds.
        Assert.Contains(kind == "fifo" ? "it is a FIFO (named pipe), not a regular file" : "resolves outside the content folder", console, StringComparison.Ordinal);
        // The check command reports a problem with 1, while a refused start uses ExitBadContent.
        Assert.Equal(1, checkCode);
        Assert.Contains($"{catalogue}: ", checkOutput, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stored_solution_that_is_a_fifo_is_refused_not_waited_on()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var solution = InContent("solutions/Level_01.json");
        MakeFifo(solution);
        var clock = Stopwatch.StartNew();
        // Read is called directly here, without the boot, so the reader itself has to refuse the
        // pipe.
        var error = Assert.Throws<InvalidDataException>(() => StoredSolution.Read(solution));
        Assert.Contains("FIFO", error.Message, StringComparison.Ordinal);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void A_catalogue_the_game_can_play_with_is_logged_once_and_shown_in_a_notice()
    {
        var path = InContent("catalogues/levels.json");
        var text = File.ReadAllText(path);
        // The first level twice: lookups take the first, so the game plays; the check says what is wrong.
        var first = text.IndexOf("{ \"levelID\"", StringComparison.Ordinal);
        // Cuts up to the first closing brace, which works as long as a level entry holds no nested
        // object.
        var entry = text[first..(text.IndexOf('}', first) + 1)];
        File.WriteAllText(path, text.Insert(text.IndexOf(entry, StringComparison.Ordinal) + entry.Length, ", " + entry));

        var (code, _, log, boot) = Start();
        using (boot)
        {
            Assert.Equal(0, code);
            // Assert.Single fails on a second match as well as on none, which is what proves the
            // problem is logged once.
            var warning = Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("Content problem: ", StringComparison.Ordinal));
            Assert.Contains("duplicate ID \"Level_01\"", warning, StringComparison.Ordinal);
            var notice = Assert.Single(PlayerNotices.Of(boot!.Runtime).Posted);
            Assert.StartsWith("Some levels or items may not work: catalogues/levels.json: ", notice, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("\"layers\": {", "\"layers\": { \"30\": \"Bad\\ud800\",")]
    [InlineData("\"layers\": {", "\"layers\": { \"30\\udc00\": \"Bad\",")]
    [InlineData("\"ignoreCollisions\": [", "\"ignoreCollisions\": [ [\"\\ud800\", \"Default\"],")]
    public void A_lone_surrogate_in_project_json_is_a_content_error_naming_the_file(string anchor, string replacement)
    {
        var path = InContent("project.json");
        var text = File.ReadAllText(path);
        // Without the anchor, Replace would change nothing and the file would stay valid.
        Assert.Contains(anchor, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(anchor, replacement, StringComparison.Ordinal));

        var (code, console, _, boot) = Start();
        var (checkCode, checkOutput) = Check();

        Assert.Null(boot);
        Assert.Equal(GameBoot.ExitBadContent, code);
        Assert.Contains("project.json: it holds text that is not valid Unicode", console, StringComparison.Ordinal);
        // Stack trace lines in .NET start with this text, so the player must get the message
        // alone.
        Assert.DoesNotContain("   at ", console, StringComparison.Ordinal);
        Assert.Equal(1, checkCode);
        Assert.Contains("project.json: it holds text that is not valid Unicode", checkOutput, StringComparison.Ordinal);
    }
}
