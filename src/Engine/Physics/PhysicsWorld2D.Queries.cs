/*
 * Answers ray, point and circle queries with colliders, filtered by layer mask and trigger
 * setting. A public method checks its input, flushes pending teleports, stores the filter in
 * shared fields and starts an Aether query; a cached callback then writes its findings to other
 * shared fields, which the method reads and clears. Because those fields are shared, one query
 * must finish before the next begins. Fixtures that fail Accept are passed over without ending the
 * search.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace MeadowDash.Engine;

public sealed partial class PhysicsWorld2D
{
    // ---- queries ----

    private bool Accept(Fixture f) =>
        f.Tag is Collider2D c && (_queryTriggers || !c.isTrigger) && (_queryMask & (1 << c.gameObject.layer)) != 0;

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        PhysicsChecks.Finite(origin, nameof(origin));
        PhysicsChecks.Finite(direction, nameof(direction));
        var length = direction.Length();
        // A direction too short to normalise, or a NaN distance, counts as a miss rather than an
        // error.
        if (length < 1e-12f || float.IsNaN(distance)) return default;
        var dir = direction / length;
        // An infinite distance becomes MaxRayDistance and a negative one becomes 0.
        distance = Math.Clamp(distance, 0f, MaxRayDistance);
        FlushPoses();
        _queryMask = layerMask;
        _queryTriggers = queriesHitTriggers;
        // Runs before the zero-distance exit, so a ray of length 0 still reports a collider it
        // starts in. The normal points back along the ray because there is no surface crossing to
        // take one from.
        if (queriesStartInColliders && FindAt(origin) is { } inside)
            return new RaycastHit2D(inside, origin, -dir, 0f, 0f);
        if (distance <= 0f) return default;
        _queryFixture = null;
        _queryFraction = 1f;
        _world.RayCast(_rayCallback, origin.ToAether(), (origin + dir * distance).ToAether());
        if (_queryFixture?.Tag is not Collider2D hit) return default;
        _queryFixture = null;
        // The fraction is relative to the clamped distance: a hit at 0.4 of a 10-unit ray lies 4
        // units away.
        return new RaycastHit2D(hit, _queryHitPoint.ToEngine(), _queryHitNormal.ToEngine(), _queryFraction * distance, _queryFraction);
    }

    private float OnRayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        // -1 tells Aether to ignore this fixture and carry on with the ray at its present length.
        if (!Accept(f)) return -1f;
        _queryFixture = f;
        _queryHitPoint = point;
        _queryHitNormal = normal;
        _queryFraction = fraction;
        // Returning the fraction cuts the ray off at this hit, so later reports can only be nearer
        // and the last one stored is the closest. Returning 1 instead would leave whichever
        // fixture came last.
        return fraction;
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        PhysicsChecks.Finite(point, nameof(point));
        FlushPoses();
        _queryMask = layerMask;
        _queryTriggers = queriesHitTriggers;
        return FindAt(point);
    }

    /// <summary>
    /// Expects _queryMask and _queryTriggers to be set already, since Accept reads them. With
    /// several colliders at the point, the result is the first one the tree happens to report, not
    /// the nearest or newest.
    /// </summary>
    private Collider2D? FindAt(Vector2 point)
    {
        _queryPoint = point.ToAether();
        _queryFixture = null;
        var e = new AVec(1e-4f, 1e-4f);
        // The tree search needs a box, so the point is widened by 1e-4 each way; TestPoint then
        // decides exactly.
        _queryBox = new AABB(_queryPoint - e, _queryPoint + e);
        _world.QueryAABB(_pointCallback, ref _queryBox);
        var c = _queryFixture?.Tag as Collider2D;
        _queryFixture = null;
        return c;
    }

    private bool OnPointQuery(Fixture f)
    {
        if (!Accept(f) || !f.TestPoint(ref _queryPoint)) return true;
        _queryFixture = f;
        // False ends the search, as one match is enough.
        return false;
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        // A null array switches OnCircleQuery to stopping at the first collider found.
        _queryResults = null;
        CircleQuery(point, radius, layerMask);
        var c = _queryFirst;
        _queryFirst = null;
        return c;
    }

    /// <summary>Fills <paramref name="results"/> with distinct colliders overlapping the circle; returns how many.</summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        // OnCircleQuery stores a match before it checks for room, so an empty array must not get
        // that far.
        if (results.Length == 0) return 0;
        _queryResults = results;
        CircleQuery(point, radius, layerMask);
        var n = _queryCount;
        _queryResults = null;
        _queryFirst = null;
        return n;
    }

    private void CircleQuery(Vector2 point, float radius, int layerMask)
    {
        PhysicsChecks.Finite(point, nameof(point));
        PhysicsChecks.NonNegative(radius, nameof(radius));
        FlushPoses();
        _queryMask = layerMask;
        _queryTriggers = queriesHitTriggers;
        _queryFirst = null;
        _queryCount = 0;
        // A zero radius becomes a tiny circle, so it works much like a point query.
        radius = MathF.Max(radius, 1e-4f);
        _queryCircle.Radius = radius;
        var center = point.ToAether();
        _queryCircleXf = new ATransform(center, 0f);
        var r = new AVec(radius, radius);
        _queryBox = new AABB(center - r, center + r);
        _world.QueryAABB(_circleCallback, ref _queryBox);
    }

    private bool OnCircleQuery(Fixture f)
    {
        if (!Accept(f)) return true;
        var c = (Collider2D)f.Tag;
        if (_queryResults is { } results)
        {
            // A collider can own several fixtures. Skipping those already listed keeps the results
            // distinct and saves the exact test.
            for (var i = 0; i < _queryCount; i++)
                if (results[i] == c) return true;
        }
        if (!CircleTouches(f)) return true;
        if (_queryResults is null)
        {
            _queryFirst = c;
            return false;
        }
        _queryResults[_queryCount++] = c;
        // Stops once the array is full: with length 2, the second match makes the count 2 and
        // returns false. Further overlaps go unreported.
        return _queryCount < _queryResults.Length;
    }

    /// <summary>Exact circle-against-shape test (Aether's manifold routines; unlike its distance test they do not allocate).</summary>
    private bool CircleTouches(Fixture f)
    {
        // The box search yields only candidates; a shape really overlaps when the collision
        // routine produces at least one contact point.
        var xf = f.Body.GetTransform();
        switch (f.Shape)
        {
            case CircleShape circle:
                Collision.CollideCircles(ref _queryManifold, circle, ref xf, _queryCircle, ref _queryCircleXf);
                return _queryManifold.PointCount > 0;
            case PolygonShape polygon:
                Collision.CollidePolygonAndCircle(ref _queryManifold, polygon, ref xf, _queryCircle, ref _queryCircleXf);
                return _queryManifold.PointCount > 0;
            case EdgeShape edge:
                Collision.CollideEdgeAndCircle(ref _queryManifold, edge, ref xf, _queryCircle, ref _queryCircleXf);
                return _queryManifold.PointCount > 0;
            case ChainShape chain:
                var v = chain.Vertices;
                for (var i = 0; i < chain.ChildCount; i++)
                {
                    // the child's box from the body's pose now: a fixture's stored proxy box goes stale when a static body is moved
                    chain.ComputeAABB(out AABB childBox, ref xf, i);
                    if (!AABB.TestOverlap(ref childBox, ref _queryBox)) continue;
                    // A chain is tested as separate edges, child i running from vertex i to i + 1.
                    // One edge object is reused to avoid an allocation per segment.
                    _queryEdge.Set(v[i], v[i + 1]);
                    Collision.CollideEdgeAndCircle(ref _queryManifold, _queryEdge, ref xf, _queryCircle, ref _queryCircleXf);
                    if (_queryManifold.PointCount > 0) return true;
                }
                return false;
            default:
                return false;
        }
    }
}
