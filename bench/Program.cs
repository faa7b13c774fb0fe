using System.Diagnostics;
using System.Globalization;
using MeadowDash.Bench;

// Headless performance harness. Each scenario runs a scene for N frames and prints the game's
// per-frame time and managed bytes per frame beside a baseline measured in the same run.
if (args.Length > 0 && args[0] == "--alloc-trace") { AllocTrace.Run(); return 0; }
var frames = 1200;
string? only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var f) && f > 0:
            frames = f;
            i++;
            break;
        case "--scenario" when i + 1 < args.Length:
            only = args[++i];
            break;
        case "--help":
            Console.WriteLine("bench [--frames N] [--scenario NAME]   scenarios: " + string.Join(", ", Scenarios.All.Select(s => s.Name)));
            return 0;
        default:
            Console.Error.WriteLine($"bench: unknown argument '{args[i]}' (try --help)");
            return 2;
    }
}

Console.WriteLine($"MeadowDash bench, {frames} frames per scenario, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
Console.WriteLine($"{"scenario",-22} {"frame ms",9} {"baseline ms",12} {"ratio",7} {"B/frame",9} {"GCs",4}  baseline");
var failed = false;
foreach (var s in Scenarios.All)
{
    if (only is not null && s.Name != only) continue;
    try
    {
        var r = s.Run(frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{s.Name,-22} {r.FrameMs,9:0.000} {r.BaselineMs,12:0.000} {r.FrameMs / Math.Max(r.BaselineMs, 1e-9),7:0.00} {r.BytesPerFrame,9:0.0} {r.Gcs,4}  {r.BaselineName}"));
        foreach (var note in r.Notes) Console.WriteLine("    " + note);
    }
    catch (Exception e)
    {
        failed = true;
        Console.WriteLine($"{s.Name,-22} failed: {e.Message}");
        Debug.WriteLine(e);
    }
}
return failed ? 1 : 0;
