using System.Globalization;

namespace MeadowDash.Leaderboard;

/// <summary>
/// The boards a verified run ranks on. A mode ("endless") has an all-time board and weekly boards
/// (a week starts on Monday 00:00 UTC); runs played at a game speed below 100 % rank on boards of
/// their own, named with the speed: "endless-all-85", "endless-week-70".
/// </summary>
public readonly record struct Board(string Mode, bool Weekly, int Speed)
{
    public static readonly string[] Modes = ["endless"];

    public string Name => $"{Mode}-{(Weekly ? "week" : "all")}{(Speed == 100 ? "" : "-" + Speed.ToString(CultureInfo.InvariantCulture))}";

    /// <summary>The Redis key of this board (for a weekly board, of the week starting on <paramref name="week"/>).</summary>
    public string Key(DateOnly week) => Weekly ? $"{{lb}}:board:{Name}:{week:yyyy-MM-dd}" : $"{{lb}}:board:{Name}";

    public static bool TryParse(string? text, out Board board)
    {
        board = default;
        if (text is null) return false;
        var parts = text.Split('-');
        if (parts.Length is < 2 or > 3 || !Modes.Contains(parts[0]) || parts[1] is not ("all" or "week")) return false;
        var speed = 100;
        if (parts.Length == 3 && (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out speed) || speed is < 1 or > 99
            || parts[2] != speed.ToString(CultureInfo.InvariantCulture))) return false;
        board = new Board(parts[0], parts[1] == "week", speed);
        return true;
    }

    /// <summary>The boards a verified run of this mode at this speed goes on.</summary>
    public static (Board All, Board Week) For(string mode, int speed) => (new Board(mode, false, speed), new Board(mode, true, speed));

    /// <summary>The Monday (UTC) that starts the week holding <paramref name="time"/>.</summary>
    public static DateOnly WeekStart(DateTimeOffset time)
    {
        var day = DateOnly.FromDateTime(time.UtcDateTime);
        var back = ((int)day.DayOfWeek + 6) % 7; // Monday 0 ... Sunday 6
        return day.AddDays(-back);
    }
}
