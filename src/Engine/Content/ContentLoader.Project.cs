/*
 * Reads project.json in two passes that share openProblems and projectUnreadable. Opening the
 * loader runs ReadProjectHeader, which fills Project with layers, ignored pairs and settings and
 * stores what it finds wrong in openProblems. CompileProject reads the file again for its objects
 * whenever a context build or a content check asks, and puts the stored problems at the front of
 * the plan. One bad layer entry therefore refuses the project's objects too.
 */
using System.Text.Json;
using Engine.Injection;

namespace Engine.Content;

/// <summary>Reading project.json: layers, collision pairs and settings, and its objects as the project context.</summary>
public sealed partial class ContentLoader
{
    /// <summary>
    /// Runs before any project object is built, so installers and injected components can ask for
    /// either instance.
    /// </summary>
    private void BindProject(DiContainer container)
    {
        container.Bind(Project);
        container.Bind(Project.Settings);
    }

    private FilePlan CompileProject()
    {
        // Filtering by file leaves out the missing-folder problem, which is filed under the
        // content root instead.
        var headerProblems = openProblems.Where(p => p.File == ProjectFileName).ToList();
        // An unreadable file isn't parsed again, since headerProblems already says why. A missing
        // file yields a plan with no objects and no problems, which callers accept as valid.
        if (projectUnreadable || !File.Exists(Path.Combine(Root, ProjectFileName)))
        {
            var empty = new FilePlan(ProjectFileName, FileKind.Project);
            empty.Problems.AddRange(headerProblems);
            return empty;
        }

        var plan = CompileFile(ProjectFileName, FileKind.Project, []);
        plan.Problems.InsertRange(0, headerProblems);
        return plan;
    }

    /// <summary>
    /// Meant to run once per loader: Project keeps what is added, so a second run would report each
    /// layer name as already taken.
    /// </summary>
    private void ReadProjectHeader()
    {
        if (!File.Exists(Path.Combine(Root, ProjectFileName)))
            return;
        var problems = new List<ContentProblem>();
        using var document = ReadJson(ProjectFileName, problems);
        if (document == null)
        {
            projectUnreadable = true;
            openProblems.AddRange(problems);
            return;
        }

        void Problem(string member, string message) => openProblems.Add(new ContentProblem(ProjectFileName, "", member, message));
        try
        {
            // Members read before an exception stay in Project; only the objects are held back,
            // through projectUnreadable.
            ReadProjectMembers(document.RootElement, Problem);
        }
        catch (InvalidOperationException)
        {
            // Valid JSON whose text can't be a string: an escaped unpaired surrogate in a name or value.
            projectUnreadable = true;
            Problem("", "it holds text that is not valid Unicode (an unpaired surrogate)");
        }
    }

    private void ReadProjectMembers(JsonElement root, Action<string, string> problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            projectUnreadable = true;
            problem("", $"expected a JSON object at the top, got {ConversionContext.Describe(root)}");
            return;
        }

        string[] keys = ["layers", "ignoreCollisions", "settings", "objects"];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Problems here don't stop the reading, so one pass reports them all. For a repeated key,
        // TryGetProperty below takes the last value.
        foreach (var property in root.EnumerateObject())
        {
            if (!seen.Add(property.Name))
                problem("", $"key {ContentPaths.Quote(property.Name)} is given twice");
            else if (Array.IndexOf(keys, property.Name) < 0)
                problem("", $"unknown key {ContentPaths.Quote(property.Name)} (expected one of {string.Join(", ", keys)})");
        }

        // Layers come before ignoreCollisions because the pairs are checked against the names
        // added here.
        if (root.TryGetProperty("layers", out var layers))
            ReadLayers(layers, problem);
        if (root.TryGetProperty("ignoreCollisions", out var ignore))
            ReadIgnoreCollisions(ignore, problem);
        if (root.TryGetProperty("settings", out var settings))
        {
            if (settings.ValueKind != JsonValueKind.Object)
            {
                problem("settings", $"expected an object, got {ConversionContext.Describe(settings)}");
            }
            else
            {
                foreach (var property in settings.EnumerateObject())
                    Project.Settings.Set(property.Name, property.Value);
            }
        }
    }

    private void ReadLayers(JsonElement layers, Action<string, string> problem)
    {
        if (layers.ValueKind != JsonValueKind.Object)
        {
            problem("layers", $"expected an object of \"number\": \"name\", got {ConversionContext.Describe(layers)}");
            return;
        }

        foreach (var property in layers.EnumerateObject())
        {
            var member = $"layers.{property.Name}";
            // NumberStyles.None refuses signs and spaces, and overflow fails the parse, so only
            // the upper bound needs a test: "-1" and "32" are refused, "07" is layer 7.
            if (!int.TryParse(property.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
                || number > 31)
            {
                problem(member, "layer numbers are 0 to 31");
                continue;
            }

            if (property.Value.ValueKind != JsonValueKind.String || property.Value.GetString()!.Length == 0)
            {
                problem(member, $"expected a layer name, got {ConversionContext.Describe(property.Value)}");
                continue;
            }

            var name = property.Value.GetString()!;
            // This check and the next keep names and numbers one to one, with the first entry
            // winning: after "3": "A", an entry "03": "B" is refused because both keys parse to 3.
            if (Project.TryGetLayer(name, out var other))
            {
                problem(member, $"layer name {ContentPaths.Quote(name)} is already layer {other}");
                continue;
            }

            if (Project.TryGetLayerName(number, out _))
            {
                problem(member, $"layer {number} is named twice");
                continue;
            }

            Project.AddLayer(number, name);
        }
    }

    private void ReadIgnoreCollisions(JsonElement pairs, Action<string, string> problem)
    {
        if (pairs.ValueKind != JsonValueKind.Array)
        {
            problem("ignoreCollisions", $"expected a list of [\"LayerA\", \"LayerB\"] pairs, got {ConversionContext.Describe(pairs)}");
            return;
        }

        var i = 0;
        foreach (var pair in pairs.EnumerateArray())
        {
            // Counted before any check can skip the pair, so the index matches the position in the
            // file.
            var member = $"ignoreCollisions[{i++}]";
            // The kind is tested first because GetArrayLength throws InvalidOperationException on
            // a non-array, which ReadProjectHeader would report as bad Unicode.
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
            {
                problem(member, $"expected a pair of layer names [\"LayerA\", \"LayerB\"], got {ConversionContext.Describe(pair)}");
                continue;
            }

            var a = pair[0].GetString()!;
            var b = pair[1].GetString()!;
            var ok = true;
            // Checks both names even when the first is unknown, so each gets its own problem.
            foreach (var name in new[] { a, b })
            {
                if (!Project.TryGetLayer(name, out _))
                {
                    problem(member, $"unknown layer {ContentPaths.Quote(name)}");
                    ok = false;
                }
            }

            if (ok)
                Project.AddIgnore(a, b);
        }
    }
}
