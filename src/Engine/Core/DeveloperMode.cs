namespace Engine.Core;

/// <summary>
/// Whether developer keys (free coins, screenshots) are allowed: only when the game was started with <c>--dev</c>.
/// The host binds one in the project container; a component that finds none treats it as off.
/// </summary>
public sealed class DeveloperMode(bool isOn)
{
    public bool IsOn { get; } = isOn;
}
