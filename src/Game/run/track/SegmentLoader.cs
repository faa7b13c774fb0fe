/*
 * Turns a folder of JSON track files into SegmentData objects, refusing bad data with a
 * TrackDataException instead of repairing it. LoadAll finds and sorts the files, passes each
 * through LoadFile and Parse, then has CheckSet judge the pools of the whole set. Parse hands the
 * root element to a Reader, whose Segment method reads the fields in dependency order: ground
 * first, then end, pits and slopes, then the items checked against them. The static part keeps no
 * state between calls, and a Reader holds only the file name it puts in errors. The first broken
 * rule ends the load, so no partial list is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace MeadowDash.Game;

/// <summary>
/// Reads and checks the track segments under content/track. A file that breaks a rule is
/// refused with a <see cref="TrackDataException"/> naming the file and the field.
/// </summary>
public static class SegmentLoader
{
    public const string Folder = "track";

    /// <summary>Steepest ground (degrees) outside a pit: the horse's ground probe keeps its footing up to about 31°.</summary>
    public const float MaxRunnableSlope = 30f;

    /// <summary>End heights (above the segment's origin) from which every next segment is in reach.</summary>
    public const float MinEndHeight = 0f;
    public const float MaxEndHeight = 5f;

    /// <summary>How far past the end a coin row may reach (over the gap, short of the next segment).</summary>
    public const float MaxCoinOverhang = 18f;

    /// <summary>How far a pit's floor must lie below its rims.</summary>
    public const float MinPitDepth = 4f;

    /// <summary>
    /// Comments and trailing commas are accepted, which strict JSON parsing would reject.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// The whitelist of top-level names, also printed in the unknown-field error. A new field must
    /// be added here as well as read in Segment, or files using it are refused. "about" is accepted
    /// with any value and not stored.
    /// </summary>
    private static readonly string[] TopFields =
        ["about", "difficulty", "pools", "ground", "end", "obstacles", "coins", "gems", "magnets", "shield", "pits"];

    /// <summary>
    /// Every segment file in <paramref name="contentRoot"/>/track, in name order, with the set
    /// checked: one start segment, at least <paramref name="minInitial"/> initial ones, at least one run one.
    /// </summary>
    public static IReadOnlyList<SegmentData> LoadAll(string contentRoot, int minInitial = 3)
    {
        var dir = Path.Combine(contentRoot, Folder);
        var shown = Display(contentRoot, null);
        if (!Directory.Exists(dir)) throw new TrackDataException(shown, null, "folder not found");
        // GetFiles promises no order, so the ordinal sort is what makes the list the same on every
        // machine and under every culture.
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<SegmentData>(files.Length);
        // One bad file throws out of this loop, so CheckSet only sees sets whose segments each
        // passed their own checks.
        foreach (var f in files) list.Add(LoadFile(f, Display(contentRoot, Path.GetFileName(f))));
        CheckSet(list, shown, minInitial);
        return list;
    }

    /// <summary>Checks that a set of segments can feed a spawner.</summary>
    public static void CheckSet(IReadOnlyList<SegmentData> set, string shown, int minInitial)
    {
        if (set.Count == 0) throw new TrackDataException(shown, null, "no segment files (*.json)");
        string? start = null;
        var initial = 0;
        var run = 0;
        // A segment may sit in several pools and counts once in each, so one file listing both
        // "initial" and "run" serves both totals.
        foreach (var s in set)
        {
            if (s.Pools.HasFlag(SegmentPools.Start))
            {
                // The name kept in start doubles as the "already found" mark, which lets the error
                // name both rivals.
                if (start is not null) throw new TrackDataException(shown, null, $"two start segments: {start} and {s.Name}");
                start = s.Name;
            }
            if (s.Pools.HasFlag(SegmentPools.Initial)) initial++;
            if (s.Pools.HasFlag(SegmentPools.Run)) run++;
        }
        if (start is null) throw new TrackDataException(shown, null, "no segment is in the \"start\" pool");
        // A minInitial of 0 switches this demand off; the start and run demands stay.
        if (initial < minInitial) throw new TrackDataException(shown, null, $"{initial} segments in the \"initial\" pool, at least {minInitial} needed");
        if (run < 1) throw new TrackDataException(shown, null, "no segment is in the \"run\" pool");
    }

    /// <summary>
    /// Reads one file and names the segment after it, so "hill.json" gives "hill". Without a shown
    /// name, errors carry the path as passed in.
    /// </summary>
    public static SegmentData LoadFile(string path, string? shown = null)
    {
        shown ??= path;
        string text;
        try
        {
            // I/O and access failures are rewrapped with the cause kept inside, so callers meet
            // the same exception type as for bad data. Other exceptions pass through unchanged.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TrackDataException(shown, null, e.Message, e);
        }
        return Parse(text, shown, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads one segment from JSON text; <paramref name="shown"/> names it in errors.</summary>
    public static SegmentData Parse(string json, string shown, string name)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new TrackDataException(shown, null, $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {FirstSentence(e.Message)}", e);
        }
        // JsonElements are valid only while their document is undisposed. Segment copies what it
        // keeps into arrays, lists and records before returning, so the result outlives doc.
        using (doc)
        {
            return new Reader(shown).Segment(doc.RootElement, name);
        }
    }

    /// <summary>
    /// Cuts a message after its first full stop followed by a space, dropping the position details
    /// JsonException appends, since the line is already given. A message without such a break is
    /// returned whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..(i + 1)] : message;
    }

    /// <summary>
    /// Builds the short name used in errors from the last folder of the content root:
    /// "/games/demo/content/" with "a.json" gives "content/track/a.json". A null file names the
    /// track folder itself.
    /// </summary>
    private static string Display(string contentRoot, string? file)
    {
        var root = Path.GetFileName(Path.TrimEndingDirectorySeparator(contentRoot));
        // A bare root such as "/" has no file name part, so it is shown as given.
        if (root.Length == 0) root = contentRoot;
        return file is null ? $"{root}/{Folder}" : $"{root}/{Folder}/{file}";
    }

    /// <summary>
    /// Formats numbers for errors with at most two decimals and a point whatever the system
    /// culture, so 1.5 never shows as "1,5". Values are rounded for display only; the checks use
    /// the full float.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Field-by-field reading with errors that name the field.</summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception rather than throwing it, so callers write "throw Fail(...)", which
        /// also works inside conditional and switch expressions.
        /// </summary>
        private TrackDataException Fail(string field, string problem) => new(file, field, problem);

        /// <summary>
        /// Reads and checks one segment. The order matters: pits need the length taken from the end
        /// node, the slope check needs the pits to know which edges are exempt, and obstacles need
        /// both length and pits.
        /// </summary>
        public SegmentData Segment(JsonElement root, string name)
        {
            if (root.ValueKind != JsonValueKind.Object) throw new TrackDataException(file, null, "the top level must be an object");
            // Unknown names are refused before anything is read, so a misspelt optional field such
            // as "gem" is an error rather than a silently empty list.
            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(TopFields, p.Name) < 0) throw Fail(p.Name, $"unknown field (known: {string.Join(", ", TopFields)})");

            var difficulty = Int(root, "difficulty", "difficulty", required: true, 1);
            if (difficulty is < 1 or > 3) throw Fail("difficulty", $"{difficulty} is not 1, 2 or 3");
            var pools = Pools(root);
            var ground = Ground(root);
            var end = End(root, ground);
            var length = end.X;

            var pits = List(root, "pits", (e, path) =>
            {
                Only(e, path, "from", "to");
                var from = Num(e, "from", path, required: true, 0);
                var to = Num(e, "to", path, required: true, 0);
                if (!(from < to)) throw Fail(path, $"from ({F(from)}) must be less than to ({F(to)})");
                // Both rims must lie strictly inside the profile, so there is ground before and
                // after each pit.
                if (from <= 0f || to >= length) throw Fail(path, $"{F(from)} to {F(to)} is not inside the ground (0 to {F(length)})");
                return new PitData(from, to);
            });
            CheckPits(pits, ground);
            CheckSlopes(ground, pits);

            var obstacles = List(root, "obstacles", (e, path) =>
            {
                Only(e, path, "kind", "x");
                var kind = Kind(e, path);
                var x = Num(e, "x", path, required: true, 0);
                InGround(x, length, path + ".x");
                // Only obstacles are barred from pits. Coins and other pickups may hang over one,
                // because SurfaceY bridges the pit between its rims.
                InPit(x, pits, path + ".x");
                return new ObstacleData(kind, x);
            });
            var coins = List(root, "coins", (e, path) =>
            {
                Only(e, path, "x", "count", "spacing", "lift", "arc");
                var x = Num(e, "x", path, required: true, 0);
                // Only x is required: { "x": 5 } is a single coin 1.5 above the surface at 5.
                var count = Int(e, "count", path, required: false, 1);
                var spacing = Num(e, "spacing", path, required: false, 1.6f);
                var lift = Num(e, "lift", path, required: false, 1.5f);
                var arc = Num(e, "arc", path, required: false, 0f);
                if (count is < 1 or > 60) throw Fail(path + ".count", $"{count} is not between 1 and 60");
                if (!(spacing > 0f)) throw Fail(path + ".spacing", "must be more than 0");
                if (lift < 0.5f) throw Fail(path + ".lift", $"{F(lift)} would put coins in the ground (at least 0.5)");
                if (arc < 0f) throw Fail(path + ".arc", "must be 0 or more");
                if (x < 0f) throw Fail(path + ".x", $"{F(x)} is before the segment's start");
                // Spacing is positive, so the last coin is the farthest and checking it covers the
                // row. Ten coins from x 30 at 1.6 apart end at 30 + 9 × 1.6 = 44.4, which passes
                // on a segment 40 long, where the limit is 58.
                var last = x + (count - 1) * spacing;
                if (last > length + MaxCoinOverhang)
                    throw Fail(path, $"runs to x {F(last)}, past the gap after the end (at most {F(length + MaxCoinOverhang)})");
                return new CoinGroup(x, count, spacing, lift, arc);
            });
            var gems = List(root, "gems", (e, path) => Pickup(e, path, length));
            var magnets = List(root, "magnets", (e, path) => Pickup(e, path, length));
            PickupData? shield = null;
            // The shield is a single object, not a list, so it bypasses List and handles the
            // missing or null case itself by staying null.
            if (root.TryGetProperty("shield", out var s) && s.ValueKind != JsonValueKind.Null) shield = Pickup(s, "shield", length);

            return new SegmentData
            {
                Name = name,
                Source = file,
                Difficulty = difficulty,
                Pools = pools,
                Ground = ground,
                End = end,
                Obstacles = obstacles,
                Coins = coins,
                Gems = gems,
                Magnets = magnets,
                Shield = shield,
                Pits = pits,
            };
        }

        /// <summary>
        /// Combines the listed names into one flags value. The field is required, must name at
        /// least one pool, and may not repeat one; names match in exact lower case.
        /// </summary>
        private SegmentPools Pools(JsonElement root)
        {
            if (!root.TryGetProperty("pools", out var e)) throw Fail("pools", "missing (one or more of \"start\", \"initial\", \"run\")");
            if (e.ValueKind != JsonValueKind.Array) throw Fail("pools", "not a list");
            var pools = SegmentPools.None;
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var path = $"pools[{i++}]";
                // Non-strings and unknown names both become None, so the single check below
                // refuses them with the raw JSON text in the message.
                var flag = item.ValueKind == JsonValueKind.String
                    ? item.GetString() switch
                    {
                        "start" => SegmentPools.Start,
                        "initial" => SegmentPools.Initial,
                        "run" => SegmentPools.Run,
                        _ => SegmentPools.None,
                    }
                    : SegmentPools.None;
                if (flag == SegmentPools.None) throw Fail(path, $"{item.GetRawText()} is not \"start\", \"initial\" or \"run\"");
                if ((pools & flag) != 0) throw Fail(path, $"{item.GetRawText()} is listed twice");
                pools |= flag;
            }
            if (pools == SegmentPools.None) throw Fail("pools", "empty: the segment would never be used");
            return pools;
        }

        /// <summary>
        /// Reads the profile and enforces what SegmentData.Ground promises: two or more points, the
        /// first exactly (0, 0), x strictly increasing. GroundY divides by the x difference of
        /// neighbouring points, so equal x values must not get through.
        /// </summary>
        private Vector2[] Ground(JsonElement root)
        {
            if (!root.TryGetProperty("ground", out var e)) throw Fail("ground", "missing");
            if (e.ValueKind != JsonValueKind.Array) throw Fail("ground", "not a list of [x, y] points");
            var n = e.GetArrayLength();
            if (n < 2) throw Fail("ground", $"needs at least 2 points, has {n}");
            var pts = new Vector2[n];
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var path = $"ground[{i}]";
                if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2) throw Fail(path, "not an [x, y] point");
                var x = Number(item[0], path + ".x");
                var y = Number(item[1], path + ".y");
                pts[i] = new Vector2(x, y);
                if (i == 0 && (x != 0f || y != 0f)) throw Fail(path, $"the first point must be [0, 0] (the segment's origin), is [{F(x)}, {F(y)}]");
                if (i > 0 && !(x > pts[i - 1].X)) throw Fail(path + ".x", $"{F(x)} does not increase (previous point at {F(pts[i - 1].X)})");
                i++;
            }
            return pts;
        }

        /// <summary>
        /// Checks the authored end node against the last ground point, then against the allowed end
        /// heights. The ground has to be read first.
        /// </summary>
        private Vector2 End(JsonElement root, Vector2[] ground)
        {
            if (!root.TryGetProperty("end", out var e) || e.ValueKind == JsonValueKind.Null) throw Fail("end", "missing (the segment's end node, at the last ground point)");
            if (e.ValueKind != JsonValueKind.Object) throw Fail("end", "not an object {\"x\", \"y\"}");
            Only(e, "end", "x", "y");
            var end = new Vector2(Num(e, "x", "end", required: true, 0), Num(e, "y", "end", required: true, 0));
            var last = ground[^1];
            // A mismatch of up to 0.01 is tolerated as rounding in the file.
            if (Vector2.Distance(end, last) > 0.01f)
                throw Fail("end", $"({F(end.X)}, {F(end.Y)}) is not the last ground point ({F(last.X)}, {F(last.Y)})");
            if (end.Y < MinEndHeight || end.Y > MaxEndHeight)
                throw Fail("end.y", $"{F(end.Y)} is out of the jumpable range ({F(MinEndHeight)} to {F(MaxEndHeight)}): the next segment starts 3 above the origin");
            // The ground point is returned, not the authored one, so End and Length agree exactly
            // with the profile even when the file was slightly off.
            return last;
        }

        /// <summary>
        /// Requires pits to be listed from left to right without overlap, and the ground in each to
        /// drop at least MinPitDepth below its lower rim.
        /// </summary>
        private void CheckPits(IReadOnlyList<PitData> pits, Vector2[] ground)
        {
            // A throwaway segment that lends its GroundY, so rim heights are interpolated just as
            // they will be for the finished segment.
            var probe = new SegmentData { Name = "", Ground = ground, End = ground[^1] };
            for (var i = 0; i < pits.Count; i++)
            {
                var p = pits[i];
                // Touching pits pass, since From may equal the previous To. A pit listed after one
                // farther right also fails here, as only the previous entry is compared.
                if (i > 0 && p.From < pits[i - 1].To) throw Fail($"pits[{i}]", "overlaps the pit before it");
                var rim = MathF.Min(probe.GroundY(p.From), probe.GroundY(p.To));
                var floor = float.MaxValue;
                // The profile is straight between points, so its lowest spot inside a dip is at a
                // point. A pit with no ground point strictly inside leaves floor at MaxValue and
                // is refused below.
                foreach (var g in ground)
                    if (g.X > p.From && g.X < p.To) floor = MathF.Min(floor, g.Y);
                // With rims at 2 and 1, a floor at -3 passes (1 + 3 = 4), while one at -2.9 fails
                // with 3.9.
                if (floor == float.MaxValue || rim - floor < MinPitDepth)
                    throw Fail($"pits[{i}]", $"the ground between {F(p.From)} and {F(p.To)} does not dip {F(MinPitDepth)} below its rims");
            }
        }

        /// <summary>
        /// Refuses edges too steep to run, uphill or downhill alike, except those lying wholly
        /// within one pit.
        /// </summary>
        private void CheckSlopes(Vector2[] ground, IReadOnlyList<PitData> pits)
        {
            for (var i = 1; i < ground.Length; i++)
            {
                var a = ground[i - 1];
                var b = ground[i];
                var inPit = false;
                // An edge that only partly overlaps a pit is still checked: with a pit from 11 to
                // 14, an edge from 10 to 12 is not exempt. A steep pit wall therefore needs ground
                // points at the rims; the 0.001 absorbs float rounding.
                foreach (var p in pits)
                    if (a.X >= p.From - 0.001f && b.X <= p.To + 0.001f) inPit = true;
                if (inPit) continue;
                // The run is positive because Ground enforces increasing x, so the angle stays
                // between 0 and 90. A rise of 1 over 2 gives about 26.6° and passes; 3 over 5
                // gives about 31° and fails.
                var deg = MeadowDash.Engine.DetMath.Atan2(MathF.Abs(b.Y - a.Y), b.X - a.X) * (180f / MathF.PI);
                if (deg > MaxRunnableSlope)
                    throw Fail($"ground[{i}]", $"slope of {F(deg)}° is steeper than the horse can run ({F(MaxRunnableSlope)}°); make it gentler or mark it as a pit");
            }
        }

        private void InGround(float x, float length, string path)
        {
            if (x < 0f || x > length) throw Fail(path, $"{F(x)} is outside the ground (0 to {F(length)})");
        }

        /// <summary>
        /// The rims count as inside here, so an obstacle exactly on a pit's edge is refused too.
        /// </summary>
        private void InPit(float x, IReadOnlyList<PitData> pits, string path)
        {
            foreach (var p in pits)
                if (x >= p.From && x <= p.To) throw Fail(path, $"{F(x)} is inside the pit from {F(p.From)} to {F(p.To)}");
        }

        /// <summary>
        /// Shared by gems, magnets and the shield. Unlike coin rows, these may not reach past the
        /// segment's end.
        /// </summary>
        private PickupData Pickup(JsonElement e, string path, float length)
        {
            // List has already checked this for gems and magnets, but the shield arrives
            // unchecked, and enumerating a non-object in Only would throw
            // InvalidOperationException instead of a track error.
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "not an object {\"x\", \"lift\"}");
            Only(e, path, "x", "lift");
            var x = Num(e, "x", path, required: true, 0);
            var lift = Num(e, "lift", path, required: false, 1.5f);
            InGround(x, length, path + ".x");
            if (lift < 0.5f) throw Fail(path + ".lift", $"{F(lift)} would put it in the ground (at least 0.5)");
            return new PickupData(x, lift);
        }

        private ObstacleKind Kind(JsonElement e, string path)
        {
            if (!e.TryGetProperty("kind", out var k)) throw Fail(path + ".kind", "missing (rock, log, fence or stump)");
            return k.ValueKind == JsonValueKind.String
                ? k.GetString() switch
                {
                    "rock" => ObstacleKind.Rock,
                    "log" => ObstacleKind.Log,
                    "fence" => ObstacleKind.Fence,
                    "stump" => ObstacleKind.Stump,
                    _ => throw Fail(path + ".kind", $"{k.GetRawText()} is not rock, log, fence or stump"),
                }
                : throw Fail(path + ".kind", $"{k.GetRawText()} is not rock, log, fence or stump");
        }

        /// <summary>
        /// Reads an optional list, passing each object to read with a path such as "coins[2]" for
        /// its errors. A missing or null field gives an empty list, and the items keep their file
        /// order.
        /// </summary>
        private List<T> List<T>(JsonElement root, string name, Func<JsonElement, string, T> read)
        {
            var list = new List<T>();
            if (!root.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return list;
            if (e.ValueKind != JsonValueKind.Array) throw Fail(name, "not a list");
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var path = $"{name}[{i++}]";
                if (item.ValueKind != JsonValueKind.Object) throw Fail(path, "not an object");
                list.Add(read(item, path));
            }
            return list;
        }

        /// <summary>
        /// Refuses names outside known, so a misspelt optional field cannot quietly fall back to
        /// its default.
        /// </summary>
        private void Only(JsonElement e, string path, params string[] known)
        {
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(known, p.Name) < 0) throw Fail($"{path}.{p.Name}", $"unknown field (known: {string.Join(", ", known)})");
        }

        /// <summary>
        /// The fallback applies only when the field is absent. An explicit null is present, so it
        /// goes on to Number and fails there; with required set, the fallback is not used.
        /// </summary>
        private float Num(JsonElement e, string name, string path, bool required, float fallback)
        {
            var field = $"{path}.{name}";
            if (!e.TryGetProperty(name, out var v))
                return required ? throw Fail(field, "missing") : fallback;
            return Number(v, field);
        }

        private int Int(JsonElement e, string name, string path, bool required, int fallback)
        {
            // Top-level fields pass their own name as path, which keeps the error at "difficulty"
            // instead of "difficulty.difficulty".
            var field = path == name ? name : $"{path}.{name}";
            if (!e.TryGetProperty(name, out var v))
                return required ? throw Fail(field, "missing") : fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw Fail(field, "not a whole number");
            return n;
        }

        /// <summary>
        /// The gate for float values: what it returns is finite, so the range checks above never
        /// meet NaN or infinity.
        /// </summary>
        private float Number(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d)) throw Fail(field, "not a number");
            // A valid double can still overflow a float: 1e39 becomes infinity in this cast, so
            // finiteness is tested after it.
            var f = (float)d;
            if (!float.IsFinite(f)) throw Fail(field, "not a finite number");
            return f;
        }
    }
}
