namespace Engine.Core;

/// <summary>
/// Short messages the player must see once, outside any scene's UI (progress that will not be saved). The desktop
/// host shows the latest for a few seconds; headless runs only log them.
/// </summary>
public sealed class PlayerNotices : IRuntimeSystem
{
    private readonly List<string> posted = [];

    public static PlayerNotices Of(Runtime runtime) => runtime.GetOrAddSystem(static _ => new PlayerNotices());

    /// <summary>Every notice posted in this run, oldest first.</summary>
    public IReadOnlyList<string> Posted => posted;

    /// <summary>Counts up with every notice, so a painter can tell a new one from the one it shows.</summary>
    public int Version { get; private set; }

    public void Post(string text)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        posted.Add(text);
        Version++;
    }
}
