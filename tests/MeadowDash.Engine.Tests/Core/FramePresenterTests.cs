using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Core;

/// <summary>
/// Presenting at the display's rate: game frames keep their own rate and length, and a
/// presented frame between two game frames draws what moved blended between them.
/// </summary>
public sealed class FramePresenterTests
{
    /// <summary>Moves its object by a fixed step every game frame (a rule counted in frames), turning it too.</summary>
    private sealed class Stepper : Component
    {
        public Vector2 Step = new(1f, 0f);
        public float Turn;
        public int Frames;

        protected internal override void Update()
        {
            Frames++;
            transform.position += Step;
            transform.rotation += Turn;
        }
    }

    /// <summary>Draws a unit square at its object's drawn pose.</summary>
    private sealed class Marker : Renderer
    {
        protected internal override void Emit(DrawList list)
        {
            transform.GetRenderPose(out var p, out var r, out _);
            list.WorldRect(p, Vector2.One, r, Color.white);
        }
    }

    private static (GameHost Host, Stepper Stepper) NewHost(int targetFrameRate, IInputSource? input = null)
    {
        var host = new GameHost(new HostOptions { Input = input });
        Application.targetFrameRate = targetFrameRate;
        var go = new GameObject("mover");
        var stepper = go.AddComponent<Stepper>();
        go.AddComponent<Marker>();
        return (host, stepper);
    }

    private static float DrawnX(GameHost host) => host.Draw.World[0].Position.X;

