/*
 * Checks that the pad lines of a script reach the host's input frame as a connected gamepad, with
 * a press seen in one frame and its hold lasting beyond it.
 */
using MeadowDash.Desktop;
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests.CommandLine;

[Collection("host")]
public sealed class ScriptedPadTests
{
    [Fact]
    public void A_scripted_pad_counts_as_plugged_in_and_holds_what_it_pressed()
    {
        var player = new ScriptPlayer(InputScript.Parse("0 pad-down A\n0 stick 0 -0.8"), null);
        using var host = new GameHost(new HostOptions { Input = player });
        player.Attach(host);
        host.Frame(1f / 60f);
        // Fetched once: after the next Frame call, the same f shows the new frame's state.
        var f = host.InputFrame;
        Assert.True(f.GamepadConnected);
        Assert.True(f.PadPressed[(int)GamepadButton.South] && f.PadHeld[(int)GamepadButton.South]);
        Assert.Equal(-0.8f, f.GamepadLeftY);
        Assert.Equal(InputDevice.Gamepad, f.LastDevice);
        host.Frame(1f / 60f);
        Assert.False(f.PadPressed[(int)GamepadButton.South]);
        Assert.True(f.PadHeld[(int)GamepadButton.South]);
    }
}
