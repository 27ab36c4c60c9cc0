namespace Engine.Persistence;

/// <summary>
/// Exclusive use of a data directory for one run: two copies of the game writing one save would each lose the other's
/// changes. The lock is an advisory lock on <c>drawfall.lock</c> in the folder, held until disposed; the system drops
/// it when the process ends, however it ends.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "drawfall.lock";

    private FileStream? stream;

    private DataDirectoryLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="directory"/> (which must exist). Null when another process holds it
    /// (<paramref name="heldElsewhere"/>) or the lock file can't be opened; <paramref name="error"/> says which.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory, out bool heldElsewhere, out string error)
    {
        error = "";
        heldElsewhere = false;
        var path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None takes an exclusive, non-blocking lock on the open file.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            if (new FileInfo(path).LinkTarget != null)
            {
                error = $"'{path}' is a link; the lock file must be a plain file";
                return null;
            }

            return new DataDirectoryLock(new FileStream(path, options));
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

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
