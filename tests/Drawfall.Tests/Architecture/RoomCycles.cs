/*
 * Finds the largest group of rooms in which each can reach the others, by searching breadth-first
 * in both directions for each pair.
 */
namespace Drawfall.Tests.Architecture;

/// <summary>The largest set of rooms that all reach each other (a strongly connected component).</summary>
internal static class RoomCycles
{
    public static List<string> Largest(IEnumerable<string> rooms, IEnumerable<(string From, string To)> edges)
    {
        // Rooms with no outgoing edge get no entry, which is why Reaches falls back to an empty
        // list.
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList(), StringComparer.Ordinal);
        var all = rooms.Order(StringComparer.Ordinal).ToList();
        var largest = new List<string>();
        foreach (var room in all)
        {
            // A room reaches itself, so a component is never empty. Edges A-B, B-A and B-C give
            // [A, B], as C has no way back.
            var component = all.Where(other => Reaches(next, room, other) && Reaches(next, other, room)).ToList();
            // On a tie the first in ordinal order stays.
            if (component.Count > largest.Count)
                largest = component;
        }

        return largest;
    }

    private static bool Reaches(Dictionary<string, List<string>> next, string from, string to)
    {
        if (from == to)
            return true;
        var seen = new HashSet<string>(StringComparer.Ordinal) { from };
        var queue = new Queue<string>([from]);
        while (queue.TryDequeue(out var room))
        {
            foreach (var target in next.GetValueOrDefault(room) ?? [])
            {
                if (target == to)
                    return true;
                // Queuing a room once is what ends the search on a cycle.
                if (seen.Add(target))
                    queue.Enqueue(target);
            }
        }

        return false;
    }
}
