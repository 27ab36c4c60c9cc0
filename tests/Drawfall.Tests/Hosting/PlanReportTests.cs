/*
 * Drives the game through its command-line entry point: a test writes a script of pointer and key
 * events to a temporary file, starts a headless run for a set number of frames, and judges it by
 * fields of the JSON report. Run does that round trip, and Stroke supplies the drawing events that
 * a script can start with. File and folder names carry fresh GUIDs, so two runs within one test
 * don't share a script, a report or save data.
 */
using System.Text.Json;
using Engine.Tests.Persistence;

namespace Drawfall.Tests.Hosting;

/// <summary>Scripts with key presses, replayed through the command line, and the report fields that tell what they did.</summary>
public sealed class PlanReportTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private JsonElement Run(string scene, string script, int frames)
    {
        var input = temp.Combine($"script-{Guid.NewGuid():N}.json");
        File.WriteAllText(input, script);
        var report = temp.Combine($"report-{Guid.NewGuid():N}.json");
        var exit = Drawfall.Program.Main(
            ["--headless", "--scene", scene, "--input", input, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", report, "--data-dir", temp.Combine("data-" + Guid.NewGuid().ToString("N"))]);
        Assert.Equal(0, exit);
        using var document = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the parsed document, which is disposed on return; an element still
        // tied to it would throw when read.
        return document.RootElement.Clone();
    }

    /// <summary>A stroke across the upper left of the first level, in pixels of the 540 x 960 screen.</summary>
    private static string Stroke(float start)
    {
        var events = new List<string> { $"{{ \"t\": {start}, \"type\": \"down\", \"x\": 60, \"y\": 480 }}" };
        for (var i = 1; i <= 20; i++)
            events.Add(FormattableString.Invariant($"{{ \"t\": {start + (i / 60f):0.####}, \"type\": \"move\", \"x\": {60 + (i * 12)}, \"y\": {480 - (i * 8)} }}"));
        // The pointer lifts where the last move left it: 60 + 20 * 12 = 300 and 480 - 20 * 8 =
        // 320. Change the loop and this point together.
        events.Add(FormattableString.Invariant($"{{ \"t\": {start + 0.4f:0.####}, \"type\": \"up\", \"x\": 300, \"y\": 320 }}"));
        return string.Join(",\n", events);
    }

    [Fact]
    public void A_drawn_wall_taken_back_with_ctrl_z_leaves_no_wall_and_releases_nobody()
    {
        // The stroke that starts at 0.3 s ends at 0.7 s, so the undo at 1.2 s meets a finished
        // wall.
        var report = Run("Level_01", $"[ {Stroke(0.3f)},\n {{ \"t\": 1.2, \"type\": \"key\", \"key\": \"ctrl+z\" }} ]", 600);
        Assert.Equal(0, report.GetProperty("wallsAlive").GetInt32());
        Assert.False(report.GetProperty("released").GetBoolean());
        Assert.Equal("", report.GetProperty("lossCause").GetString());
    }

    [Fact]
    public void Walls_drawn_and_kept_are_counted_and_a_lost_run_names_its_cause()
    {
        // Two walls the crowd never meets, then Space for Go: it rolls into the spikes.
        var kept = Run("Level_01", $"[ {Stroke(0.3f)},\n {{ \"t\": 2, \"type\": \"key\", \"key\": \"z\" }} ]", 120);
        Assert.Equal(1, kept.GetProperty("wallsAlive").GetInt32());

        var lost = Run("Level_01", """[ { "t": 0.3, "type": "key", "key": "space" } ]""", 600);
        Assert.True(lost.GetProperty("released").GetBoolean());
        Assert.False(lost.GetProperty("victory").GetBoolean());
        Assert.Equal("spikes", lost.GetProperty("lossCause").GetString());
    }
}
