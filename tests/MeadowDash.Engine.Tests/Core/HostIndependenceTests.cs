/*
 * Checks the separation through static calls such as Time, PlayerPrefs and MainThread, which must
 * reach the right host from whichever thread makes them. One test runs two hosts in lockstep, and
 * another posts from a task while a second host runs its frames. The last two drive a scheduler
 * from a hand-moved clock and use a queue after its host is disposed. Barriers, events and joins
 * fix the order of steps, so the results do not depend on thread timing.
 */
using System.Collections;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Core;

/// <summary>
/// Each host has its own clock, post queue and state: two hosts run side by side, on threads of
/// their own, without one's frames, timers, posts or stores reaching the other.
/// </summary>
public sealed class HostIndependenceTests
{
    private sealed class Pinger : Component
    {
        public int Invoked;
        /// <summary>
        /// Stays at -1 until Ping runs, which tells "not called" apart from a call at time 0.
        /// </summary>
        public float InvokedAt = -1f;
        public int Resumed;

        /// <summary>
        /// Reached by its name as a string, so renaming it breaks the tests without a compile
        /// error.
        /// </summary>
        private void Ping()
        {
            Invoked++;
            InvokedAt = Time.time;
        }

        public IEnumerator WaitASecond()
        {
            yield return new WaitForSeconds(1f);
            Resumed++;
        }
    }

    /// <summary>
    /// Records compare by value, so one assertion checks all the results of a host.
    /// </summary>
    private sealed record Seen(int Frames, float Time, int Invoked, float InvokedAt, int Stored, bool Running);

    [Fact]
    public void Two_hosts_on_two_threads_keep_their_own_clocks_timers_and_stores()
    {
        // Each thread writes only its own element and the test reads them after both joins, so no
        // lock is needed.
        var seen = new Seen?[2];
        var failures = new Exception?[2];
        using var bothMade = new Barrier(2);
        using var frameDone = new Barrier(2);

        void Run(int i, float frame)
        {
            try
            {
                using var host = new GameHost(new HostOptions { Seed = i });
                bothMade.SignalAndWait();
                var pinger = new GameObject("pinger").AddComponent<Pinger>();
                // Half a second lies within the slow host's 1 s but beyond the fast host's 0.2 s,
                // so only the slow one should call Ping.
                pinger.Invoke("Ping", 0.5f);
                PlayerPrefs.SetInt("who", i + 1);
                for (var f = 0; f < 10; f++)
                {
                    host.Frame(frame);
                    frameDone.SignalAndWait(); // the two hosts' frames interleave
                }
                // Read while the host still exists, because leaving the try block disposes it.
                seen[i] = new Seen(Time.frameCount, Time.time, pinger.Invoked, pinger.InvokedAt, PlayerPrefs.GetInt("who"), host.IsRunning);
            }
            catch (Exception e)
            {
                // An exception escaping a thread would end the process, so it is kept for the test
                // to assert on. Leaving both barriers keeps the other thread from waiting for a
                // partner that is gone.
                failures[i] = e;
                bothMade.RemoveParticipant();
                frameDone.RemoveParticipant();
            }
        }

        var slow = new Thread(() => Run(0, 0.1f));
        var fast = new Thread(() => Run(1, 0.02f));
        slow.Start();
        fast.Start();
        Assert.True(slow.Join(TimeSpan.FromSeconds(30)) && fast.Join(TimeSpan.FromSeconds(30)), "the hosts did not finish");
        Assert.Null(failures[0]);
        Assert.Null(failures[1]);

        // ten frames each: 1 s of game time on one host, 0.2 s on the other
        Assert.Equal(new Seen(10, 1f, 1, 0.5f, 1, true), seen[0]! with { Time = MathF.Round(seen[0]!.Time, 4), InvokedAt = MathF.Round(seen[0]!.InvokedAt, 4) });
        // Rounding removes the error built up by adding 0.02 ten times.
        Assert.Equal(new Seen(10, 0.2f, 0, -1f, 2, true), seen[1]! with { Time = MathF.Round(seen[1]!.Time, 4) });
    }

    [Fact]
    public void Work_started_for_a_host_posts_to_it_while_another_host_runs_elsewhere()
    {
        using var mine = new GameHost(new HostOptions());
        var ranOn = new List<int>();
        // Announces a post still to come, so that WaitForExpected has something to wait for.
        var promise = MainThread.Expect();
        using var release = new ManualResetEventSlim();
        // Started while 'mine' is this thread's host, but held back until the other host exists,
        // so both posts are made with two hosts alive.
        var work = Task.Run(() =>
        {
            release.Wait();
            MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
            promise.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
        });

        var otherFrames = 0;
        var other = new Thread(() =>
        {
            using var host = new GameHost(new HostOptions());
            release.Set();
            // The posts are made before these frames run, so had they gone to the wrong host, its
            // frames would have run them.
            work.Wait();
            host.RunFrames(3);
            otherFrames = Time.frameCount;
        });
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal(3, otherFrames);

        Assert.True(mine.IsRunning, "a host made on another thread stopped this one");
        Assert.True(MainThread.WaitForExpected(TimeSpan.FromSeconds(5)));
        Assert.Empty(ranOn); // queued for this host, not run by the other one
        mine.Frame(GameHost.FrameLength);
        // Both actions ran during that frame, on the thread that owns the host.
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], ranOn);
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void A_scheduler_counts_on_the_clock_it_is_given()
    {
        using var host = new GameHost(new HostOptions { Draw = false });
        var clock = new ManualClock();
        var scheduler = new Scheduler(clock, host);
        var pinger = new GameObject("pinger").AddComponent<Pinger>();
        scheduler.Invoke(pinger, "Ping", 1f, -1f);
        scheduler.Start(pinger, pinger.WaitASecond());

        host.RunFor(5f); // the host's own clock moves on; this scheduler's does not
        scheduler.Tick();
        Assert.Equal((0, 0), (pinger.Invoked, pinger.Resumed));

        clock.Advance(0.5f);
        scheduler.Tick();
        Assert.Equal((0, 0), (pinger.Invoked, pinger.Resumed));

        // The second half second brings the clock to exactly 1 s, and reaching the due time is
        // enough for both the call and the coroutine.
        clock.Advance(0.5f);
        scheduler.Tick();
        Assert.Equal((1, 1), (pinger.Invoked, pinger.Resumed));
        Assert.Equal(5f, pinger.InvokedAt, 3); // the call itself reads its host's time
    }

    [Fact]
    public void A_host_that_is_gone_takes_nothing_more()
    {
        var host = new GameHost(new HostOptions());
        // The queue and promise are taken beforehand because the test goes on using them after the
        // host is disposed.
        var queue = host.Posts;
        var promise = queue.Expect();
        // One post waiting and one still expected: disposal has to clear both counts.
        queue.Post(() => { });
        host.Dispose();

        Assert.Equal((0, 0), (queue.Pending, queue.Expected));
        // With a zero timeout this is true only if nothing is still expected.
        Assert.True(queue.WaitForExpected(TimeSpan.Zero));
        // Late posts are dropped without an exception, so work that outlives its host can finish
        // quietly.
        queue.Post(() => { });
        promise.Post(() => { });
        Assert.Equal(0, queue.Pending);
        Assert.Null(GameHost.Current);
    }
}
