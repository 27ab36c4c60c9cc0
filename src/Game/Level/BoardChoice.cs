namespace Level;

/// <summary>Which pachinko board template a level gets.</summary>
public static class BoardChoice
{
    /// <summary>
    /// From template <paramref name="start"/> on, cycling once round the list, the first whose minimum level index (read through <paramref name="minLevelIndexOf"/>) is
    /// at most <paramref name="levelPosition"/> (the level's catalogue position from 0; null when the level is not
    /// known, and then <paramref name="start"/> is used). -1 when none qualifies.
    /// </summary>
    public static int Search(int count, Func<int, int> minLevelIndexOf, int start, int? levelPosition)
    {
        if (count == 0)
            return -1;
        if (levelPosition == null)
            return start;
        for (var step = 0; step < count; step++)
        {
            var i = (start + step) % count;
            if (minLevelIndexOf(i) <= levelPosition.Value)
                return i;
        }

        return -1;
    }
}
