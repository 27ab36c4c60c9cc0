using Engine.Core;

namespace Engine.Persistence;

/// <summary>Where the game keeps its save data and log file.</summary>
public static class DataDirectory
{
    public const string AppFolderName = "drawfall";

    /// <summary>
    /// The data directory as a full path: <paramref name="overrideDir"/> (the host's <c>--data-dir</c>) when given,
    /// else <c>$XDG_DATA_HOME/drawfall</c>, else <c>~/.local/share/drawfall</c>. A relative
    /// <c>XDG_DATA_HOME</c> is ignored, as the XDG base directory rules require; a relative override is taken
    /// from the current directory. <paramref name="environment"/> looks up an environment variable
    /// (the host passes <see cref="Environment.GetEnvironmentVariable(string)"/>). Nothing is created here.
    /// </summary>
    public static string Resolve(string? overrideDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(overrideDir))
            return Path.GetFullPath(overrideDir);

        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.GetFullPath(Path.Combine(xdg, AppFolderName));

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolderName));
    }

    /// <summary>
    /// Creates <paramref name="path"/> (and missing parents) readable by the user only (0700 on Unix).
    /// An existing directory keeps its permissions. Returns false and logs an error when it cannot be created.
    /// </summary>
    public static bool TryCreate(string path, Logger logger)
    {
        try
        {
            Create(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            logger.Error($"Could not create data directory '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>Creates the directory as <see cref="TryCreate"/> does; throws the file system's exceptions.</summary>
    internal static void Create(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        // Each missing folder on the way gets the user-only mode, not just the last one.
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        var missing = new Stack<string>();
        for (var folder = full; !string.IsNullOrEmpty(folder) && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
            missing.Push(folder);
        while (missing.Count > 0)
            Directory.CreateDirectory(missing.Pop(), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
