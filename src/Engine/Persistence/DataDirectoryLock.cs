using Engine.Core;

namespace Engine.Persistence;

/// <summary>
/// Exclusive use of a data directory for one run: two copies of the game writing one save would each lose the other's
/// changes. The lock is an advisory lock on <c>drawfall.lock</c> in the folder, held until disposed; the system drops
/// it when the process ends, however it ends. Anything at that name other than a plain file (a folder, a link, a
/// FIFO) can't be locked, so it counts as held: each copy would otherwise believe itself alone.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "drawfall.lock";

    private FileStream? stream;

    private DataDirectoryLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock of <paramref name="directory"/> (which must exist). Null when it can't be taken:
    /// <paramref name="heldElsewhere"/> when another process holds it, and <paramref name="error"/> says why.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory, out bool heldElsewhere, out string error)
    {
        error = "";
        heldElsewhere = false;
        var path = System.IO.Path.Combine(directory, FileName);
        try
        {
            if (new FileInfo(path).LinkTarget != null)
            {
                error = $"'{path}' is a link; the lock file must be a plain file";
                return null;
            }

            if (!RegularFile.TryCheckRegular(path, out _, out var notRegular) && notRegular != RegularFile.Missing)
            {
                error = $"'{path}' is not a plain file ({notRegular})";
                return null;
            }

            // FileShare.None takes an exclusive, non-blocking lock on the open file.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = DiskFiles.UserOnly;
            return new DataDirectoryLock(new FileStream(path, options), path);
        }
        catch (IOException e) when (File.Exists(path))
        {
            heldElsewhere = true;
            error = $"another copy of the game is using '{directory}' ({e.Message})";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"'{path}' can't be opened ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// True while the lock file this lock holds is still the one at <see cref="Path"/>: false once the folder or the
    /// file was removed (and perhaps made again by another copy, which then owns it).
    /// </summary>
    public bool IsStillHeld() => stream != null && RegularFile.IsSameLinkedFile(stream.SafeFileHandle, Path);

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
