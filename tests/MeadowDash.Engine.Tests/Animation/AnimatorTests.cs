/*
 * Checks how an Animator plays the states of an AnimatorController: which state it enters, how its
 * time advances, what it writes to the transform and the renderer, and when it calls events. The
 * tests that play something open a GameHost first, build an object through Spawn, then step the
 * host by sixtieths of a second and read the results back. HorseController supplies most of the
 * states, and EventCounter, sitting on the same object as the Animator, records the calls that
 * events make. The last test needs no host, because bad input is refused while states and curves
 * are being built.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The curves let a pose tell the time: in HorseWalking the height equals the seconds into the
    /// pass, and in HorseDown each 0.1 s turns the object by -18 degrees and takes 0.1 off the
    /// alpha. HorseWalking must stay first, since a fresh Animator enters the first state added.
    /// </summary>
    private static AnimatorController HorseController(string name = "HorseStates")
    {
        var c = new AnimatorController(name);
        c.AddState("HorseWalking", 1f, loop: true)
            .SetCurve(AnimatedProperty.PositionY, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        c.AddState("HorseDown", 0.5f, loop: false)
            .SetCurve(AnimatedProperty.Rotation, AnimationCurve.Linear(0f, 0f, 0.5f, -90f))
            .SetCurve(AnimatedProperty.ColorA, AnimationCurve.Linear(0f, 1f, 0.5f, 0.5f));
        // A stepped key rules the span after it, so the scale holds 1 until 0.2 s and then jumps
        // to 1.5 without blending.
        c.AddState("HorseBoosting", 0.4f, loop: true)
            .SetCurve(AnimatedProperty.ScaleX, new AnimationCurve(new CurveKey(0f, 1f, CurveType.Stepped), new CurveKey(0.2f, 1.5f)));
        return c;
    }

    /// <summary>
    /// The renderer is there for the alpha curve and EventCounter for events called by name. The
    /// controller goes in last, when both are on the object; null leaves the Animator with nothing
    /// to play.
    /// </summary>
    private static Animator Spawn(AnimatorController? controller)
    {
        var go = new GameObject("horse");
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<EventCounter>();
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    [Fact]
    public void A_controller_enters_its_first_state_and_animates_the_transform()
    {
        using var host = new GameHost(new HostOptions());
        var a = Spawn(HorseController());
        Assert.Equal("HorseWalking", a.currentStateName);
        RigFixture.Frames(host, 30);
        Assert.Equal(0.5f, a.transform.localPosition.Y, 3);
        Assert.Equal(0.5f, a.normalizedTime, 3);
        RigFixture.Frames(host, 45); // 1.25 s: a quarter into the second pass
        // The curve is read at the position within the pass, while normalizedTime goes on counting
        // passes, so 75 frames give 0.25 here and 1.25 below.
        Assert.Equal(0.25f, a.transform.localPosition.Y, 3);
        Assert.Equal(1.25f, a.normalizedTime, 3);
    }

    [Fact]
    public void Play_by_name_restarts_that_state()
    {
        using var host = new GameHost(new HostOptions());
        var a = Spawn(HorseController());
        RigFixture.Frames(host, 30);
        // The state already stands at 0.5 s. The two checks below run without a frame in between,
        // so Play itself must reset the time and write the start pose.
        a.Play("HorseWalking");
        Assert.Equal(0f, a.normalizedTime);
        Assert.Equal(0f, a.transform.localPosition.Y);

        a.Play("HorseDown");
        RigFixture.Frames(host, 15);
        Assert.True(a.IsInState("HorseDown"));
        // 15 frames are 0.25 s, half of the 0.5 s state: half of -90 degrees, and an alpha halfway
        // from 1 to 0.5.
        Assert.Equal(-45f, a.transform.localRotation, 2);
        Assert.Equal(0.75f, a.GetComponent<SpriteRenderer>()!.color.a, 3);
        RigFixture.Frames(host, 60); // a one-shot state holds its last pose
        Assert.Equal(-90f, a.transform.localRotation, 2);
        Assert.Equal(1f, a.normalizedTime);
    }

    [Fact]
    public void Stepped_keys_hold_until_the_next_key()
    {
        using var host = new GameHost(new HostOptions());
        var a = Spawn(HorseController());
        a.Play("HorseBoosting");
        RigFixture.Frames(host, 9); // 0.15 s
        Assert.Equal(1f, a.transform.localScale.X);
        RigFixture.Frames(host, 6); // 0.25 s
        Assert.Equal(1.5f, a.transform.localScale.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unknown_state_warns_and_changes_nothing(bool withController)
    {
        using var host = new GameHost(new HostOptions());
        using var log = Debug.Capture();
        var a = Spawn(withController ? HorseController() : null);
        RigFixture.Frames(host, 12);
        // With a controller, 12 frames bring time and height to about 0.2, so a restart caused by
        // the unknown name would show up as a difference.
        var before = (a.currentStateName, a.normalizedTime, a.transform.localPosition);
        a.Play("HorseFlying");
        Assert.Equal(before, (a.currentStateName, a.normalizedTime, a.transform.localPosition));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'HorseFlying'"));
    }

    [Fact]
    public void Controllers_load_by_resource_name()
    {
        using var host = new GameHost(new HostOptions());
        var destroyed = new AnimatorController("Tavrinscale");
        destroyed.AddState("Shrink", 0.5f, false).SetCurve(AnimatedProperty.ScaleY, AnimationCurve.Linear(0f, 1f, 0.5f, 0f));
        Resources.Register("animtest/Tavrinscale", destroyed);
        Resources.Register("animtest/NotAController", new object());

        var a = Spawn(HorseController());
        a.runtimeAnimatorController = Resources.Load<AnimatorController>("animtest/Tavrinscale");
        Assert.Same(destroyed, a.runtimeAnimatorController);
        Assert.Equal("Shrink", a.currentStateName);
        RigFixture.Frames(host, 15);
        Assert.Equal(0.5f, a.transform.localScale.Y, 3);

        // Loading an object of another type gives null, and assigning that null takes away the
        // current state along with the controller.
        a.runtimeAnimatorController = Resources.Load<AnimatorController>("animtest/NotAController");
        Assert.Null(a.runtimeAnimatorController);
        Assert.Null(a.currentStateName);
        a.runtimeAnimatorController = Resources.Load<AnimatorController>("animtest/Missing");
        Assert.Null(a.runtimeAnimatorController);
    }

    /// <summary>
    /// The expected time is 0.5 s × timeScale × speed. The third row reaches 1 s, the full length
    /// of the looping state, and expects 1 rather than a value wrapped back to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(0.5f, 1f, 0.25f)]
    public void Advances_in_scaled_time_times_speed(float timeScale, float speed, float expectedTime)
    {
        using var host = new GameHost(new HostOptions());
        var a = Spawn(HorseController());
        a.Play("HorseWalking");
        a.speed = speed;
        Time.timeScale = timeScale;
        RigFixture.Frames(host, 30);
        Assert.Equal(expectedTime, a.currentStateTime, 3);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose()
    {
        using var host = new GameHost(new HostOptions());
        var a = Spawn(HorseController());
        RigFixture.Frames(host, 6);
        a.enabled = false;
        var y = a.transform.localPosition.Y;
        RigFixture.Frames(host, 30);
        Assert.Equal(y, a.transform.localPosition.Y);
    }

    [Fact]
    public void Events_call_methods_by_name_once_per_pass()
    {
        using var host = new GameHost(new HostOptions());
        var c = new AnimatorController("events");
        c.AddState("Trot", 1f, loop: true).AddEvent(0f, "Hoof").AddEvent(0.5f, "Hoof").AddEvent(0.75f, "Whinny");
        var a = Spawn(c);
        var counter = a.GetComponent<EventCounter>()!;
        RigFixture.Frames(host, 1);
        Assert.Equal(1, counter.hooves); // the event at 0 fires when the state starts
        RigFixture.Frames(host, 125);    // to 2.1 s: hooves at 0.5, 1, 1.5, 2; whinnies at 0.75, 1.75
        // The run ends 0.1 s past the hoof at 2 s, so rounding in the summed frame times cannot
        // move an event across the end of the count.
        Assert.Equal(5, counter.hooves);
        Assert.Equal(2, counter.whinnies);
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_old_pass()
    {
        using var host = new GameHost(new HostOptions());
        var c = HorseController();
        // Frame 15 ends at 0.25 s and frame 16 at about 0.267 s, so an event at 0.26 s fires on
        // the sixteenth frame exactly.
        c.FindState("HorseDown")!.AddEvent(0.26f, "GoBoost").AddEvent(0.3f, "Whinny");
        c.FindState("HorseBoosting")!.AddEvent(0f, "Hoof");
        var a = Spawn(c);
        a.Play("HorseDown");
        RigFixture.Frames(host, 16); // 0.267 s: GoBoost fires; Whinny at 0.3 s never does
        Assert.Equal("HorseBoosting", a.currentStateName);
        var counter = a.GetComponent<EventCounter>()!;
        Assert.Equal(0, counter.hooves);
        host.Frame(1f / 60f);         // the new state's event at 0 fires when its time first moves
        Assert.Equal(1, counter.hooves);
        RigFixture.Frames(host, 60);
        Assert.Equal(0, counter.whinnies);
    }

    [Fact]
    public void Bad_states_are_refused()
    {
        var c = new AnimatorController("c");
        c.AddState("A", 1f, false);
        // Assert.Throws accepts only the exact exception type, so a repeated name and keys out of
        // time order must give ArgumentException, while a zero length and an event beyond the end
        // must give its out-of-range subclass.
        Assert.Throws<ArgumentException>(() => c.AddState("A", 1f, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimatorState("B", 0f, loop: true));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimatorState("B", 1f, false).AddEvent(2f, "X"));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new CurveKey(1f, 0f), new CurveKey(0.5f, 1f)));
    }

    /// <summary>
    /// Events find these private methods by their names, so renaming one means changing the
    /// AddEvent strings too. GoBoost calls Play from inside an event, which is how a state change
    /// in the middle of a pass is provoked.
    /// </summary>
    private sealed class EventCounter : Component
    {
        public int hooves;
        public int whinnies;

        private void Hoof() => hooves++;

        private void Whinny() => whinnies++;

        private void GoBoost() => GetComponent<Animator>()!.Play("HorseBoosting");
    }
}
