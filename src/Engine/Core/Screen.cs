namespace Engine.Core;

/// <summary>Size of the game's screen in pixels (the window, or the headless host's virtual screen).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Whether the window covers the screen now (set by the desktop host).</summary>
    public bool IsFullScreen { get; set; }

    /// <summary>Full screen as the game asks for it; the desktop host follows changes of it (and F11 flips it).</summary>
    public bool WantsFullScreen { get; set; }

    /// <summary>Whether the window has the input focus (set by the desktop host; always true headless).</summary>
    public bool HasFocus { get; set; } = true;
}
