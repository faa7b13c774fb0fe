using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using MeadowDash.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace MeadowDash.Desktop;

/// <summary>
/// Textures for the sprites in <see cref="SpriteLibrary"/>: each SVG is rasterised with
/// Svg.Skia at the size the window shows it, kept as a PNG in the cache folder (named by the
/// SHA-256 of the SVG and the size), and loaded as a filtered Raylib texture (with mipmaps made
/// on the worker, unless the sprite is drawn at about its size: <see cref="Sprite.Mipmaps"/>). A
/// release ships the pictures of its usual sizes ready-made (<see cref="ShippedFolderName"/>),
/// so a first start rasterises nothing it can avoid.
/// Rasterising happens at start (<see cref="PrepareAll"/>); a sprite registered later is
/// rasterised when first drawn; a sprite drawn much larger than its texture is redone in the
/// background and swapped in when ready. A sprite that is not <see cref="Sprite.Wanted"/> is
/// left out at start and its texture freed once it is no longer drawn; when it is wanted again
/// it is made on a worker and uploaded a few at a time in <see cref="Update"/>. Textures are
/// made and freed on the main thread.
/// </summary>
public sealed class ArtCache : IDisposable
{
    public const float MaxScale = 4f;
    public const int MaxTextureSize = 4096;

    /// <summary>How much larger than its texture a sprite may be drawn before it is redone.</summary>
    public const float RedoFactor = 1.25f;

    private const string KeyVersion = "art1";

    /// <summary>Name of the folder of ready-made pictures a release ships in its content folder.</summary>
    public const string ShippedFolderName = "art-cache";

    private readonly string? _folder;
    private readonly string? _shipped;
    private readonly ConcurrentQueue<Finished> _finished = new();
    private readonly Dictionary<int, MadeLater> _making = [];
    private int _wantsSeen = int.MinValue;
    private int _frame;
    private bool _sweep;
    private Entry[] _entries = new Entry[64];
    private bool _disposed;
    private int _rasterised;
    private int _diskHits;
    private int _shippedHits;

    /// <param name="cacheFolder">Where PNGs are kept (created when needed); null keeps nothing on disk.</param>
    /// <param name="baseScale">Window pixels per sprite pixel to start with (the window's UI scale).</param>
    /// <param name="shippedFolder">
    /// Ready-made PNGs named like the cache's (a release bakes them at publish time), read when
    /// the cache has no picture; never written. Null or missing: none.
    /// </param>
    public ArtCache(string? cacheFolder, float baseScale = 1f, string? shippedFolder = null)
        : this(baseScale, cacheFolder is null ? null : Path.Combine(cacheFolder, "art"), shippedFolder)
    {
    }

    private ArtCache(float baseScale, string? folder, string? shippedFolder)
    {
        _folder = folder;
        _shipped = shippedFolder is not null && Directory.Exists(shippedFolder) ? shippedFolder : null;
        BaseScale = Quantize(baseScale);
    }

    /// <summary>A cache that writes its PNGs straight into <paramref name="folder"/> (baking a release's pictures).</summary>
    internal static ArtCache Baking(string folder) => new(1f, folder, null);

    /// <summary>The scale sprites are first rasterised at.</summary>
    public float BaseScale { get; private set; }

    /// <summary>SVGs rasterised so far (not read from the disk cache).</summary>
    public int Rasterised => Volatile.Read(ref _rasterised);

    /// <summary>Pictures read back from the disk cache so far.</summary>
    public int DiskHits => Volatile.Read(ref _diskHits);

    /// <summary>Pictures read from the shipped folder so far.</summary>
    public int ShippedHits => Volatile.Read(ref _shippedHits);

    /// <summary>Background rasterisations not yet swapped in.</summary>
    public int Pending { get; private set; }

