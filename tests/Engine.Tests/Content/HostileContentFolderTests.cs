/*
 * Checks how the content loader treats input that could trap, flood or slow it: linked folders and
 * files, a FIFO, out-of-range numbers, templates that multiply and very long template paths. Each
 * test writes files into a TempContent, opens a loader on it and compares the problems from
 * CheckAll with the expected text, or expects none. Tests that need something beside the content
 * folder write under "content/" and open that subfolder, so the rest of the temporary root counts
 * as outside. Some also load a scene, to show that loading agrees with the check.
 */
using Engine.Scenes;
using Engine.Tests.Persistence;

namespace Engine.Tests.Content;

/// <summary>Content folders laid out to trap the loader: link loops, links leading out, special files.</summary>
public sealed class HostileContentFolderTests
{
    private const string Scene = "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover' } ] } ] }";
    private const string Template = "{ 'root': { 'name': 'T', 'components': [ { 'type': 'Mover' } ] } }";

    [Fact]
    public void A_link_loop_in_templates_ends_the_check()
    {
        using var content = new TempContent("content/templates/A.json", Template, "content/templates/deep/B.json", Template);
        var templates = Path.Combine(content.Root, "content", "templates");
        // Both links point at a folder above themselves, so following them would give
        // again/again/... or deep/back/deep/back/... without end.
        Directory.CreateSymbolicLink(Path.Combine(templates, "again"), templates);
        Directory.CreateSymbolicLink(Path.Combine(templates, "deep", "back"), templates);
        var loader = content.Open(folder: "content");

        // Each real folder is walked once: the template is found once, not once per way round the loop.
        Assert.Empty(loader.CheckAll());
    }

    [Fact]
    public void A_scene_or_template_linked_from_outside_the_content_folder_is_refused()
    {
        using var content = new TempContent("content/scenes/Inside.json", Scene, "elsewhere/Outside.json", Template);
        var outside = Path.Combine(content.Root, "elsewhere", "Outside.json");
        File.CreateSymbolicLink(Path.Combine(content.Root, "content", "scenes", "Linked.json"), outside);
        // No file was written under templates, so the folder has to exist before links can be
        // created in it.
        Directory.CreateDirectory(Path.Combine(content.Root, "content", "templates"));
        File.CreateSymbolicLink(Path.Combine(content.Root, "content", "templates", "Linked.json"), outside);
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "content", "templates", "out"), Path.Combine(content.Root, "elsewhere"));
        var loader = content.Open(folder: "content");

        var problems = loader.CheckAll().Select(p => p.ToString()).ToList();

        Assert.Contains("scenes/Linked.json: path \"scenes/Linked.json\" resolves outside the content folder", problems);
        Assert.Contains("templates/Linked.json: path \"templates/Linked.json\" resolves outside the content folder", problems);
        // The linked folder out of content is not walked at all.
        Assert.DoesNotContain(problems, p => p.StartsWith("templates/out/", StringComparison.Ordinal));
        // Exactly two problems: Inside.json is accepted, and the linked folder adds none of its
        // own.
        Assert.Equal(2, problems.Count);
        // Loading must refuse the link too, since a scene can be loaded without CheckAll having
        // run.
        Assert.False(content.Runtime.LoadSceneNow("Linked"));
        Assert.True(content.Runtime.LoadSceneNow("Inside"));
    }

    [Fact]
    public void A_scene_file_that_is_a_fifo_is_refused_without_hanging()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var content = new TempContent("content/scenes/Good.json", Scene);
        // Opening a FIFO for reading normally blocks until something opens it for writing, and
        // nothing here does. A loader that opened it before looking at the file type would
        // therefore hang this test rather than fail an assertion.
        TempDirectory.MakeFifo(Path.Combine(content.Root, "content", "scenes", "Pipe.json"));
        var loader = content.Open(folder: "content");

        var problems = loader.CheckAll().Select(p => p.ToString()).ToList();

        Assert.Equal(["scenes/Pipe.json: couldn't be read: it is a FIFO (named pipe), not a regular file"], problems);
    }
}

