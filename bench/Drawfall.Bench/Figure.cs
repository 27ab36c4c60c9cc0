using System.Globalization;

namespace Drawfall.Bench;

/// <summary>
/// One line of --quick: "name value unit", then, for a figure taken from several samples, its spread (half the
/// range of the samples, as a share of the value) and the number of samples. Scripts read the first three fields.
/// </summary>
public readonly record struct Figure(string Name, double Value, string Unit, double Spread = double.NaN, int Samples = 0)
{
    public static implicit operator Figure((string Name, double Value, string Unit) line) => new(line.Name, line.Value, line.Unit);

    /// <summary>The median of <paramref name="samples"/>, with their spread.</summary>
    public static Figure Median(string name, IReadOnlyList<double> samples, string unit) =>
        new(name, Stats.Median(samples), unit, Stats.Spread(samples), samples.Count);

    public override string ToString()
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{Name} {Value:0.###} {Unit}");
        if (Samples > 1 && double.IsFinite(Spread))
            line += string.Create(CultureInfo.InvariantCulture, $" ±{Spread * 100:0.#}% n={Samples}");
        return line;
    }
}
