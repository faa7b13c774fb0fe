namespace MeadowDash.Engine;

/// <summary>
/// Plays animations of one rig on tracks (track 0 first; higher tracks pose over lower ones)
/// and poses a <see cref="Skeleton"/> from its setup pose each time it is applied.
/// </summary>
public sealed class AnimationState
{
    public const int MaxTracks = 8;

    private readonly TrackEntry?[] _current = new TrackEntry?[MaxTracks];
    private readonly TrackEntry[] _entries = new TrackEntry[MaxTracks];

    public AnimationState(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        for (var i = 0; i < MaxTracks; i++) _entries[i] = new TrackEntry(i);
    }

    public SkeletonData Data { get; }

    /// <summary>Speed factor of every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Starts the named animation from its beginning on a track.</summary>
    /// <exception cref="ArgumentException">the rig has no animation of that name</exception>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var animation = Data.FindAnimation(animationName)
            ?? throw new ArgumentException($"rig '{Data.Name}' has no animation named '{animationName}'", nameof(animationName));
        return SetAnimation(trackIndex, animation, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, RigAnimation animation, bool loop)
    {
        CheckTrack(trackIndex);
        ArgumentNullException.ThrowIfNull(animation);
        if (!ReferenceEquals(animation.Owner, Data))
            throw new ArgumentException($"animation '{animation.Name}' is not an animation of rig '{Data.Name}'", nameof(animation));
        var e = _entries[trackIndex];
        e.Start(animation, loop);
        _current[trackIndex] = e;
        return e;
    }

    /// <summary>What the track plays, or null when it is empty.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => (uint)trackIndex < MaxTracks ? _current[trackIndex] : null;

    public void ClearTrack(int trackIndex)
    {
        CheckTrack(trackIndex);
        _current[trackIndex] = null;
    }

    public void ClearTracks() => Array.Clear(_current);

    /// <summary>Advances every track by <paramref name="delta"/> seconds times the speed factors.</summary>
    public void Update(float delta)
    {
        var d = delta * TimeScale;
        foreach (var e in _current)
            if (e is not null) e.TrackTime += d * e.TimeScale;
    }

    /// <summary>Poses the skeleton: setup pose, then each track in order. Call UpdateWorldTransform after.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (!ReferenceEquals(skeleton.Data, Data))
            throw new ArgumentException($"skeleton of rig '{skeleton.Data.Name}' cannot be posed by rig '{Data.Name}'", nameof(skeleton));
        skeleton.SetBonesToSetupPose();
        var slots = skeleton.SlotArray;
        foreach (var s in slots)
        {
            s.poseAttachment = s.Data.AttachmentName;
            s.Color = s.Data.Color;
        }
        foreach (var e in _current)
            if (e is not null) e.Animation.Apply(skeleton, e.AnimationTime);
        foreach (var s in slots) s.SetAttachment(s.poseAttachment);
    }

    private static void CheckTrack(int trackIndex)
    {
        if ((uint)trackIndex >= MaxTracks)
            throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, $"tracks are 0..{MaxTracks - 1}");
    }
}
