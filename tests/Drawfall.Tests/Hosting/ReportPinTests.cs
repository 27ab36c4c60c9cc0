using System.Text.Json;
using Drawfall.Hosting;
using Engine.Tests.Persistence;

namespace Drawfall.Tests.Hosting;

/// <summary>The first level's stored winning stroke, replayed headless, pins the whole simulation through the report.</summary>
public sealed class ReportPinTests : IDisposable
{
    /// <summary>
    /// The report's body hash after <c>--headless --scene Level_01 --input content/solutions/Level_01.json</c>
    /// (600 frames of 1/60 s, seed 0). It moves when Level_01, its solution, the game's rules or the physics change.
    /// When such a change is meant, put the new value from the failure message here and say why in the commit.
    /// </summary>
    private const string PinnedLevel01BodyHash = "519ca65fedbedc9c";

    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private JsonElement RunLevel01()
    {
        var report = temp.Combine($"report-{Guid.NewGuid():N}.json");
        var solution = Path.Combine(GameBoot.DefaultContentRoot(), "solutions", "Level_01.json");
        var exit = Drawfall.Program.Main(
            ["--headless", "--scene", "Level_01", "--input", solution, "--report", report, "--data-dir", temp.Combine("data-" + Guid.NewGuid().ToString("N"))]);
        Assert.Equal(0, exit);
        using var document = JsonDocument.Parse(File.ReadAllText(report));
        return document.RootElement.Clone();
    }

    [Fact]
    public void The_first_levels_solution_reaches_the_pachinko_with_a_full_report_and_the_pinned_body_hash()
    {
        var report = RunLevel01();
        // Won: the survivors are in the pachinko (or past it).
        Assert.Contains(report.GetProperty("levelPhaseName").GetString(), (string[])["Pachingo", "Finish"]);
        var target = report.GetProperty("targetCharacters").GetInt32();
        Assert.True(target > 0);
        Assert.True(report.GetProperty("charactersAlive").GetInt32() >= target);
        Assert.True(report.GetProperty("charactersInGoal").GetInt32() >= target);
        Assert.True(report.GetProperty("bodies").GetInt32() > 0);
        Assert.Equal(JsonValueKind.Number, report.GetProperty("coins").ValueKind);
        Assert.True(report.GetProperty("score").GetInt32() > 0);

        var hash = report.GetProperty("bodyHash").GetString();
        Assert.True(
            hash == PinnedLevel01BodyHash,
            $"Level_01's replayed solution now ends with body hash {hash}, pinned {PinnedLevel01BodyHash}. If Level_01, its "
            + "solution, the game's rules or the physics changed on purpose, re-pin: set PinnedLevel01BodyHash in "
            + "tests/Drawfall.Tests/Hosting/ReportPinTests.cs to \"" + hash + "\". Otherwise the simulation lost its reproducibility.");
    }

    [Fact]
    public void Two_runs_with_the_same_flags_give_the_same_body_hash() =>
        Assert.Equal(RunLevel01().GetProperty("bodyHash").GetString(), RunLevel01().GetProperty("bodyHash").GetString());
}
