/// <summary>
/// The developer switches of a run, bound in the project context: developer keys (screenshots, coins) work only when
/// <see cref="Enabled"/> (the --dev option). <see cref="DataDirectory"/> is where the run keeps its saves, or null
/// when it has none; developer files go there, never into the working directory.
/// </summary>
public sealed class DeveloperMode(bool enabled, string? dataDirectory)
{
    public bool Enabled { get; } = enabled;

    public string? DataDirectory { get; } = dataDirectory;
}
