namespace MeadowDash.Engine;

/// <summary>
/// What one track of an <see cref="AnimationState"/> plays: an animation, whether it loops, how
/// far it has got. A track reuses its entry for the next animation started on it.
/// </summary>
public sealed class TrackEntry
{
    private RigAnimation? _animation;

    internal TrackEntry(int trackIndex) => TrackIndex = trackIndex;

    public int TrackIndex { get; }

    public RigAnimation Animation => _animation ?? throw new InvalidOperationException("the track is empty");

    /// <summary>Loops when set; otherwise plays once and holds its last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds played since the animation started on the track (keeps counting past the end).</summary>
    public float TrackTime { get; set; }

    /// <summary>Speed factor of this track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Where in the animation the pose is taken: wrapped when looping, held at the ends otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0f) return 0f;
            if (!Loop) return Math.Clamp(TrackTime, 0f, d);
            var t = TrackTime % d;
            return t < 0f ? t + d : t;
        }
    }

    /// <summary>A one-shot animation that reached its end (it holds its last pose).</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    /// <summary>Whole passes finished so far.</summary>
    public int CompletedLoops
    {
        get
        {
            var d = Animation.Duration;
            if (TrackTime < d) return 0;
            return Loop && d > 0f ? (int)Math.Min(TrackTime / d, int.MaxValue) : 1;
        }
    }

    internal void Start(RigAnimation animation, bool loop)
    {
        _animation = animation;
        Loop = loop;
        TrackTime = 0f;
        TimeScale = 1f;
    }

    public override string ToString() => $"track {TrackIndex}: {_animation?.Name ?? "-"}{(Loop ? " (loop)" : "")} at {TrackTime:0.###}s";
}
