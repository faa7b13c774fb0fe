/*
 * Checks that an input frame keeps its first MaxTyped characters in order, refuses further ones,
 * and empties the buffer together with the key edges.
 */
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Core;

public sealed class TypedTextTests
{
    [Fact]
    public void A_frame_keeps_its_typed_characters_up_to_the_buffer_and_clears_them_with_the_edges()
    {
        var f = new InputFrame();
        for (var i = 0; i < InputFrame.MaxTyped; i++) Assert.True(f.Type((char)('a' + i % 26)));
        Assert.False(f.Type('z'));
        Assert.Equal(InputFrame.MaxTyped, f.TypedCount);
        Assert.Equal('a', f.Typed[0]);
        // Letters repeat every 26, so this expected value holds for whatever size MaxTyped has.
        Assert.Equal((char)('a' + (InputFrame.MaxTyped - 1) % 26), f.Typed[InputFrame.MaxTyped - 1]);
        f.ClearEdges();
        Assert.Equal(0, f.TypedCount);
        Assert.True(f.Type('x'));
        Assert.Equal(1, f.TypedCount);
    }
}
