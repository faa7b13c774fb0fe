using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// On a segment's root: puts the segment's pickups back each time the spawner shows it again.
/// A coin or magnet taken from the segment is only put aside (hidden, see <see cref="PutAside"/>)
/// and shown again in its place here, so placing a segment builds nothing; one destroyed by
/// other means is made anew from its template. Coins a magnet pulled away go back to their
/// places; smashed obstacles and taken gems are shown again. (The shield pickup is the
/// spawner's business.)
/// </summary>
public sealed class SegmentPickups : Component
{
    public Prefab? coinPrefab;
    public Prefab? magnetPrefab;

    /// <summary>Where each coin sits, in the segment's units.</summary>
    public Vector2[] coinPlaces = [];

    public Vector2[] magnetPlaces = [];

    /// <summary>The coin of each place: shown while it waits to be taken, hidden once taken.</summary>
    public GameObject?[] coins = [];

    public GameObject?[] magnets = [];

    /// <summary>Obstacles and gems, hidden when smashed or taken.</summary>
    public GameObject[] reshow = [];

    /// <summary>How many coins and magnets were made anew (destroyed ones) since the segment was built.</summary>
    public int refills;

    protected override void OnEnable() => Restore();

    /// <summary>
    /// A coin or magnet the horse took: when it is one of a segment's own, it is hidden at once
    /// (no contact, not drawn) and kept for the segment's next show; returns false for any
    /// other object, which the caller destroys.
    /// </summary>
    public static bool PutAside(GameObject taken)
    {
        if (taken.transform.parent?.gameObject.GetComponent<SegmentPickups>() is not { } owner) return false;
        if (!owner.Holds(taken)) return false;
        taken.SetActive(false);
        return true;
    }

    private bool Holds(GameObject go)
    {
        foreach (var c in coins)
            if (ReferenceEquals(c, go)) return true;
        foreach (var m in magnets)
            if (ReferenceEquals(m, go)) return true;
        return false;
    }

    /// <summary>Every pickup back in its place.</summary>
    public void Restore()
    {
        Refill(coins, coinPlaces, coinPrefab);
        Refill(magnets, magnetPlaces, magnetPrefab);
        foreach (var go in reshow)
            if (go.IsAlive() && !go.activeSelf) go.SetActive(true);
    }

    private void Refill(GameObject?[] slots, Vector2[] places, Prefab? prefab)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            var go = slots[i];
            if (go.IsAlive())
            {
                if (go.transform.localPosition != places[i]) go.transform.localPosition = places[i];
                if (!go.activeSelf) go.SetActive(true);
                continue;
            }
            if (prefab is null) continue;
            go = Instantiate(prefab, transform);
            go.transform.localPosition = places[i];
            slots[i] = go;
            refills++;
        }
    }
}
