using System.Diagnostics;
using System.Numerics;
using MeadowDash.Desktop;
using MeadowDash.Engine;
using MeadowDash.ShowcaseHost;
using Raylib_cs;

namespace MeadowDash.Bench;

/// <summary>
/// Drawing cost of <see cref="RaylibRenderer"/> against a bare Raylib loop drawing the same
/// sprites with the same textures, in one window (Xvfb on a machine without a screen).
/// The showcase runs with a crowd of moving sprites; each frame the world's sprite commands
/// are drawn once by our renderer and once by the bare loop, alternating which goes first.
/// </summary>
public static class DrawBench
{
    /// <returns>Milliseconds a frame for ours and the bare loop, and ours divided by bare.</returns>
    public static (double OursMs, double BareMs, double Ratio) Run(int frames = 300, int sprites = 300)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames));
        using var window = DesktopWindow.TryOpen(new WindowOptions { VSync = false, IgnoreRememberedPlacement = true }, out var error)
                           ?? throw new InvalidOperationException(error);
        using var host = new GameHost(new HostOptions { BuildList = [ShowcaseScene.Create(sprites)], Input = window.Input });
        ShowcaseScene.RegisterArt();
        window.Art.PrepareAllNow();
        host.Start(ShowcaseScene.Name);
        Raylib.SetTargetFPS(0);

        var onlySprites = new DrawList();
        var textures = new Dictionary<int, Texture2D>();
        var box = window.Letterbox;
        double ours = 0, bare = 0;
        var sw = new Stopwatch();
        const int warmUp = 30;
        for (var i = 0; i < warmUp + frames; i++)
        {
            host.Frame(GameHost.FrameLength);
            CopySprites(host.Draw, onlySprites);
            if (i == warmUp - 1) window.Art.WaitForPending(TimeSpan.FromSeconds(10));
            if (i == warmUp) textures.Clear(); // textures redone at their drawn size during the warm-up
            if (i < warmUp)
            {
                Frame(window.Renderer, onlySprites, box);
                Bare(onlySprites, box, textures, window.Art);
                continue;
            }
            if (i % 2 == 0)
            {
                ours += Time(sw, () => Frame(window.Renderer, onlySprites, box));
                bare += Time(sw, () => Bare(onlySprites, box, textures, window.Art));
            }
            else
            {
                bare += Time(sw, () => Bare(onlySprites, box, textures, window.Art));
                ours += Time(sw, () => Frame(window.Renderer, onlySprites, box));
            }
        }
        host.Quit();
        var oursMs = ours / frames;
        var bareMs = bare / frames;
        return (oursMs, bareMs, bareMs > 0 ? oursMs / bareMs : double.NaN);
    }

    private static double Time(Stopwatch sw, Action draw)
    {
        sw.Restart();
        draw();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static void Frame(RaylibRenderer renderer, DrawList list, Letterbox box)
    {
        Raylib.BeginDrawing();
        renderer.Draw(list, box);
        Raylib.EndDrawing();
    }

    /// <summary>The same sprites straight through DrawTexturePro under a 2D camera: the least any renderer must do.</summary>
    private static void Bare(DrawList list, Letterbox box, Dictionary<int, Texture2D> textures, ArtCache art)
    {
        Raylib.BeginDrawing();
        var (br, bg, bb, ba) = list.Background.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(br, bg, bb, ba));
        var camera = new Camera2D
        {
            Offset = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f),
            Target = new Vector2(list.CameraCenter.X, -list.CameraCenter.Y),
            Zoom = box.Height / (2f * list.CameraHalfHeight),
        };
        Raylib.BeginMode2D(camera);
        foreach (ref readonly var c in list.World.AsSpan())
        {
            var sprite = c.Sprite!;
            if (!textures.TryGetValue(sprite.Id, out var tex))
            {
                art.TryGetTexture(sprite, 1f, out tex);
                textures[sprite.Id] = tex;
            }
            var (r, g, b, a) = c.Color.ToBytes();
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                new Rectangle(c.Position.X, -c.Position.Y, c.Size.X, c.Size.Y),
                new Vector2(c.Origin.X * c.Size.X, (1f - c.Origin.Y) * c.Size.Y), -c.Rotation, new Raylib_cs.Color(r, g, b, a));
        }
        Raylib.EndMode2D();
        Raylib.EndDrawing();
    }

    private static void CopySprites(DrawList from, DrawList to)
    {
        to.Clear();
        to.HasCamera = from.HasCamera;
        to.CameraCenter = from.CameraCenter;
        to.CameraHalfHeight = from.CameraHalfHeight;
        to.Background = from.Background;
        foreach (ref readonly var c in from.World.AsSpan())
        {
            if (c.Kind != DrawKind.Sprite || c.Sprite is null) continue;
            to.World.Add() = c;
        }
    }
}
