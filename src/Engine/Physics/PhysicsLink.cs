namespace MeadowDash.Engine;

/// <summary>
/// The physics listener on one transform: the rigidbody and the colliders on that object,
/// told when code moves the transform (or any of its parents).
/// </summary>
internal sealed class PhysicsLink : ITransformListener
{
    public Rigidbody2D? rigidbody;
    public readonly List<Collider2D> colliders = new(1);

    public void OnTransformMoved(Transform t)
    {
        rigidbody?.OnTransformMoved();
        for (var i = 0; i < colliders.Count; i++) colliders[i].OnTransformMoved();
    }

    public static PhysicsLink Of(Transform t)
    {
        if (t.listener is PhysicsLink link) return link;
        if (t.listener is not null) throw new InvalidOperationException($"'{t.gameObject.name}' already has a pose owner");
        link = new PhysicsLink();
        t.listener = link;
        return link;
    }

    public static void Release(Transform t)
    {
        if (t.listener is PhysicsLink { rigidbody: null, colliders.Count: 0 }) t.listener = null;
    }
}
