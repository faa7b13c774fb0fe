/*
 * Checks where a follow camera settles and how smoothly it gets there. Rig wires a target, a
 * FollowCamera and a Camera whose CameraBrain uses that FollowCamera; the tests change the
 * FollowCamera and read the outcome from the Camera. Changes show only as the host runs frames, so
 * each test sets values, advances _host, then asserts.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Core;

public sealed class FollowCameraTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions());

    public void Dispose() => _host.Dispose();

    private static (FollowCamera Follow, Camera Camera, Transform Target) Rig(float targetY)
    {
        var target = new GameObject("Target").transform;
        target.position = new Vector2(0f, targetY);
        var follow = new GameObject("Follow Camera").AddComponent<FollowCamera>();
        follow.Follow = target;
        follow.offset = new Vector2(9f, 2.5f);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraBrain>().virtualCamera = follow;
        return (follow, cam, target);
    }

    [Theory]
    [InlineData(0f, null)] // the ground just below: the view is the plain follow
    [InlineData(-12f, null)] // far below: the view looks down to it
    [InlineData(-40f, null)] // too far to fit: the widest lens, the ground still in view
    [InlineData(-12f, 11f)] // a wider lens asked for (a jump's zoom) is kept
    public void The_ground_ahead_stays_above_the_bottom_edge(float groundY, float? zoom)
    {
        var (follow, cam, target) = Rig(targetY: 0f);
        follow.groundY = groundY;
        // A null zoom leaves the component's own lens size, which is then the lower bound checked
        // below.
        if (zoom is { } z) follow.orthographicSize = z;
        _host.RunFor(3f);

        var y = cam.transform.position.Y;
        var half = cam.orthographicSize;
        Assert.True(groundY >= y - half + follow.groundMargin - 0.01f, $"the ground {groundY} is under the view's bottom {y - half}");
        Assert.InRange(half, follow.orthographicSize, follow.maxLensSize);
        // At -40 even the widest lens cannot hold both, so the ground wins and the target may
        // leave the top.
        if (groundY >= -12f) Assert.True(target.position.Y <= y + half - follow.topMargin + 0.01f, "the target left the top");
        if (groundY == 0f) Assert.Equal(target.position.Y + follow.offset.Y, y, 3);
    }

    [Fact]
    public void A_new_ground_height_moves_the_view_smoothly_and_a_released_camera_stays_put()
    {
        var (follow, cam, _) = Rig(targetY: 0f);
        follow.groundY = 0f;
        // Settles on ground 0 first, so the samples below show only the move to -15.
        _host.RunFor(1f);
        follow.groundY = -15f; // the landing spot jumps down at once
        var ys = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            _host.Frame(1f / 30f);
            ys.Add(cam.transform.position.Y);
        }
        // The change in step between neighbouring frames: steady motion gives 0, while steps of
        // 0.5 then 0.7 give 0.2 and fail. It needs two earlier samples, hence the start at 2.
        for (var i = 2; i < ys.Count; i++)
            Assert.True(MathF.Abs(ys[i] - 2f * ys[i - 1] + ys[i - 2]) < 0.15f, $"a jerk at frame {i}: {ys[i - 2]} {ys[i - 1]} {ys[i]}");
        Assert.True(ys[^1] - cam.orthographicSize <= -15f - follow.groundMargin + 0.05f);

        follow.Follow = null; // the end of a dash
        cam.GetComponent<CameraBrain>()!.enabled = false;
        var rest = cam.transform.position;
        // Changed only after the release, so a camera still being driven would move off rest.
        follow.groundY = 20f;
        _host.RunFor(1f);
        Assert.Equal(rest, cam.transform.position);
    }
}
