namespace Engine.Core;

/// <summary>Size of the game's screen in pixels (the window, or the headless host's virtual screen).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool IsFullScreen { get; set; }
}
