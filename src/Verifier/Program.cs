using MeadowDash.Leaderboard;

// The game's re-simulation plugs in here as an IReplayVerifier; until then no run is verified.
return await VerifierProgram.RunAsync(args, new UnavailableReplayVerifier());
