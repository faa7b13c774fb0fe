using MeadowDash.Leaderboard;
using MeadowDash.VerifierTestHost;

// The verifier process with the test format, for tests that kill a worker mid-job ("--stall-ms MS" hangs every job).
var stall = 0;
if (args.Length >= 2 && args[0] == "--stall-ms")
{
    stall = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
    args = args[2..];
}
return await VerifierProgram.RunAsync(args, new TestReplayVerifier { StallMs = stall });
