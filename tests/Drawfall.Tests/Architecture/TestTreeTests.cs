namespace Drawfall.Tests.Architecture;

/// <summary>Each test project's folders are the folders of the project it tests, so a test is found where its code is.</summary>
public sealed class TestTreeTests
{
    // Folders that test something outside src/, with what they test.
    private static readonly string[] NotSourceFolders =
    [
        "tests/Game.Tests/Content",       // the shipped levels under content/
        "tests/Drawfall.Tests/Content",   // the shipped content under content/
        "tests/Drawfall.Tests/Architecture", // ARCHITECTURE.md
    ];

    [Theory]
    [InlineData("Engine.Tests", "Engine")]
    [InlineData("Game.Tests", "Game")]
    [InlineData("Desktop.Tests", "Engine.Desktop")]
    [InlineData("Drawfall.Tests", "Drawfall")]
    public void Every_test_folder_is_a_folder_of_the_project_it_tests(string tests, string source)
    {
        var root = ArchitectureTests.RepoRoot();
        var stray = Directory.GetDirectories(Path.Combine(root, "tests", tests))
            .Select(d => Path.GetFileName(d)!)
            .Where(name => name is not ("bin" or "obj" or "TestResults")) // build and test-run output, ignored by git
            .Where(name => !NotSourceFolders.Contains($"tests/{tests}/{name}"))
            .Where(name => !Directory.Exists(Path.Combine(root, "src", source, name)))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(stray.Count == 0, $"tests/{tests} has folders that src/{source} does not: {string.Join(", ", stray)}");
    }
}
