using System.Globalization;

namespace MeadowDash.Bench;

/// <summary>Min, median and max of a figure over its runs; NaN throughout when it was not measured.</summary>
public readonly record struct Stats(double Min, double Median, double Max, int Runs)
{
    public static readonly Stats NotMeasured = new(double.NaN, double.NaN, double.NaN, 0);

    public bool Measured => Runs > 0 && !double.IsNaN(Median);

    public static Stats Of(IEnumerable<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).Order().ToArray();
        if (v.Length == 0) return NotMeasured;
        var median = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2.0;
        return new Stats(v[0], median, v[^1], v.Length);
    }

    public static Stats Once(double value) => Of([value]);

    /// <summary>"min / median / max", one number for a single run, "n/a" when not measured.</summary>
    public string Format(string format)
    {
        if (!Measured) return "n/a";
        string F(double x) => x.ToString(format, CultureInfo.InvariantCulture);
        return Runs == 1 ? F(Median) : $"{F(Min)} / {F(Median)} / {F(Max)}";
    }
}
