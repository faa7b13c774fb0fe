namespace MeadowDash.Game;

/// <summary>
/// The horse's pose each game frame, as the file keeps it: position in 1/1024 m, rotation in
/// 1/100 degree, and the animation state (<see cref="AnimationCode"/>). Filled in place: grows
/// only when it is full (its first size holds a long run), so recording allocates nothing per frame.
/// </summary>
public sealed class ReplayTrack
{
    /// <summary>Track units per metre.</summary>
    public const float PerMetre = 1024f;

    /// <summary>Track units per degree.</summary>
    public const float PerDegree = 100f;

    /// <summary>Frames one state digest covers.</summary>
    public const int DigestFrames = 30;

    private int[] _x, _y, _rotation;
    private byte[] _animation;

    public ReplayTrack(int capacity)
    {
        capacity = Math.Max(capacity, 16);
        _x = new int[capacity];
        _y = new int[capacity];
        _rotation = new int[capacity];
        _animation = new byte[capacity];
    }

    public int Count { get; private set; }

    public int X(int frame) => _x[frame];
    public int Y(int frame) => _y[frame];
    public int Rotation(int frame) => _rotation[frame];
    public byte Animation(int frame) => _animation[frame];

    /// <summary>The horse's pose in game units (metres, degrees).</summary>
    public (float X, float Y, float Rotation) Pose(int frame) =>
        (_x[frame] / PerMetre, _y[frame] / PerMetre, _rotation[frame] / PerDegree);

    public static int ToUnits(float metres) => (int)Math.Round(Math.Clamp((double)metres * PerMetre, int.MinValue, int.MaxValue));

    public static int ToRotationUnits(float degrees) => (int)Math.Round(Math.Clamp((double)degrees * PerDegree, int.MinValue, int.MaxValue));

    public void Add(int x, int y, int rotation, byte animation)
    {
        if (Count == _x.Length) Grow();
        _x[Count] = x;
        _y[Count] = y;
        _rotation[Count] = rotation;
        _animation[Count] = animation;
        Count++;
    }

    public void Clear() => Count = 0;

    private void Grow()
    {
        var n = _x.Length * 2;
        Array.Resize(ref _x, n);
        Array.Resize(ref _y, n);
        Array.Resize(ref _rotation, n);
        Array.Resize(ref _animation, n);
    }

    /// <summary>
    /// The animation state as one byte: the rig's animation (0 none, 1 "1-idle" … 6 "6-level fail")
    /// in the low three bits, the body's state (0 none, 1 "HorseWalking", 2 "HorseDown",
    /// 3 "HorseBoosting") in the next two, the rig's loop flag in bit 5, and bit 6 set once the
    /// horse is gone.
    /// </summary>
    public static byte AnimationCode(int rigAnimation, int bodyState, bool loop, bool gone) =>
        (byte)((rigAnimation & 7) | (bodyState & 3) << 3 | (loop ? 1 << 5 : 0) | (gone ? 1 << 6 : 0));
}
