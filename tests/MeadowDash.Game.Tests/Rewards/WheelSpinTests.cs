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
        Assert.InRange(turned, 500f * 0.98f, 500f * 1.01f);
        Assert.Equal(0f, s.angularVelocity);
        Assert.Equal(0f, s.SpinnerSprite!.angularVelocity, 3);
        _f.W.Seconds(1f);
        Assert.Equal(before + turned, _f.Rotation, 2);
    }

    [Fact]
    public void At_half_the_frame_rate_the_damping_bites_half_as_often_and_the_wheel_turns_further()
    {
        float Turned(int fps)
        {
            _f.Store.DeleteKey(Spinner.SpinTimeKey); // a free spin each time
            _f.Launch(st => st.MexSpeedRange = 0f, fps);
            _f.Open();
            var before = _f.Rotation;
            _f.FreeSpin();
            _f.RunSpin();
            return _f.Rotation - before;
        }
        var at60 = Turned(60);
        var at30 = Turned(30);
        Assert.True(at30 > at60 * 1.2f, $"30 fps: {at30}°, 60 fps: {at60}°");
        Assert.True(at30 < 5f * _f.S.InitAngularVelocity);
    }

    [Fact]
    public void The_damping_rises_out_quad_to_its_end_value_over_five_seconds()
    {
        var s = _f.Launch(st => st.MexDamping = 2f);
        _f.Open();
        _f.FreeSpin();
        _f.W.Seconds(2.5f);
        Assert.Equal(2f * 0.75f, s.damping, 1);
        Assert.InRange(s.MexAngularVelocity, 0f, 999f * 0.26f);
        _f.RunSpin();
        Assert.Equal(2f, s.damping, 3);
    }

    [Fact]
    public void The_start_torque_turns_the_wheel_only_until_the_spin_takes_over()
    {
        var s = _f.Launch(st =>
        {
            st.MexDamping = 0f;
            st.InitAngularVelocity = 100f;
        });
        _f.Open();
        var before = _f.Rotation;
        _f.FreeSpin();
        _f.W.Frames(10);
        Assert.InRange(s.Speed, 0f, s.MexSpeedRange);
        Assert.Equal(100f, s.SpinnerSprite!.angularVelocity, 1);
        _f.RunSpin();
        var extra = _f.Rotation - before - 500f;
        Assert.InRange(extra, -10f, 400f);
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
        _f.FreeSpin();
        _f.W.Seconds(1f);
        var slowed = s.angularVelocity;
        var stored = _f.Store.GetString(Spinner.SpinTimeKey, "");
        _f.Clock.Advance(TimeSpan.FromSeconds(3));
        _f.FreeSpin();
        _f.W.Frames(1);
        Assert.True(s.angularVelocity < slowed);
        Assert.Equal(stored, _f.Store.GetString(Spinner.SpinTimeKey, ""));
    }

    [Fact]
    public void Every_spin_pays_the_sector_that_stopped_under_the_pointer()
    {
        var s = _f.Launch();
        _f.Open();
        var seen = new HashSet<int>();
        for (var k = 0; k < 6; k++)
        {
            s.SpinAgain_Spinner();
            _f.W.Click(s.FreeButtonLandscape!.gameObject); // locked or hidden after the first: changes nothing
            _f.RunSpin();
            // sector i sits under the pointer (at the top) once the wheel has turned i × 45°
            var under = ((int)MathF.Round(_f.Rotation / 45f) % 8 + 8) % 8;
            Assert.Equal(under, s.Coin);
            Assert.Equal($"You Have Won {s.winParticle[under].amount} Coins", s.NumberCoinText!.text);
            seen.Add(under);
        }
        Assert.True(seen.Count > 1);
    }
}
