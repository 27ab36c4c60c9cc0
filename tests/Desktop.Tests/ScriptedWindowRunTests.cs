/*
 * Runs the game's entry point twice in this process on the same level and pointer script, first
 * headless and then in a window, and compares the bodyHash that each run writes to its JSON
 * report.
 */
using System.Text.Json;
using Desktop.Tests.Rendering;
using Drawfall.Hosting;

namespace Desktop.Tests;

/// <summary>A pointer script replayed in a window plays on the fixed clock and ends as the headless run does.</summary>
public sealed class ScriptedWindowRunTests : IDisposable
{
    private readonly string dir = Path.GetDirectoryName(WindowRun.TempPath("x"))!;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Report(bool headless)
    {
        var solution = Path.Combine(GameBoot.DefaultContentRoot(), "solutions", "Level_01.json");
        var report = Path.Combine(dir, $"report-{headless}.json");
        // Report and data directory carry the flag in their names (report-True.json, data-True),
        // so the second run does not pick up what the first one left.
        string[] args = ["--scene", "Level_01", "--input", solution, "--frames", "262", "--report", report, "--data-dir", Path.Combine(dir, "data-" + headless)];
        Assert.Equal(0, Drawfall.Program.Main(headless ? ["--headless", .. args] : args));
        using var document = JsonDocument.Parse(File.ReadAllText(report));
        return document.RootElement.GetProperty("bodyHash").GetString()!;
    }

    [DisplayFact]
    public void The_first_levels_solution_in_a_window_ends_with_the_headless_body_hash() =>
        Assert.Equal(Report(headless: true), Report(headless: false));
}
