/*
 * Drives the game host with short timed input scripts and checks what the game sees frame by
 * frame. Each test builds a host and a script player through Start, steps the host with Frame,
 * RunFor or a FramePresenter, then reads Input, SceneManager, the captured log or the events a Pad
 * wrote down. Input, Time and the active scene are static, so a test must read them while its own
 * host is the current one.
 */
using MeadowDash.Desktop;
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests.CommandLine;

/// <summary>
/// Shares its xUnit collection with the startup tests, so the two classes never run in parallel
/// over the engine's static state.
/// </summary>
[Collection("host")]
public sealed class ScriptPlayerTests
{
    /// <summary>
    /// Notes each pointer event with the frame it came in, so tests can check order and timing
    /// together.
    /// </summary>
    private sealed class Pad : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = [];
        public void OnPointerDown(PointerEventData e) => Events.Add($"down@{Time.frameCount}");
        public void OnPointerUp(PointerEventData e) => Events.Add($"up@{Time.frameCount}");
        public void OnPointerClick(PointerEventData e) => Events.Add($"click@{Time.frameCount}");
    }

    private static (GameHost Host, ScriptPlayer Player) Start(string script)
    {
        var player = new ScriptPlayer(InputScript.Parse(script), null);
        var host = new GameHost(new HostOptions
        {
            Input = player,
            BuildList = [new SceneDefinition("A", () => { }), new SceneDefinition("B", () => new GameObject("in-b"))],
        });
        // The host needs the player as its input and the player needs the host, so the link back
        // is made here, before the first frame.
        player.Attach(host);
        host.Start();
        return (host, player);
    }

    [Fact]
    public void Keys_are_held_from_down_to_up_and_edges_seen_once()
    {
        var (host, _) = Start("0.1 key-down Space\n0.3 key-up Space");
        using var _h = host;
        var downs = 0;
        var ups = 0;
        var heldFrames = 0;
        for (var i = 0; i < 30; i++)
        {
            host.Frame(1f / 60);
            if (Input.GetKeyDown(Key.Space)) downs++;
            if (Input.GetKeyUp(Key.Space)) ups++;
            if (Input.GetKey(Key.Space)) heldFrames++;
        }
        Assert.Equal(1, downs);
        Assert.Equal(1, ups);
        // Held from 0.1 s to 0.3 s at 60 frames a second is 12 frames; one either way allows for
        // rounding of the frame times.
        Assert.InRange(heldFrames, 11, 13);
    }

    [Fact]
    public void Click_is_down_in_one_frame_and_up_in_the_next_and_press_release_pair()
    {
        var (host, player) = Start("0 click Pad\n0.5 press Pad\n0.6 release Pad");
        using var _h = host;
        var pad = new GameObject("Pad").AddComponent<Pad>();
        host.RunFor(1f);
        // Three events from the click and three from the press and release.
        Assert.Equal(6, pad.Events.Count);
        Assert.Equal("down@1", pad.Events[0]);
        Assert.Equal(["up@2", "click@2"], pad.Events.Skip(1).Take(2));
        Assert.Equal(0, player.MissingNames);
    }

    [Theory]
    [InlineData("0 click Foo\u001b[31m", "script line 1: no active object named 'Foo\\x1b[31m'")]
    [InlineData("0 press A\u0007\u0008B", "script line 1: no active object named 'A\\x07\\x08B'")]
    [InlineData("0 scene X\u009b2J", "script line 1: no scene named 'X\\x9b2J'")]
    [InlineData("0 click \u202eevil", "script line 1: no active object named '\\u202eevil'")]
    public void A_missing_name_is_logged_with_its_control_characters_escaped(string script, string logged)
    {
        var (host, _) = Start(script);
        using var _h = host;
        using var log = Debug.Capture();
        host.RunFor(0.2f);
        Assert.Equal(logged, Assert.Single(log.Errors));
    }

    [Fact]
    public void Missing_names_are_logged_and_counted_and_scenes_load_by_name()
    {
        var (host, player) = Start("0 click Nobody\n0.1 scene B\n0.2 scene Nowhere\n0.3 quit");
        using var _h = host;
        using var log = Debug.Capture();
        host.RunFor(1f);
        // Nobody and Nowhere; scene B exists and is not counted.
        Assert.Equal(2, player.MissingNames);
        Assert.Contains(log.Errors, e => e.Contains("script line 1") && e.Contains("'Nobody'"));
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.False(host.IsRunning);
    }

    [Fact]
    public void Typed_text_reaches_one_frame_in_order_and_is_gone_the_next()
    {
        var (host, _) = Start("0.1 type Ann 2\n0.3 type é!");
        using var _h = host;
        var seen = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            host.Frame(1f / 60);
            // Frames without text are skipped, so two entries in the list mean each text filled
            // exactly one frame.
            if (Input.typedCount == 0) continue;
            var chars = new char[Input.typedCount];
            for (var c = 0; c < chars.Length; c++) chars[c] = Input.TypedChar(c);
            seen.Add(new string(chars));
        }
        Assert.Equal(["Ann 2", "é!"], seen);
    }

    [Fact]
    public void Presented_faster_than_its_frames_a_script_acts_in_the_same_game_frames()
    {
        // Plays one script by either route. At 144 Hz about 2.4 presented frames fall on each game
        // frame; the small tolerance in the loop keeps rounding in the summed time from adding a
        // frame.
        static List<string> Play(bool presented)
        {
            var (host, _) = Start("0 click Pad\n0.5 press Pad\n0.6 release Pad");
            using var _h = host;
            var pad = new GameObject("Pad").AddComponent<Pad>();
            if (!presented)
            {
                host.RunFor(1f);
                return pad.Events;
            }
            // a 144 Hz display over 60 game frames a second: most presented frames run no game frame
            var presenter = new FramePresenter(host);
            while (host.Clock.UnscaledTimeExact < 1.0 - 1e-9) presenter.Present(1.0 / 144);
            return pad.Events;
        }

        var framed = Play(presented: false);
        Assert.Equal(6, framed.Count);
        // The events carry frame numbers, so equality covers timing as well as order.
        Assert.Equal(framed, Play(presented: true));
    }
}
