using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// On a segment's root: puts the segment's pickups back each time the spawner shows it again.
/// Coins and magnets are destroyed when taken, so the missing ones are made anew from their
/// templates; coins a magnet pulled away go back to their places; smashed obstacles and taken
/// gems are shown again. (The shield pickup is the spawner's business.)
/// </summary>
public sealed class SegmentPickups : Component
{
    public Prefab? coinPrefab;
    public Prefab? magnetPrefab;

    /// <summary>Where each coin sits, in the segment's units.</summary>
    public Vector2[] coinPlaces = [];

    public Vector2[] magnetPlaces = [];

    /// <summary>The coin now standing in each place (empty once taken).</summary>
    public GameObject?[] coins = [];

    public GameObject?[] magnets = [];

    /// <summary>Obstacles and gems, hidden when smashed or taken.</summary>
    public GameObject[] reshow = [];

    /// <summary>How many coins and magnets were made anew since the segment was built.</summary>
    public int refills;

    protected override void OnEnable() => Restore();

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
