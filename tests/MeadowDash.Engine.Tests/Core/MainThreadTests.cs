/*
 * Tests how the main thread can wait for work that other threads have promised to post. Expect
 * registers a promise and raises the Expected count; posting, disposing or a wait that times out
 * settles it. WaitForExpected blocks until the count reaches zero or its time is up, but it does
 * not run the posted work: that happens in the host's next frame. The counts and the queue are
 * static, so each test creates a new host, which resets them.
 */
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Core;

public sealed class MainThreadTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_expected_post_from_a_worker_is_waited_for_and_runs_on_the_main_thread_in_the_next_frame()
    {
        var mainId = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var ranInFrame = -1;
        var post = MainThread.Expect();
        Assert.Equal(1, MainThread.Expected);
        _ = Task.Run(async () =>
        {
            // The delay gives the main thread time to enter the wait first, so there is a promise
            // still open to wait for.
            await Task.Delay(150);
            post.Post(() =>
            {
                ranOn = Environment.CurrentManagedThreadId;
                ranInFrame = Time.frameCount;
            });
        });

        Assert.True(MainThread.WaitForExpected(TimeSpan.FromSeconds(5)));
        Assert.Equal(0, MainThread.Expected);
        Assert.Equal(-1, ranOn); // queued, not run: the main thread runs it at the frame start
        _host.Frame(GameHost.FrameLength);
        Assert.Equal(mainId, ranOn);
        // The frame count has already moved to 1 when the queue runs, so posted work sees the
        // number of the frame it runs in.
        Assert.Equal(1, ranInFrame);
    }

    [Fact]
    public void A_wait_gives_up_after_its_bound_and_a_late_post_still_runs_without_being_waited_for_again()
    {
        var post = MainThread.Expect();
        var started = DateTime.UtcNow;
        Assert.False(MainThread.WaitForExpected(TimeSpan.FromMilliseconds(80)));
        // The lower bound sits 10 ms under the 80 ms limit to allow for coarse timers, and the
        // upper one is wide for slow machines.
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.FromMilliseconds(70), TimeSpan.FromSeconds(3));
        // Giving up writes the promise off, so later waits are not held up by it.
        Assert.Equal(0, MainThread.Expected);

        var ran = 0;
        post.Post(() => ran++);
        Assert.Equal(0, MainThread.Expected); // never below zero
        Assert.True(MainThread.WaitForExpected(TimeSpan.Zero));
        _host.Frame(GameHost.FrameLength);
        Assert.Equal(1, ran);

        // a promise made after giving up is waited for again
        var next = MainThread.Expect();
        Assert.Equal(1, MainThread.Expected);
        next.Post(() => ran++);
        Assert.Equal(0, MainThread.Expected);
    }

    [Fact]
    public void Disposing_withdraws_an_unmade_post_and_does_nothing_after_a_post()
    {
        var withdrawn = MainThread.Expect();
        var posted = MainThread.Expect();
        Assert.Equal(2, MainThread.Expected);
        withdrawn.Dispose();
        Assert.Equal(1, MainThread.Expected);
        var ran = 0;
        posted.Post(() => ran++);
        posted.Dispose();
        Assert.Equal(0, MainThread.Expected);
        Assert.Throws<InvalidOperationException>(() => posted.Post(() => ran += 10));
        Assert.Throws<InvalidOperationException>(() => withdrawn.Post(() => ran += 100));
        // Just the one accepted post is queued. The rejected ones would add 10 or 100, so a wrong
        // total in ran would show which of them got through.
        Assert.Equal(1, MainThread.Pending);
        _host.Frame(GameHost.FrameLength);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_new_host_forgets_the_promises_made_to_the_old_one_and_drops_their_posts()
    {
        var old = MainThread.Expect();
        // Creating a host clears the open promises. The old handle can still post without an
        // exception, but its work is dropped instead of reaching the new host.
        using var next = new GameHost(new HostOptions());
        Assert.Equal(0, MainThread.Expected);
        Assert.True(MainThread.WaitForExpected(TimeSpan.Zero));

        var ran = false;
        old.Post(() => ran = true);
        Assert.Equal(0, MainThread.Pending);
        next.Frame(GameHost.FrameLength);
        Assert.False(ran);
    }

    [Fact]
    public void Many_workers_settle_their_promises_concurrently_and_every_post_runs_once()
    {
        const int n = 64;
        var count = 0;
        var posts = new ExpectedPost[n];
        for (var i = 0; i < n; i++) posts[i] = MainThread.Expect();
        // Posting happens on many threads, yet count++ needs no lock, because the queued actions
        // run one after another on the main thread inside Frame.
        Parallel.For(0, n, i => posts[i].Post(() => count++));
        Assert.True(MainThread.WaitForExpected(TimeSpan.FromSeconds(5)));
        _host.Frame(GameHost.FrameLength);
        Assert.Equal(n, count);
    }
}
