using MeadowDash.Leaderboard;
using MeadowDash.Server;

// the game's replay reader checks each arriving file (header, checksum, contents) before it is stored
return await ServerProgram.RunAsync(args, new GameReplayVerifier());
