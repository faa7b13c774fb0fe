using System.Globalization;
using System.Text;
using MeadowDash.Leaderboard;

namespace MeadowDash.VerifierTestHost;

/// <summary>
/// A test-only stand-in for the game's re-simulation, over a tiny text format so tests can write
/// any run: "TESTREPLAY version=1.0.0 speed=100 meters=70" and optionally "diverge=FRAME". The
/// run's total is the sum of the replays' meters. <see cref="StallMs"/> makes every verification
/// hang (a worker that is killed mid-job).
/// </summary>
public sealed class TestReplayVerifier : IReplayVerifier
{
    public const string Magic = "TESTREPLAY ";
    public const string KnownVersion = "1.0.0";

    public int StallMs { get; init; }

    public static byte[] File(int meters, int speed = 100, string version = KnownVersion, int? diverge = null) =>
        Encoding.ASCII.GetBytes($"{Magic}version={version} speed={speed} meters={meters}" + (diverge is { } d ? $" diverge={d}" : ""));

    public string? CheckFile(ReadOnlySpan<byte> replay) =>
        replay.StartsWith(Encoding.ASCII.GetBytes(Magic)) ? null : "no replay header";

    public ReplayVerdict Verify(VerificationRequest request)
    {
        if (StallMs > 0) Task.Delay(StallMs).Wait();
        var total = 0;
        var speed = 100;
        for (var i = 0; i < request.Replays.Count; i++)
        {
            var fields = Encoding.ASCII.GetString(request.Replays[i])[Magic.Length..].Split(' ')
                .Select(f => f.Split('=', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
            if (fields.GetValueOrDefault("version") != KnownVersion) return ReplayVerdict.UnknownVersion(fields.GetValueOrDefault("version") ?? "?");
            if (fields.TryGetValue("diverge", out var d))
                return ReplayVerdict.Refused("the re-simulation went another way", int.Parse(d, CultureInfo.InvariantCulture), i);
            total += int.Parse(fields["meters"], CultureInfo.InvariantCulture);
            speed = int.Parse(fields["speed"], CultureInfo.InvariantCulture);
        }
        return ReplayVerdict.Verified(total, speed);
    }
}
