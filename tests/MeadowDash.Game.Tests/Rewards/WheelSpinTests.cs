/*
 * Checks how the reward wheel is configured, turns, slows, stops and picks its sector. The tests
 * share one path: launch with tuned settings, open the screen, start a spin by the free button or
 * by SpinAgain_Spinner, run simulated seconds, then compare the rotation, the reported sector and
 * the buttons. A spin lasts five seconds, so without damping the angle turned is five times the
 * start speed, which gives most expected numbers here. Settings are tuned in Launch, before the
 * first frame, and the rotation is read before the spin starts, since the wheel keeps its angle
 * from one spin to the next.
 */
using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Rewards;

public sealed class WheelSpinTests : IDisposable
{
    private readonly WheelFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_configuration_step_names_each_sector_by_index_and_amount_and_labels_it()
    {
        var s = _f.Launch();
        var names = s.winParticle.Select(w => w.particle!.name).ToList();
        Assert.Equal(RewardsTemplates.WheelAmounts.Select((a, i) => $"{i}=>{a}"), names);
        Assert.Equal(RewardsTemplates.WheelAmounts.Select(a => a.ToString()), s.winParticle.Select(w => w.TextAmount!.text));

        s.winParticle[3].amount = 60;
        s.screenType = Spinner.ScreenType.Potrait;
        s.horizontal = -2f;
        s.vertical = 1.5f;
        // Configure carries the changed amount, screen type and offsets over to the names, labels,
        // buttons and camera, so it has to follow the assignments.
        s.Configure();
        Assert.Equal("3=>60", s.winParticle[3].particle!.name);
        Assert.Equal("60", s.winParticle[3].TextAmount!.text);
        Assert.True(s.FreeButtonPotrait!.gameObject.activeSelf);
        Assert.False(s.FreeButtonLandscape!.gameObject.activeSelf);
        Assert.Equal(new System.Numerics.Vector2(-2f, 1.5f), s.localCamera!.transform.localPosition);
    }

    [Fact]
    public void Opening_hides_the_home_screen_and_the_pointer_reports_the_sector_under_it()
    {
        // Starting from 5 proves that the 0 read after opening was reported by the pointer and
        // isn't just the field's default.
        var s = _f.Launch(st => st.Coin = 5);
        _f.Open();
        Assert.False(_f.W.Find("HomeMain").activeSelf);
        Assert.True(s.SpinnerHolder!.activeSelf);
        Assert.Contains("SpinTime", _f.W.Log.Lines);
        Assert.Same(s.localCamera, Camera.main);
        Assert.Equal(0, s.Coin);
        Assert.Contains("0=>50", _f.W.Log.Lines);
        Assert.True(s.mainSpin[0]!.activeSelf);

        _f.W.Click("TurnOffSpinner");
        Assert.True(_f.W.Find("HomeMain").activeSelf);
        Assert.False(s.SpinnerHolder.activeSelf);
    }

    [Fact]
    public void Without_damping_the_wheel_turns_five_times_its_start_speed_and_stops_dead()
    {
        var s = _f.Launch(st =>
        {
            st.MexDamping = 0f;
            st.MexSpeedRange = 0f;
            st.InitAngularVelocity = 100f;
        });
        _f.Open();
        var before = _f.Rotation;
        _f.FreeSpin();
        _f.RunSpin();
        var turned = _f.Rotation - before;
        // 100 degrees per second for five seconds is 500 degrees. The bounds of 490 and 505 leave
        // room for the frames at the start and the stop.
        Assert.InRange(turned, 500f * 0.98f, 500f * 1.01f);
        Assert.Equal(0f, s.angularVelocity);
        Assert.Equal(0f, s.SpinnerSprite!.angularVelocity, 3);
        _f.W.Seconds(1f);
        // Another second passes to show that the wheel doesn't creep on after the stop.
        Assert.Equal(before + turned, _f.Rotation, 2);
    }

