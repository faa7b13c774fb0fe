using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Rewards;

/// <summary>Presented faster than its game frames, the spinning wheel turns on every presented frame.</summary>
public sealed class WheelPresentTests : IDisposable
{
    private readonly WheelFixture _f = new() { Draw = true };

    public void Dispose() => _f.Dispose();

    /// <summary>Draws a rectangle at the face's drawn pose (the tests have no pictures to draw).</summary>
    private sealed class PoseMarker : Renderer
    {
        protected internal override void Emit(DrawList list)
        {
            transform.GetRenderPose(out var p, out var r, out _);
            list.WorldRect(p, System.Numerics.Vector2.One, r, Color.white);
        }
    }

    private float DrawnFaceRotation()
    {
        foreach (var c in _f.W.Host.Draw.World.AsSpan())
            if (c.Kind == DrawKind.Rect) return c.Rotation;
        throw new InvalidOperationException("the wheel's face was not drawn");
    }

    [Theory]
    [InlineData(144)]
    [InlineData(240)]
    public void The_wheel_turns_on_every_presented_frame_between_its_game_frames(int displayRate)
    {
        _f.Launch(s =>
        {
            s.MexDamping = 0f;
            s.MexSpeedRange = 0f;
            s.InitAngularVelocity = 300f;
        });
        _f.Open();
        _f.FreeSpin();
        _f.W.Frames(5); // under way
        _f.S.SpinnerSprite!.transform.Find("Face")!.gameObject.AddComponent<PoseMarker>();
        _f.W.Frames(1); // drawn once before the presented frames begin
        var presenter = new FramePresenter(_f.W.Host);
        presenter.Present(0);
        var drawn = new List<float>();
        var idle = 0;
        for (var i = 0; i < displayRate / 2; i++)
        {
            if (presenter.Present(1.0 / displayRate) == 0) idle++;
            drawn.Add(DrawnFaceRotation());
        }
        Assert.True(idle > drawn.Count / 3, $"{idle} of {drawn.Count} presented frames ran no game frame");
        // every presented frame shows the wheel further on (the short way round), never the same picture twice
        for (var i = 1; i < drawn.Count; i++)
        {
            var step = ((drawn[i] - drawn[i - 1]) % 360f + 540f) % 360f - 180f;
            Assert.True(step > 0.2f, $"presented frame {i}: the wheel moved {step} degrees ({drawn[i - 1]} -> {drawn[i]})");
        }
    }
}