    [Fact]
    public void Between_two_game_frames_the_drawn_position_is_their_blend_and_the_game_sees_the_real_one()
    {
        var (host, stepper) = NewHost(30);
        using var _ = host;
        var presenter = new FramePresenter(host);
        var quarter = GameHost.FrameLength / 4.0;
        presenter.Present(0); // the first presented frame runs the first game frame: x = 1
        var seen = new List<(int Frames, float Drawn, float Real)>();
        for (var i = 0; i < 12; i++)
        {
            var frames = presenter.Present(quarter);
            seen.Add((frames, DrawnX(host), stepper.transform.position.X));
        }
        // a game frame every fourth presented frame; drawn a quarter of the way on each time,
        // one game frame behind (the blend needs the frame it goes to)
        (int, float, float)[] expected =
        [
            (0, 1f, 1f), (0, 1f, 1f), (0, 1f, 1f), (1, 1f, 2f),
            (0, 1.25f, 2f), (0, 1.5f, 2f), (0, 1.75f, 2f), (1, 2f, 3f),
            (0, 2.25f, 3f), (0, 2.5f, 3f), (0, 2.75f, 3f), (1, 3f, 4f),
        ];
        Assert.Equal(expected.Length, seen.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, seen[i].Frames);
            Assert.Equal(expected[i].Item2, seen[i].Drawn, 3);
            Assert.Equal(expected[i].Item3, seen[i].Real, 5);
        }
    }

    [Theory]
    [InlineData(30, 60)]
    [InlineData(30, 75)]
    [InlineData(30, 144)]
    [InlineData(60, 144)]
    [InlineData(60, 60)]
    [InlineData(60, 30)]
    public void Game_frames_keep_their_rate_and_length_whatever_the_display_rate(int gameRate, int displayRate)
    {
        var (host, stepper) = NewHost(gameRate);
        using var _ = host;
        var presenter = new FramePresenter(host);
        var frames = 0;
        for (var i = 0; i < displayRate * 2; i++) frames += presenter.Present(1.0 / displayRate);
        // two seconds of presenting: two seconds of game frames, each one frame length long
        Assert.InRange(frames, gameRate * 2 - 1, gameRate * 2 + 1);
        Assert.Equal(frames, stepper.Frames);
        Assert.Equal(frames, Time.frameCount);
        Assert.Equal(frames / (double)gameRate, host.Clock.UnscaledTimeExact, 4);
        Assert.Equal(frames, stepper.transform.position.X, 3); // the per-frame step ran once per game frame
    }

    [Theory]
    [InlineData(60, 0.050, 3, 1f / 60)] // a slow presented frame: the frames it is behind, each one frame long
    [InlineData(60, 0.070, 4, 1f / 60)]
    [InlineData(60, 0.095, 1, 0.095f)] // further behind than four: one frame as long as the time (a machine too slow)
    [InlineData(60, 0.500, 1, 0.1f)] // a stall counts as a tenth of a second
    [InlineData(30, 0.100, 3, 1f / 30)] // at the run's rate a tenth of a second is three frames
    public void A_presented_frame_far_behind_runs_one_long_game_frame(int gameRate, double late, int frames, float length)
    {
        var (host, stepper) = NewHost(gameRate);
        using var _ = host;
        var presenter = new FramePresenter(host);
        presenter.Present(0);
        Assert.Equal(frames, presenter.Present(late));
        Assert.Equal(frames + 1, stepper.Frames);
        Assert.Equal(length, Time.unscaledDeltaTime, 4);
    }

    [Fact]
    public void A_jump_is_drawn_where_it_lands_not_swept_across()
    {
        var (host, stepper) = NewHost(30);
        using var _ = host;
        var presenter = new FramePresenter(host);
        var half = GameHost.FrameLength / 2.0;
        presenter.Present(0);
        presenter.Present(half);
        presenter.Present(half); // game frame 2: x = 2
        stepper.Step = new Vector2(RenderPass.SnapDistance * 3f, 0f);
        presenter.Present(half);
        presenter.Present(half); // game frame 3 jumps far
        var landed = stepper.transform.position.X;
        presenter.Present(half);
        Assert.Equal(landed, DrawnX(host), 4);
    }

    [Fact]
    public void A_turn_across_a_full_circle_is_blended_the_short_way()
    {
        var (host, stepper) = NewHost(30);
        using var _ = host;
        stepper.Step = Vector2.Zero;
        stepper.transform.rotation = 330f;
        stepper.Turn = 20f;
        var presenter = new FramePresenter(host);
        var half = GameHost.FrameLength / 2.0;
        presenter.Present(0); // 350
        presenter.Present(half);
        presenter.Present(half); // 370: drawn at 350
        presenter.Present(half);
        var drawn = host.Draw.World[0].Rotation;
        // half way from 350 to 370 (10 past a turn), not back through 180
        Assert.Equal(0f, (drawn % 360f + 360f) % 360f, 3);
    }

    [Fact]
    public void A_particle_between_two_game_frames_is_drawn_back_along_its_path()
    {
        var (host, _) = NewHost(30);
        using var h = host;
        var ps = new GameObject("dust").AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startLifetime = 10f;
        ps.main.startSpeed = 3f;
        ps.main.gravityModifier = 0f;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.angle = 0f;
        ps.shape.radius = 0f;
        ps.shape.rotation = -90f; // straight along +x
        ps.Emit(1);
        var presenter = new FramePresenter(host);
        var g = GameHost.FrameLength;
        presenter.Present(0); // one game frame: 3 × g along
        presenter.Present(g / 2.0);
        var drawn = host.Draw.World.AsSpan().ToArray().Single(c => c.Kind == DrawKind.Circle);
        Assert.Equal(3f * g / 2f, drawn.Position.X, 4);
        Assert.Equal(0f, drawn.Position.Y, 4);
    }

    /// <summary>
    /// Presses Space on one poll and lets go on the next. Like a device, each poll writes the
    /// key's held state and edges as it saw them since the last poll.
    /// </summary>
    private sealed class TapOnPoll(int pressOn) : IInputSource
    {
        private int _polls;

        public void Poll(InputFrame frame)
        {
            _polls++;
            var k = (int)Key.Space;
            frame.KeysPressed[k] = _polls == pressOn;
            frame.KeysReleased[k] = _polls == pressOn + 1;
            frame.KeysHeld[k] = _polls == pressOn;
        }
    }

    private sealed class KeyReader : Component
    {
        public readonly List<(bool Down, bool Up)> Seen = [];

        protected internal override void Update() => Seen.Add((Input.GetKeyDown(Key.Space), Input.GetKeyUp(Key.Space)));
    }

    [Fact]
    public void A_tap_between_two_game_frames_reaches_the_next_game_frame_once()
    {
        var (host, _) = NewHost(30, new TapOnPoll(pressOn: 2));
        using var h = host;
        var reader = new GameObject("reader").AddComponent<KeyReader>();
        var presenter = new FramePresenter(host);
        var third = GameHost.FrameLength / 3.0;
        presenter.Present(0); // poll 1, game frame 1
        presenter.Present(third); // poll 2: pressed, no game frame
        presenter.Present(third); // poll 3: let go, no game frame
        presenter.Present(third); // poll 4, game frame 2
        presenter.Present(third);
        presenter.Present(third);
        presenter.Present(third); // game frame 3
        Assert.Equal([(false, false), (true, true), (false, false)], reader.Seen);
    }

    [Fact]
    public void Two_game_frames_in_one_presented_frame_read_the_input_once()
    {
        var (host, _) = NewHost(60, new TapOnPoll(pressOn: 2));
        using var h = host;
        var reader = new GameObject("reader").AddComponent<KeyReader>();
        var presenter = new FramePresenter(host);
        presenter.Present(0);
        Assert.Equal(2, presenter.Present(2 * GameHost.FrameLength)); // poll 2 presses: the first of its game frames sees it
        Assert.Equal(2, presenter.Present(2 * GameHost.FrameLength)); // poll 3 lets go
        Assert.Equal([(false, false), (true, false), (false, false), (false, true), (false, false)], reader.Seen);
    }

    [Fact]
    public void Without_a_presenter_the_draw_list_is_the_game_frame_s_own()
    {
        var (host, stepper) = NewHost(30);
        using var _ = host;
        host.Frame(GameHost.FrameLength);
        host.Frame(GameHost.FrameLength);
        Assert.Equal(stepper.transform.position.X, DrawnX(host));
    }

    [Theory]
    [InlineData(1.0, 30)]
    [InlineData(2.0, 60)]
    [InlineData(4.0, 120)]
    public void A_faster_pace_runs_that_many_more_game_frames_each_as_long_as_ever(double pace, int frames)
    {
        var (host, stepper) = NewHost(30);
        using var _ = host;
        var lengths = new List<float>();
        host.FrameLengthFilter = length =>
        {
            lengths.Add(length);
            return length;
        };
        var presenter = new FramePresenter(host);
        presenter.Present(0);
        host.Pace = pace;
        var before = stepper.Frames;
        lengths.Clear();
        for (var i = 0; i < 60; i++) presenter.Present(1.0 / 60); // a second of a 60 Hz display
        Assert.InRange(stepper.Frames - before, frames - 1, frames + 1);
        // never one long frame to catch up: each game frame is one frame length
        Assert.All(lengths, l => Assert.Equal(GameHost.FrameLength, l));
    }

    [Fact]
    public void A_frame_length_filter_gives_each_frame_its_length()
    {
        var (host, _) = NewHost(30);
        using var h = host;
        host.FrameLengthFilter = _ => 0.05f;
        host.Frame(GameHost.FrameLength);
        Assert.Equal(0.05f, Time.unscaledDeltaTime);
        host.FrameLengthFilter = null;
        host.Frame(GameHost.FrameLength);
        Assert.Equal(GameHost.FrameLength, Time.unscaledDeltaTime);
    }
}