    [Fact]
    public void The_wheel_stops_on_the_same_angle_at_any_frame_rate_or_frame_length()
    {
        // Relaunches the wheel at the given rate, plays one free spin without the random extra
        // speed and returns the degrees turned. With frameLength set, the frames are run by hand,
        // the length of frame k coming from the function, until 5.3 seconds have passed.
        float Turned(int fps, Func<int, float>? frameLength = null)
        {
            _f.Store.DeleteKey(Spinner.SpinTimeKey); // a free spin each time
            _f.Launch(st => st.MexSpeedRange = 0f, fps);
            _f.Open();
            var before = _f.Rotation;
            _f.FreeSpin();
            if (frameLength is null) _f.RunSpin();
            else
                for (var (k, t) = (0, 0f); t < 5.3f; k++)
                {
                    var dt = frameLength(k);
                    _f.W.Host.Frame(dt);
                    t += dt;
                }
            return _f.Rotation - before;
        }
        var at60 = Turned(60);
        Assert.InRange(at60, 3f * 360f, 4f * 360f); // about three and a half turns
        // A precision of 0 compares the angles rounded to whole degrees.
        Assert.Equal(at60, Turned(30), 0);
        Assert.Equal(at60, Turned(144), 0);
        // The uneven pattern repeats every seven frames: one of 1/20 s, two of 1/144 s, one of
        // 1/30 s and three of 1/75 s.
        Assert.Equal(at60, Turned(60, k => (k % 7) switch { 0 => 1f / 20f, 1 or 2 => 1f / 144f, 3 => 1f / 30f, _ => 1f / 75f }), 0);
    }

    [Fact]
    public void The_damping_rises_out_quad_to_its_end_value_over_five_seconds()
    {
        var s = _f.Launch(st => st.MexDamping = 2f);
        _f.Open();
        _f.FreeSpin();
        _f.W.Seconds(2.5f);
        // Half way through, an out-quad rise has reached 1 - (1 - 0.5)² = 0.75 of its end value,
        // here 1.5.
        Assert.Equal(2f * 0.75f, s.damping, 1);
        // If a quarter of 999 is left at half time, that is about 250, just inside the bound of
        // about 260.
        Assert.InRange(s.MexAngularVelocity, 0f, 999f * 0.26f);
        _f.RunSpin();
        Assert.Equal(2f, s.damping, 3);
    }

    [Fact]
    public void The_random_start_adds_its_share_of_one_whole_extra_turn_to_the_spin()
    {
        var s = _f.Launch(st =>
        {
            st.MexDamping = 0f;
            st.InitAngularVelocity = 100f;
        });
        _f.Open();
        var extras = new List<float>();
        for (var k = 0; k < 6; k++)
        {
            var before = _f.Rotation;
            // The free spin can be used once before its cool-down, so the other five spins start
            // through the call that follows a video.
            if (k == 0) _f.FreeSpin();
            else s.SpinAgain_Spinner();
            _f.W.Frames(10);
            Assert.InRange(s.Speed, 0f, s.MexSpeedRange);
            // the start speed holds: without damping the spin turns at it all along
            var speed = 100f + s.Speed / s.MexSpeedRange * 360f / 5f;
            Assert.Equal(speed, s.SpinnerSprite!.angularVelocity, 1);
            _f.RunSpin();
            var extra = _f.Rotation - before - 500f;
            Assert.Equal(s.Speed / s.MexSpeedRange * 360f, extra, 0);
            extras.Add(extra);
        }
        // Six spins with much the same extra turn would match the formula above too, so their
        // spread is checked as well.
        Assert.True(extras.Max() - extras.Min() > 120f, string.Join(", ", extras));
    }

    [Fact]
    public void The_close_button_is_locked_during_a_spin_and_freed_a_moment_after_the_stop()
    {
        var s = _f.Launch(WheelFixture.FullTurn);
        _f.Open();
        _f.FreeSpin();
        _f.W.Frames(2);
        Assert.False(s.CloseButton!.interactable);
        Assert.False(s.FreeButtonLandscape!.interactable);
        // With the two frames before, about 5.05 seconds have passed: the wheel has stopped, but
        // the short wait that frees the close button and hides the free button is still running.
        _f.W.Seconds(5.02f);
        Assert.True(s.winpop!.activeSelf);
        Assert.False(s.mainSpin[0]!.activeSelf);
        Assert.True(s.FreeButtonLandscape.gameObject.activeSelf);
        _f.W.Seconds(0.15f);
        Assert.True(s.CloseButton.interactable);
        Assert.False(s.FreeButtonLandscape.gameObject.activeSelf);
    }

    [Fact]
    public void Pressing_the_free_spin_button_again_does_nothing()
    {
        var s = _f.Launch(st => st.MexSpeedRange = 0f);
        _f.Open();
        // Taken before the press, in the stored format, so that it can be compared with the store
        // as text.
        var pressed = _f.Clock.GetLocalNow().DateTime.ToString(Spinner.SpinTimeFormat, CultureInfo.InvariantCulture);
        _f.FreeSpin();
        _f.W.Seconds(1f);
        var slowed = s.angularVelocity;
        // Moves the clock so that a second press, if it counted, would store a different time.
        _f.Clock.Advance(TimeSpan.FromSeconds(3));
        _f.FreeSpin();
        _f.W.Frames(1);
        // The wheel must go on slowing down. A restarted spin would be back near its start speed.
        Assert.True(s.angularVelocity < slowed);
        _f.RunSpin();
        // the cool-down stored at the stop is the one of the first press
        Assert.Equal(pressed, _f.Store.GetString(Spinner.SpinTimeKey, ""));
    }

