/*
 * Drives a horse over a flat edge collider and checks the jump, hold, boost and speed rules of
 * PlayerController. The constructor builds the host, the ground and the horse and runs half a
 * second, so a test begins with a horse that has already landed. xUnit makes a new instance for
 * each test case and calls Dispose after it. Tests press through the rig, advance time through the
 * host, then read the controller's fields and the static flags in TheGlobals.
 */
using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Run;

/// <summary>The horse on a long flat meadow: landing, the jump cycle, the hold window, boosts and the speed increase.</summary>
public sealed class HorseControlTests : IDisposable
{
    private readonly GameHost _host;
    private readonly TrackFixture.Rig _rig;
    private readonly TestAudio _audio = new();

    public HorseControlTests()
    {
        _host = TrackFixture.Launch(audio: _audio);
        var ground = new GameObject("Ground") { tag = "PlateForm", layer = TrackTemplates.GroundLayer };
        ground.AddComponent<EdgeCollider2D>().points = [new Vector2(-50f, 0f), new Vector2(5000f, 0f)];
        // The ground lies at y = 0, so half the capsule's height plus 0.05 puts the feet just
        // above it. The short drop gives the horse a real first contact.
        _rig = TrackFixture.Horse(new Vector2(0f, HorseBodyTemplate.CapsuleSize.Y * 0.5f + 0.05f));
        var sounds = Game.Tests.State.StateFixture.AddSoundController();
        _ = sounds;
        _host.RunFor(0.5f); // lands: the start counts as a landing
    }

    public void Dispose() => _host.Dispose();

    private PlayerController Pc => _rig.Controller;

    [Fact]
    public void The_first_grounded_step_is_a_landing()
    {
        Assert.Equal(0, Pc.tapCount);
        Assert.False(Pc.jumpStarted);
        Assert.True(Pc.canJump);
        Assert.True(_rig.Jump.gameObject.activeSelf);
        Assert.Equal("HorseWalking", Pc.playerAnimator!.currentStateName);
    }

    /// <summary>
    /// Level running means no vertical speed and a horizontal speed of exactly movementSpeed times
    /// direction. The position is read right after playingMode goes false, so even one more step at
    /// running speed would show as drift.
    /// </summary>
    [Fact]
    public void On_flat_ground_the_horse_runs_level_and_a_stopped_run_does_not_drift()
    {
        _host.RunFor(1f);
        Assert.Equal(0f, Pc.rb!.velocity.Y, 3);
        Assert.Equal(Pc.movementSpeed * Pc.direction, Pc.rb.velocity.X, 3);
        TheGlobals.playingMode = false;
        var x = _rig.Horse.transform.position.X;
        _host.RunFor(1f);
        Assert.Equal(Vector2.Zero, Pc.rb.velocity);
        Assert.Equal(x, _rig.Horse.transform.position.X, 2);
    }

    /// <summary>
    /// The third press is refused: tapCount stays at 2 and the button is hidden. Four seconds are
    /// enough to come down from the double jump, and the landing brings back both the button and a
    /// count of 0.
    /// </summary>
    [Fact]
    public void Three_quick_presses_jump_twice_then_hide_the_button_until_landing()
    {
        _rig.PressJump();
        _rig.ReleaseJump();
        Assert.Equal(1, Pc.tapCount);
        _host.RunFor(0.1f);
        _rig.PressJump();
        _rig.ReleaseJump();
        Assert.Equal(2, Pc.tapCount);
        _host.RunFor(0.1f);
        _rig.PressJump();
        Assert.False(_rig.Jump.gameObject.activeSelf);
        Assert.Equal(2, Pc.tapCount);
        _host.RunFor(4f);
        Assert.True(_rig.Jump.gameObject.activeSelf);
        Assert.Equal(0, Pc.tapCount);
    }

    /// <summary>
    /// The first press accounts for one sound in both cases. The second adds one at 0.3 s but not
    /// at 0.1 s, although it still counts as a press. Clearing Plays first keeps sounds from the
    /// setup out of the count.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.3f, 2)]
    public void A_second_press_plays_the_jump_sound_only_after_two_tenths(float after, int jumpSounds)
    {
        var jump = SoundController.instance!.jump;
        _audio.Plays.Clear();
        _rig.PressJump();
        _rig.ReleaseJump();
        _host.RunFor(after);
        _rig.PressJump();
        _rig.ReleaseJump();
        Assert.Equal(jumpSounds, _audio.Plays.Count(p => p == jump));
    }

