/*
 * Gathers faults in a level catalogue as a list of problems instead of stopping at the first, so
 * one pass shows a content author the lot. Run checks the ink pars, then either rejects stray pack
 * names in a catalogue without packs or hands one shared list to the name, order and gate checks
 * in turn. Those checks only append to the list and don't depend on each other's findings. An
 * empty result means that nothing was found.
 */
using Engine.Content;
using Progression;

namespace Drawfall.Hosting;

/// <summary>
/// The checks of the level catalogue's packs: every level names a listed pack, a pack's levels are contiguous and in
/// the list's order, no pack is empty, each gate could be met with the stars of the levels before it, and no par is
/// negative.
/// </summary>
public static class PackCheck
{
    /// <summary>Stars a level gives at most.</summary>
    public const int StarsPerLevel = 3;

    /// <summary>
    /// The file argument is only a label copied into each problem; nothing is read from disk here.
    /// A null catalogue throws.
    /// </summary>
    public static IEnumerable<ContentProblem> Run(string file, LevelsData catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var problems = new List<ContentProblem>();
        var levels = catalogue.Levels;
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].InkPar < 0)
                problems.Add(new ContentProblem(file, $"levels[{i}]", "inkPar", $"the ink par {levels[i].InkPar} is below 0"));
        }

        // Without packs the remaining checks have nothing to compare, so the method returns early
        // and a level may only leave its pack empty.
        if (!catalogue.HasPacks)
        {
            for (var i = 0; i < levels.Count; i++)
            {
                if (levels[i].Pack.Length > 0)
                    problems.Add(new ContentProblem(file, $"levels[{i}]", "pack", $"names the pack \"{levels[i].Pack}\" but the catalogue has no \"packs\" list"));
            }

            return problems;
        }

        CheckPackNames(file, catalogue.Packs, problems);
        CheckLevelOrder(file, catalogue, problems);
        CheckGates(file, catalogue, problems);
        return problems;
    }

    private static void CheckPackNames(string file, IReadOnlyList<LevelPack> packs, List<ContentProblem> problems)
    {
        for (var i = 0; i < packs.Count; i++)
        {
            // Finds the first pack with this name: for names A, B, A the third gets first = 0,
            // which is below 2, so it is the later entry that is reported. Empty names are caught
            // before that test and so never count as duplicates.
            var first = packs.Select(p => p.PackName).ToList().IndexOf(packs[i].PackName);
            if (packs[i].PackName.Length == 0)
                problems.Add(new ContentProblem(file, $"packs[{i}]", "packName", "the pack name is empty"));
            else if (first < i)
                problems.Add(new ContentProblem(file, $"packs[{i}]", "packName", $"duplicate pack \"{packs[i].PackName}\" (already packs[{first}])"));
        }
    }

    private static void CheckLevelOrder(string file, LevelsData catalogue, List<ContentProblem> problems)
    {
        var packs = catalogue.Packs;
        var levels = catalogue.Levels;
        // Highest pack index reached so far. It starts at -1 so that the first level can't be out
        // of order.
        var lastIndex = -1;
        for (var i = 0; i < levels.Count; i++)
        {
            var pack = catalogue.GetPack(levels[i]);
            if (pack == null)
            {
                var message = levels[i].Pack.Length == 0
                    ? "names no pack (every level needs \"pack\" when the catalogue lists packs)"
                    : $"unknown pack \"{levels[i].Pack}\" (the packs are {string.Join(", ", packs.Select(p => $"\"{p.PackName}\""))})";
                problems.Add(new ContentProblem(file, $"levels[{i}]", "pack", message));
                continue;
            }

            var index = IndexOf(packs, pack);
            if (index < lastIndex)
            {
                // Picks the message. With packs A, B, the levels A, B, A report the last one as
                // not contiguous, since A was seen before; the levels B, A report a wrong order.
                var seenBefore = levels.Take(i).Any(l => ReferenceEquals(catalogue.GetPack(l), pack));
                problems.Add(new ContentProblem(file, $"levels[{i}]", "pack", seenBefore
                    ? $"the levels of pack \"{pack.PackName}\" are not contiguous (\"{packs[lastIndex].PackName}\" comes between them)"
                    : $"pack \"{pack.PackName}\" comes after \"{packs[lastIndex].PackName}\" here but before it in \"packs\""));
                // Leaves lastIndex alone, so later levels are still measured against the furthest
                // pack reached.
                continue;
            }

            lastIndex = index;
        }

        for (var p = 0; p < packs.Count; p++)
        {
            if (!catalogue.LevelsOf(packs[p]).Any())
                problems.Add(new ContentProblem(file, $"packs[{p}]", "", $"pack \"{packs[p].PackName}\" has no level"));
        }
    }

    private static void CheckGates(string file, LevelsData catalogue, List<ContentProblem> problems)
    {
        var available = 0;
        for (var p = 0; p < catalogue.Packs.Count; p++)
        {
            var pack = catalogue.Packs[p];
            if (pack.StarsToOpen < 0)
                problems.Add(new ContentProblem(file, $"packs[{p}]", "starsToOpen", $"{pack.StarsToOpen} is below 0"));
            else if (pack.StarsToOpen > available)
                problems.Add(new ContentProblem(file, $"packs[{p}]", "starsToOpen", $"pack \"{pack.PackName}\" needs {pack.StarsToOpen} stars but the levels before it give at most {available}"));
            // Added after the test, so a pack's own levels can't help to open it, and the first
            // pack passes only with a gate of 0. If that pack has 4 levels, the second may ask for
            // up to 12 stars; 13 is reported.
            available += StarsPerLevel * catalogue.LevelsOf(pack).Count();
        }
    }

    /// <summary>
    /// Compares by reference, so two entries that share a name keep separate positions.
    /// </summary>
    private static int IndexOf(IReadOnlyList<LevelPack> packs, LevelPack pack)
    {
        for (var i = 0; i < packs.Count; i++)
        {
            if (ReferenceEquals(packs[i], pack))
                return i;
        }

        return -1;
    }
}
