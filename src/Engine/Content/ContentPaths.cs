namespace Engine.Content;

/// <summary>Turns paths written in content files into full paths that are certain to stay inside the content folder.</summary>
internal static class ContentPaths
{
    /// <summary>The longest path a content file may write; no real one comes near it.</summary>
    public const int MaxLength = 1024;

    /// <summary>
    /// Resolves <paramref name="relative"/> ('/' separated, relative to <paramref name="root"/>). Refused: empty paths,
    /// paths longer than <see cref="MaxLength"/>, absolute paths, any ".." segment, and paths that end up outside the
    /// root (also through symbolic links). The cost grows with the path's length, never with its square.
    /// </summary>
    public static bool TryResolve(string root, string relative, out string fullPath, out string error)
    {
        fullPath = "";
        error = "";
        if (string.IsNullOrWhiteSpace(relative))
        {
            error = "the path is empty";
            return false;
        }

        // Checked first, and the path left out of the message: a 2 MB path would make a 2 MB line.
        if (relative.Length > MaxLength)
        {
            error = $"the path is {relative.Length} characters long, more than the {MaxLength} allowed";
            return false;
        }

        if (relative.Contains('\0', StringComparison.Ordinal))
        {
            error = $"path {Quote(relative)} contains a NUL character";
            return false;
        }

        if (Path.IsPathRooted(relative) || relative[0] == '/' || relative[0] == '\\' || relative.Contains(':', StringComparison.Ordinal))
        {
            error = $"path {Quote(relative)} is absolute; paths are relative to the content folder";
            return false;
        }

        foreach (var segment in relative.Split('/', '\\'))
        {
            if (segment == "..")
            {
                error = $"path {Quote(relative)} may not contain \"..\"";
                return false;
            }
        }

        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(rootFull, relative.Replace('\\', '/')));
        if (!IsInside(rootFull, full) || !IsInside(RealPath(rootFull), RealPath(full)))
        {
            error = $"path {Quote(relative)} resolves outside the content folder";
            return false;
        }

        fullPath = full;
        return true;
    }

    /// <summary>
    /// Full paths of the files matching <paramref name="pattern"/> in <paramref name="directory"/> (and its subfolders
    /// when <paramref name="recursive"/>), in no particular order. The walk never enters a linked folder that leads
    /// outside <paramref name="root"/>, and enters each real folder once, so a link loop cannot stall it. Files are
    /// listed as found; reading one still goes through <see cref="TryResolve"/>.
    /// </summary>
    public static List<string> ListFiles(string root, string directory, string pattern, bool recursive)
    {
        var files = new List<string>();
        var realRoot = RealPath(Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)));
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>();
        pending.Push(Path.GetFullPath(directory));
        var flat = new EnumerationOptions { RecurseSubdirectories = false, IgnoreInaccessible = true, AttributesToSkip = 0 };
        while (pending.Count > 0)
        {
            var folder = pending.Pop();
            var real = RealPath(folder);
            if (!Directory.Exists(folder) || (real != realRoot && !IsInside(realRoot, real)) || !visited.Add(real))
                continue;
            try
            {
                files.AddRange(Directory.EnumerateFiles(folder, pattern, flat));
                if (recursive)
                {
                    foreach (var child in Directory.EnumerateDirectories(folder, "*", flat))
                        pending.Push(child);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that vanished or can't be listed holds nothing the game can load.
            }
        }

        return files;
    }

    /// <summary>The '/' separated form of a path under the root, as messages show it.</summary>
    public static string Relative(string root, string fullPath) =>
        Path.GetRelativePath(root, fullPath).Replace('\\', '/');

    public static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    private static bool IsInside(string root, string full) =>
        full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// The path with every symbolic link on the way resolved (parts that don't exist are kept as written). Each part is
    /// looked at once, and the walk stops at the first part that doesn't exist.
    /// </summary>
    private static string RealPath(string full)
    {
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            try
            {
                FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                if (info.Exists && info.LinkTarget != null)
                {
                    var target = info.ResolveLinkTarget(returnFinalTarget: true);
                    if (target != null)
                        next = Path.TrimEndingDirectorySeparator(target.FullName);
                }
                else if (!info.Exists && info.LinkTarget == null)
                {
                    // Below a part that doesn't exist there is no link to follow: the rest is kept as written.
                    return Path.Combine([next, .. parts.AsSpan(i + 1)]);
                }
            }
            catch (IOException)
            {
                // A link we can't follow is left as written; the load fails later with "not found".
            }
            catch (UnauthorizedAccessException)
            {
            }

            current = next;
        }

        return current;
    }
}
