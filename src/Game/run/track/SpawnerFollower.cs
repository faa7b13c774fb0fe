using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Keeps the spawner's trigger area a fixed distance behind the horse, so a segment's end
/// marker reaches it only once the horse has left that segment. Moves its body each physics
/// step (swept, so no marker is skipped at any speed).
/// </summary>
public sealed class SpawnerFollower : Component
{
    /// <summary>The horse; found by name ("Horse") at start when not set.</summary>
    public Transform? target;

    /// <summary>Where the area sits relative to the horse.</summary>
    public Vector2 offset = new(-24f, 30f);

    private Rigidbody2D? _rb;

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody2D>();
        if (!target.IsAlive()) target = GameObject.Find("Horse")?.transform;
        if (target.IsAlive()) transform.position = target.position + offset;
    }

    protected override void FixedUpdate()
    {
        if (!target.IsAlive()) return;
        var want = target.position + offset;
        if (_rb is not null) _rb.MovePosition(want);
        else transform.position = want;
    }
}
