using Engine.Tests.Core;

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
        Directory.CreateDirectory(Path.Combine(content.Root, "content", "templates"));
        File.CreateSymbolicLink(Path.Combine(content.Root, "content", "templates", "Linked.json"), outside);
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "content", "templates", "out"), Path.Combine(content.Root, "elsewhere"));
        var loader = content.Open(folder: "content");

        var problems = loader.CheckAll().Select(p => p.ToString()).ToList();

        Assert.Contains("scenes/Linked.json: path \"scenes/Linked.json\" resolves outside the content folder", problems);
        Assert.Contains("templates/Linked.json: path \"templates/Linked.json\" resolves outside the content folder", problems);
        // The linked folder out of content is not walked at all.
        Assert.DoesNotContain(problems, p => p.StartsWith("templates/out/", StringComparison.Ordinal));
        Assert.Equal(2, problems.Count);
        Assert.False(content.Runtime.LoadSceneNow("Linked"));
        Assert.True(content.Runtime.LoadSceneNow("Inside"));
    }

    [Fact]
    public void A_scene_file_that_is_a_fifo_is_refused_without_hanging()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var content = new TempContent("content/scenes/Good.json", Scene);
        RegularFileTests.MakeFifo(Path.Combine(content.Root, "content", "scenes", "Pipe.json"));
        var loader = content.Open(folder: "content");

        var problems = loader.CheckAll().Select(p => p.ToString()).ToList();

        Assert.Equal(["scenes/Pipe.json: couldn't be read: it is a FIFO (named pipe), not a regular file"], problems);
    }
}
