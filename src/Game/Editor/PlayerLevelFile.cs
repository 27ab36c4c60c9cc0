using System.Text;
using Engine.Content;
using Engine.Core;

namespace Editor;

/// <summary>A level file that passed every check: its document (for the editor) and its bytes (for the loader).</summary>
public sealed record CheckedLevel(string Path, string Stem, LevelDocument Document, byte[] Bytes);

/// <summary>
/// The files of "My levels": <c>levels/NAME.json</c> (a scene in the content format) and <c>levels/NAME.solution.json</c>
/// (the winning pointer script) in the data folder. Reading checks a file as hard as the content check does and
/// reports the first fault as one line that names the file.
/// </summary>
public static class PlayerLevelFile
{
    public const string FolderName = "levels";
    public const string SolutionSuffix = ".solution.json";

    /// <summary>Largest level file read; an editor level is a few kilobytes.</summary>
    public const long MaxBytes = 1L << 20;

    public static string Folder(string dataDir) => System.IO.Path.Combine(dataDir, FolderName);

    public static string SolutionPath(string levelPath)
    {
        var folder = System.IO.Path.GetDirectoryName(levelPath) ?? "";
        return System.IO.Path.Combine(folder, Stem(levelPath) + SolutionSuffix);
    }

    public static string Stem(string levelPath) => System.IO.Path.GetFileNameWithoutExtension(levelPath);

    /// <summary>A file name for a level name: letters, digits, '-' and '_' kept, spaces become '_', at most 40 characters.</summary>
    public static string Slug(string name)
    {
        var sb = new StringBuilder();
        foreach (var c in name.Trim())
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
                sb.Append(c);
            else if (c == ' ' && sb.Length > 0 && sb[^1] != '_')
                sb.Append('_');
            if (sb.Length >= 40)
                break;
        }

        var slug = sb.ToString().Trim('_');
        return slug.Length == 0 ? "level" : slug;
    }

    /// <summary>Saved levels (not solutions) of a folder, by file name.</summary>
    public static List<string> List(string folder)
    {
        if (!Directory.Exists(folder))
            return [];
        try
        {
            return Directory.GetFiles(folder, "*.json")
                .Where(f => !f.EndsWith(SolutionSuffix, StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Reads and checks a level file. On a fault returns null with one line: the file, then what is wrong.
    /// </summary>
    public static CheckedLevel? Read(string path, ContentLoader content, out string fault)
    {
        var shown = Shown(path);
        if (!RegularFile.TryReadAllBytes(path, MaxBytes, out var bytes, out var readError))
        {
            fault = $"{shown}: couldn't be read: {readError}";
            return null;
        }

        LevelDocument document;
        try
        {
            document = LevelSceneReader.Read(Stem(path), bytes);
        }
        catch (FormatException e)
        {
            fault = e.Message.StartsWith("bad JSON", StringComparison.Ordinal)
                ? $"{shown}: is damaged: {e.Message}"
                : $"{shown}: not a level the editor made: {e.Message}";
            return null;
        }

        var problems = content.CheckSceneDocument(shown, bytes);
        if (problems.Count > 0)
        {
            var more = problems.Count > 1 ? $" (and {problems.Count - 1} more)" : "";
            fault = problems[0] + more;
            return null;
        }

        if (document.Pieces.Count > PieceCatalog.MaxPieces)
        {
            fault = $"{shown}: holds {document.Pieces.Count} pieces, more than the {PieceCatalog.MaxPieces} a level may have";
            return null;
        }

        if (document.PlayProblem() is { } unplayable)
        {
            fault = $"{shown}: can't be played: {unplayable}";
            return null;
        }

        fault = "";
        return new CheckedLevel(path, Stem(path), document, bytes);
    }

    /// <summary>Writes the level and its solution; null when done, else why not (one line).</summary>
    public static string? Save(string folder, string stem, string sceneJson, string solutionJson)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var level = System.IO.Path.Combine(folder, stem + ".json");
            WriteReplacing(SolutionPath(level), solutionJson);
            WriteReplacing(level, sceneJson);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{FolderName}/{stem}.json couldn't be saved: {e.Message}";
        }
    }

    /// <summary>Writes beside the target, then moves over it, so a failed write never leaves half a file.</summary>
    private static void WriteReplacing(string path, string text)
    {
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>How a file is named in messages: <c>levels/NAME.json</c> for files in a levels folder, else the path given.</summary>
    public static string Shown(string path)
    {
        var folder = System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? "");
        return folder == FolderName ? $"{FolderName}/{System.IO.Path.GetFileName(path)}" : path;
    }
}
