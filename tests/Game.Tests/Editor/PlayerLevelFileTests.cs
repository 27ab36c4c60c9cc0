/*
 * Builds small level documents in memory, writes them out as text, some of it spoiled on purpose,
 * and feeds the files to both PlayerLevelFile.Read and the check command. The two must agree: the
 * command prints the very fault that Read returns. The remaining tests cover a sound level without
 * a solution, the scaling of recorded pointer positions, and the making of file names.
 */
using System.Numerics;
using Drawfall.Hosting;
using Editor;
using Engine.Core;

namespace Game.Tests.Editor;

/// <summary>
/// A level file in "My levels" is checked as hard as shipped content; each fault is one line naming the file, and
/// --check-level tells a bad file (2) from one whose solution doesn't win (1).
/// </summary>
public sealed class PlayerLevelFileTests
{
    /// <summary>
    /// The goal needs 3 characters, so the default crowd of 4 is playable and a crowd of 2 gives
    /// the "can't be played" fault.
    /// </summary>
    private static LevelDocument Playable(int crowd = 4)
    {
        var document = new LevelDocument();
        var history = new CommandHistory(document);
        history.Execute(new AddPieceCommand(EditorPiece.Create(document.TakeId(), PieceKind.Goal, new Vector2(1f, -4.3f))));
        history.Execute(new AddPieceCommand(EditorPiece.Create(document.TakeId(), PieceKind.Spawner, new Vector2(-1f, 3f)) with { Count = crowd }));
        return document;
    }

    public static TheoryData<string, string, string> Faults()
    {
        var tooMany = Playable();
        // The goal and spawner are already there, so the total ends at MaxPieces + 2, over the
        // limit.
        for (var i = 0; i < PieceCatalog.MaxPieces; i++)
            tooMany.Insert(tooMany.Pieces.Count, EditorPiece.Create(tooMany.TakeId(), PieceKind.Crate, new Vector2(0f, 0f)));
        // If the writer's spacing or default changed, Replace would find nothing and this row
        // would hold a valid level, failing the null check.
        var badField = LevelSceneWriter.Write(Playable()).Replace("\"winDelay\": 5", "\"winDelay\": \"five\"", StringComparison.Ordinal);
        // "Cut" keeps the first 200 characters, which ends the JSON early. "Huge" is one byte over
        // the limit, as a space takes one byte in UTF-8, and its fault is about reading, not bad
        // JSON.
        return new TheoryData<string, string, string>
        {
            { "Short", LevelSceneWriter.Write(Playable(crowd: 2)), "can't be played: The goal needs 3 but the level has 2 characters." },
            { "Crowded", LevelSceneWriter.Write(tooMany), $"more than the {PieceCatalog.MaxPieces} a level may have" },
            { "Typo", badField, "Goal.winDelay" },
            { "Cut", LevelSceneWriter.Write(Playable())[..200], "is damaged: bad JSON" },
            { "Huge", new string(' ', (int)PlayerLevelFile.MaxBytes + 1), "couldn't be read" },
        };
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_file_is_refused_in_one_line_that_names_it(string stem, string text, string expected)
    {
        using var data = new TempFolder();
        var path = Path.Combine(data.Path, PlayerLevelFile.FolderName, stem + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        var content = GameBoot.OpenContent(GameBoot.DefaultContentRoot(), new Runtime());

        Assert.Null(PlayerLevelFile.Read(path, content, out var fault));
        Assert.StartsWith($"levels/{stem}.json: ", fault);
        Assert.Contains(expected, fault);
        Assert.DoesNotContain('\n', fault);

        var output = new StringWriter();
        Assert.Equal(LevelCheckCommand.ExitBadFile, LevelCheckCommand.Run(new LaunchOptions { CheckLevelFile = path }, output));
        Assert.Equal(fault + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void A_good_level_without_a_solution_beside_it_is_not_won()
    {
        using var data = new TempFolder();
        var path = Path.Combine(data.Path, "Lonely.json");
        // The level itself passes the checks, so the exit code differs from that of a bad file.
        File.WriteAllText(path, LevelSceneWriter.Write(Playable()));
        var output = new StringWriter();

        Assert.Equal(LevelCheckCommand.ExitNotWon, LevelCheckCommand.Run(new LaunchOptions { CheckLevelFile = path }, output));
        Assert.Contains("not won: its solution", output.ToString());
    }

    /// <summary>
    /// The window's centre maps to (270, 480) and offsets from it are divided by the scale. At 1366
    /// by 768 the scale is 768 / 960 = 0.8, so 80 right and 40 up become 100 and 50.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 100f, 200f, 100f, 200f)]
    [InlineData(1080, 1920, 200f, 400f, 100f, 200f)]
    [InlineData(1366, 768, 683f, 384f, 270f, 480f)]
    [InlineData(1366, 768, 683f + 80f, 384f - 40f, 270f + 100f, 480f - 50f)]
    public void A_run_recorded_at_any_window_size_is_kept_in_pixels_of_the_540_by_960_screen(int width, int height, float x, float y, float expectedX, float expectedY)
    {
        var p = RunRecorder.ToReference(new Vector2(x, y), width, height);
        Assert.Equal(expectedX, p.X, 2);
        Assert.Equal(expectedY, p.Y, 2);
    }

    /// <summary>
    /// Outer spaces, dots and slashes are dropped, inner spaces become underscores, and a name with
    /// nothing left falls back to "level".
    /// </summary>
    [Theory]
    [InlineData("My level 1", "My_level_1")]
    [InlineData("  ../../etc/passwd ", "etcpasswd")]
    [InlineData("???", "level")]
    public void Names_become_safe_file_names(string name, string slug) => Assert.Equal(slug, PlayerLevelFile.Slug(name));
}
