using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// "Race your best": a translucent horse that runs the position track of a kept replay (the best
/// dash, or the level's best run) beside the player's, and the HUD's distance to it ("+12 m" /
/// "−5 m"). It only draws: no body, no collider, no pickups, no sound. It follows the run's own
/// game time (the recording's pauses and the player's do not count), so both start together and
/// a slower game speed slows the ghost with the horse. Everything it needs is made when the run
/// is built; a frame only moves it and changes the distance text when the metres change.
/// </summary>
public sealed class GhostRunner : Component
{
    /// <summary>The distances the HUD can show, made once: beyond them it shows the last.</summary>
    public const int MaxShownMeters = 5000;

    /// <summary>The ghost's tint: pale and see-through.</summary>
    public static readonly Color Tint = new(0.82f, 0.93f, 1f, 0.5f);

    public PlayerController? player;

    /// <summary>The three rigs of the ghost (body, hair, horn).</summary>
    public SkeletonAnimation?[] rigs = [];

    /// <summary>The HUD's distance to the ghost.</summary>
    public Text? distanceText;

    private ReplayTrack? _track;
    private float[] _times = [];
    private int _cursor;
    private double _runTime;
    private int _shownMeters = int.MinValue;
    private byte _shownAnimation = 0xFF;
    private bool _tinted;
    private float _liveX;

    private static string[]? _texts;

    /// <summary>The distance text for <paramref name="meters"/> ahead (negative: behind), from the texts made once.</summary>
    public static string DistanceText(int meters)
    {
        var texts = _texts ??= MakeTexts();
        return texts[Math.Clamp(meters, -MaxShownMeters, MaxShownMeters) + MaxShownMeters];
    }

    private static string[] MakeTexts()
    {
        var texts = new string[MaxShownMeters * 2 + 1];
        for (var m = -MaxShownMeters; m <= MaxShownMeters; m++)
            texts[m + MaxShownMeters] = m switch
            {
                > 0 => "+" + IntText.Of(m) + " m",
                < 0 => "\u2212" + IntText.Of(-m) + " m",
                _ => "0 m",
            };
        return texts;
    }

    /// <summary>The frame of the track the ghost shows now.</summary>
    public int Frame => _cursor;

    /// <summary>The distance shown, in metres (ahead positive).</summary>
    public int ShownMeters => _shownMeters;

    /// <summary>Runs <paramref name="r"/>'s track: works out once when each of its frames was in the run's own time.</summary>
    public void Follow(Replay r)
    {
        _track = r.Track;
        var n = r.Track.Count;
        _times = new float[n];
        var speed = r.GameSpeed / 100.0;
        var e = 0;
        var t = 0.0;
        var events = r.Events;
        for (var i = 0; i < n; i++)
        {
            var length = 1.0 / RunFrameRate;
            for (; e < events.Count && events[e].Frame <= i; e++)
            {
                if (events[e].Kind == ReplayEventKind.GameSpeed) speed = events[e].Value / 100.0;
                else if (events[e].Kind == ReplayEventKind.FrameLength && events[e].Frame == i)
                    length = BitConverter.Int32BitsToSingle(events[e].Value);
            }
            // a frame the horse did not move in had its time stood still (a pause, a hold, the help)
            var moved = i == 0 || r.Track.X(i) != r.Track.X(i - 1) || r.Track.Y(i) != r.Track.Y(i - 1);
            if (moved && i > 0) t += Math.Min(length, 1.0 / 3.0) * speed;
            _times[i] = (float)t;
        }
        _ = DistanceText(0);
    }

    /// <summary>The frame rate a run plays at (its hit handler sets it).</summary>
    private const int RunFrameRate = 30;

    protected override void LateUpdate() => Step(TheGlobals.playingMode ? Time.deltaTime : 0f);

    /// <summary>One frame of the ghost: the run's time moved on by <paramref name="runDelta"/> seconds.</summary>
    internal void Step(float runDelta)
    {
        if (_track is null || _track.Count == 0) return;
        _runTime += runDelta;
        var n = _track.Count;
        while (_cursor + 1 < n && _times[_cursor + 1] <= _runTime) _cursor++;
        var (x, y, rotation) = _track.Pose(_cursor);
        if (_cursor + 1 < n && _times[_cursor + 1] > _times[_cursor])
        {
            var (x2, y2, r2) = _track.Pose(_cursor + 1);
            var f = (float)((_runTime - _times[_cursor]) / (_times[_cursor + 1] - _times[_cursor]));
            f = Math.Clamp(f, 0f, 1f);
            x += (x2 - x) * f;
            y += (y2 - y) * f;
            rotation += (r2 - rotation) * f;
        }
        transform.position = new Vector2(x, y);
        transform.rotation = rotation;
        var code = _track.Animation(_cursor);
        var gone = (code & 1 << 6) != 0;
        if (gameObject.transform.childCount > 0)
        {
            var visual = transform.GetChild(0).gameObject;
            if (visual.activeSelf == gone) visual.SetActive(!gone);
        }
        Animate(code);

        if (player.IsAlive()) _liveX = player.transform.position.X;
        var meters = UIController.Meters(_liveX) - UIController.Meters(x);
        if (meters != _shownMeters)
        {
            _shownMeters = meters;
            if (distanceText is not null) distanceText.text = DistanceText(meters);
        }
    }

    private void Animate(byte code)
    {
        if (!_tinted)
        {
            var all = true;
            foreach (var rig in rigs)
                if (rig is { Skeleton: { } s }) s.Color = Tint;
                else all = false;
            _tinted = all;
        }
        var animation = code & 7;
        var state = (byte)(code & (7 | 1 << 5));
        if (state == _shownAnimation || animation == 0) return;
        _shownAnimation = state;
        var name = HorseArt.AnimationNames[animation - 1];
        var loop = (code & 1 << 5) != 0;
        foreach (var rig in rigs)
        {
            if (rig is null) continue;
            rig.loop = loop;
            rig.AnimationName = name;
        }
    }
}
