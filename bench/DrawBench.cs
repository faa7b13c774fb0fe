/*
 * Measures what the renderer adds on top of plain Raylib calls. Showcase and Gameplay each pass
 * Run a function that builds and starts a scene in the window. Run plays that scene for a while,
 * copies its sprites into a few draw lists, and from then on advances the scene no further: Frame
 * and Bare replay the same lists, first as a warm-up and then in timed turns. Game logic therefore
 * stays out of the figures, and the order of settling, copying, warming up and timing has to be
 * kept.
 */
using System.Diagnostics;
using System.Numerics;
using MeadowDash.Desktop;
using MeadowDash.Engine;
using MeadowDash.Game;
using MeadowDash.ShowcaseHost;
using Raylib_cs;

namespace MeadowDash.Bench;

/// <summary>
/// Drawing cost of <see cref="RaylibRenderer"/> against a bare Raylib loop drawing the same
/// sprites with the same textures, in one window (Xvfb on a machine without a screen). A few
/// draw lists are taken from the running scene (the showcase's crowd, or a dash the bot plays)
/// and replayed, our renderer and the bare loop taking turns in blocks of frames. Time,
/// managed bytes and collections are measured for both.
/// </summary>
public static class DrawBench
{
    /// <summary>
    /// The lists are taken 15 frames apart, so together they span 120 frames of play and the replay
    /// does not draw one picture over and over.
    /// </summary>
    private const int Snapshots = 8;

    public static BenchResult Showcase(BenchSettings s, int sprites) => Run(s, window =>
    {
        var host = new GameHost(new HostOptions { BuildList = [ShowcaseScene.Create(sprites)], Input = window.Input });
        ShowcaseScene.RegisterArt();
        window.Art.PrepareAllNow();
        host.Start(ShowcaseScene.Name);
        return host;
    }, $"the showcase with {sprites} drifting sprites");

    public static BenchResult Gameplay(BenchSettings s) => Run(s, window =>
    {
        // The same set-up as Scenarios.Launch, with the window's input added; the fixed seed
        // belongs to both.
        var store = new InMemoryPreferenceStore();
        store.SetInt("Game1", 1);
        GameArt.RegisterAll();
        window.Art.PrepareAllNow();
        var host = GameStatics.Launch(new HostOptions
        {
            Store = store,
            BuildList = GameScenes.BuildList(),
            Seed = 7,
            Input = window.Input,
            Services = new GameServices { Autoplay = true },
        });
        host.Start(RunScene.Endless);
        return host;
    }, "the Gameplay scene's own draw list (a dash the bot plays)");

    /// <summary>
    /// The function given as open must return a host that is already started. Run owns it and
    /// disposes it before the window, as the using declarations unwind in reverse order.
    /// </summary>
    private static BenchResult Run(BenchSettings s, Func<DesktopWindow, GameHost> open, string what)
    {
        // With VSync off here and the target rate set to 0 below, no frame waits for the display;
        // a wait would hide the drawing cost in both columns.
        using var window = DesktopWindow.TryOpen(new WindowOptions { VSync = false, IgnoreRememberedPlacement = true }, out var error)
                           ?? throw new InvalidOperationException(error);
        using var host = open(window);
        Raylib.SetTargetFPS(0);
        var box = window.Letterbox;
        var textures = new Dictionary<int, Texture2D>();
        var lists = new DrawList[Snapshots];
        for (var i = 0; i < Snapshots; i++) lists[i] = new DrawList();

        // run the scene a while, drawing it, so its art is all rasterised and on the card
        for (var i = 0; i < 90; i++)
        {
            host.Frame(GameHost.FrameLength);
            Frame(window.Renderer, host.Draw, box);
        }
        window.Art.PrepareAllNow();
        // Art still being prepared is given up to 20 seconds to finish, so that this work does not
        // fall into the timed blocks.
        window.Art.WaitForPending(TimeSpan.FromSeconds(20));
        for (var i = 0; i < Snapshots; i++)
        {
            for (var k = 0; k < 15; k++) host.Frame(GameHost.FrameLength);
            CopySprites(host.Draw, lists[i]);
        }
        // Whole-number division: 1203 sprites over the 8 lists print as 150.
        var sprites = lists.Sum(l => l.World.Count) / Snapshots;
        var distinct = lists.SelectMany(l => l.World.AsSpan().ToArray()).Select(c => c.Sprite!.Id).Distinct().Count();

        var n = 0;
        // Each round draws one list both ways, so the two paths are warmed up equally, and n moves
        // on through the lists from round to round.
        var warm = Warmup.Run(() =>
        {
            var list = lists[n++ % Snapshots];
            Frame(window.Renderer, list, box);
            Bare(list, box, textures, window.Art);
        });
        textures.Clear(); // textures redone at their drawn size during the warm-up
        Bare(lists[0], box, textures, window.Art);

        // A larger --frames is cut to 600 here, which is 75 passes over the 8 lists; both sides
        // start each block at list 0 and so draw the same sequence.
        var frames = Math.Min(s.Frames, 600);
        var (ours, peer) = Turns.Run(s.Runs, () =>
        {
            for (var i = 0; i < frames; i++) Frame(window.Renderer, lists[i % Snapshots], box);
            return frames;
        }, () =>
        {
            for (var i = 0; i < frames; i++) Bare(lists[i % Snapshots], box, textures, window.Art);
            return frames;
        });
        host.Quit();
        var r = new BenchResult()
            .Add(new Figure("frame", "ms", Turns.Ms(ours), Turns.Ms(peer), "bare Raylib loop, same sprites and textures"))
            .Add(new Figure("allocation", "B/frame", Turns.Bytes(ours), Turns.Bytes(peer), "the bare loop", "0.0"))
            .Add(new Figure("gen-0 collections", "per block", Turns.Collections(ours), Turns.Collections(peer), "the bare loop", "0"));
        r.Notes.Add($"{what}: {sprites} sprites a frame, {distinct} textures, {Snapshots} draw lists replayed; {warm}");
        return r;
    }

    /// <summary>
    /// Bare has its own BeginDrawing and EndDrawing too, so the cost of presenting a frame is in
    /// both figures.
    /// </summary>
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
        // World y points up and screen y down, so y is negated here and for each sprite. Zoom is
        // pixels per world unit: a box 720 high with a half-height of 5 gives 720 / 10 = 72.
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
            // After a sprite's first draw its texture comes from the dictionary, which keeps the
            // art cache's lookup out of the bare loop's time.
            if (!textures.TryGetValue(sprite.Id, out var tex))
            {
                art.TryGetTexture(sprite, 1f, out tex);
                textures[sprite.Id] = tex;
            }
            var (r, g, b, a) = c.Color.ToBytes();
            // Origin is a fraction of the size counted from the bottom left, while Raylib wants a
            // distance from the top left: origin (0.5, 0) on a 2 by 4 sprite becomes (1, 4), the
            // middle of the bottom edge. Flipping y also reverses the sense of turning, hence the
            // negated rotation.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                new Rectangle(c.Position.X, -c.Position.Y, c.Size.X, c.Size.Y),
                new Vector2(c.Origin.X * c.Size.X, (1f - c.Origin.Y) * c.Size.Y), -c.Rotation, new Raylib_cs.Color(r, g, b, a));
        }
        Raylib.EndMode2D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The host goes on using its own draw list, so a snapshot needs its own copy of the commands.
    /// Commands other than sprites are dropped because Bare can draw nothing else; the renderer
    /// replays the same reduced list, which keeps the comparison even. Bare and the texture count
    /// rely on Sprite being non-null in these lists.
    /// </summary>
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
