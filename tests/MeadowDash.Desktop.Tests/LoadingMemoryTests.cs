using System.Runtime;
using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests;

/// <summary>The collector's state is the process's: these run alone, after the parallel tests.</summary>
[CollectionDefinition("collector", DisableParallelization = true)]
public sealed class CollectorCollection;

/// <summary>While the pictures load no collection stops the loading screen; the one at the end hands the garbage back.</summary>
[Collection("collector")]
public sealed class LoadingMemoryTests
{
    private static object? _kept;

    [Fact]
    public void While_collections_are_held_loading_garbage_makes_none_and_the_release_hands_it_back()
    {
        GC.Collect();
        Assert.True(LoadingMemory.HoldCollections());
        try
        {
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            Assert.False(LoadingMemory.HoldCollections()); // one hold at a time
            var before = GC.CollectionCount(0);
            for (var i = 0; i < 64; i++) _kept = new byte[1 << 20]; // 64 MB of pictures' documents thrown away
            for (var i = 0; i < 200_000; i++) _kept = new object[4];
            Assert.Equal(before, GC.CollectionCount(0));
        }
        finally
        {
            LoadingMemory.AllowCollections();
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        LoadingMemory.AllowCollections(); // nothing to end: no fault

        var heap = GC.GetTotalMemory(false);
        _kept = null;
        LoadingMemory.Release();
        Assert.True(GC.GetTotalMemory(false) < heap - (32 << 20), "the release collected the garbage");
    }
}
