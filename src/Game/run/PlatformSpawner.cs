using System.Globalization;
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Keeps the track going: places pooled segments one after another (20–22 units after the last
/// end, each 3 units higher) and returns a segment to the pool when its marker reaches the
/// spawner's trigger area behind the horse. Segments are only shown, moved and hidden.
/// </summary>
public sealed class PlatformSpawner : Component
{
    public List<GameObject> initialObstacles = [];
    public List<GameObject> obstacles = [];
    public List<GameObject> usedObstacles = [];
    public NodeData? LastObject;
    public int beginAmount = 3;
    public int randomIndex;
    public Vector3 _positions;
    public static PlatformSpawner? instance;

    private const string PlacedLine = "Lasobstrcale Name-->";
    private readonly char[] _line = new char[PlacedLine.Length + 32];

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnEnable() => InitialSpawn();

    public void InitialSpawn()
    {
        for (var i = 0; i < beginAmount; i++) SpawnObstacles(initialObstacles);
    }

    public void Respawn() => SpawnObstacles(obstacles);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.layer != 9) return;
        SpawnObstacles(obstacles);
        var segment = other.transform.parent?.gameObject;
        if (segment is null) return;
        segment.SetActive(false);
        ResetList(segment, usedObstacles, obstacles);
    }

    public void SpawnObstacles(List<GameObject> obstacleList)
    {
        randomIndex = GameRandom.Range(0, obstacleList.Count);
        var s = obstacleList[randomIndex];
        s.SetActive(true);
        var p = GetPositions(s.transform);
        s.transform.position = new Vector2(p.X, p.Y);
        LastObject = s.GetComponent<NodeData>();
        LogPlaced(s.transform.position.X);
        if (LastObject?.shield is { } shield) shield.SetActive(!TheGlobals.shieldActivated);
        ResetList(s, obstacleList, usedObstacles);
    }

    /// <summary>The placement's log line, written from a buffer kept for it (nothing made per placement).</summary>
    private void LogPlaced(float x)
    {
        PlacedLine.CopyTo(_line);
        if (!x.TryFormat(_line.AsSpan(PlacedLine.Length), out var n, default, CultureInfo.CurrentCulture))
        {
            Debug.Log(PlacedLine + x.ToString(CultureInfo.CurrentCulture));
            return;
        }
        Debug.LogChars(_line.AsSpan(0, PlacedLine.Length + n));
    }

#pragma warning disable IDE0060 // given the segment's position object; the placement needs only the last segment's end
    public Vector3 GetPositions(Transform obj)
#pragma warning restore IDE0060
    {
        var x = LastObject!.EndNode!.position.X + GameRandom.Range(20f, 22f);
        var y = _positions.Y + 3f;
        _positions = new Vector3(x, y, 0f);
        return _positions;
    }

    public static void ResetList(GameObject objToReset, List<GameObject> sourceList, List<GameObject> destinedList)
    {
        destinedList.Add(objToReset);
        sourceList.Remove(objToReset);
    }
}
