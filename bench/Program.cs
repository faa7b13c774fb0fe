using MeadowDash.Bench;

// Headless performance harness. Each scenario runs a scene for N frames and prints the game's
// per-frame time and managed bytes per frame beside a baseline measured in the same run.
return BenchRunner.Run(args, Scenarios.All, Console.Out, Console.Error);
