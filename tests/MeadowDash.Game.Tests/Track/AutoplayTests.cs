/*
 * Lets a bot play the real track on a simulated clock and checks the outcome. One test runs up to
 * five minutes, watching for exceptions, logged errors, a lost horse and a spawner that stops
 * placing segments. The other compares whole one-minute runs to show that the seed decides the
 * result.
 */
using MeadowDash.Engine;
using Xunit.Abstractions;

namespace MeadowDash.Game.Tests.Track;

public sealed class AutoplayTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_plays_five_minutes_of_track_without_a_fault()
    {
        using var log = Debug.Capture();
        using var host = TrackFixture.Launch(seed: 7);
        var run = BareRun.Build(art: TrackArt.Load(TrackFixture.ContentRoot));
        var bot = new GameObject("AutoplayBot").AddComponent<AutoplayBot>();

        var horse = run.Rig.Horse;
        var x = 0f;
        // Stops early if the horse is lost. The position is read only while it lives, so x then
        // keeps the value from the last full second survived, for the failure message.
        for (var second = 0; second < 300 && horse.IsAlive(); second++)
        {
            host.RunFor(1f);
            if (horse.IsAlive()) x = horse.transform.position.X;
        }

        var meters = UIController.Meters(x);
        var placements = log.Lines.Count(l => l.StartsWith("Lasobstrcale Name-->", StringComparison.Ordinal));
        output.WriteLine($"{meters} m in {Time.time:0} s: {bot.jumps} jumps, {bot.doubleJumps} second jumps, {bot.boosts} boosts, {placements} placements");
        Assert.Equal(0, host.ExceptionCount);
        Assert.Empty(log.Errors);
        Assert.True(horse.IsAlive(), "the horse was lost at x " + x);
        Assert.True(Time.time >= 299f);
        Assert.True(meters >= 800, $"only {meters} m");
        Assert.True(bot.jumps > 50 && bot.boosts > 0, "the bot hardly played");
        Assert.True(placements > 40, "the spawner kept few segments coming: " + placements);
    }

    private static (float X, int Jumps, int Boosts, int Coins) Minute(int seed)
    {
        using var host = TrackFixture.Launch(seed);
        var run = BareRun.Build();
        var bot = new GameObject("AutoplayBot").AddComponent<AutoplayBot>();
        host.RunFor(60f);
        return (run.Rig.Horse.transform.position.X, bot.jumps, bot.boosts, run.Rig.Hit.TempCoin);
    }

    [Fact]
    public void A_run_is_the_same_for_the_same_seed()
    {
        var first = Minute(11);
        // Tuples compare by value, so the distance must match to the exact float, along with the
        // three counts.
        Assert.Equal(first, Minute(11));
        Assert.NotEqual(first, Minute(12));
        Assert.True(first.Coins > 0);
    }
}
