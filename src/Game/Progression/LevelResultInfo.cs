namespace Progression;

/// <summary>The outcome of a won level, built by the results screen.</summary>
public sealed class LevelResultInfo(string levelID, int levelScore)
{
    public string LevelID { get; } = levelID;

    public int LevelScore { get; } = levelScore;
}
