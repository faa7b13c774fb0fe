/*
 * Sets a static flag on touching a "Megnet" trigger, for MegnatScript to read each frame, and
 * clears it by a delayed call.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>A magnet pickup turns the coin magnet on for 6 s.</summary>
public sealed class PlayerMegnet : Component
{
    public static bool isMegnet;

    /// <summary>
    /// A static flag outlives its scene, so it is cleared here.
    /// </summary>
    protected override void Start() => isMegnet = false;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Megnet")) return;
        isMegnet = true;
        if (!SegmentPickups.PutAside(other.gameObject)) Destroy(other.gameObject);
        Invoke(nameof(StopMegnet), 6f);
    }

    public void StopMegnet() => isMegnet = false;
}
