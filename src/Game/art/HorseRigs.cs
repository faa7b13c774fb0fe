using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The three rigs of one horse, drawn body first, then hair, then horn.</summary>
public sealed record HorseRigs(SkeletonAnimation Body, SkeletonAnimation Hair, SkeletonAnimation Horn)
{
    /// <summary>The object holding the three pieces.</summary>
    public Transform Parent => Body.transform.parent ?? Body.transform;
}
