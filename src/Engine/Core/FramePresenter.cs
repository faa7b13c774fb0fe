namespace MeadowDash.Engine;

/// <summary>
/// Presents a host at the display's rate while its game frames keep their own rate: each
/// presented frame runs as many game frames of <see cref="GameHost.FrameLength"/> as real
/// time has room for (often none, sometimes two), then draws what moved blended between the
/// last two game frames, so motion is smooth on a display faster than the game's frames.
/// Game frames always advance the clock by exactly one frame length, so every rule that
/// counts frames runs as it would at that rate.
/// </summary>
public sealed class FramePresenter
{
    /// <summary>Real time taken into account for one presented frame at most: after a stall the game resumes calmly.</summary>
    public const double MaxPresentTime = 0.1;

    /// <summary>
    /// A presented frame this close to a whole game frame counts as one (a share of the frame
    /// length): at equal rates, timer jitter would otherwise alternate no game frame and two.
    /// </summary>
    public const double Slack = 0.05;

    /// <summary>
    /// Game frames of one frame length a presented frame runs at most. Further behind (a machine
    /// too slow for the game's rate), it runs one game frame as long as the time it is behind,
    /// as a window with one game frame per presented frame does: more frames would make the
    /// next presented frame later still, and the game would fall behind real time.
    /// </summary>
    public const int MaxGameFrames = 4;

    private readonly GameHost _host;
    private double _behind;
    private bool _frameDue;
    private bool _started;

    public FramePresenter(GameHost host) => _host = host;

    /// <summary>Game frames run by the last <see cref="Present"/>.</summary>
    public int LastGameFrames { get; private set; }

    /// <summary>The blend the last <see cref="Present"/> drew: 0 the game frame before the latest, 1 the latest.</summary>
    public float LastAlpha { get; private set; }

    /// <summary>
    /// One presented frame after <paramref name="realDelta"/> seconds of real time: runs the
    /// game frames that are due (or reads the input for the next one) and leaves
    /// <see cref="GameHost.Draw"/> ready to draw. Returns the number of game frames run.
    /// </summary>
    public int Present(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        _host.BeginPresentedFrame();
        var frames = 0;
        if (_host.IsSwitchingScene)
        {
            // one stage of the switch, no game frame: the last picture stays on screen
            _host.PollInputAhead();
            // the switch's real time is not owed to the game; once it is done the new scene's
            // first game frame runs in the next presented frame
            _frameDue = !_host.ContinueSceneSwitch();
            _behind = 0;
            LastGameFrames = 0;
            return 0;
        }
        if (!_started)
        {
            // the first presented frame shows a first game frame
            _started = true;
            _behind = 0;
            RunFrame(ref frames, GameHost.FrameLength);
        }
        else
        {
            // a faster pace owes more game time per real second, and never as one long frame:
            // a replay's frames keep their recorded length
            var pace = _host.Pace;
            var most = MaxPresentTime * Math.Max(1, pace);
            _behind = Math.Min(_behind + Math.Min(realDelta, MaxPresentTime) * pace, most);
            var length = (double)GameHost.FrameLength;
            if (_frameDue) _behind = Math.Max(_behind, length);
            _frameDue = false;
            var maxFrames = pace == 1 ? MaxGameFrames : (int)Math.Ceiling(MaxGameFrames * Math.Max(1, pace));
            if (pace == 1 && _behind >= length * (MaxGameFrames + 1 - Slack))
            {
                // too far behind for frames of one length: one frame as long as the time behind
                RunFrame(ref frames, (float)_behind);
                _behind = 0;
            }
            else
            {
                while (frames < maxFrames && _host.IsRunning && !_host.IsSwitchingScene && _behind >= length * (1 - Slack))
                {
                    _behind -= length;
                    RunFrame(ref frames, (float)length);
                    length = GameHost.FrameLength;
                }
            }
            // a frame run a little early is owed back by the next ones, so the game keeps real time
        }
        // with no game frame due the device is still read, so a tap in between reaches the next one
        if (frames == 0) _host.PollInputAhead();
        _host.SkipInputPoll = false;
        LastGameFrames = frames;
        var alpha = (float)Math.Clamp(_behind / GameHost.FrameLength, 0, 1);
        LastAlpha = alpha;
        if (_host.IsRunning) _host.Present(alpha);
        return frames;
    }

    private void RunFrame(ref int frames, float length)
    {
        // the first game frame reads the input (as of its own time, as a script expects); the
        // others of the same presented frame have nothing new to read
        _host.SkipInputPoll = frames > 0;
        _host.Frame(length);
        frames++;
    }
}
