using Drawfall.Hosting;

namespace Game.Tests;

/// <summary>The shipped content folder copied into a temp folder, so a test can change a catalogue in it.</summary>
internal sealed class ContentCopy : IDisposable
{
    private readonly TempFolder folder = new();

    public ContentCopy()
    {
        var source = GameBoot.DefaultContentRoot();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(source, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Path => folder.Path;

    public void Write(string relativePath, string text) => File.WriteAllText(System.IO.Path.Combine(Path, relativePath), text);

    public void Dispose() => folder.Dispose();
}
