using MeadowDash.Desktop;

namespace MeadowDash.Release.Tests;

/// <summary>How many distinct colours a picture shows: a drawn screen has hundreds, a blank or failed one a few.</summary>
internal static class PictureColours
{
    /// <summary>Colours (5 bits a channel) of every <paramref name="step"/>-th pixel across and down.</summary>
    public static int Count(RasterImage picture, int step)
    {
        var colours = new HashSet<int>();
        for (var y = 0; y < picture.Height; y += step)
            for (var x = 0; x < picture.Width; x += step)
            {
                var c = picture[x, y];
                colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3);
            }
        return colours.Count;
    }
}
