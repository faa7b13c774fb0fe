using MeadowDash.Leaderboard;
using MeadowDash.Server;

// The game's replay reader plugs in here (the same IReplayVerifier as the verifier's) to check files as they arrive.
return await ServerProgram.RunAsync(args, new UnavailableReplayVerifier());
