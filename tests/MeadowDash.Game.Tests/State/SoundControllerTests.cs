/*
 * Checks the sound controller's life and its work in each physics step. The life part covers the
 * first controller staying on across scene loads, later copies removing themselves, and a
 * destroyed one making room for the next. The other part covers how settings become mute flags and
 * gains, which happens in a physics step and not when a setting is written. Tests therefore change
 * GamePreferences, run a frame of a chosen length and then read the sources, with
 * RecordingAudioBackend showing what was started. Hosts are launched inside the tests and disposed
 * by Dispose.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

public sealed class SoundControllerTests : IDisposable
{
    private readonly InMemoryPreferenceStore _store = new();
    private readonly RecordingAudioBackend _audio = new();
    private GameHost? _host;

    public void Dispose() => _host?.Dispose();

    private SoundController StartWithController()
    {
        _host = StateFixture.Launch(_store, _audio);
        var c = StateFixture.AddSoundController();
        _host.Frame(Time.fixedDeltaTime); // Start, then one physics step
        return c;
    }

    [Fact]
    public void The_first_controller_survives_loads_and_a_later_copy_removes_itself()
    {
        // Filled in by the Gameplay scene's builder, so it stays null until that scene is loaded.
        SoundController? second = null;
        var home = new SceneDefinition("Home", () => StateFixture.AddSoundController("FirstSounds"));
        var gameplay = new SceneDefinition("Gameplay", () => second = StateFixture.AddSoundController("SecondSounds"));
        _host = StateFixture.Launch(_store, _audio, home, gameplay);
        _host.Start("Home");
        _host.RunFrames(3);
        var first = SoundController.instance!;
        Assert.True(_host.IsKeptAcrossLoads(first.gameObject));
        Assert.True(first.bgMusic.isPlaying);

        SceneManager.LoadScene("Gameplay");
        _host.Frame(GameHost.FrameLength); // the load happens at this frame's end
        // The copy is silenced at once, not one frame later when its object goes.
        Assert.NotNull(second);
        Assert.False(second.isActiveAndEnabled);
        Assert.False(_audio.IsPlaying(second.bgMusic));
        // Further frames let the discarded copy's object really go; until then it is only switched
        // off.
        _host.RunFrames(2);

        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
        Assert.Same(first, SoundController.instance);
        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.False(second.gameObject.IsAlive());
        // The music plays on from the first controller: started once, never restarted.
        Assert.True(first.bgMusic.isPlaying);
        // Counting the plays catches a restart, which isPlaying alone would not show.
        Assert.Equal(1, _audio.PlaysOf(first.bgMusic));
        Assert.False(_audio.IsPlaying(second.bgMusic));
        Assert.Empty(_host.FindAllByName("SecondSounds"));
        Assert.Equal(0, _host.ExceptionCount);
    }

    [Fact]
    public void A_copy_that_is_discarded_still_runs_the_first_play_setup()
    {
        var first = StartWithController();
        // Clears the mark the first controller left in Game1, so the store looks new when the copy
        // arrives. The coins are put in to show that the setup wipes old progress: they must be
        // gone afterwards.
        _store.DeleteAll();
        _store.SetInt("Total Coin", 5);

        var copy = StateFixture.AddSoundController("Copy");
        _host!.Frame(GameHost.FrameLength);

        Assert.Same(first, SoundController.instance);
        Assert.False(copy.IsAlive());
        Assert.Equal(1, _store.GetInt("Game1", 0));
        Assert.False(_store.HasKey("Total Coin"));
    }

    [Fact]
    public void A_destroyed_controller_counts_as_empty_and_the_next_one_takes_its_place()
    {
        var first = StartWithController();
        // Destroys the object at once, so there is no frame in which the old controller could
        // still be found.
        _host!.DestroyImmediate(first.gameObject);
        Assert.False(SoundController.TryGet(out _));

        var next = StateFixture.AddSoundController("Next");
        Assert.Same(next, SoundController.instance);
        Assert.True(SoundController.TryGet(out var found));
        Assert.Same(next, found);
    }

    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(2, -1, true, true)] // any value but 0 is off
    public void Each_physics_step_mutes_from_the_settings(int sound, int music, bool effectsMuted, bool musicMuted)
    {
        var c = StartWithController();
        GamePreferences.Sound = sound;
        GamePreferences.Music = music;

        // A quarter of a step is too short to make a physics step due. The full step that follows
        // brings the total to one and a quarter, so exactly one runs.
        _host!.Frame(Time.fixedDeltaTime / 4); // no physics step yet: nothing changes
        Assert.All(StateFixture.Effects(c), s => Assert.False(s.mute));
        Assert.False(c.bgMusic.mute);

        _host.Frame(Time.fixedDeltaTime);
        Assert.All(StateFixture.Effects(c), s => Assert.Equal(effectsMuted, s.mute));
        Assert.Equal(musicMuted, c.bgMusic.mute);
        // Muting silences the music but does not stop it, so it can be heard again without a
        // restart.
        Assert.True(c.bgMusic.isPlaying);

        GamePreferences.Sound = 0;
        GamePreferences.Music = 0;
        _host.Frame(Time.fixedDeltaTime);
        Assert.All(StateFixture.Effects(c), s => Assert.False(s.mute));
        Assert.False(c.bgMusic.mute);
    }

    [Theory]
    [InlineData(null, null, 1f, 1f)] // never stored: full volume
    [InlineData(50, 100, 0.5f, 1f)]
    [InlineData(100, 25, 1f, 0.25f)]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(150, -20, 1f, 0f)] // held to 0..100
    public void The_volume_settings_scale_the_sources_at_the_output_and_leave_their_volumes_as_set(
        int? musicVolume, int? soundVolume, float musicGain, float effectsGain)
    {
        var c = StartWithController();
        // The three volumes differ from 1 so that a controller writing its gain into volume would
        // be noticed.
        c.run.volume = 0f; // as the continue offer sets it
        c.jump.volume = 0.7f;
        c.bgMusic.volume = 0.45f;
        // A null row stores nothing, which tests the default and not a stored 100.
        if (musicVolume is { } m) GamePreferences.MusicVolume = m;
        if (soundVolume is { } e) GamePreferences.SoundVolume = e;

        _host!.Frame(Time.fixedDeltaTime);

        Assert.Equal(musicGain, c.bgMusic.gain, 4);
        Assert.All(StateFixture.Effects(c), s => Assert.Equal(effectsGain, s.gain, 4));
        // The output is the source's volume times its gain. With a music setting of 50 the gain is
        // 0.5 and the output 0.45 * 0.5 = 0.225; a setting of 150 is held to 100 and leaves 0.45.
        Assert.Equal(0.45f * musicGain, c.bgMusic.outputVolume, 4);
        Assert.Equal(0.7f * effectsGain, c.jump.outputVolume, 4);
        // what the run code set is what it reads back
        Assert.Equal(0f, c.run.volume);
        Assert.Equal(0.7f, c.jump.volume);
        Assert.Equal(0.45f, c.bgMusic.volume);
    }

    [Fact]
    public void A_changed_volume_applies_at_the_next_physics_step_and_a_mute_still_silences()
    {
        var c = StartWithController();
        GamePreferences.SoundVolume = 40;
        _host!.Frame(Time.fixedDeltaTime / 4); // no physics step yet
        Assert.Equal(1f, c.jump.gain);

        _host.Frame(Time.fixedDeltaTime);
        Assert.Equal(0.4f, c.jump.gain, 4);

        // Both are switched off while the effects' gain is 0.4, to show that mute and gain are
        // kept apart: the output falls to 0 and the gain stays.
        GamePreferences.Sound = 1;
        GamePreferences.Music = 1;
        _host.Frame(Time.fixedDeltaTime);
        Assert.All(StateFixture.Effects(c), s => Assert.Equal(0f, s.outputVolume));
        Assert.Equal(0f, c.bgMusic.outputVolume);
        Assert.Equal(1f, c.bgMusic.gain); // the volume setting is kept for when it is switched on again
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    public void VibrateManage_vibrates_only_while_vibration_is_on(int setting, int vibrations)
    {
        var c = StartWithController();
        var motor = new DesktopVibration();
        // Takes the place of the controller's vibration device, so its Count covers this test's
        // call alone.
        c.vibration = motor;
        GamePreferences.Vibrate = setting;

        c.VibrateManage();

        Assert.Equal(vibrations, motor.Count);
    }

    [Fact]
    public void The_mute_step_adds_no_allocation_to_a_frame()
    {
        var dir = Directory.CreateTempSubdirectory("meadowdash-state-").FullName;
        try
        {
            // The SQLite store is used because the cost of reading the settings from it is part of
            // what is measured. It is closed at the end of the try block, before the finally block
            // deletes its folder.
            using var store = SqlitePreferenceStore.Open(Path.Combine(dir, "progress.db"), () => DateTimeOffset.UnixEpoch);
            _host = StateFixture.Launch(store, _audio);
            // Warm-up frames, so one-time allocations of the first frames do not count. The same
            // is done again once the controller is there.
            _host.RunFrames(30);
            // The host's own cost over 100 frames, measured before the controller exists, so the
            // later figure can be held against it exactly.
            var bare = AllocatedOver(100);

            var c = StateFixture.AddSoundController();
            GamePreferences.Sound = 1;
            GamePreferences.Music = 2;
            GamePreferences.SoundVolume = 35;
            GamePreferences.MusicVolume = 60;
            _host.RunFrames(30);
            var withController = AllocatedOver(100);

            // The same as the host's own frame: the two store reads and the mute flags cost nothing.
            Assert.Equal(bare, withController);
            // Shows that the controller really muted and scaled during the measured frames; one
            // that did nothing would pass the comparison too.
            Assert.True(c.click.mute && c.bgMusic.mute);
            Assert.Equal(0.35f, c.click.gain, 4);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Counts bytes allocated by the calling thread only, so work on other threads does not disturb
    /// the figure. Frames are one physics step long, so the mute step is part of what is measured.
    /// </summary>
    private long AllocatedOver(int steps)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++) _host!.Frame(Time.fixedDeltaTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
