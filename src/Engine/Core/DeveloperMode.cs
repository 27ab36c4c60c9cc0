namespace Engine.Core;

/// <summary>
/// Whether developer keys (free coins, screenshots) are allowed: only when the game was started with <c>--dev</c>.
/// The host binds one in the project container; a component that finds none treats it as off.
/// <see cref="DataDirectory"/> is the run's data folder, where developer files go (never the working directory); null
/// when the host has none.
/// </summary>
public sealed class DeveloperMode(bool isOn, string? dataDirectory = null)
{
    public bool IsOn { get; } = isOn;

    public string? DataDirectory { get; } = dataDirectory;
}
