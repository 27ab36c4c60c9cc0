/*
 * Checks the namespaces used under src/ against the room and project tables of ARCHITECTURE.md.
 * One lazy scan reads and compiles the sources together with the planted samples, and the tests
 * share its result. Scanned.Of gathers the files and hands them to NamespaceDependencies, which
 * lists who names whom; Allows then judges one use against the parsed document. Because the
 * planted samples sit in the same scan, tests that judge the real sources have to filter them out
 * by path.
 */
namespace Drawfall.Tests.Architecture;

/// <summary>The code points only the ways ARCHITECTURE.md allows, and the document names every room there is.</summary>
public sealed class ArchitectureTests
{
    // Planted samples: each names a room its own may not use. They are scanned with the real sources so their names bind.
    private static readonly (string Path, string Text, string Forbidden)[] Planted =
    [
        ("src/Engine/Core/PlantedUsing.cs", "using Engine.UI;\nnamespace Engine.Core;\ninternal static class PlantedUsing { }\n", "Engine.UI"),
        ("src/Game/Level/PlantedFullName.cs", "namespace Level;\ninternal static class PlantedFullName { public static bool Paused(UI.PauseMenu menu) => menu.IsPaused; }\n", "UI"),
        ("src/Game/Characters/PlantedNoNamespace.cs", "internal static class PlantedNoNamespace { public static object? Loader() => null as Progression.SceneLoader; }\n", "Progression"),
        ("src/Game/Audio/PlantedDesktop.cs", "using Engine.Desktop;\nnamespace Audio;\ninternal static class PlantedDesktop { }\n", "Engine.Desktop"),
    ];

    /// <summary>
    /// Compiling the sources is slow, so the first test to ask does it for the rest. Lazy also
    /// keeps an exception from the factory, so a failed scan fails each test that reads it in the
    /// same way.
    /// </summary>
    private static readonly Lazy<Scanned> Scan = new(() => Scanned.Of(RepoRoot()));

    [Fact]
    public void Every_use_in_the_sources_is_allowed_by_the_document()
    {
        var scan = Scan.Value;
        // The planted samples are forbidden on purpose and would fail this test if their paths
        // were not dropped first.
        var wrong = scan.Uses.Where(u => !Planted.Any(p => p.Path == u.Path)).Where(u => !scan.Allows(u)).Select(u => u.ToString()).ToList();
        Assert.True(wrong.Count == 0, "ARCHITECTURE.md does not allow:\n" + string.Join('\n', wrong));
    }

