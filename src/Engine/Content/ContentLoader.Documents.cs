using System.Text.Json;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// Scenes that live outside the content folder (a player's own levels): the same reading, checks and limits as a
/// scene file, from bytes held in memory. Templates they name still come from the content folder.
/// </summary>
public sealed partial class ContentLoader
{
    /// <summary>
    /// Every problem of a scene document: reading, fields, templates, object limits, and a throwaway build with
    /// installers and injection, as <see cref="CheckAll"/> does for scene files. <paramref name="file"/> names the
    /// document in the problems.
    /// </summary>
    public IReadOnlyList<ContentProblem> CheckSceneDocument(string file, ReadOnlyMemory<byte> json)
    {
        var plan = CompileDocument(file, json);
        if (plan.Problems.Count > 0)
            return plan.Problems;
        var project = CompileProject();
        return Distinct(CheckBuild(plan, project.Problems.Count == 0 ? project : null));
    }

    /// <summary>
    /// Builds a scene document into <paramref name="scene"/> (call it from a scene builder registered with the
    /// runtime). A document with problems throws <see cref="SceneBuildException"/>, which refuses the load like a bad
    /// scene file: the active scene stays.
    /// </summary>
    public void BuildSceneDocument(string file, ReadOnlyMemory<byte> json, Scene scene)
    {
        var plan = CompileDocument(file, json);
        if (plan.Problems.Count > 0)
            throw new SceneBuildException(ContentProblem.Format(plan.Problems));
        Build(plan, scene);
    }

    /// <summary>Forgets every template read so far, so the next load reads them from disk again.</summary>
    public void ForgetTemplates() => templates.Clear();

    /// <summary>Content paths of the templates read so far, in path order.</summary>
    public IReadOnlyList<string> KnownTemplatePaths() => templates.Keys.Order(StringComparer.Ordinal).ToList();

    private FilePlan CompileDocument(string file, ReadOnlyMemory<byte> json)
    {
        var plan = new FilePlan(file, FileKind.Scene);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(SkipByteOrderMark(json), JsonOptions);
        }
        catch (JsonException e)
        {
            plan.Problems.Add(new ContentProblem(file, "", "", DescribeJsonError(e)));
            return plan;
        }

        using (document)
        {
            try
            {
                var compiler = FileCompiler.Run(this, plan, document.RootElement, []);
                CheckFieldTemplates(plan, compiler.FieldTemplates);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                plan.Problems.Add(new ContentProblem(file, "", "", $"couldn't be read: {e.GetType().Name}: {e.Message}"));
            }
        }

        return plan;
    }

    private static ReadOnlyMemory<byte> SkipByteOrderMark(ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        return span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF ? bytes[3..] : bytes;
    }

    private static string DescribeJsonError(JsonException e)
    {
        var reason = e.Message;
        var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
            cut = reason.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0)
            reason = reason[..cut];
        var line = (e.LineNumber ?? 0) + 1;
        var column = (e.BytePositionInLine ?? 0) + 1;
        return $"bad JSON at line {line}, column {column}: {reason}";
    }
}
