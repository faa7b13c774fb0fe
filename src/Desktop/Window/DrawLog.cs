using System.Globalization;
using System.Text;

namespace MeadowDash.Desktop;

/// <summary>
/// The --draw-log file: one line per presented frame, "GAME_FRAME DRAWN_X GAME_X", the number of
/// the latest game frame, the main camera's x as this frame draws it and as the game has it.
/// Between two game frames the drawn x lies between the game's two positions.
/// </summary>
public sealed class DrawLog : IDisposable
{
    public const string Header = "# GAME_FRAME DRAWN_X GAME_X";

    private readonly StreamWriter _writer;
    private readonly char[] _line = new char[96];

    private DrawLog(StreamWriter writer)
    {
        _writer = writer;
        _writer.WriteLine(Header);
    }

    public static DrawLog Open(string path) =>
        new(new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), new UTF8Encoding(false), 1 << 16)
        {
            NewLine = "\n",
        });

    public void Write(int gameFrame, float drawnX, float gameX)
    {
        var span = _line.AsSpan();
        var inv = CultureInfo.InvariantCulture;
        gameFrame.TryFormat(span, out var n, default, inv);
        span[n++] = ' ';
        drawnX.TryFormat(span[n..], out var w, "F4", inv);
        n += w;
        span[n++] = ' ';
        gameX.TryFormat(span[n..], out w, "F4", inv);
        n += w;
        span[n++] = '\n';
        _writer.Write(span[..n]);
    }

    public void Dispose() => _writer.Dispose();
}
