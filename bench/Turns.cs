using System.Diagnostics;

namespace MeadowDash.Bench;

/// <summary>
/// The game and its peer measured in turns (game, peer, game, peer…), each block timed on its
/// own, so a slow spell of the machine falls on both alike.
/// </summary>
public static class Turns
{
    public readonly record struct Block(double Ms, double Bytes, int Collections);

    /// <summary>
    /// Runs <paramref name="runs"/> blocks of each; <paramref name="ours"/> and <paramref name="peer"/>
    /// return the units (frames) they stood for, by which the block's time and bytes are divided.
    /// <paramref name="beforePeer"/> runs untimed before each peer block (e.g. cloning the world).
    /// </summary>
    public static (List<Block> Ours, List<Block> Peer) Run(int runs, Func<int> ours, Func<int> peer, Action? beforePeer = null)
    {
        var a = new List<Block>(runs);
        var b = new List<Block>(runs);
        for (var i = 0; i < runs; i++)
        {
            a.Add(Time(ours));
            beforePeer?.Invoke();
            b.Add(Time(peer));
        }
        return (a, b);
    }

    public static Block Time(Func<int> block)
    {
        var gc0 = GC.CollectionCount(0);
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var units = block();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        units = Math.Max(units, 1);
        return new Block(sw.Elapsed.TotalMilliseconds / units, bytes / (double)units, GC.CollectionCount(0) - gc0);
    }

    public static Stats Ms(List<Block> blocks) => Stats.Of(blocks.Select(x => x.Ms));

    public static Stats Bytes(List<Block> blocks) => Stats.Of(blocks.Select(x => x.Bytes));

    public static Stats Collections(List<Block> blocks) => Stats.Of(blocks.Select(x => (double)x.Collections));
}
