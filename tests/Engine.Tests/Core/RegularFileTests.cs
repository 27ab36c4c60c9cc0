/*
 * Checks that file access accepts regular files alone, keeps to a size cap and doesn't write
 * through links. Each test works in its own temporary directory, which Dispose removes. Reads may
 * follow a link to a regular file, while opening for write or append must fail on a link and leave
 * its target as it was.
 */
using Engine.Core;
using Engine.Tests.Persistence;

namespace Engine.Tests.Core;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    public static TheoryData<string, string> Special => new()
    {
        { "fifo", "FIFO" },
        { "zero", "device" },
        { "urandom", "device" },
        { "folder", "folder" },
        { "missing", "does not exist" },
        { "dangling", "does not exist" },
        { "loop", "loops" },
    };

    /// <summary>
    /// Creates the named kind of path and returns it. The "missing" kind matches no case, so
    /// nothing is created and the path leads nowhere.
    /// </summary>
    private string MakeSpecial(string kind)
    {
        var path = temp.Combine(kind);
        switch (kind)
        {
            case "fifo": TempDirectory.MakeFifo(path); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "dangling": File.CreateSymbolicLink(path, temp.Combine("nowhere")); break;
            // Two links that point at each other; the first can be made before its target exists.
            case "loop":
                File.CreateSymbolicLink(path, temp.Combine("loop2"));
                File.CreateSymbolicLink(temp.Combine("loop2"), path);
                break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(Special))]
    public void Anything_but_a_regular_file_is_refused_without_opening_it(string kind, string reason)
    {
        // The FIFO and the /dev paths need Linux, so elsewhere the test ends here and passes
        // without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var path = MakeSpecial(kind);
        // A FIFO would block this read for ever; /dev/zero would never end it.
        Assert.False(RegularFile.TryReadAllBytes(path, RegularFile.ContentLimit, out var bytes, out var error));
        // A refused read still hands back an empty array and not null, along with a reason.
        Assert.Empty(bytes);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.False(RegularFile.TryReadAllText(path, RegularFile.ContentLimit, out _, out _));
    }

    [Fact]
    public void A_regular_file_is_read_through_a_link_and_within_its_cap_only()
    {
        var path = temp.Combine("data.json");
        // The text begins with a byte order mark, which takes 3 bytes in UTF-8. The file is thus 9
        // bytes long, within the cap of 100 and over the cap of 5, and the mark must be gone from
        // the text read back.
        File.WriteAllText(path, "\uFEFF[1, 2]");
        File.CreateSymbolicLink(temp.Combine("link.json"), path);

        Assert.True(RegularFile.TryReadAllText(temp.Combine("link.json"), 100, out var text, out var error), error);
        Assert.Equal("[1, 2]", text);

        Assert.False(RegularFile.TryReadAllBytes(path, 5, out _, out error));
        Assert.Contains("more than the 5 bytes allowed", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_write_never_follows_a_link_at_the_target()
    {
        var victim = temp.Combine("victim.txt");
        File.WriteAllText(victim, "keep me");
        var link = temp.Combine("out.log");
        File.CreateSymbolicLink(link, victim);

        // The refusal is checked on Linux only; the victim's content is checked on every platform.
        if (OperatingSystem.IsLinux())
            Assert.Throws<IOException>(() => RegularFile.OpenForWrite(link, createNew: false, UnixFileMode.UserRead | UnixFileMode.UserWrite).Dispose());
        Assert.Equal("keep me", File.ReadAllText(victim));

        using (var stream = RegularFile.OpenForWrite(temp.Combine("fresh.log"), createNew: true, UnixFileMode.UserRead | UnixFileMode.UserWrite))
            stream.Write("new"u8);
        Assert.Equal("new", File.ReadAllText(temp.Combine("fresh.log")));
        // Unix file modes can't be read on Windows. Elsewhere the new file must carry just the
        // owner's read and write bits that were passed in.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(temp.Combine("fresh.log")));
        // The file exists by now, so createNew must fail instead of replacing it.
        Assert.Throws<IOException>(() => RegularFile.OpenForWrite(temp.Combine("fresh.log"), createNew: true, UnixFileMode.UserRead).Dispose());
    }

    [Fact]
    public void Appends_add_to_the_end_and_never_follow_a_link()
    {
        var path = temp.Combine("events.jsonl");
        foreach (var line in new[] { "one\n", "two\n" })
        {
            // The first pass creates the file and the second finds it there. The stream is closed
            // at the end of each pass, so the first line is on disk before the second open.
            using var stream = RegularFile.OpenForAppend(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            stream.Write(System.Text.Encoding.UTF8.GetBytes(line));
        }

        Assert.Equal("one\ntwo\n", File.ReadAllText(path));

        var victim = temp.Combine("victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(temp.Combine("linked.jsonl"), victim);
        // Dispose matters if the open wrongly succeeds: the stream is then closed before the
        // assertion fails.
        Assert.Throws<IOException>(() => RegularFile.OpenForAppend(temp.Combine("linked.jsonl"), UnixFileMode.UserRead).Dispose());
        Assert.Equal("keep me", File.ReadAllText(victim));
    }
}