    [Fact]
    public void Every_room_of_the_sources_is_in_the_document()
    {
        var scan = Scan.Value;
        var missing = scan.RoomProjects.Keys.Where(r => !scan.Document.Rooms.ContainsKey(r)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "rooms missing from ARCHITECTURE.md: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_planted_forbidden_use_fails(int sample)
    {
        var (path, _, forbidden) = Planted[sample];
        var scan = Scan.Value;
        // Matching on the target as well as the path leaves out permitted uses in the same sample.
        // The NotEmpty check has to stay, since Assert.All passes on an empty list and a scan that
        // missed the use would go unnoticed.
        var planted = scan.Uses.Where(u => u.Path == path && u.To == forbidden).ToList();
        Assert.NotEmpty(planted);
        Assert.All(planted, u => Assert.False(scan.Allows(u), u.ToString()));
    }

    [Fact]
    public void No_cycle_of_game_rooms_spans_more_than_six()
    {
        var scan = Scan.Value;
        var rooms = scan.RoomProjects.Where(r => r.Value == "Game").Select(r => r.Key).ToHashSet(StringComparer.Ordinal);
        // Several files can give the same pair of rooms, so the pairs are made distinct. Uses
        // within one room are dropped, as they say nothing about cycles between rooms.
        var edges = scan.Uses.Where(u => !Planted.Any(p => p.Path == u.Path) && rooms.Contains(u.From) && rooms.Contains(u.To) && u.From != u.To)
            .Select(u => (u.From, u.To)).Distinct().ToList();
        var largest = RoomCycles.Largest(rooms, edges);
        // Without any cycle the largest component is a single room, so the count is 1 and passes.
        // A seventh room joining a cycle of six fails.
        Assert.True(largest.Count <= 6, $"a cycle spans {largest.Count} game rooms: {string.Join(", ", largest)}");
    }

    [Fact]
    public void Rooms_are_read_from_the_document_tables()
    {
        var document = ArchitectureDocument.Parse("""
            | room | holds | may use |
            |---|---|---|
            | `A` | bottom | — |
            | `B` | middle | `A` (and a note) |
            | `C` | top | `B` |

            | project | folder | may use |
            |---|---|---|
            | `P` | src/P | `Q` |
            """);
        // The row of C names only B, and B names A, so this holds only if Reaches follows the
        // chain. The note in brackets after `A` must not disturb the reading of the cell.
        Assert.True(ArchitectureDocument.Reaches(document.Rooms, "C", "A"));
        Assert.False(ArchitectureDocument.Reaches(document.Rooms, "A", "B"));
        // Q has no row of its own and is still kept as something P may use.
        Assert.Equal(["Q"], document.Projects["P"]);
    }

    /// <summary>The checkout the tests run from: the folder holding Drawfall.slnx.</summary>
    internal static string RepoRoot()
    {
        // Climbs from the folder of the test binaries; Parent is null above the drive root, which
        // ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Drawfall.slnx")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException("No Drawfall.slnx above " + AppContext.BaseDirectory);
    }

    private sealed record Scanned(ArchitectureDocument Document, IReadOnlyList<NamespaceUse> Uses, IReadOnlyDictionary<string, string> RoomProjects)
    {
        /// <summary>
        /// Order matters: the scan looks up the finished compilation of each reference, so a
        /// project must stand after the ones it references.
        /// </summary>
        private static readonly (string Name, string[] References)[] ProjectOrder =
            [("Engine", []), ("Engine.Desktop", ["Engine"]), ("Game", ["Engine"]), ("Drawfall", ["Engine", "Engine.Desktop", "Game"])];

        public static Scanned Of(string root)
        {
            var projects = ProjectOrder.Select(p => new ProjectSources(p.Name, Sources(root, p.Name), p.References)).ToList();
            var roomProjects = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var project in projects)
            {
                // Planted files are skipped so that they can't register a room. TryAdd gives a
                // room found in two projects to the earlier one in ProjectOrder.
                foreach (var file in project.Files.Where(f => !Planted.Any(p => p.Path == f.Path)))
                    roomProjects.TryAdd(NamespaceDependencies.RoomOfFile(file), project.Name);
            }

            var document = ArchitectureDocument.Parse(File.ReadAllText(Path.Combine(root, "ARCHITECTURE.md")));
            return new Scanned(document, NamespaceDependencies.Scan(projects), roomProjects);
        }

        public bool Allows(NamespaceUse use)
        {
            var fromProject = ProjectOf(use.Path);
            // A namespace that is only a prefix of declared ones has no entry here. If files
            // declare Engine.Core but none declares Engine itself, `using Engine;` is reported by
            // the scan and refused at this point.
            if (!RoomProjects.TryGetValue(use.To, out var toProject))
                return false;
            // Across projects the project table alone decides: a file in src/Game naming
            // Engine.Desktop asks whether Game reaches Engine.Desktop, and the room table isn't
            // consulted.
            if (fromProject != toProject)
                return ArchitectureDocument.Reaches(Document.Projects, fromProject, toProject);
            return use.From == use.To || ArchitectureDocument.Reaches(Document.Rooms, use.From, use.To);
        }

        /// <summary>
        /// `src/Game/Audio/PlantedDesktop.cs` gives `Game`. The path must be relative to the root
        /// and use forward slashes, as Sources makes it.
        /// </summary>
        private static string ProjectOf(string path) => path.Split('/')[1];

        private static List<SourceFile> Sources(string root, string project)
        {
            var folder = Path.Combine(root, "src", project);
            // Forward slashes let the obj and bin filters, ProjectOf and the planted paths match
            // on every platform; the ordinal sort keeps the order of files, and so of messages,
            // stable.
            var files = Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .Select(f => new SourceFile(f, File.ReadAllText(Path.Combine(root, f))))
                .ToList();
            // The samples join the files of the project their path names, so they are compiled
            // with that project's references.
            files.AddRange(Planted.Where(p => ProjectOf(p.Path) == project).Select(p => new SourceFile(p.Path, p.Text)));
            return files;
        }
    }
}
