using System.Diagnostics.Tracing;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Bench;

/// <summary>Samples what the gameplay frames allocate (the runtime reports a type every ~100 KB).</summary>
public sealed class AllocTrace : EventListener
{
    public readonly Dictionary<string, int> Types = [];

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }

    public static void Run()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt("Game1", 1);
        GameArt.RegisterAll();
        using var host = GameStatics.Launch(new HostOptions
        {
            Store = store,
            BuildList = GameScenes.BuildList(),
            Seed = 7,
            Services = new GameServices { Autoplay = true },
        });
        host.Start(RunScene.Endless);
        host.RunFrames(300);
        using var t = new AllocTrace();
        host.RunFrames(40000);
        foreach (var (k, v) in t.Types.OrderByDescending(p => p.Value)) Console.WriteLine($"{v,5} {k}");
    }
}
