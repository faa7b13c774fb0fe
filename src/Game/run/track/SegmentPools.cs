namespace MeadowDash.Game;

/// <summary>The spawner lists a segment is built into (one copy per list).</summary>
[Flags]
public enum SegmentPools
{
    None = 0,

    /// <summary>The segment the run starts on (exactly one).</summary>
    Start = 1,

    /// <summary>The spawner's first placements.</summary>
    Initial = 2,

    /// <summary>The pool drawn from for the rest of the run.</summary>
    Run = 4,
}