/// <summary>Numbers no level could mean: refused by the check with file, object and field.</summary>
public sealed class AbsurdContentNumberTests
{
    [Theory]
    [InlineData("'position': [0, 1e30, 0]", "scenes/Bad.json: M: position: expected a number from -1000000 to 1000000, got 1e30")]
    [InlineData("'scale': [1, 0, 1]", "scenes/Bad.json: M: scale: expected a scale above 0 on every axis")]
    [InlineData("'scale': -2", "scenes/Bad.json: M: scale: expected a scale above 0 on every axis")]
    [InlineData("'components': [ { 'type': 'Mover', 'fields': { 'offset': [1e30, 0, 0] } } ]", "scenes/Bad.json: M: Mover.offset: expected a number from -1000000 to 1000000")]
    [InlineData("'components': [ { 'type': 'Goal', 'fields': { 'targetCharacterCount': -5 } } ]", "scenes/Bad.json: M: Goal.targetCharacterCount: must be at least 0, got -5")]
    [InlineData("'components': [ { 'type': 'Goal', 'fields': { 'winDelay': -0.5 } } ]", "scenes/Bad.json: M: Goal.winDelay: must be at least 0, got -0.5")]
    public void An_absurd_number_is_refused_with_file_object_and_field(string members, string problem)
    {
        // The row's members are spliced in after the name, so each case differs from a plain
        // object in one respect and must yield a single problem.
        using var content = new TempContent("scenes/Bad.json", $"{{ 'objects': [ {{ 'name': 'M', {members} }} ] }}");
        var loader = content.Open();

        var problems = loader.CheckAll().Select(p => p.ToString()).ToList();

        Assert.Single(problems);
        // Only the start is compared, so a row may stop early: the offset row leaves out whatever
        // follows the range.
        Assert.StartsWith(problem, problems[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Sound_values_at_the_limits_pass()
    {
        // The position limits and the zero minimums are themselves allowed, while scale must be
        // strictly above 0, hence 0.001. A single scale number stands for all three axes.
        using var content = new TempContent(
            "scenes/Good.json",
            "{ 'objects': [ { 'name': 'M', 'position': [1000000, -1000000, 0], 'scale': 0.001, 'components': [ { 'type': 'Goal', 'fields': { 'targetCharacterCount': 0, 'winDelay': 0 } } ] } ] }");
        Assert.Empty(content.Open().CheckAll());
    }
}

/// <summary>
/// Pins the object limit on nested templates. T0 holds 1 object and each level adds a root over ten
/// copies of the one below: 11, 111, 1111, then 11111 for T4 and 111111 for T5. With a limit of
/// 20000, T4 still passes and T5 is the first to be refused.
/// </summary>
public sealed class TemplateBombTests
{
    [Fact]
    public void Templates_instancing_each_other_over_and_over_are_refused_before_they_build()
    {
        // Each level instances the one below ten times: 10^5 objects at the top.
        var files = new List<string> { "templates/T0.json", "{ 'root': { 'name': 'Leaf', 'components': [ { 'type': 'Mover' } ] } }" };
        for (var level = 1; level <= 5; level++)
        {
            // Level 1 refers to T0, level 2 to T1 and so on, so the references never form a cycle;
            // only the size is at fault.
            var children = string.Join(", ", Enumerable.Range(0, 10).Select(i => $"{{ 'template': 'templates/T{level - 1}.json', 'name': 'C{i}' }}"));
            files.Add($"templates/T{level}.json");
            files.Add($"{{ 'root': {{ 'name': 'L{level}', 'children': [ {children} ] }} }}");
        }
        files.Add("scenes/Bomb.json");
        files.Add("{ 'objects': [ { 'template': 'templates/T5.json', 'name': 'Boom' } ] }");
        // The list alternates path and text, the order TempContent takes its arguments in, so
        // entries must be added in pairs.
        using var content = new TempContent([.. files]);
        var loader = content.Open();

        var problems = loader.CheckAll().Select(p => p.ToString()).ToList();

        // The problem is reported at a child of L5, where the count passes the limit; the child's
        // number is left open.
        Assert.Contains(problems, p => p.StartsWith("templates/T5.json: L5/C", StringComparison.Ordinal) && p.Contains("more than the 20000 objects", StringComparison.Ordinal));
        // The scene gets one line pointing at the broken template instead of a repeat of its
        // problems.
        Assert.Contains("scenes/Bomb.json: Boom: template: template \"templates/T5.json\" can't be used: it has problems", problems);
        Assert.False(content.Runtime.LoadSceneNow("Bomb"));
        Assert.DoesNotContain(problems, p => p.StartsWith("templates/T4.json", StringComparison.Ordinal));
    }
}

/// <summary>Scenes whose template paths are built to make resolving them slow.</summary>
public sealed class TemplatePathCostTests
{
    private const string Template = "{ 'root': { 'name': 'T', 'components': [ { 'type': 'Mover' } ] } }";

    [Fact]
    public void A_two_megabyte_template_path_is_refused_at_once_with_a_short_line()
    {
        // The length is 10 + 2,000,000 + 6 = 2,000,016 characters, far over the 1024 allowed.
        var path = "templates/" + string.Concat(Enumerable.Repeat("a/", 1_000_000)) + "T.json";
        using var content = new TempContent("content/templates/T.json", Template);
        content.Write("content/scenes/Long.json", "{ \"objects\": [ { \"template\": \"" + path + "\" } ] }", raw: true);
        var loader = content.Open(folder: "content");

        // Started after the files are written and the loader is open, so only the check is timed.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var problems = loader.CheckAll().Select(p => p.ToString()).ToList();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
        var problem = Assert.Single(problems);
        Assert.Contains($"the path is {path.Length} characters long, more than the 1024 allowed", problem, StringComparison.Ordinal);
        // The message gives the path's length, not the path; quoting it would make the line two
        // million characters long.
        Assert.True(problem.Length < 200, problem);
    }

    [Fact]
    public void Paths_up_to_the_limit_resolve_and_a_scene_using_one_template_19000_times_loads_quickly()
    {
        // 19,000 uses of a template a few folders deep, and one path of exactly 1,024 characters.
        var deep = "templates/" + string.Concat(Enumerable.Repeat("d/", 3)) + "T.json";
        // Folder names stay under the file system's 255 bytes a name.
        var folders = "templates/" + string.Concat(Enumerable.Repeat(new string('y', 99) + "/", 9));
        // The folders take 10 + 9 * 100 = 910 characters, so 109 of x and 5 for ".json" make
        // exactly 1024, the longest path still accepted.
        var longest = folders + new string('x', 1024 - folders.Length - ".json".Length) + ".json";
        Assert.Equal(1024, longest.Length);
        using var content = new TempContent("content/" + deep, Template);
        content.Write("content/" + longest, Template);
        // With the one long path added below, the scene has 19,001 objects, each built from a
        // one-object template.
        var objects = string.Join(",", Enumerable.Repeat("{ \"template\": \"" + deep + "\" }", 19_000));
        content.Write("content/scenes/Many.json", "{ \"objects\": [ " + objects + ", { \"template\": \"" + longest + "\" } ] }", raw: true);
        var loader = content.Open(folder: "content");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Empty(loader.CheckAll());
        // The limit covers CheckAll alone; a costly path resolution repeated for each of the
        // 19,000 uses would show up here.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
    }
}
