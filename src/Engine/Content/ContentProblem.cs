namespace Engine.Content;

/// <summary>
/// One thing wrong with a content file: the file (relative to the content folder, '/' separated), the object path
/// inside it, the member (<c>Goal.winDelay</c>) and what is wrong. Empty parts are left out of the text form:
/// <c>scenes/Level_01.json: Board/Goal: Goal.winDelay: expected a number, got "five"</c>.
/// </summary>
public sealed record ContentProblem(string File, string ObjectPath, string Member, string Message)
{
    public override string ToString()
    {
        var text = File;
        if (ObjectPath.Length > 0)
            text += ": " + ObjectPath;
        if (Member.Length > 0)
            text += ": " + Member;
        return text + ": " + Message;
    }

    /// <summary>One line per problem, with a count first when there is more than one.</summary>
    public static string Format(IReadOnlyList<ContentProblem> problems)
    {
        if (problems.Count == 1)
            return problems[0].ToString();
        var lines = new string[problems.Count + 1];
        lines[0] = $"{problems.Count} problems:";
        for (var i = 0; i < problems.Count; i++)
            lines[i + 1] = problems[i].ToString();
        return string.Join('\n', lines);
    }
}
