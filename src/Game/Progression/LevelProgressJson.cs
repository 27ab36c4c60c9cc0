using Engine.Persistence;

namespace Progression;

/// <summary>
/// The stored text of a <see cref="LevelProgressInfo"/>: compact JSON with exactly the members isLevelUnlocked,
/// isLevelCleared and levelHighScore, in that order. Reading leaves missing members false or 0 and ignores others.
/// </summary>
internal static class LevelProgressJson
{
    public static string Write(LevelProgressInfo info) => JsonRecords.Serialize(new StoredForm
    {
        isLevelUnlocked = info.IsLevelUnlocked,
        isLevelCleared = info.IsLevelCleared,
        levelHighScore = info.LevelHighScore,
    });

    /// <summary>False when the text is not such a record (bad JSON, wrong member types, not an object).</summary>
    public static bool TryRead(string text, out LevelProgressInfo info)
    {
        if (!JsonRecords.TryDeserialize<StoredForm>(text, out var stored, out _))
        {
            info = new LevelProgressInfo(false);
            return false;
        }

        info = new LevelProgressInfo(stored.isLevelUnlocked)
        {
            IsLevelCleared = stored.isLevelCleared,
            LevelHighScore = stored.levelHighScore,
        };
        return true;
    }

    // Member names and order are the stored format.
#pragma warning disable SA1307, IDE1006
    private sealed class StoredForm
    {
        public bool isLevelUnlocked;
        public bool isLevelCleared;
        public int levelHighScore;
    }
#pragma warning restore SA1307, IDE1006
}
