using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;
using Xunit.Abstractions;

namespace MeadowDash.Game.Tests.Run;

/// <summary>What the run's camera shows over a long autoplay run of the real "Gameplay" scene.</summary>
public sealed class RunCameraTests(ITestOutputHelper output)
{
    private readonly record struct View(float Time, Vector2 Center, float HalfHeight, float HalfWidth, bool GroundSeen, bool HorseSeen, float HorseY);

    private static GameHost Launch(int seed) => TestLaunch.NewHost(services: new GameServices { Autoplay = true },
        scenes: GameScenes.BuildList(), seed: seed, draw: true, firstPlayDone: true, helpSeen: true);

    /// <summary>Whether some ground surface lies in the view, at least a little above its bottom edge.</summary>
    private static bool GroundInView(Vector2 c, float halfH, float halfW)
    {
        for (var x = c.X - halfW; x <= c.X + halfW; x += 0.5f)
            if (Physics2D.Raycast(new Vector2(x, c.Y + halfH), -Vector2.UnitY, 2f * halfH - 1f, TrackTemplates.PlatformMask))
                return true;
        return false;
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(4)]
    public void The_ground_the_horse_lands_on_stays_in_view_through_five_minutes_of_autoplay(int seed)
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        using var host = Launch(seed);
        host.Start(RunScene.Endless);
        host.RunFrames(2);

        var views = new List<View>();
        var landings = new List<(float Time, Vector2 Point)>();
        var wasGrounded = true;
        var end = Time.unscaledTime + 300f;
        while (Time.unscaledTime < end)
        {
            host.Frame(GameHost.FrameLength);
            var horse = GameObject.Find("Horse");
            var cam = Camera.main!;
            // the view is frozen from the end of a dash until the next one starts
            if (horse is null || !cam.GetComponent<CameraBrain>()!.enabled || !TheGlobals.playingMode)
            {
                wasGrounded = true;
                continue;
            }
            var pc = horse.GetComponent<PlayerController>()!;
            var c = cam.transform.position;
            var halfH = cam.halfHeight;
            var halfW = halfH * cam.aspect;
            var h = horse.transform.position;
            views.Add(new View(Time.unscaledTime, c, halfH, halfW, GroundInView(c, halfH, halfW), h.Y < c.Y + halfH - 1f && h.Y > c.Y - halfH, h.Y));
            if (pc.isGrounded && !wasGrounded)
                landings.Add((Time.unscaledTime, pc.groundCheck!.position - new Vector2(0f, HorseBodyTemplate.GroundCheckLift)));
            wasGrounded = pc.isGrounded;
        }

        var blind = views.Count(v => !v.GroundSeen);
        var horseOut = views.Count(v => !v.HorseSeen);
        // over the last 0.75 s of every flight the spot it comes down on, once it is across the picture
        // (a boosted horse covers more than the view ahead), is in it above the bottom edge
        var missed = new List<string>();
        var checkedFrames = 0;
        foreach (var (t, p) in landings)
            foreach (var v in views)
            {
                if (v.Time < t - 0.75f || v.Time >= t || p.X > v.Center.X + v.HalfWidth) continue;
                checkedFrames++;
                var bottom = v.Center.Y - v.HalfHeight;
                if (p.Y < bottom + 1f || p.Y > v.Center.Y + v.HalfHeight)
                    missed.Add($"{v.Time:0.00} s: landing ({p.X:0.0}, {p.Y:0.0}) vs view bottom {bottom:0.0}");
            }
        // smooth: the camera's height changes by small steps from frame to frame (no lurch, no shiver)
        var jerk = 0f;
        for (var i = 2; i < views.Count; i++)
            if (views[i].Time - views[i - 2].Time < 0.1f)
                jerk = MathF.Max(jerk, MathF.Abs(views[i].Center.Y - 2f * views[i - 1].Center.Y + views[i - 2].Center.Y));
        output.WriteLine($"{views.Count} frames, {blind} without ground, {horseOut} with the horse out of the picture; {landings.Count} landings, {missed.Count} of {checkedFrames} frames before them missed the spot; largest change of the camera's vertical step {jerk:0.000}");
        foreach (var m in missed.Take(10)) output.WriteLine(m);
        foreach (var v in views.Where(v => !v.HorseSeen).Take(10))
            output.WriteLine($"{v.Time:0.00} s: horse at {v.HorseY:0.0} out of the view {v.Center.Y - v.HalfHeight:0.0} to {v.Center.Y + v.HalfHeight:0.0}");

        Assert.True(landings.Count > 80, "the bot hardly jumped: " + landings.Count);
        Assert.Equal(0, blind);
        Assert.Equal(0, horseOut);
        Assert.Empty(missed);
        Assert.True(jerk < 0.3f, $"the camera jerks by {jerk:0.000} units a frame");
    }
}
