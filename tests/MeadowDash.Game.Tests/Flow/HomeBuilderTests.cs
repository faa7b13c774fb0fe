using System.Reflection;
using System.Runtime.Loader;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>
/// The home builder alone makes the whole home screen, wardrobe and shops included, whatever
/// ran in the process before it: a first build in a fresh copy of the game (nothing installed,
/// no art registered) gives the same screen as one after a run scene was built here.
/// </summary>
public sealed class HomeBuilderTests
{
    [Fact]
    public void The_home_builder_gives_the_same_screen_whatever_ran_before()
    {
        var first = InFreshGame(nameof(HomeProbe.FirstHome));
        var later = HomeProbe.HomeAfterARun(TrackFixture.ContentRoot);

        foreach (var shop in new[] { "SkinShop", "ParticleShop", "WorldShop" })
        {
            Assert.Contains(first, l => l.TrimStart().StartsWith(shop + " [", StringComparison.Ordinal));
            Assert.Contains(first, l => l.TrimStart().StartsWith("OpenObject" + shop + " [", StringComparison.Ordinal));
        }
        Assert.Equal(first, later);
    }

    /// <summary>Runs a probe in new copies of the engine, the game and these tests: statics as at process start.</summary>
    private static string[] InFreshGame(string probe)
    {
        var context = new FreshGameContext();
        var tests = context.LoadFromAssemblyName(typeof(HomeProbe).Assembly.GetName());
        var method = tests.GetType(typeof(HomeProbe).FullName!, throwOnError: true)!.GetMethod(probe)!;
        return (string[])method.Invoke(null, [TrackFixture.ContentRoot])!;
    }

    private sealed class FreshGameContext() : AssemblyLoadContext("fresh game")
    {
        private static readonly string[] Own = ["MeadowDash.Engine", "MeadowDash.Game", "MeadowDash.Game.Tests"];

        protected override Assembly? Load(AssemblyName name) =>
            Own.Contains(name.Name) ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
    }
}

/// <summary>Home screens built the way a launch builds them, read back as scene dumps.</summary>
public static class HomeProbe
{
    /// <summary>The home screen as the first thing the process builds.</summary>
    public static string[] FirstHome(string contentRoot)
    {
        GameContent.Root = contentRoot;
        return BuildHome();
    }

    /// <summary>The home screen after a run scene was built in the same process.</summary>
    public static string[] HomeAfterARun(string contentRoot)
    {
        GameContent.Root = contentRoot;
        GameStatics.ResetForLaunch();
        using (var run = new GameHost(new HostOptions { Draw = false, Seed = 5, BuildList = [RunScene.Definition(RunScene.Endless)] }))
        {
            run.Start();
            run.RunFrames(2);
            MainThread.WaitForExpected(TimeSpan.FromSeconds(5));
        }
        return BuildHome();
    }

    private static string[] BuildHome()
    {
        GameStatics.ResetForLaunch();
        using var host = new GameHost(new HostOptions { Draw = false, Seed = 5, BuildList = [HomeScene.Definition()] });
        host.Start();
        host.RunFrames(1);
        var dump = host.DumpScenes();
        MainThread.WaitForExpected(TimeSpan.FromSeconds(5));
        return dump.Split('\n');
    }
}
