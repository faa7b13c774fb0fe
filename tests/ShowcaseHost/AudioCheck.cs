/*
 * Plays clips through a real sound device inside a one-scene game host and checks what
 * AudioSource.isPlaying reports after each change. Run takes one speaker object through looping,
 * retuning, stopping, restarting and destruction, with a second object for one-time clips. The
 * steps build on each other, since the loop source stopped early on is started again later.
 * RunReal lets frames and real time pass before most checks, and Check turns each result into a
 * printed line and a 0 or 1 that Run adds up for the exit code.
 */
using System.Diagnostics;
using MeadowDash.Desktop;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.ShowcaseHost;

/// <summary>
/// Drives the Raylib audio backend through a real device for a test and prints one line per
/// check ("ok NAME" or "FAIL NAME"), or "silent" when no device could be opened. The checks
/// hold whether the device plays in real time or swallows samples at once (ALSA's null device).
/// </summary>
internal static class AudioCheck
{
    public static int Run()
    {
        MeadowDash.Engine.Debug.AddSink(new ConsoleLogSink());
        var backend = RaylibAudioBackend.Open();
        // A missing device counts as a pass with exit code 0, so a caller has to look for the word
        // "silent" to know that nothing was checked.
        if (backend is not RaylibAudioBackend audio)
        {
            Console.WriteLine("silent");
            return 0;
        }
        var failures = 0;
        // The usings unwind in reverse, so the host is disposed while the audio backend it was
        // given is still open.
        using (audio)
        using (var host = new GameHost(new HostOptions { BuildList = [new SceneDefinition("Audio", static () => { })], Audio = audio }))
        {
            host.Start();
            var go = new GameObject("Speaker");
            var loop = go.AddComponent<AudioSource>();
            loop.clip = SoundBank.Get("run");
            loop.loop = true;
            loop.Play();
            // This shows looping only while 1.2 seconds is longer than the clip; a longer clip
            // would pass without ever starting over.
            RunReal(host, 1.2);
            failures += Check("loop keeps playing past its length", loop.isPlaying);

            loop.volume = 0.2f;
            loop.gain = 0.5f;
            loop.pitch = 1.5f;
            RunReal(host, 0.2);
            failures += Check("loop plays on after volume, gain and pitch change", loop.isPlaying);
            loop.Stop();
            failures += Check("stop ends the loop", !loop.isPlaying);

            var once = new GameObject("Click").AddComponent<AudioSource>();
            once.clip = SoundBank.Get("click");
            once.Play();
            for (var i = 0; i < 6; i++) once.PlayOneShot(SoundBank.Get("coin"));
            RunReal(host, 0.5);
            failures += Check("a one-time clip ends by itself", !once.isPlaying);

            loop.loop = false;
            loop.Play();
            loop.loop = true; // switched on while it plays once: it carries on looping
            RunReal(host, 0.8);
            failures += Check("loop switched on mid-play keeps it going", loop.isPlaying);

            var music = go.AddComponent<AudioSource>();
            music.clip = SoundBank.Get("bgMusic");
            music.loop = true;
            music.mute = true;
            music.Play();
            RunReal(host, 0.2);
            failures += Check("a muted source still plays", music.isPlaying);
            // Both loop and music sit on this object, so one destroy must end the two of them; the
            // local references stay usable to ask afterwards.
            DestroyNow(host, go);
            failures += Check("destroying the object stops its sources", !music.isPlaying && !loop.isPlaying);
        }
        return failures == 0 ? 0 : 1;
    }

    private static void DestroyNow(GameHost host, GameObject go) => host.DestroyImmediate(go);

    private static void RunReal(GameHost host, double seconds)
    {
        var sw = Stopwatch.StartNew();
        // Real time ends the loop, not a frame count: 1.2 seconds with 16 ms sleeps gives about 75
        // frames at most, and each moves the host on by one FrameLength however long it really
        // took.
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            host.Frame(GameHost.FrameLength);
#pragma warning disable RS0030 // paces a real sound device at about one frame a frame, outside the game
            Thread.Sleep(16);
#pragma warning restore RS0030
        }
    }

    private static int Check(string what, bool ok)
    {
        Console.WriteLine(ok ? $"ok {what}" : $"FAIL {what}");
        return ok ? 0 : 1;
    }
}
