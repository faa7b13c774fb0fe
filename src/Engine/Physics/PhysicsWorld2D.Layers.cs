/*
 * Keeps one 32-bit mask per layer saying which layers it collides with, and carries a change to
 * existing fixtures by marking their colliders dirty and queueing them for the structural sync.
 */
namespace MeadowDash.Engine;

public sealed partial class PhysicsWorld2D
{
    // ---- layers ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            // Both rows change so the table stays symmetric: ignoring 3 and 5 clears bit 5 in row
            // 3 and bit 3 in row 5.
            _layerCollides[layer1] &= ~(1 << layer2);
            _layerCollides[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1 << layer2;
            _layerCollides[layer2] |= 1 << layer1;
        }
        var bodies = _world.BodyList;
        for (var i = 0; i < bodies.Count; i++)
        {
            var fixtures = bodies[i].FixtureList;
            for (var j = 0; j < fixtures.Count; j++)
            {
                // Matches the layer the fixtures were last filtered with, which is the row they
                // still carry.
                if (fixtures[j].Tag is not Collider2D c || (c.filterLayer != layer1 && c.filterLayer != layer2)) continue;
                c.filterDirty = true;
                Enqueue(c);
            }
        }
        FlushStructural();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_layerCollides[layer1] & (1 << layer2)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        // C# takes int shift counts modulo 32, so bit 32 would land on layer 0.
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "layer must be 0-31");
    }
}