    /// <summary>The sector under the pointer once the wheel has turned <paramref name="rotation"/>° (sector i at i × 45°).</summary>
    private static int Under(float rotation)
    {
        // the pointer's tip reaches into the next sector a little before the boundary passes its centre
        var reach = MathF.Asin(0.05f / RewardsTemplates.PointerRadius) * 180f / MathF.PI;
        // Adding 0.5 before the floor picks the nearest sector centre, and the double remainder
        // keeps negative angles in 0 to 7. Leaving the reach out, 100° gives 2.72 and so sector 2,
        // while -30° gives -0.17, floored to -1 and so sector 7.
        return ((int)MathF.Floor((rotation + reach) / 45f + 0.5f) % 8 + 8) % 8;
    }

    [Fact]
    public void Every_spin_pays_the_sector_that_stopped_under_the_pointer()
    {
        var s = _f.Launch();
        _f.Open();
        for (var k = 0; k < 12; k++)
        {
            // Starts a spin whether or not a cool-down is running, so the loop needn't wait
            // between spins.
            s.SpinAgain_Spinner();
            _f.W.Click(s.FreeButtonLandscape!.gameObject); // locked or hidden after the first: changes nothing
            _f.RunSpin();
            var under = Under(_f.Rotation);
            Assert.Equal(under, s.Coin);
            Assert.Equal($"You Have Won {s.winParticle[under].amount} Coins", s.NumberCoinText!.text);
            _f.W.Click("WinClose");
        }
    }

    [Fact]
    public void Over_many_spins_every_sector_is_won_about_as_often_as_the_others()
    {
        var s = _f.Launch();
        _f.Open();
        var wins = new int[8];
        var steps = new int[8]; // how far each spin turned from the last stop, in eighths of a turn
        const int spins = 160;
        for (var k = 0; k < spins; k++)
        {
            var before = _f.Rotation;
            s.SpinAgain_Spinner();
            _f.W.Seconds(5.15f);
            wins[s.Coin]++;
            // Whole turns are dropped and the rest is cut into eighths: 1300° leaves 220°, which
            // falls in slot 4. The index can't be negative because the wheel turns towards larger
            // angles.
            steps[(int)((_f.Rotation - before) % 360f / 45f)]++;
        }
        // 20 each on average; a spin landing a fixed way from the last stop would fill one or two eighths
        foreach (var (counts, what) in new[] { (wins, "wins"), (steps, "turns") })
        {
            Assert.All(counts, n => Assert.InRange(n, 8, 34));
            // Sums the squared distance from the expected 20, divided by 20. A count of 25 adds
            // 1.25 and a count of 10 adds 5.
            var chi = counts.Sum(n => (n - 20.0) * (n - 20.0) / 20.0);
            Assert.True(chi < 24.3, $"{what} {string.Join(", ", counts)}: chi² {chi:0.0}"); // 7 degrees of freedom, p = 0.001
        }
    }

    [Fact]
    public void The_close_button_is_freed_after_a_spin_in_which_the_cool_down_ran_out()
    {
        var s = _f.Launch(WheelFixture.FullTurn); // a 60 s cool-down
        _f.Open();
        _f.FreeSpin();
        _f.RunSpin();
        _f.W.Click("WinClose");
        // Brings the time since the press to about 57 seconds, the spin's 5.3 included, which
        // leaves about 3 of the 60.
        _f.W.Seconds(57f - 5.3f);
        Assert.True(s.spinTime is > 0f and < 4f, s.spinTime.ToString());

        s.SpinAgain_Spinner(); // the video's payout, 3 s before the cool-down runs out
        _f.W.Frames(2);
        Assert.False(s.CloseButton!.interactable);
        // The 5.3 seconds outlast the cool-down's last 3, so it ends while the wheel is turning
        // and the close button is locked.
        _f.RunSpin();

        Assert.Equal(0f, s.spinTime);
        // The key is gone after the stop, so the paid spin hasn't stored a new cool-down either.
        Assert.False(_f.Store.HasKey(Spinner.SpinTimeKey));
        Assert.True(s.winpop!.activeSelf);
        Assert.True(s.CloseButton.interactable);
    }
}