    /// <summary>
    /// Rasterises every registered sprite (or those given) that has no texture yet, in
    /// parallel, and uploads the finished ones on the calling thread, yielding the fraction done
    /// whenever <see cref="FrameBudget"/> is spent (so a loading screen keeps drawing, and a
    /// warm cache loads in a few frames). A missing or broken SVG throws an
    /// <see cref="ArtException"/> naming the file.
    /// </summary>
    public IEnumerable<float> PrepareAll(IReadOnlyList<Sprite>? only = null)
    {
        var sprites = only ?? SnapshotSprites();
        var todo = new List<(Sprite Sprite, float Scale, Task<MipChain>? Job)>();
        var deferred = 0;
        foreach (var s in sprites)
        {
            ref var e = ref EntryOf(s.Id);
            if (e.Loaded || _making.ContainsKey(s.Id)) continue;
            if (only is null && !s.Wanted)
            {
                e.Deferred = true; // made when it is wanted
                deferred++;
                continue;
            }
            var scale = BaseScale;
            todo.Add((s, scale, Work(() => ProduceTexture(s, scale))));
        }
        var frame = Stopwatch.StartNew();
        var i = 0;
        // the workers' garbage (the pictures' documents) waits for the one collection at the end:
        // a full collection halfway would stop the loading screen while they hold it all
        var noCollection = only is null && todo.Count > 0 && LoadingMemory.HoldCollections();
        try
        {
            while (i < todo.Count)
            {
                var (sprite, scale, job) = todo[i];
                if (!job!.IsCompleted)
                {
                    var left = FrameBudget - frame.Elapsed;
                    if (left > TimeSpan.Zero) WaitQuietly(job, left);
                    if (!job.IsCompleted)
                    {
                        yield return (float)i / todo.Count;
                        frame.Restart();
                        continue;
                    }
                }
                MipChain chain;
                try
                {
                    chain = job.GetAwaiter().GetResult();
                }
                catch (ArtException)
                {
                    throw;
                }
                catch (Exception e)
                {
                    throw new ArtException(NameOf(sprite), e.Message);
                }
                using (chain) Upload(sprite.Id, chain, scale);
                todo[i] = default; // the pixels are the driver's now
                i++;
                if (i < todo.Count && frame.Elapsed >= FrameBudget)
                {
                    yield return (float)i / todo.Count;
                    frame.Restart();
                }
            }
        }
        finally
        {
            if (noCollection) LoadingMemory.AllowCollections();
            // stopped early or broken: what the workers made (or still make) is freed
            for (var j = i; j < todo.Count; j++)
                todo[j].Job?.ContinueWith(static t =>
                {
                    if (t.IsCompletedSuccessfully) t.Result.Dispose();
                }, TaskScheduler.Default);
        }
        if (todo.Count > 0 && only is null)
        {
            // the collection that hands back what loading used gets a frame of its own
            yield return 1f;
            LoadingMemory.Release();
        }
        if (only is null) Debug.Log($"Art: {IntText(todo.Count)} picture(s) prepared, {IntText(deferred)} left until wanted");
        yield return 1f;
    }

    /// <summary>Main-thread time <see cref="PrepareAll"/> spends between two yields.</summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(12);

    private static void WaitQuietly(Task job, TimeSpan timeout)
    {
        try
        {
            job.Wait(timeout);
        }
        catch (AggregateException)
        {
            // the fault is read where the result is taken
        }
    }

    /// <summary>Rasterises everything now (no loading screen).</summary>
    public void PrepareAllNow(IReadOnlyList<Sprite>? only = null)
    {
        foreach (var _ in PrepareAll(only)) { }
    }

    /// <summary>
    /// The window's UI scale changed. When it grew well past the textures (a switch to
    /// fullscreen), every texture is redone at the new scale in the background.
    /// </summary>
    public void SetBaseScale(float windowScale)
    {
        var q = Quantize(windowScale);
        if (q <= BaseScale) return; // a smaller window keeps the larger textures
        BaseScale = q;
        var sprites = SnapshotSprites();
        foreach (var s in sprites)
        {
            ref var e = ref EntryOf(s.Id);
            if (e.Loaded && !e.Failed && !e.Pending && !e.AtSizeLimit && q > e.Scale * RedoFactor) Schedule(s, ref e, q);
        }
    }

