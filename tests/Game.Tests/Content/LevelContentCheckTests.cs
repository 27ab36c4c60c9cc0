/*
 * Copies the shipped content tree into a temp folder, damages Level_01 there and reads what
 * LevelContentCheck.Run reports about it. xUnit builds a new instance for each test case, so the
 * constructor gives each fault an undamaged copy and Dispose removes it afterwards; the shipped
 * files are only read. A fault is applied by deleting a file, by editing the scene as a JSON tree
 * or by changing its text in place.
 */
using System.Text.Json.Nodes;
using Drawfall.Hosting;

namespace Game.Tests.Content;

/// <summary>The content check opens every catalogue level and names what would make it unplayable.</summary>
public sealed class LevelContentCheckTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases that run at the same time apart, and File.Copy below needs a new
    /// folder because it throws when the target exists.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "drawfall-levelcheck-" + Guid.NewGuid().ToString("N"));

    public LevelContentCheckTests()
    {
        var shipped = GameBoot.DefaultContentRoot();
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders, so each file's folder is made first; creating one
            // that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void Every_shipped_level_passes()
    {
        // Also the baseline for the broken cases: the untouched copy must report no problem at
        // all.
        var problems = LevelContentCheck.Run(root);
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("solution", "has no stored solution")]
    [InlineData("goal", "has no goal")]
    [InlineData("surface", "has no drawing surface")]
    [InlineData("crowd", "has 5 characters but its goal needs 9")]
    [InlineData("board", "has no pachinko board")]
    [InlineData("hazard", "'GoalSpikes' reaches into the goal 'Goal', so characters that arrive would die")]
    public void A_broken_level_is_named(string fault, string message)
    {
        var scene = Path.Combine(root, "scenes", "Level_01.json");
        switch (fault)
        {
            case "solution":
                File.Delete(Path.Combine(root, "solutions", "Level_01.json"));
                break;
            case "goal":
                RemoveObjects(scene, "Goal", "Section");
                break;
            case "surface":
                RemoveObjects(scene, "DrawSurface", "DrawFeedback");
                break;
            case "hazard":
                AddSpikesOnTheGoalFloor(scene);
                break;
            case "board":
                // The skeleton comes first in the scene and carries the board: switch it off there.
                var text = File.ReadAllText(scene);
                // The index ends up just behind the opening bracket of the first overrides list.
                // The marker has to match the file's spacing exactly, and the inserted entry ends
                // in a comma because it goes in front of the entries already there.
                var at = text.IndexOf("\"overrides\": [", StringComparison.Ordinal) + "\"overrides\": [".Length;
                File.WriteAllText(scene, text.Insert(at, " { \"path\": \"Pachinko\", \"active\": false },"));
                break;
            default:
                // This is the "crowd" case: the goal is raised from 3 to 9, above the 5 characters
                // named in the expected message. Replace changes nothing if the scene's text
                // differs, and the case then fails for want of that message.
                File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"targetCharacterCount\": 3", "\"targetCharacterCount\": 9", StringComparison.Ordinal));
                break;
        }

        var problems = LevelContentCheck.Run(root);
        // One and the same problem must name both the level and the fault; further problems beside
        // it are allowed.
        Assert.Contains(problems, p => p.ToString().Contains("Level_01", StringComparison.Ordinal) && p.ToString().Contains(message, StringComparison.Ordinal));
    }

    private static void AddSpikesOnTheGoalFloor(string scene)
    {
        var doc = JsonNode.Parse(File.ReadAllText(scene))!;
        var objects = doc["objects"]!.AsArray();
        var goal = objects.First(o => (string?)o?["name"] == "Goal")!["position"]!.AsArray();
        // The spikes keep the goal's x and sit 0.4 below its position: a goal at y -3 puts them at
        // y -3.4.
        var spikes = new JsonObject
        {
            ["template"] = "templates/Spikes.json",
            ["name"] = "GoalSpikes",
            ["position"] = new JsonArray((float)goal[0]!, (float)goal[1]! - 0.4f, 0f),
        };
        objects.Add(spikes);
        File.WriteAllText(scene, doc.ToJsonString());
    }

    /// <summary>Takes top-level objects out of a scene file (and with them whatever refers to them).</summary>
    private static void RemoveObjects(string scene, params string[] names)
    {
        var doc = JsonNode.Parse(File.ReadAllText(scene))!;
        var objects = doc["objects"]!.AsArray();
        // ToList finishes the search before anything is removed, since the array may not change
        // while it is being enumerated. Names the scene lacks are passed over.
        foreach (var item in objects.Where(o => names.Contains((string?)o?["name"])).ToList())
            objects.Remove(item);
        File.WriteAllText(scene, doc.ToJsonString());
    }

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }
}
