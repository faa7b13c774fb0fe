using MeadowDash.Bench;

// Performance harness. Each scenario prints its figures beside a peer measured in the same run;
// "--bare-window" is the launch scenario's peer, a bare Raylib window program.
if (args.Length > 0 && args[0] == BareWindow.Switch) return BareWindow.Run(args);
return BenchRunner.Run(args, Scenarios.All, Console.Out, Console.Error);