    /// <summary>
    /// The sprite's texture, rasterised on first use. <paramref name="drawnScale"/> is how many
    /// window pixels one sprite pixel covers where it is drawn now. False when the sprite
    /// cannot be drawn (its rasterisation failed; logged once).
    /// </summary>
    internal bool TryGetTexture(Sprite sprite, float drawnScale, out Texture2D texture)
    {
        ref var e = ref EntryOf(sprite.Id);
        if (!e.Loaded)
        {
            if (e.Failed || _disposed)
            {
                texture = default;
                return false;
            }
            if (_making.Remove(sprite.Id, out var making))
            {
                TakeMade(sprite, making, wait: true);
            }
            else
            {
                if (e.Deferred) Debug.LogWarning($"Art: '{sprite.name}' drawn while not wanted: made now");
                LoadNow(sprite, ref e, Quantize(Math.Max(BaseScale, drawnScale)));
            }
            if (!e.Loaded)
            {
                texture = default;
                return false;
            }
        }
        if (drawnScale > e.Scale * RedoFactor && !e.Pending && e.Scale < MaxScale && !e.Failed && !e.AtSizeLimit)
            Schedule(sprite, ref e, Quantize(drawnScale));
        e.LastDrawn = _frame;
        texture = e.Texture;
        return true;
    }

    /// <summary>The texture's scale (window pixels per sprite pixel), 0 when not loaded.</summary>
    public float TextureScale(Sprite sprite) => sprite.Id < _entries.Length && _entries[sprite.Id].Loaded ? _entries[sprite.Id].Scale : 0f;

    /// <summary>
    /// Swaps in textures finished in the background, starts making the sprites wanted again and
    /// frees those no longer wanted once they are not drawn. Main thread, once a frame.
    /// </summary>
    public void Update()
    {
        _frame++;
        if (!_disposed)
        {
            var wants = SpriteLibrary.WantsVersion;
            if (wants != _wantsSeen)
            {
                _wantsSeen = wants;
                Reconsider();
            }
            if (_making.Count > 0) UploadMade();
            if (_sweep) Sweep();
        }
        while (_finished.TryDequeue(out var f))
        {
            Pending--;
            ref var e = ref EntryOf(f.Id);
            e.Pending = false;
            if (_disposed)
            {
                f.Image?.Dispose();
                continue;
            }
            if (f.Error is not null)
            {
                Debug.LogError($"Art: could not redo a sprite at a larger size: {f.Error.Message}");
                e.AtSizeLimit = true; // keep the texture it has
                continue;
            }
            using (f.Image) Upload(f.Id, f.Image!, f.Scale);
        }
    }

    /// <summary>Main-thread time <see cref="Update"/> may spend uploading wanted sprites made in the background (one at least).</summary>
    public static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>Wanted sprites being made in the background.</summary>
    public int Making => _making.Count;

    /// <summary>Textures made or remade so far: a change means a sprite may look different drawn the same way.</summary>
    public int Uploads { get; private set; }

    /// <summary>The sprite has a texture now.</summary>
    public bool IsResident(Sprite sprite) => sprite.Id < _entries.Length && _entries[sprite.Id].Loaded;

