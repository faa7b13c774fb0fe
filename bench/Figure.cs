using System.Globalization;

namespace MeadowDash.Bench;

/// <summary>
/// One figure of a scenario beside its peer measured in the same run: the ratio is ours over
/// the peer's (medians); "n/a" wherever something was not measured.
/// </summary>
public sealed record Figure(string Name, string Unit, Stats Ours, Stats Peer, string PeerName, string Format = "0.000")
{
    /// <summary>A figure with no peer to compare with (its ratio prints as n/a).</summary>
    public static Figure Alone(string name, string unit, Stats ours, string why, string format = "0.000") =>
        new(name, unit, ours, Stats.NotMeasured, why, format);

    public double Ratio => Ours.Measured && Peer.Measured && Peer.Median != 0 ? Ours.Median / Peer.Median : double.NaN;

    public string RatioText => double.IsNaN(Ratio) ? "n/a" : Ratio.ToString("0.00", CultureInfo.InvariantCulture);
}
