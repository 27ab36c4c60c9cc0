namespace Progression;

/// <summary>
/// Lost tries of each level since the game was started (one sitting); nothing is stored. The "Show me" hint is
/// offered from these counts.
/// </summary>
public sealed class SessionTries
{
    private readonly Dictionary<string, int> losses = new(StringComparer.Ordinal);

    public void RecordLoss(string level) => losses[level] = LossesOf(level) + 1;

    public int LossesOf(string level) => losses.GetValueOrDefault(level);
}