    [Fact]
    public void Holding_relaunches_for_the_hold_window_then_the_button_shows_its_normal_look()
    {
        var normal = SpriteLibrary.FromSvg("t-normal", "<svg xmlns='http://www.w3.org/2000/svg' width='2' height='2'/>", 1f);
        var pressed = SpriteLibrary.FromSvg("t-pressed", "<svg xmlns='http://www.w3.org/2000/svg' width='2' height='2'/>", 1f);
        var canvas = UiFactory.CreateCanvas("c");
        _rig.Jump.jumpButtonImage = canvas.CreateImage("img", UiAnchor.Center, Vector2.Zero, new Vector2(2, 2), Color.white);
        _rig.Jump.NormalSprite = normal;
        _rig.Jump.PressedSprite = pressed;

        _rig.PressJump();
        Assert.Same(pressed, _rig.Jump.jumpButtonImage.sprite);
        // Upward speed is sampled once a frame for a second with the button down, longer than the
        // hold window, so the list holds both the relaunches and the fall that follows.
        var rising = new List<float>();
        for (var t = 0f; t < 1f; t += GameHost.FrameLength)
        {
            _host.Frame(GameHost.FrameLength);
            rising.Add(Pc.rb!.velocity.Y);
        }
        _rig.ReleaseJump();
        // while the window is open every frame relaunches at the same upward speed, then gravity takes over
        var launch = HorseBodyTemplate.JumpForce / HorseBodyTemplate.Mass;
        // An impulse divided by the mass is the launch speed. TakeWhile stops at the first frame
        // more than 0.5 away from it, so later frames cannot count. At 30 frames a second the
        // accepted range is roughly 8 to 12 frames.
        var held = rising.TakeWhile(v => MathF.Abs(v - launch) < 0.5f).Count();
        Assert.InRange(held * GameHost.FrameLength, 0.25f, 0.4f);
        Assert.True(_rig.Jump.isHandled);
        Assert.Same(normal, _rig.Jump.jumpButtonImage.sprite);
    }

    /// <summary>
    /// The release puts the normal picture back at once. In the second half the pause begins
    /// between press and release, so the release is ignored and the pressed picture stays.
    /// </summary>
    [Fact]
    public void A_tap_shows_the_pressed_picture_until_the_release_and_a_release_while_paused_keeps_it()
    {
        var normal = SpriteLibrary.FromSvg("tap-normal", "<svg xmlns='http://www.w3.org/2000/svg' width='2' height='2'/>", 1f);
        var pressed = SpriteLibrary.FromSvg("tap-pressed", "<svg xmlns='http://www.w3.org/2000/svg' width='2' height='2'/>", 1f);
        var canvas = UiFactory.CreateCanvas("c");
        var image = canvas.CreateImage("img", UiAnchor.Center, Vector2.Zero, new Vector2(2, 2), Color.white);
        _rig.Jump.jumpButtonImage = image;
        _rig.Jump.NormalSprite = normal;
        _rig.Jump.PressedSprite = pressed;

        _rig.PressJump();
        _host.Frame(GameHost.FrameLength);
        Assert.Same(pressed, image.sprite);
        _rig.ReleaseJump();
        Assert.Same(normal, image.sprite);
        _host.RunFor(1f);
        Assert.Same(normal, image.sprite);

        _host.RunFor(3f); // landed again
        _rig.PressJump();
        TheGlobals.isPaused = true;
        _rig.ReleaseJump();
        Assert.Same(pressed, image.sprite);
    }

    /// <summary>
    /// The two flags are tested apart: isPaused is cleared before playingMode is switched off, so
    /// the second press is refused by playingMode alone.
    /// </summary>
    [Fact]
    public void A_press_while_paused_changes_nothing()
    {
        TheGlobals.isPaused = true;
        _rig.PressJump();
        Assert.Equal(0, Pc.tapCount);
        TheGlobals.isPaused = false;
        TheGlobals.playingMode = false;
        _rig.PressJump();
        Assert.Equal(0, Pc.tapCount);
    }

    /// <summary>
    /// A boost adds 13 for 0.6 s. The first starts at 0 and the second at 0.3 s, giving +26. At
    /// 0.65 s only the first has ended, leaving +13, and at 0.95 s both have. The flag is shared,
    /// not counted, so it is already false while the second boost still adds speed.
    /// </summary>
    [Fact]
    public void Overlapping_boosts_add_up_and_each_takes_its_own_thirteen_off()
    {
        var speed = Pc.movementSpeed;
        _rig.PressBoost();
        Assert.True(TheGlobals.boostingEffect);
        _host.RunFor(0.3f);
        Pc.ApplyBoosting();
        Assert.Equal(speed + 26f, Pc.movementSpeed, 2);
        _host.RunFor(0.35f);
        Assert.False(TheGlobals.boostingEffect); // the first boost's end clears the flag
        Assert.Equal(speed + 13f, Pc.movementSpeed, 2);
        _host.RunFor(0.3f);
        Assert.Equal(speed, Pc.movementSpeed, 2);
    }

