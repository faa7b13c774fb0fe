/*
 * Checks how game code finds the GameServices of the host it runs on, either through
 * GameServices.Of for a given host or GameServices.Current for the running one. Most tests open
 * one launch with a service supplied and a second without it, one after the other, and compare the
 * two. Because only one launch is open at a time in those tests, anything carried over from the
 * first would show in the second.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

/// <summary>The game reaches the outside world through the services of the host it runs on.</summary>
public sealed class HostServicesTests
{
    [Fact]
    public void A_host_given_services_of_another_kind_is_a_wiring_fault_not_a_host_without_any()
    {
        using (var bare = new GameHost(new HostOptions { Draw = false }))
            Assert.Same(GameServices.None, GameServices.Of(bare));
        // Services accepts a plain string, so building the host succeeds and the wrong kind comes
        // to light only when Of reads it.
        using var wrong = new GameHost(new HostOptions { Draw = false, Services = "services" });
        var e = Assert.Throws<InvalidOperationException>(() => GameServices.Of(wrong));
        Assert.Contains("System.String", e.Message);
    }

    [Fact]
    public void The_sound_controller_vibrates_the_motor_of_its_launch()
    {
        var motor = new DesktopVibration();
        using (TestLaunch.NewHost(services: new GameServices { Vibration = motor }, audio: new RecordingAudioBackend()))
        {
            GamePreferences.Vibrate = 0;
            StateFixture.AddSoundController().VibrateManage();
        }
        using (TestLaunch.NewHost(audio: new RecordingAudioBackend()))
        {
            GamePreferences.Vibrate = 0;
            StateFixture.AddSoundController().VibrateManage(); // the next launch has a motor of its own
        }
        // One call went to this motor, from the first launch. A count of 2 would mean the second
        // launch still used it.
        Assert.Equal(1, motor.Count);
    }

    [Fact]
    public void The_sound_controller_plays_the_clips_of_its_launch_and_none_without_them()
    {
        var clips = new Dictionary<string, AudioClip>();
        // Keeps one clip per name, so asking twice for "jump" gives the same object and the
        // identity check below can hold.
        AudioClip Clip(string name) => clips.TryGetValue(name, out var c) ? c : clips[name] = new AudioClip(name, new float[10], 44100);
        using (TestLaunch.NewHost(services: new GameServices { Sounds = Clip }))
        {
            var c = SoundTemplates.Create();
            Assert.Equal(["click", "run", "jump", "dash", "blast", "pickUp", "count", "bgMusic"],
                new[] { c.click, c.run, c.jump, c.dash, c.blast, c.pickUp, c.count, c.bgMusic }.Select(s => s.clip?.name));
            Assert.Same(clips["jump"], c.jump.clip);
        }
        using (TestLaunch.NewHost())
        {
            var c = SoundTemplates.Create();
            Assert.Null(c.click.clip);
            Assert.Null(c.bgMusic.clip);
        }
    }

    [Fact]
    public void The_home_screen_prepares_the_art_of_its_launch_and_has_one_finished_step_without_any()
    {
        // The scene is built before either launch and used in both, so Prepare must look up the
        // services when it runs, not when the list is made.
        var home = GameScenes.BuildList().Single(s => s.Name == HomeScene.Name);
        var prepared = 0;
        // As an iterator it runs its body only when enumerated, so prepared counts real runs and
        // not mere calls.
        IEnumerable<float> Steps()
        {
            prepared++;
            yield return 0.5f;
            yield return 1f;
        }
        using (TestLaunch.NewHost(services: new GameServices { PrepareArt = Steps }))
            Assert.Equal([0.5f, 1f], home.Prepare!().ToArray());
        using (TestLaunch.NewHost())
            Assert.Equal([1f], home.Prepare!().ToArray());
        Assert.Equal(1, prepared);
    }

    [Fact]
    public void The_services_are_those_of_the_running_host_and_none_without_one()
    {
        var source = new Rewards.ManualTimeProvider(new DateTimeOffset(2026, 3, 10, 9, 30, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        var services = new GameServices { Clock = new GameClock(source, new DateTime(2031, 5, 6, 7, 8, 9)) };
        using (var host = TestLaunch.NewHost(services: services))
        {
            Assert.Same(services, GameServices.Current);
            Assert.Same(services, GameServices.Of(host));
            // Now must give the clock's second argument, not the time its source reports.
            Assert.Equal(new DateTime(2031, 5, 6, 7, 8, 9), GameServices.Current.Clock.Now);
        }
        using (new GameHost(new HostOptions { Draw = false }))
            Assert.Same(GameServices.None, GameServices.Current);
    }
}
