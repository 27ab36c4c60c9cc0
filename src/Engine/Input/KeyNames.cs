namespace Engine.Input;

/// <summary>
/// The names keys have in pointer scripts: "space", "enter", "escape", "backspace", "tab", "left", "right", "up",
/// "down", "f1", "f2", "f3", "f11", "f12", letters "a" … "z", digits "0" … "9", "minus", "equal"; "ctrl+" before a name holds Ctrl with
/// it ("ctrl+z").
/// </summary>
public static class KeyNames
{
    private const string CtrlPrefix = "ctrl+";

    private static readonly Dictionary<string, Key> ByName = BuildNames();

    public static bool TryParse(string text, out Key key, out bool ctrl)
    {
        var name = text.Trim().ToLowerInvariant();
        ctrl = name.StartsWith(CtrlPrefix, StringComparison.Ordinal);
        if (ctrl)
            name = name[CtrlPrefix.Length..];
        return ByName.TryGetValue(name, out key);
    }

    /// <summary>The script name of a key (with its Ctrl chord); empty for keys scripts cannot name.</summary>
    public static string Name(Key key, bool ctrl)
    {
        foreach (var (name, k) in ByName)
        {
            if (k == key)
                return ctrl ? CtrlPrefix + name : name;
        }

        return "";
    }

    /// <summary>True for keys a script can press (Ctrl only comes as a chord).</summary>
    public static bool IsNamed(Key key) => ByName.ContainsValue(key);

    private static Dictionary<string, Key> BuildNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.Ordinal)
        {
            ["escape"] = Key.Escape,
            ["enter"] = Key.Enter,
            ["space"] = Key.Space,
            ["backspace"] = Key.Backspace,
            ["delete"] = Key.Delete,
            ["tab"] = Key.Tab,
            ["left"] = Key.Left,
            ["right"] = Key.Right,
            ["up"] = Key.Up,
            ["down"] = Key.Down,
            ["f1"] = Key.F1,
            ["f2"] = Key.F2,
            ["f3"] = Key.F3,
            ["f11"] = Key.F11,
            ["f12"] = Key.F12,
            ["minus"] = Key.Minus,
            ["equal"] = Key.Equal,
        };
        for (var i = 0; i < 26; i++)
            names[((char)('a' + i)).ToString()] = Key.A + i;
        for (var i = 0; i < 10; i++)
            names[((char)('0' + i)).ToString()] = Key.Digit0 + i;
        return names;
    }
}