    /// <summary>
    /// Boost time follows the scaled clock: 0.3 s, then 2 s at scale 0 that add nothing, then 0.35
    /// s make 0.65 s, just past the boost's 0.6 s.
    /// </summary>
    [Fact]
    public void A_pause_stretches_a_boost()
    {
        _rig.PressBoost();
        _host.RunFor(0.3f);
        Time.timeScale = 0f;
        _host.RunFor(2f);
        Assert.True(TheGlobals.boostingEffect);
        Time.timeScale = 1f;
        _host.RunFor(0.35f);
        Assert.False(TheGlobals.boostingEffect);
    }

    /// <summary>
    /// One tick adds 0.25, so 0.3 below the cap becomes 0.05 below. The next tick may overshoot, by
    /// about 0.2 here, which is why the check is "at least" the cap. After that the speed must stay
    /// exactly equal.
    /// </summary>
    [Fact]
    public void The_speed_rises_each_second_and_stops_at_the_cap_for_good()
    {
        Pc.movementSpeed = Pc.maxMovementSpeed - 0.3f;
        _host.RunFor(1.05f);
        Assert.Equal(Pc.maxMovementSpeed - 0.05f, Pc.movementSpeed, 2);
        _host.RunFor(1f);
        var capped = Pc.movementSpeed;
        Assert.True(capped >= Pc.maxMovementSpeed);
        _host.RunFor(3f);
        Assert.Equal(capped, Pc.movementSpeed);
    }

    /// <summary>
    /// Five below the cap plus the boost's 13 is 8 above it, so a tick in that time ends the
    /// increase. Once the 13 is taken off, the speed stays below the cap and no longer rises.
    /// </summary>
    [Fact]
    public void A_tick_during_a_boost_at_the_cap_ends_the_increase_for_the_rest_of_the_run()
    {
        Pc.movementSpeed = Pc.maxMovementSpeed - 5f;
        Pc.ApplyBoosting();
        _host.RunFor(1.2f);
        var after = Pc.movementSpeed;
        _host.RunFor(3f);
        Assert.Equal(after, Pc.movementSpeed);
        Assert.True(Pc.movementSpeed < Pc.maxMovementSpeed);
    }

    /// <summary>
    /// The vector need not have unit length: (0, -2) still gives 180. A zero vector has no
    /// direction and must give 0 rather than NaN. For (0.6, 0.8) the angle is the arc cosine of
    /// 0.8, or 36.87 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.6f, 0.8f, 36.87f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -2f, 180f)]
    [InlineData(0f, 0f, 0f)]
    public void Normal_angles_are_measured_from_up(float x, float y, float degrees) =>
        Assert.Equal(degrees, PlayerController.AngleFromUp(new Vector2(x, y)), 1);

    /// <summary>
    /// Records the sources passed to Play, in order. One-shots are dropped, so a sound played that
    /// way would not show up in a test's count.
    /// </summary>
    private sealed class TestAudio : IAudioBackend
    {
        public readonly List<AudioSource> Plays = [];
        public bool Available => true;
        public void Play(AudioSource source) => Plays.Add(source);
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void Refresh(AudioSource source) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) { }
        public void Update(float unscaledDeltaTime) { }
    }

    /// <summary>
    /// Five frames are 0.17 s and seven are 0.23 s, one on each side of the 0.2 s limit. The
    /// unchanged tapCount shows that ground contact around the take-off has not reset the jump.
    /// </summary>
    [Fact]
    public void A_press_is_taken_for_a_landing_only_from_two_tenths_after_it()
    {
        _rig.PressJump();
        _rig.ReleaseJump();
        Assert.False(Pc.jumpStarted);
        _host.RunFrames(5); // 1/6 s at the run's 30 frames a second
        Assert.False(Pc.jumpStarted);
        Assert.Equal(1, Pc.tapCount); // still in the air, not landed
        _host.RunFrames(2); // 0.23 s
        Assert.True(Pc.jumpStarted || Pc.tapCount == 0); // flagged, or already landed on it
    }
}
