namespace Drawfall.Bench;

/// <summary>Order statistics of benchmark samples.</summary>
public static class Stats
{
    public static double Median(IReadOnlyList<double> values) => Percentile(values, 0.5);

    /// <summary>The smallest sample with at least a share <paramref name="q"/> of the samples at or below it.</summary>
    public static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var index = Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    /// <summary>Half the range of the samples as a share of their median (0 for one sample or a zero median).</summary>
    public static double Spread(IReadOnlyList<double> values)
    {
        if (values.Count < 2)
            return 0;
        var median = Median(values);
        return median == 0 ? 0 : (values.Max() - values.Min()) / 2 / Math.Abs(median);
    }
}
