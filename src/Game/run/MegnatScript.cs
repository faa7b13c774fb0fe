/*
 * Moves its object towards the one named "Player", looked up once at start, on frames when the
 * static PlayerMegnet.isMegnet is set.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Pulls its coin towards the horse ("Player") while the magnet is on.</summary>
public sealed class MegnatScript : Component
{
    public Transform? player;

    protected override void Start()
    {
        var p = GameObject.Find("Player");
        if (p is not null) player = p.transform;
    }

    protected override void Update()
    {
        if (!PlayerMegnet.isMegnet || !player.IsAlive()) return;
        var from = transform.position;
        var to = player.position;
        var d = Vector2.Distance(from, to);
        if (d >= 20f) return;
        // Within 1.8 units it lands on the horse, so d = 0 is never divided by.
        transform.position = d <= 1.8f ? to : from + (to - from) / d * 1.8f;
    }
}
