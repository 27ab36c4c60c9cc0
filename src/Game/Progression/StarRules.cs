namespace Progression;

/// <summary>
/// The three stars of a level: one for the win, the second for saving every character, the third for doing that
/// within the level's ink par. A level with no par (nothing needs drawing) gives the third star with the second.
/// </summary>
public static class StarRules
{
    public const int MaxStars = 3;

    public static int Count(bool won, bool allSaved, float ink, float inkPar)
    {
        if (!won)
            return 0;
        if (!allSaved)
            return 1;
        return IsWithinPar(ink, inkPar) ? 3 : 2;
    }

    /// <summary>True when <paramref name="ink"/> keeps the third star: no par, or no more than the par.</summary>
    public static bool IsWithinPar(float ink, float inkPar) => inkPar <= 0f || ink <= inkPar;
}
