using System.Globalization;
using System.Text.RegularExpressions;
using MeadowDash.Game;

namespace MeadowDash.Leaderboard;

/// <summary>
/// The game's own re-simulation as the leaderboard's verifier: each replay file is read, played
/// again headless with the game's engine and rules (<see cref="ReplayRun"/>) and compared frame
/// for frame with its recording; an endless run is its three dashes, in order (3, 2, 1 lives
/// left as each started), at one game speed, and their re-simulated meters must add up to the
/// claimed total exactly. A replay of another game version is refused as such: this verifier
/// has only its own version's rules. Re-simulations run one at a time in a process (the game's
/// run state is process-wide): run more verifier processes to verify more at once.
/// </summary>
public sealed partial class GameReplayVerifier : IReplayVerifier
{
    private static readonly object OneAtATime = new();
    private static bool s_contentReady;

    /// <summary>The game version whose rules this verifier has.</summary>
    public static string Version => GameVersion.Number;

    [GeneratedRegex(@"^frames? (\d+)")]
    private static partial Regex FirstFrame();

    public string? CheckFile(ReadOnlySpan<byte> replay)
    {
        try
        {
            ReplayFile.Read(replay);
            return null;
        }
        catch (ReplayFileException e)
        {
            return e.Message;
        }
    }

    public ReplayVerdict Verify(VerificationRequest request)
    {
        if (request.Mode != "endless") return ReplayVerdict.Refused($"no verification for the board \"{request.Mode}\"");
        if (request.Replays.Count != 3)
            return ReplayVerdict.Refused(string.Create(CultureInfo.InvariantCulture, $"an endless run is three dashes, not {request.Replays.Count}"));
        var dashes = new List<Replay>();
        for (var i = 0; i < request.Replays.Count; i++)
        {
            Replay r;
            try
            {
                r = ReplayFile.Read(request.Replays[i]);
            }
            catch (ReplayFileException e)
            {
                return ReplayVerdict.Refused($"dash {i + 1}: {e.Message}", replay: i);
            }
            if (r.GameVersion != Version) return ReplayVerdict.UnknownVersion(r.GameVersion);
            if (r.Scene != RunScene.Endless || r.End != ReplayEnd.DashOver)
                return ReplayVerdict.Refused($"dash {i + 1} is not an endless dash that ended ({r.Scene}, {r.End})", replay: i);
            if (StartingLife(r) != 3 - i) return ReplayVerdict.Refused($"dash {i + 1} did not start with {3 - i} lives left: the dashes are not one run", replay: i);
            if (i > 0 && r.GameSpeed != dashes[0].GameSpeed) return ReplayVerdict.Refused("the dashes were played at different game speeds", replay: i);
            dashes.Add(r);
        }

        var total = 0L;
        for (var i = 0; i < dashes.Count; i++)
        {
            string? difference;
            Replay again;
            try
            {
                lock (OneAtATime)
                {
                    PrepareContent();
                    again = ReplayRun.Simulate(dashes[i]);
                }
                difference = ReplayRun.Compare(dashes[i], again);
            }
            catch (Exception e) when (e is ReplayFileException or InvalidOperationException)
            {
                return ReplayVerdict.Refused($"dash {i + 1} cannot be re-simulated: {e.Message}", replay: i);
            }
            if (difference is not null)
            {
                var m = FirstFrame().Match(difference);
                return ReplayVerdict.Refused($"dash {i + 1}: {difference}",
                    m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null, i);
            }
            total += again.Meters;
        }
        if (total != request.ClaimedTotal)
            return ReplayVerdict.Refused(string.Create(CultureInfo.InvariantCulture,
                $"the claimed total {request.ClaimedTotal} m is not the re-simulated {total} m"));
        return ReplayVerdict.Verified((int)total, dashes[0].GameSpeed);
    }

    private static int StartingLife(Replay r)
    {
        foreach (var (key, value) in r.Prefs)
            if (key == GamePreferences.LIFE) return value;
        return 3;
    }

    /// <summary>The game's pictures and track data, read once (under the lock) before the first re-simulation.</summary>
    private static void PrepareContent()
    {
        if (s_contentReady) return;
        GameArt.RegisterAll();
        GameContent.CheckAll();
        s_contentReady = true;
    }
}
