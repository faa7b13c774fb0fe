/*
 * Drives SdlPads with virtual joysticks and checks what lands in an InputFrame. Most tests call
 * Start first, plug pads with Plug, set buttons or axes on them and then call Poll, since a change
 * on a virtual pad is seen only when the pads are next polled. Start gives null where SDL cannot
 * start, and the test then returns early and passes without checking anything. What Start and Plug
 * make is collected in _open and disposed after the test, because SDL's joysticks belong to the
 * process and a leftover would show up in the next test.
 */
using MeadowDash.Engine;
using MeadowDash.Game;
using SDL;
using Xunit.Abstractions;
using static SDL.SDL3;
using GamepadButton = MeadowDash.Engine.GamepadButton;

namespace MeadowDash.Desktop.Tests.Pads;

/// <summary>
/// The pads through SDL, with SDL's virtual joystick standing in for a plugged-in pad: its
/// presses reach the frame, plugging and unplugging is seen while running, its family comes
/// from the make it reports, the rumble reaches the pad in use, and a mapping file is read.
/// In the host collection: SDL's pads are the process's, and a window test's input sees them too.
/// </summary>
[Collection("host")]
public sealed class SdlPadsTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Kept in order of creation, so the SdlPads comes before the virtual pads plugged into it.
    /// </summary>
    private readonly List<IDisposable> _open = [];

    public void Dispose()
    {
        // Last made goes first: virtual pads are detached before the SdlPads they were plugged
        // into ends. Some tests dispose a pad or the SdlPads themselves, so a second Dispose has
        // to do no harm; VirtualPad returns at once when its joystick is already null.
        for (var i = _open.Count - 1; i >= 0; i--) _open[i].Dispose();
    }

    /// <summary>
    /// The folders are handed on in the order given, which matters to the mapping test: a later
    /// folder's mapping replaces an earlier one's.
    /// </summary>
    private SdlPads? Start(params string[] mappingFolders)
    {
        var pads = SdlPads.TryStart(mappingFolders, out var why);
        if (pads is null)
        {
            // where SDL's library cannot load or start (no native for this system), the window falls back to Raylib's pads
            output.WriteLine("SDL pads test skipped: " + why);
            return null;
        }
        _open.Add(pads);
        return pads;
    }

    /// <summary>
    /// Needs a successful Start before it, as the constructor throws when SDL gives no joystick id.
    /// The frame knows nothing of the new pad until the next Poll.
    /// </summary>
    private VirtualPad Plug(ushort vendor = VirtualPad.Microsoft, ushort product = VirtualPad.XboxOne)
    {
        var pad = new VirtualPad(vendor, product);
        _open.Add(pad);
        return pad;
    }

    private static InputFrame Poll(SdlPads pads, InputFrame frame)
    {
        // Pressed and released last for one frame while held carries over. Without this, a press
        // from the previous poll would still read as pressed.
        frame.ClearEdges();
        pads.Poll(frame);
        return frame;
    }

    [Fact]
    public void A_virtual_pads_presses_and_taps_reach_the_frame()
    {
        if (Start() is not { } pads) return;
        var frame = new InputFrame();
        var pad = Plug();
        Poll(pads, frame);
        Assert.True(frame.GamepadConnected);

        pad.Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true);
        Poll(pads, frame);
        Assert.True(frame.PadPressed[(int)GamepadButton.South]);
        Assert.True(frame.PadHeld[(int)GamepadButton.South]);
        // Nothing changed on the pad since the last poll, so the press edge must go while the
        // button stays held.
        Poll(pads, frame);
        Assert.False(frame.PadPressed[(int)GamepadButton.South]);
        Assert.True(frame.PadHeld[(int)GamepadButton.South]);
        pad.Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, false);
        Poll(pads, frame);
        Assert.True(frame.PadReleased[(int)GamepadButton.South]);
        Assert.False(frame.PadHeld[(int)GamepadButton.South]);

        // down and up between two frames: a tap, not lost
        pad.Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK, true);
        // A virtual joystick's new state is applied only when SDL updates. Without this call the
        // release would overwrite the press before SDL saw it, and no event would come of either.
        SDL_UpdateJoysticks();
        pad.Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK, false);
        Poll(pads, frame);
        Assert.True(frame.PadPressed[(int)GamepadButton.Select]);
        Assert.True(frame.PadReleased[(int)GamepadButton.Select]);
        Assert.False(frame.PadHeld[(int)GamepadButton.Select]);

        // The stick pushed fully up, which is negative in SDL. Compared to three decimals, so
        // dividing by 32767 or by 32768 both give -1.
        pad.Axis(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, -32767);
        Poll(pads, frame);
        Assert.Equal(-1f, frame.GamepadLeftY, 3);
        frame.UpdateLastDevice();
        Assert.Equal(InputDevice.Gamepad, frame.LastDevice);
    }

    [Fact]
    public void A_pad_plugged_in_and_out_while_running_is_picked_up_and_dropped()
    {
        if (Start() is not { } pads) return;
        var frame = new InputFrame();
        // A real pad may be plugged into the machine, so the counts below are relative to this one
        // instead of to zero.
        var before = pads.Count;
        Poll(pads, frame);
        var pad = Plug();
        Poll(pads, frame);
        Assert.Equal(before + 1, pads.Count);
        Assert.True(frame.GamepadConnected);
        pad.Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST, true);
        Poll(pads, frame);
        Assert.True(frame.PadHeld[(int)GamepadButton.West]);

        pad.Dispose(); // unplugged with the button held: it is let go
        Poll(pads, frame);
        Assert.Equal(before, pads.Count);
        Assert.True(frame.PadReleased[(int)GamepadButton.West]);
        Assert.False(frame.PadHeld[(int)GamepadButton.West]);
        // With a real pad still plugged in the frame rightly stays connected, so this holds only
        // when there was none at the start.
        if (before == 0) Assert.False(frame.GamepadConnected);

        var again = Plug(VirtualPad.Sony, VirtualPad.DualSense); // another one, still running
        Poll(pads, frame);
        Assert.Equal(before + 1, pads.Count);
        again.Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true);
        Poll(pads, frame);
        Assert.True(frame.PadPressed[(int)GamepadButton.South]);
        Assert.Equal(PadFamily.PlayStation, frame.GamepadFamily);
    }

    /// <summary>
    /// South is a place on the pad, not a letter: the same button is called Cross, B or A depending
    /// on the family.
    /// </summary>
    [Theory]
    [InlineData(VirtualPad.Sony, VirtualPad.DualSense, PadFamily.PlayStation, "Cross")]
    [InlineData(VirtualPad.Sony, VirtualPad.DualShock4, PadFamily.PlayStation, "Cross")]
    [InlineData(VirtualPad.Nintendo, VirtualPad.SwitchPro, PadFamily.Nintendo, "B")]
    [InlineData(VirtualPad.Microsoft, VirtualPad.XboxOne, PadFamily.Xbox, "A")]
    [InlineData(VirtualPad.Valve, VirtualPad.SteamDeck, PadFamily.SteamDeck, "A")]
    [InlineData(0x1234, 0x5678, PadFamily.Xbox, "A")] // a make SDL does not know
    public void The_pads_family_and_its_south_buttons_name_come_from_what_it_reports(ushort vendor, ushort product, PadFamily family,
        string south)
    {
        if (Start() is not { } pads) return;
        var frame = new InputFrame();
        var pad = Plug(vendor, product);
        Poll(pads, frame);
        // Pressing a button makes this the active pad. Without it, a real pad on the machine could
        // be the one whose family is reported.
        pad.Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true); // the pad in use
        Poll(pads, frame);
        Assert.Equal(family, frame.GamepadFamily);
        Assert.Equal(family, pads.ActiveFamily);
        Assert.Equal(south, PadNames.Label(GamepadButton.South, frame.GamepadFamily));
    }

    /// <summary>
    /// Calls PadFamilies.From directly, so it runs even where SDL's pads cannot start. A south
    /// label of B or Cross decides the family by itself; with A or an unknown label the type
    /// decides, as with GameCube (A, yet Nintendo) and the left Joy-Con (unknown, yet Nintendo).
    /// </summary>
    [Theory]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOX360, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_A, PadFamily.Xbox)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_A, PadFamily.Xbox)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_STANDARD, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_A, PadFamily.Xbox)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_UNKNOWN, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_UNKNOWN, PadFamily.Xbox)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS3, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CROSS, PadFamily.PlayStation)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS4, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CROSS, PadFamily.PlayStation)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CROSS, PadFamily.PlayStation)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_B, PadFamily.Nintendo)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_PAIR, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_B, PadFamily.Nintendo)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_LEFT, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_UNKNOWN, PadFamily.Nintendo)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_GAMECUBE, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_A, PadFamily.Nintendo)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_STEAM, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_A, PadFamily.SteamDeck)]
    // the label wins: a pad SDL maps with Nintendo's letters shows them, whatever its type
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_STANDARD, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_B, PadFamily.Nintendo)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_STANDARD, SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CROSS, PadFamily.PlayStation)]
    public void A_pad_type_and_its_south_label_give_its_family(SDL_GamepadType type, SDL_GamepadButtonLabel south, PadFamily family) =>
        Assert.Equal(family, PadFamilies.From(type, south));

    [Fact]
    public void The_rumble_reaches_the_pad_in_use()
    {
        if (Start() is not { } pads) return;
        var frame = new InputFrame();
        var first = Plug();
        var second = Plug(VirtualPad.Sony, VirtualPad.DualSense);
        // Both pads are picked up here, before either is used, so the press that follows is what
        // chooses between them.
        Poll(pads, frame);
        second.Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, true); // the player takes up the second pad
        Poll(pads, frame);
        Assert.True(pads.Rumble(PadRumble.Strength, PadRumble.Milliseconds));
        // The cast drops the fraction, and SdlPads has to convert the same way for the values to
        // match: a strength of 0.5 would give 32767.5 and so 32767.
        var strength = (ushort)(PadRumble.Strength * 65535f);
        Assert.Equal((strength, strength, 1), second.Rumble);
        // A pad that was sent no rumble has no entry, and reads as the default tuple with a count
        // of 0.
        Assert.Equal(0, first.Rumble.Count);

        first.Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true); // and back to the first
        Poll(pads, frame);
        Assert.True(pads.Rumble(0.5f, 100));
        Assert.Equal(1, first.Rumble.Count);
        // Still 1 from before: the second rumble went to the first pad alone.
        Assert.Equal(1, second.Rumble.Count);
    }

    [Fact]
    public void No_pad_in_use_rumbles_nothing()
    {
        if (Start() is not { } pads) return;
        // No virtual pad is plugged in here, so an active pad can only be a real one, and the case
        // of none cannot be tried.
        if (pads.HasActive)
        {
            output.WriteLine("a pad is plugged into this machine: nothing to check");
            return;
        }
        Assert.False(pads.Rumble(1f, 100));
    }

    // a mapping file's line counts on the system its platform names
    private static string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "Mac OS X" : "Linux";

    /// <summary>
    /// Both folders map the same pad id, the executable's with a on button 0 and the data folder's
    /// with a on button 1. Pressing button 1 then tells which mapping won.
    /// </summary>
    [Fact]
    public unsafe void A_mapping_file_in_the_data_folder_overrides_the_one_beside_the_executable()
    {
        // the virtual pad's id, as a mapping names it
        if (Start() is not { } probe) return;
        // The same two ids are plugged in again below, so that the id read here matches the one
        // the mapping lines must name.
        var pad = Plug(0x1209, 0x0001);
        var guid = SDL_GetJoystickGUIDForID(pad.Id);
        // SDL writes the id as 32 hex digits and a closing zero byte, hence 33.
        var text = stackalloc byte[33];
        SDL_GUIDToString(guid, text, 33);
        var id = new string((sbyte*)text);
        pad.Dispose();
        // Ended before the mapping files exist; the pads under test are started afresh and read
        // them at their start.
        probe.Dispose();

        var exe = Directory.CreateTempSubdirectory("meadowdash-pads-exe-").FullName;
        var data = Directory.CreateTempSubdirectory("meadowdash-pads-data-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(exe, SdlPads.MappingFileName), $"{id},Test Pad,a:b0,b:b1,x:b2,y:b3,platform:{Platform},\n");
            // the player's own: the pad's first two buttons swapped
            File.WriteAllText(Path.Combine(data, SdlPads.MappingFileName), $"# mine\n{id},Test Pad,a:b1,b:b0,x:b2,y:b3,platform:{Platform},\n");
            // Capture has to begin before Start, since the mapping messages are logged while the
            // pads start. Returning early on the next line still runs the finally block, so the
            // folders are deleted.
            using var log = Debug.Capture();
            if (Start(exe, data) is not { } pads) return;
            Assert.Contains(log.Entries, l => l.Message.StartsWith($"Gamepad mappings read from {Path.Combine(exe, SdlPads.MappingFileName)} (1 new",
                StringComparison.Ordinal));
            // 0 new, because the id was already mapped by the first file and this line replaces
            // that mapping.
            Assert.Contains(log.Entries, l => l.Message.StartsWith($"Gamepad mappings read from {Path.Combine(data, SdlPads.MappingFileName)} (0 new",
                StringComparison.Ordinal));
            var frame = new InputFrame();
            var mapped = Plug(0x1209, 0x0001);
            Poll(pads, frame);
            // VirtualPad passes the number straight on as the raw joystick button. Under the
            // executable's mapping button 1 would be b, which is East; under the data folder's it
            // is a, which is South.
            mapped.Button((SDL_GamepadButton)1, true); // the joystick's second button
            Poll(pads, frame);
            Assert.True(frame.PadPressed[(int)GamepadButton.South]);
            Assert.False(frame.PadPressed[(int)GamepadButton.East]);
        }
        finally
        {
            Directory.Delete(exe, true);
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Pumping_the_pads_each_frame_allocates_nothing()
    {
        if (Start() is not { } pads) return;
        var frame = new InputFrame();
        var pad = Plug(VirtualPad.Sony, VirtualPad.DualSense);
        for (var i = 0; i < 100; i++) Poll(pads, frame); // warmed past the first calls
        // Counts this thread's allocations only, so other threads' work does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // Down on even rounds and up on odd ones, so every measured poll handles a real button
            // change and not an idle pad. This call is inside the measurement too and must not
            // allocate either.
            pad.Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, i % 2 == 0);
            Poll(pads, frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