    /// <summary>Sprites with a texture now.</summary>
    public int ResidentCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _entries.Length; i++)
                if (_entries[i].Loaded) n++;
            return n;
        }
    }

    private void Reconsider()
    {
        var all = SnapshotSprites(); // only when a sprite's wish changed: rare
        var started = 0;
        foreach (var s in all)
        {
            ref var e = ref EntryOf(s.Id);
            if (!s.Wanted)
            {
                e.Deferred = true;
                if (e.Loaded) _sweep = true;
                continue;
            }
            if (!e.Deferred) continue; // prepared at start or when first drawn, as ever
            e.Deferred = false;
            if (e.Loaded || e.Failed || _making.ContainsKey(s.Id)) continue;
            var scale = BaseScale;
            var sprite = s;
            _making[s.Id] = new MadeLater(Work(() => ProduceTexture(sprite, scale)), scale);
            started++;
        }
        if (started > 0) Debug.Log($"Art: making {IntText(started)} wanted picture(s) ready in the background");
    }

    private void UploadMade()
    {
        var clock = Stopwatch.StartNew();
        var uploaded = 0;
        foreach (var (id, making) in _making)
        {
            if (!making.Job.IsCompleted) continue;
            if (uploaded > 0 && clock.Elapsed >= UploadBudget) break;
            _making.Remove(id);
            TakeMade(SpriteLibrary.Sprites[id], making, wait: false);
            uploaded++;
        }
    }

    /// <summary>Uploads what a worker made for the sprite (waiting for it when asked); a sprite no longer wanted is dropped.</summary>
    private void TakeMade(Sprite sprite, MadeLater making, bool wait)
    {
        ref var e = ref EntryOf(sprite.Id);
        MipChain chain;
        try
        {
            chain = wait ? making.Job.GetAwaiter().GetResult() : making.Job.Result;
        }
        catch (Exception ex)
        {
            e.Failed = true;
            Debug.LogError($"Art: {(ex is AggregateException { InnerException: { } inner } ? inner.Message : ex.Message)}");
            return;
        }
        using (chain)
        {
            if (!sprite.Wanted && !wait)
            {
                e.Deferred = true;
                return;
            }
            Upload(sprite.Id, chain, making.Scale);
        }
        Debug.Log($"Art: '{sprite.name}' ready");
    }

    /// <summary>Frees the textures of sprites not wanted that were not drawn in the last frame; again next frame for those that were.</summary>
    private void Sweep()
    {
        _sweep = false;
        var sprites = SpriteLibrary.Sprites;
        var n = Math.Min(sprites.Count, _entries.Length);
        for (var i = 0; i < n; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Loaded || sprites[i].Wanted) continue;
            if (e.LastDrawn >= _frame - 1)
            {
                _sweep = true; // still on screen
                continue;
            }
            Raylib.UnloadTexture(e.Texture);
            e.Texture = default;
            e.Loaded = false;
            e.Scale = 0f;
            e.AtSizeLimit = false;
            e.Deferred = true;
            Debug.Log($"Art: '{sprites[i].name}' released");
        }
    }

    private static string IntText(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Waits (a bounded time) until background work is swapped in; for tests and tools.</summary>
    public bool WaitForPending(TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Pending > 0 || _making.Count > 0 || _sweep)
        {
            Update();
            if (Pending == 0 && _making.Count == 0 && !_sweep) break;
            if (Environment.TickCount64 > until) return false;
            System.Threading.Thread.Yield();
        }
        return true;
    }

    // ---- sizes and keys ----

    /// <summary>Scales are kept in steps of a quarter, between a quarter and <see cref="MaxScale"/>.</summary>
    public static float Quantize(float scale)
    {
        if (!float.IsFinite(scale) || scale <= 0f) return 1f;
        return Math.Clamp(MathF.Ceiling(scale * 4f - 1e-3f) / 4f, 0.25f, MaxScale);
    }

    /// <summary>Texture size for a sprite at a scale: rounded up, at least 1, at most <see cref="MaxTextureSize"/> a side.</summary>
    public static (int Width, int Height) TextureSize(Sprite sprite, float scale)
    {
        var w = Math.Max(1, (int)MathF.Ceiling(sprite.PixelWidth * scale - 1e-3f));
        var h = Math.Max(1, (int)MathF.Ceiling(sprite.PixelHeight * scale - 1e-3f));
        var over = Math.Max(w, h) / (float)MaxTextureSize;
        if (over > 1f)
        {
            w = Math.Max(1, (int)(w / over));
            h = Math.Max(1, (int)(h / over));
        }
        return (w, h);
    }

    /// <summary>
    /// The kinds of texture loading will make at the base scale: which sides are a power of two
    /// and whether it has mipmaps (a driver may build its sampling code for each kind).
    /// </summary>
    public IReadOnlyCollection<TextureKind> TextureKinds()
    {
        var kinds = new HashSet<TextureKind>();
        foreach (var s in SnapshotSprites())
        {
            var (w, h) = TextureSize(s, BaseScale);
            kinds.Add(new TextureKind(IsPowerOfTwo(w), IsPowerOfTwo(h), s.Mipmaps && Math.Max(w, h) > 1));
        }
        return kinds;
    }

    private static bool IsPowerOfTwo(int n) => (n & (n - 1)) == 0;

    /// <summary>The cache file's name: SHA-256 of the SVG text and the size.</summary>
    public static string CacheKey(string svg, int width, int height)
    {
        // the UTF-8 of "version\nWxH\nsvg" outside the managed heap: a picture's text can be large
        var head = string.Create(CultureInfo.InvariantCulture, $"{KeyVersion}\n{width}x{height}\n");
        var headBytes = Encoding.UTF8.GetByteCount(head);
        var length = headBytes + Encoding.UTF8.GetByteCount(svg);
        unsafe
        {
            var text = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)Math.Max(1, length));
            try
            {
                var all = new Span<byte>(text, length);
                Encoding.UTF8.GetBytes(head, all);
                Encoding.UTF8.GetBytes(svg, all[headBytes..]);
                return Convert.ToHexStringLower(Sha256.Hash(all));
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(text);
            }
        }
    }

    // ---- work ----

    private static string NameOf(Sprite s) => s.SourceIsFile ? s.Source : $"sprite '{s.name}'";

    private static string ReadSvg(Sprite s)
    {
        if (!s.SourceIsFile) return s.Source;
        try
        {
            return File.ReadAllText(s.Source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArtException(s.Source, e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message);
        }
    }

    /// <summary>The sprite's texture pixels at a scale, with its mipmaps when it wants them (any thread).</summary>
    /// <remarks>A cached picture is decoded straight into the chain: loading leaves no pictures on the managed heap.</remarks>
    internal MipChain ProduceTexture(Sprite sprite, float scale) =>
        Produce(sprite, scale,
            (path, w, h) => MipChain.Decode(path, w, h, sprite.Mipmaps),
            (svg, w, h) => MipChain.Rasterize(svg, NameOf(sprite), w, h, sprite.Mipmaps),
            static (path, chain) => chain.WritePng(path));

    /// <summary>The sprite at a scale, from the disk cache or freshly rasterised (any thread).</summary>
    internal RasterImage Produce(Sprite sprite, float scale) =>
        Produce(sprite, scale, TryReadCache,
            (svg, w, h) => SvgRasterizer.Rasterize(svg, NameOf(sprite), w, h),
            static (path, image) => File.WriteAllBytes(path, image.EncodePng()));

    private T Produce<T>(Sprite sprite, float scale, Func<string, int, int, T?> read, Func<string, int, int, T> rasterise,
        Action<string, T> write) where T : class
    {
        var svg = ReadSvg(sprite);
        var (w, h) = TextureSize(sprite, scale);
        string? path = null;
        var key = _folder is null && _shipped is null ? null : CacheKey(svg, w, h);
        if (_folder is not null)
        {
            path = Path.Combine(_folder, key + ".png");
            var cached = TryRead(read, path, w, h);
            if (cached is not null)
            {
                Interlocked.Increment(ref _diskHits);
                return cached;
            }
        }
        if (_shipped is not null)
        {
            var shipped = TryRead(read, Path.Combine(_shipped, key + ".png"), w, h);
            if (shipped is not null)
            {
                Interlocked.Increment(ref _shippedHits);
                return shipped;
            }
        }
        var made = rasterise(svg, w, h);
        Interlocked.Increment(ref _rasterised);
        if (path is not null) TryWriteCache(path, made, write);
        return made;
    }

    /// <summary>A cache file's picture, null when it is missing, unreadable or damaged (it is made again).</summary>
    private static T? TryRead<T>(Func<string, int, int, T?> read, string path, int w, int h) where T : class
    {
        try
        {
            return File.Exists(path) ? read(path, w, h) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static RasterImage? TryReadCache(string path, int w, int h)
    {
        var image = RasterImage.DecodePng(File.ReadAllBytes(path));
        if (image is null || image.Width != w || image.Height != h) return null;
        SvgRasterizer.BleedEdges(image);
        return image;
    }

    private static void TryWriteCache<T>(string path, T picture, Action<string, T> write)
    {
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            tmp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
            write(tmp, picture);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Art: could not write the cache file {path}: {e.Message}");
            try
            {
                if (tmp is not null) File.Delete(tmp); // a half-written file is not left behind
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                // the folder itself refuses: nothing more to do
            }
        }
    }

    private void LoadNow(Sprite sprite, ref Entry e, float scale)
    {
        try
        {
            using var chain = ProduceTexture(sprite, scale);
            Upload(sprite.Id, chain, scale);
        }
        catch (Exception ex)
        {
            e.Failed = true;
            Debug.LogError($"Art: {ex.Message}");
        }
    }

    /// <summary>
    /// Pictures are made on at most this many workers at once, half the cores: with every core
    /// rasterising, the main thread and the driver's own drawing threads (a software renderer's)
    /// waited for a core and loading-screen frames ran to 25–35 ms. Measured on 15 cores, cold:
    /// 7–8 workers load as fast as 15 (home usable 0.93–1.05 s either way).
    /// </summary>
    internal static readonly int Workers = Math.Max(1, Environment.ProcessorCount / 2);

    private static readonly TaskFactory WorkerFactory = new(CancellationToken.None, TaskCreationOptions.DenyChildAttach,
        TaskContinuationOptions.None, new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Workers).ConcurrentScheduler);

    private static Task<T> Work<T>(Func<T> job) => WorkerFactory.StartNew(job);

    private static Task Work(Action job) => WorkerFactory.StartNew(job);

    private void Schedule(Sprite sprite, ref Entry e, float scale)
    {
        e.Pending = true;
        Pending++;
        var id = sprite.Id;
        Work(() =>
        {
            try
            {
                _finished.Enqueue(new Finished(id, scale, ProduceTexture(sprite, scale), null));
            }
            catch (Exception ex)
            {
                _finished.Enqueue(new Finished(id, scale, null, ex));
            }
        });
    }

    private unsafe void Upload(int id, MipChain image, float scale)
    {
        ref var e = ref EntryOf(id);
        var rl = new Image
        {
            Data = image.Data,
            Width = image.Width,
            Height = image.Height,
            Mipmaps = image.Levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(rl);
        if (texture.Id == 0)
        {
            Debug.LogError($"Art: the graphics driver refused a {image.Width}x{image.Height} texture");
            if (!e.Loaded) e.Failed = true;
            e.AtSizeLimit = true;
            return;
        }
        SetSampling(texture, image.Levels > 1);
        if (image.Levels > 1) SettleStorage(texture);
        if (e.Loaded) Raylib.UnloadTexture(e.Texture);
        if (id < SpriteLibrary.Sprites.Count && !SpriteLibrary.Sprites[id].Wanted) _sweep = true; // freed once not drawn
        e.Texture = texture;
        e.Loaded = true;
        e.Scale = scale;
        Uploads++;
        var (w, h) = (image.Width, image.Height);
        e.AtSizeLimit = w >= MaxTextureSize || h >= MaxTextureSize;
    }

    /// <summary>How a sprite's texture is sampled: between its smaller copies when it has them (made on the worker), else plain bilinear.</summary>
    internal static void SetSampling(Texture2D texture, bool mipmapped)
    {
        Raylib.SetTextureFilter(texture, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// Draws a texture once, invisibly (one transparent pixel), now. After an upload: a driver
    /// that keeps its pixels in process memory (Mesa's software renderer) holds a mipmapped
    /// texture in a provisional, larger layout until its first draw; art prepared for later
    /// screens would keep that until shown (about 18 MB at home).
    /// </summary>
    internal static void SettleStorage(Texture2D texture)
    {
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, 1, 1),
            System.Numerics.Vector2.Zero, 0f, new Color(255, 255, 255, 0));
        Rlgl.DrawRenderBatchActive();
    }

    private ref Entry EntryOf(int id)
    {
        if (id >= _entries.Length) Array.Resize(ref _entries, Math.Max(id + 1, _entries.Length * 2));
        return ref _entries[id];
    }

    private static Sprite[] SnapshotSprites()
    {
        var all = SpriteLibrary.Sprites;
        lock (all) return [.. all];
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var making in _making.Values)
            making.Job.ContinueWith(static t =>
            {
                if (t.IsCompletedSuccessfully) t.Result.Dispose();
            }, TaskScheduler.Default);
        _making.Clear();
        for (var i = 0; i < _entries.Length; i++)
        {
            if (!_entries[i].Loaded) continue;
            Raylib.UnloadTexture(_entries[i].Texture);
            _entries[i] = default;
        }
    }

    private struct Entry
    {
        public Texture2D Texture;
        public float Scale;
        public bool Loaded;
        public bool Pending;
        public bool Failed;
        public bool AtSizeLimit;

        /// <summary>Left unmade (or freed) while not wanted: made in the background once wanted.</summary>
        public bool Deferred;

        /// <summary>The last frame (<see cref="_frame"/>) it was drawn in.</summary>
        public int LastDrawn;
    }

    /// <summary>A texture's kind as a driver's sampling code may tell them apart.</summary>
    public readonly record struct TextureKind(bool PowerOfTwoWidth, bool PowerOfTwoHeight, bool Mipmaps);

    private readonly record struct MadeLater(Task<MipChain> Job, float Scale);

    private readonly record struct Finished(int Id, float Scale, MipChain? Image, Exception? Error);
}
