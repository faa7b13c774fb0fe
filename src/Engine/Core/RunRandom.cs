namespace MeadowDash.Engine;

/// <summary>
/// A small random stream whose numbers depend on its seed alone, on every machine and .NET
/// version (xoshiro128**, seeded through SplitMix32); integers and floats come from integer
/// arithmetic only. The bot draws from one, apart from the game's stream the track draws from.
/// </summary>
public sealed class RunRandom
{
    private uint _a, _b, _c, _d;

    public RunRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var s = (uint)seed;
        _a = SplitMix(ref s);
        _b = SplitMix(ref s);
        _c = SplitMix(ref s);
        _d = SplitMix(ref s);
    }

    private static uint SplitMix(ref uint s)
    {
        s += 0x9E3779B9u;
        var z = s;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        var result = uint.RotateLeft(_b * 5u, 7) * 9u;
        var t = _b << 9;
        _c ^= _a;
        _d ^= _b;
        _b ^= _c;
        _a ^= _d;
        _c ^= t;
        _d = uint.RotateLeft(_d, 11);
        return result;
    }

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Next(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var range = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextUInt() * range >> 32));
    }

    /// <summary>Float in [0, 1): 24 random bits.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);
}
