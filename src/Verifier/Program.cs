using MeadowDash.Leaderboard;

// the game's own re-simulation verifies each run
return await VerifierProgram.RunAsync(args, new GameReplayVerifier());
