/*
 * Drives tweens frame by frame on a headless clock and checks their values, callbacks, lifetime
 * and storage. Each test gets a fresh GameHost, built before its tweens because the static Tweens
 * calls take no host and need one to be running. A test starts tweens, calls Run to advance time
 * in steps of a sixtieth of a second, and then reads what the setters stored. Frame counts are
 * therefore durations: 30 frames are half a second. Checks at an end run some frames past it, so
 * rounding in the summed time cannot decide the result.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GameHost _host = new(new HostOptions());

    public void Dispose() => _host.Dispose();

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _host.Frame(Dt);
    }

    /// <summary>
    /// A null ease means SetEase is not called, so the row tests the default itself: 1 - 0.5² =
    /// 0.75 of the way, or 75.
    /// </summary>
    [Theory]
    [InlineData(null, 75f)]           // out-quad by default: three quarters of the way at half time
    [InlineData(Ease.OutSine, 70.710678f)]
    [InlineData(Ease.Linear, 50f)]
    [InlineData(Ease.InQuad, 25f)]
    public void A_value_tween_at_half_time(Ease? ease, float expected)
    {
        var v = 0f;
        var tween = Tweens.Value(0f, 100f, 1f, x => v = x);
        if (ease is { } e) tween.SetEase(e);
        Run(30);
        Assert.Equal(expected, v, 0.01f);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Completion_is_called_once_at_the_exact_end_value()
    {
        var v = 0f;
        var completions = 0;
        var updates = 0;
        // Half a second is 30 frames. After 29 the tween must still be running, and the next 10
        // take it past the end, where the value has to be exactly 20 with no overshoot from the
        // last step.
        var tween = Tweens.Value(10f, 20f, 0.5f, x => v = x).OnUpdate(() => updates++).OnComplete(() => completions++);
        Run(29);
        Assert.Equal(0, completions);
        Run(10);
        Assert.Equal(1, completions);
        Assert.Equal(20f, v);
        Assert.False(tween.IsActive);
        // The count is frozen here so that the 30 further frames can show that a finished tween
        // calls neither callback again.
        var seen = updates;
        Run(30);
        Assert.Equal(1, completions);
        Assert.Equal(seen, updates);
        Assert.Equal(0, TweenSystem.For(_host).activeCount);
    }

    [Fact]
    public void Scaled_tweens_stand_still_at_time_scale_0_and_unscaled_ones_run_on()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Tweens.Value(0f, 1f, 1f, x => scaled = x).SetEase(Ease.Linear);
        Tweens.Value(0f, 1f, 1f, x => unscaled = x).SetEase(Ease.Linear).SetUnscaled();
        // The scaled tween runs for 15 frames, stands for 30 and runs for 15 more, ending at 30 /
        // 60 = 0.5. The unscaled one ignores the pause and stands at 45 / 60 = 0.75 when it ends.
        Run(15);
        Time.timeScale = 0f;
        var held = scaled;
        Run(30);
        Assert.Equal(held, scaled);
        Assert.Equal(0.75f, unscaled, 1e-3f);
        Time.timeScale = 1f;
        Run(15);
        Assert.Equal(0.5f, scaled, 1e-3f);
    }

    [Fact]
    public void Kill_on_a_target_stops_its_tweens_and_no_others()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var aMove = Tweens.Move(a.transform, new Vector2(10f, 0f), 1f);
        var aScale = Tweens.Scale(a.transform, 2f, 1f);
        var aValue = Tweens.Value(0f, 1f, 1f, _ => { }).SetTarget(a);
        var bMove = Tweens.Move(b.transform, new Vector2(10f, 0f), 1f);
        Run(10);
        var where = a.transform.position;

        // Killing by game object also reaches the tweens started on its transform, so the count is
        // two of those plus the value tween tied to it by SetTarget.
        Assert.Equal(3, Tweens.Kill(a));
        Assert.False(aMove.IsActive || aScale.IsActive || aValue.IsActive);
        Assert.False(Tweens.IsTweening(a));
        Run(10);
        Assert.Equal(where, a.transform.position);
        Assert.True(bMove.IsActive);
        Assert.True(b.transform.position.X > where.X);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes_once()
    {
        var go = new GameObject("Coin");
        var done = 0;
        var tween = Tweens.MoveLocal(go.transform, new Vector2(3f, 4f), 2f).OnComplete(() => done++);
        Run(5);
        Assert.Equal(1, Tweens.Kill(go.transform, complete: true));
        Assert.Equal(new Vector2(3f, 4f), go.transform.localPosition);
        // The handle is already dead, so a second completing kill must do nothing; otherwise done
        // would reach 2.
        tween.Kill(true);
        Run(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_whose_object_was_destroyed_dies_quietly()
    {
        var go = new GameObject("Gem");
        var image = go.AddComponent<Image>();
        var done = 0;
        var calls = 0;
        var move = Tweens.Move(go.transform, new Vector2(5f, 5f), 1f).OnComplete(() => done++);
        // This one is tied to a component and not to the transform, to show that destroying the
        // object ends both kinds without running OnComplete.
        var value = Tweens.Value(0f, 1f, 1f, _ => calls++).SetTarget(image).OnComplete(() => done++);
        Run(3);
        var before = calls;
        EngineObject.Destroy(go);
        Run(1); // destroyed at the end of this frame
        Run(120);
        Assert.False(move.IsActive);
        Assert.False(value.IsActive);
        Assert.Equal(0, done);
        // One more call is allowed because the object lives until the end of the frame in which it
        // is destroyed.
        Assert.True(calls <= before + 1);
        Assert.Equal(0, _host.ExceptionCount);
        Assert.False(Tweens.Move(go.transform, Vector2.Zero, 1f).IsActive); // a new one on it is empty at once
    }

    [Fact]
    public void A_delayed_move_starts_from_where_the_object_is_when_the_delay_ends()
    {
        var go = new GameObject("Cloud");
        Tweens.Move(go.transform, new Vector2(10f, 0f), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        Run(15);
        Assert.Equal(Vector2.Zero, go.transform.position);
        // Moved in the middle of the delay. Fifteen frames finish the delay and 30 cover half the
        // move, so X is 4 + (10 - 4) * 0.5 = 7; a start captured at creation would give 5.
        go.transform.position = new Vector2(4f, 0f);
        Run(15 + 30);
        Assert.Equal(7f, go.transform.position.X, 1e-3f);
        Run(40);
        Assert.Equal(10f, go.transform.position.X);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back()
    {
        var v = 0f;
        var done = 0;
        // Two loops of one second: 50 on the way out at 30 frames, 50 on the way back at 90, and 0
        // after 120. Completion belongs to the whole run and not to a single loop.
        Tweens.Value(0f, 100f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(2, yoyo: true).OnComplete(() => done++);
        Run(30);
        Assert.Equal(50f, v, 0.01f);
        Run(60);
        Assert.Equal(50f, v, 0.01f); // half way back
        Assert.Equal(0, done);
        Run(40);
        Assert.Equal(0f, v);
        Assert.Equal(1, done);
    }

    [Fact]
    public void UI_moves_and_fades()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var panel = canvas.CreateUi("Panel", UiAnchor.Center, new Vector2(0f, 1000f), new Vector2(600f, 400f));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        Tweens.MoveAnchored(panel, Vector2.Zero, 1f);
        Tweens.Fade(group, 1f, 1f).SetEase(Ease.Linear);
        Run(30);
        // The move uses the default curve, which leaves a quarter of 1000 at half time, while the
        // linear fade is exactly half done.
        Assert.Equal(250f, panel.anchoredPosition.Y, 0.1f);
        Assert.Equal(0.5f, group.alpha, 1e-3f);
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_from_the_next_frame_and_shows_its_start_at_once()
    {
        var seen = new List<float>();
        var starter = new GameObject("Starter").AddComponent<StartsATween>();
        starter.OnValue = seen.Add;
        Run(3);
        // The 0 comes from the frame that starts the tween. Its duration is two frames, so the
        // next two give 0.5 and 1; counting the starting frame as well would skip a value.
        Assert.Equal([0f, 0.5f, 1f], seen);
    }

    [Fact]
    public void The_first_tween_can_be_started_from_a_click_handler()
    {
        var input = new TapInput();
        // This host is made after the fixture's own and has no tweens yet, so the click handler is
        // the first to need its tween system, while a frame is already under way.
        using var host = new GameHost(new HostOptions { Input = input });
        var canvas = UiFactory.CreateCanvas("Canvas");
        var b = canvas.CreateButton("Play", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.white);
        var v = 0f;
        b.onClick.AddListener(() => Tweens.Value(0f, 1f, 0.1f, x => v = x));
        input.Tap = true;
        host.Frame(Dt); // press
        host.Frame(Dt); // release -> click, creating the tween system mid-frame
        host.RunFrames(10);
        Assert.Equal(1f, v);
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void A_steady_stream_of_tweens_reuses_its_storage()
    {
        var sink = new Sink();
        // One delegate is made up front and reused, since a new lambda or method group conversion
        // in the loop could allocate and spoil the measurement.
        Action<float> set = sink.Set;
        // Lets the storage grow to its working size first. A tween lives about 0.26 seconds, or 16
        // frames, so with one started per frame the number alive levels off below the limit of 20.
        for (var i = 0; i < 60; i++)
        {
            Tweens.Value(0f, 1f, 0.25f, set).SetEase(Ease.OutBack).SetDelay(0.01f);
            _host.Frame(Dt);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            Tweens.Value(0f, 1f, 0.25f, set).SetEase(Ease.OutBack).SetDelay(0.01f);
            _host.Frame(Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(TweenSystem.For(_host).activeCount <= 20);
    }

    [Fact]
    public void An_old_handle_cannot_reach_the_tween_that_reused_its_storage()
    {
        // With a duration of zero it is over within two frames, which frees its storage for the
        // next tween while the old handle is still around.
        var old = Tweens.Value(0f, 1f, 0f, _ => { });
        Run(2);
        Assert.False(old.IsActive);
        var v = 0f;
        var fresh = Tweens.Value(0f, 1f, 1f, x => v = x);
        Assert.Equal(1, TweenSystem.For(_host).activeCount);
        old.Kill();
        // If these calls reached the new tween, its completion would leave v at -1; if the kill
        // above did, v would never get to 1.
        old.SetEase(Ease.Linear).OnComplete(() => v = -1f);
        Run(120);
        Assert.False(fresh.IsActive);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void A_throwing_setter_ends_its_tween_and_is_logged()
    {
        var other = 0f;
        var bad = Tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("bad setter"));
        Tweens.Value(0f, 1f, 0.1f, x => other = x);
        Run(10);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, other);
        // A count of one shows that the failing setter was not called again in later frames, and
        // the other tween still reached its end.
        Assert.Equal(1, _host.ExceptionCount);
    }

    [Fact]
    public void Bad_arguments_are_refused_clearly()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Value(0f, 1f, -1f, _ => { }));
        // NaN needs its own check, because a comparison such as less than zero is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Value(0f, 1f, float.NaN, _ => { }));
        Assert.Throws<ArgumentNullException>(() => Tweens.Value(0f, 1f, 1f, null!));
        Assert.Throws<ArgumentNullException>(() => Tweens.Move(null!, Vector2.One, 1f));
        var t = Tweens.Value(0f, 1f, 1f, _ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetDelay(-0.5f));
    }

    private sealed class Sink
    {
        public float Last;
        public void Set(float v) => Last = v;
    }

    private sealed class StartsATween : Component
    {
        public Action<float>? OnValue;
        /// <summary>
        /// Update runs again in later frames, and without this flag each would start another tween
        /// and mix its values into the list.
        /// </summary>
        private bool _started;

        protected internal override void Update()
        {
            if (_started) return;
            _started = true;
            Tweens.Value(0f, 1f, 2f / 60f, v => OnValue!(v)).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// Plays one tap over two polls once Tap is set: pressed and held, then released. The step
    /// count is not reset, so an instance gives a single tap.
    /// </summary>
    private sealed class TapInput : IInputSource
    {
        public bool Tap;
        private int _step;

        public void Poll(InputFrame f)
        {
            f.Pointer = new Vector2(960f, 540f);
            if (!Tap) return;
            if (_step == 0)
            {
                f.PointerPressed[0] = f.PointerHeld[0] = true;
            }
            else if (_step == 1)
            {
                f.PointerHeld[0] = false;
                f.PointerReleased[0] = true;
                Tap = false;
            }
            _step++;
        }
    }
}
