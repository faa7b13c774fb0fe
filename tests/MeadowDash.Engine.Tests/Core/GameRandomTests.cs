/*
 * Checks that random draws for effects leave the game's own stream untouched. Each test seeds
 * twice with the same number and compares game draws made with and without effect draws in
 * between. The generator is reached through static calls, so the class joins the "host" collection
 * to avoid running beside others that share it.
 */
namespace MeadowDash.Engine.Tests.Core;

[Collection("host")]
public sealed class GameRandomTests
{
    [Fact]
    public void Effects_draw_from_their_own_stream_so_the_game_stream_is_the_same_with_or_without_them()
    {
        GameRandom.Seed(7);
        var plain = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();

        GameRandom.Seed(7);
        var withEffects = new int[20];
        for (var i = 0; i < 20; i++)
        {
            // Zero to three effect draws come before each game draw, so a shared stream would
            // drift apart.
            for (var k = 0; k < i % 4; k++) _ = GameRandom.EffectRange(0f, 1f) + GameRandom.effectValue;
            withEffects[i] = GameRandom.Range(0, 1000);
        }

        Assert.Equal(plain, withEffects);
        // Rules out a generator that repeats a few values, which would match trivially.
        Assert.True(plain.Distinct().Count() > 10);
    }

    [Fact]
    public void Particle_ranges_do_not_move_the_game_stream()
    {
        GameRandom.Seed(3);
        var expected = GameRandom.value;
        GameRandom.Seed(3);
        _ = new FloatRange(0f, 5f).Pick();
        _ = new ColorRange(Color.white, Color.black).Pick();
        Assert.Equal(expected, GameRandom.value);
    }
}
