/*
 * Finds the game object under the pointer by asking Aether for fixtures near the point and testing
 * them exactly. HitTest sets up the shared query fields, and OnPointerQuery keeps two running
 * winners, one with a pointer handler and one without. The handler winner is preferred even when a
 * later object without one covers it.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace MeadowDash.Engine;

public sealed partial class PhysicsWorld2D
{
    // ---- pointer ----

    /// <summary>The object under a canvas point: one with a pointer handler first, the latest created among several.</summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        var cam = _host.FindMainCamera();
        if (cam is null || _world.BodyList.Count == 0) return null;
        var world = cam.CanvasToWorld(canvasPoint);
        if (!float.IsFinite(world.X) || !float.IsFinite(world.Y)) return null;
        // Moves made by code since the last flush must reach the bodies first, or the old places
        // would be hit.
        FlushPoses();
        _queryMask = -1;
        _queryTriggers = true;
        _queryPoint = world.ToAether();
        _queryFirst = _queryHandler = null;
        var e = new AVec(1e-4f, 1e-4f);
        _queryBox = new AABB(_queryPoint - e, _queryPoint + e);
        _world.QueryAABB(_pointerCallback, ref _queryBox);
        var hit = _queryHandler ?? _queryFirst;
        _queryFirst = _queryHandler = null;
        return hit?.gameObject;
    }

    private bool OnPointerQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || !f.TestPoint(ref _queryPoint)) return true;
        if (HasPointerHandler(c.gameObject))
        {
            if (_queryHandler is null || c.gameObject.creationIndex > _queryHandler.gameObject.creationIndex) _queryHandler = c;
        }
        else if (_queryFirst is null || c.gameObject.creationIndex > _queryFirst.gameObject.creationIndex)
        {
            _queryFirst = c;
        }
        // True keeps the search going, since Aether reports fixtures in no creation order and a
        // later one may win.
        return true;
    }

    private static bool HasPointerHandler(GameObject go)
    {
        // Climbs through the parents, so a collider on a child counts as clickable when an
        // ancestor holds an active handler.
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler && comps[i].isActiveAndEnabled)
                    return true;
        }
        return false;
    }
}
