using System.Text.RegularExpressions;

namespace Drawfall.Tests.Architecture;

/// <summary>
/// The allowed edges of ARCHITECTURE.md: every table row whose first cell is a backticked name and that has a
/// "may use" column. Rows of the table headed "project" are projects, the others rooms.
/// </summary>
internal sealed partial class ArchitectureDocument
{
    private ArchitectureDocument(Dictionary<string, HashSet<string>> projects, Dictionary<string, HashSet<string>> rooms)
    {
        Projects = projects;
        Rooms = rooms;
    }

    /// <summary>Each project with the projects it names in its "may use" cell.</summary>
    public IReadOnlyDictionary<string, HashSet<string>> Projects { get; }

    /// <summary>Each room with the rooms it names in its "may use" cell.</summary>
    public IReadOnlyDictionary<string, HashSet<string>> Rooms { get; }

    public static ArchitectureDocument Parse(string markdown)
    {
        var projects = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var rooms = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        Dictionary<string, HashSet<string>>? table = null;
        var mayUse = -1;
        foreach (var raw in markdown.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith('|'))
            {
                table = null;
                continue;
            }

            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (table == null)
            {
                mayUse = Array.IndexOf(cells, "may use");
                table = mayUse < 0 ? null : cells[0] == "project" ? projects : rooms;
                if (table == null)
                {
                    // A table without a "may use" column: skip to its end.
                    table = [];
                    mayUse = -1;
                }

                continue;
            }

            var name = Names(cells[0]).FirstOrDefault();
            if (mayUse < 0 || name == null || cells.Length <= mayUse)
            {
                continue;
            }

            if (!table.TryAdd(name, [.. Names(cells[mayUse])]))
            {
                throw new InvalidDataException($"ARCHITECTURE.md lists {name} twice");
            }
        }

        return new ArchitectureDocument(projects, rooms);
    }

    /// <summary>Whether <paramref name="from"/> may use <paramref name="to"/>: named in its cell or reached through the rooms it names.</summary>
    public static bool Reaches(IReadOnlyDictionary<string, HashSet<string>> table, string from, string to)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { from };
        var queue = new Queue<string>([from]);
        while (queue.TryDequeue(out var next))
        {
            if (!table.TryGetValue(next, out var uses))
            {
                continue;
            }

            foreach (var use in uses)
            {
                if (use == to)
                {
                    return true;
                }

                if (seen.Add(use))
                {
                    queue.Enqueue(use);
                }
            }
        }

        return false;
    }

    private static IEnumerable<string> Names(string cell) => BacktickedName().Matches(cell).Select(m => m.Groups[1].Value);

    [GeneratedRegex(@"`([A-Za-z][\w.]*)`")]
    private static partial Regex BacktickedName();
}
