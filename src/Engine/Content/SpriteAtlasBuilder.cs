using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Svg.Skia;

namespace Tallyfoss.Engine;

/// <summary>
/// Draws SVG sprites with Svg.Skia into premultiplied RGBA atlas pages (skyline packing, at most
/// 2048² and no larger than what they hold, 4 px gaps) and uploads them with SetData. Each sprite's
/// edge pixels are repeated into the gap around it, so filtering at a sprite's edge never blends in the empty page: tiles meet without
/// seams at any zoom. <see cref="PixelsPerUnit"/> is the number of
/// pixels per SVG unit, chosen by the host from the window size and capped. Sprites that fail
/// get the magenta checker.
/// </summary>
internal sealed class SpriteAtlasBuilder : IDisposable
{
    public const int PageSize = 2048;
    private const int Gap = 4;
    private const int BleedPixels = Gap / 2;
    private const int MaxSpritePixels = 2040;

    private GraphicsDevice? _device;
    private readonly List<(Sprite sprite, string? file)> _queue = new();
    private readonly HashSet<Sprite> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly List<AtlasPage> _pages = new();
    private readonly Action<string>? _report;
    private readonly string? _cacheDirectory;

    /// <param name="device">The device the pages go to; null for a builder that only lays pages out in memory (<see cref="PrepareQueued"/>) until it is given one.</param>
    public SpriteAtlasBuilder(GraphicsDevice? device, float pixelsPerUnit, Action<string>? report = null, string? cacheDirectory = null)
    {
        _device = device;
        _cacheDirectory = cacheDirectory;
        PixelsPerUnit = Math.Clamp(pixelsPerUnit, 0.1f, 4f);
        _report = report;
    }

    public float PixelsPerUnit { get; }

    /// <summary>The folder drawn sprites are kept in between runs (null: none).</summary>
    public string? CacheDirectory => _cacheDirectory;

    /// <summary>Gives a builder made without a device the one its pages go to.</summary>
    public void UseDevice(GraphicsDevice device) => _device = device;

    public IReadOnlyList<AtlasPage> Pages => _pages;

    /// <summary>Milliseconds the last <see cref="Flush"/> took, for the start-up log.</summary>
    public double LastFlushMs { get; private set; }

    public int LastFlushCount { get; private set; }

    /// <summary>Texels of all pages so far (each costs four bytes of memory for as long as the game runs).</summary>
    public long Texels => _pages.Sum(p => (long)p.Texture.Width * p.Texture.Height);

    public void Add(Sprite sprite, string? file)
    {
        if (sprite.page != null || _preparedSprites.Contains(sprite) || !_queued.Add(sprite)) return;
        _queue.Add((sprite, file));
    }

    /// <summary>Draws the sprites asked for since the last flush into atlas pages on the device.</summary>
    public void Flush()
    {
        if (_queue.Count == 0 && _prepared.Count == 0) return;
        var sw = Stopwatch.StartNew();
        int count = _preparedCount + _queue.Count;
        double before = _preparedMs;
        if (_queue.Count > 0)
        {
            // page by page: only one page's pixels wait in memory for the device at a time
            var items = RasterizeQueued();
            Pack(items, page => { _prepared.Add(page); CommitPrepared(); });
            ReleaseDrawing();
        }
        CommitPrepared();
        LastFlushMs = before + sw.Elapsed.TotalMilliseconds;
        LastFlushCount = count;
        _preparedMs = 0;
        _preparedCount = 0;
    }

    /// <summary>
    /// Draws (or reads from the cache) the sprites asked for and lays their pages out in memory, without a
    /// device, on whatever thread calls it: the window host's start-up does it beside the making of the GL
    /// context, and the next <see cref="Flush"/> only uploads. Nothing else may use the builder meanwhile.
    /// </summary>
    public void PrepareQueued()
    {
        if (_queue.Count == 0) return;
        var sw = Stopwatch.StartNew();
        _preparedCount += _queue.Count;
        foreach (var (sprite, _) in _queue) _preparedSprites.Add(sprite);
        var set = PageSet.For(_queue, PixelsPerUnit, _cacheDirectory);
        if (set?.Read() is { } cached)
        {
            _prepared.AddRange(cached);
            _queue.Clear();
            _queued.Clear();
        }
        else
        {
            int from = _prepared.Count;
            Pack(RasterizeQueued(), _prepared.Add);
            set?.Write(_prepared.Skip(from).ToList());
            ReleaseDrawing();
        }
        _preparedMs += sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The pages laid out and not yet uploaded (tests).</summary>
    internal IReadOnlyList<PreparedPage> Prepared => _prepared;

    private readonly List<PreparedPage> _prepared = new();
    private readonly HashSet<Sprite> _preparedSprites = new(ReferenceEqualityComparer.Instance);
    private double _preparedMs;
    private int _preparedCount;

    private List<(Sprite sprite, SKBitmap bitmap)> RasterizeQueued()
    {
        var items = new List<(Sprite sprite, SKBitmap bitmap)>(_queue.Count);
        foreach (var (sprite, file) in _queue)
        {
            var bmp = file == null ? null : Rasterize(sprite, file);
            if (bmp == null)
            {
                sprite.isPlaceholder = true;
                bmp = Checker();
            }
            items.Add((sprite, bmp));
        }
        _queue.Clear();
        _queued.Clear();
        return items;
    }

    /// <summary>Uploads the pages laid out so far and tells their sprites where they are.</summary>
    private void CommitPrepared()
    {
        if (_prepared.Count == 0) return;
        if (_device == null) throw new InvalidOperationException("the atlas has no graphics device yet");
        foreach (var page in _prepared)
        {
            try
            {
                var tex = new Texture2D(_device, page.Width, page.Height, false, SurfaceFormat.Color);
                Upload(tex, page.Pixels, page.Width, page.Height);
                var atlas = new AtlasPage(tex, $"atlas {_pages.Count}");
                _pages.Add(atlas);
                foreach (var p in page.Placed)
                {
                    var (sprite, r) = (p.Sprite, p.Rect);
                    sprite.trim = p.Trim;
                    sprite.solid = p.Solid;
                    sprite.solidFromBottom = p.SolidFromBottom;
                    sprite.clearAbove = p.ClearAbove;
                    sprite.page = atlas;
                    sprite.uv = new Vector4((float)r.X / page.Width, (float)r.Y / page.Height, (float)r.Right / page.Width, (float)r.Bottom / page.Height);
                }
            }
            finally { page.Free(); }
        }
        _prepared.Clear();
        _preparedSprites.Clear();
    }

    /// <summary>
    /// Drawing every SVG of the game takes over a second, so drawn sprites are kept on disk as raw
    /// premultiplied RGBA, keyed by file, size, date and resolution; a changed SVG is drawn again.
    /// </summary>
    private SKBitmap? Rasterize(Sprite sprite, string file)
    {
        string? cached = null;
        if (_cacheDirectory != null)
        {
            var info = new FileInfo(file);
            var key = $"{Path.GetFullPath(file)}|{info.Length}|{info.LastWriteTimeUtc.Ticks}|{PixelsPerUnit:R}|2";
            var hash = KeyHash(key);
            cached = Path.Combine(_cacheDirectory, hash + ".rgba");
            var hit = ReadCached(cached);
            if (hit != null) return hit;
        }
        var bmp = Draw(sprite, file);
        if (bmp != null && cached != null) WriteCached(cached, bmp);
        return bmp;
    }

    /// <summary>
    /// A file name for a cache key: two 64-bit FNV-1a hashes of its characters. Not a cryptographic
    /// hash on purpose: that would load the system's crypto library (and its memory) before the first frame.
    /// </summary>
    internal static string KeyHash(string key)
    {
        ulong a = 14695981039346656037UL, b = 0x9E3779B97F4A7C15UL;
        foreach (char c in key)
        {
            a = (a ^ c) * 1099511628211UL;
            b = (b ^ c) * 0x100000001B3UL ^ (b >> 29);
        }
        return a.ToString("X16", System.Globalization.CultureInfo.InvariantCulture) + b.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static SKBitmap? ReadCached(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var f = Storage.RegularFile.OpenRead(path);
            using var r = new BinaryReader(f);
            int w = r.ReadInt32(), h = r.ReadInt32();
            if (w <= 0 || h <= 0 || w > MaxSpritePixels || h > MaxSpritePixels || f.Length != 8 + (long)w * h * 4) return null;
            var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (bmp.RowBytes != w * 4) { bmp.Dispose(); return null; }
            // straight into the bitmap's own pixels: no managed copy of every sprite left for the collector
            unsafe { f.ReadExactly(new Span<byte>((void*)bmp.GetPixels(), w * h * 4)); }
            return bmp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    private static void WriteCached(string path, SKBitmap bmp)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            using (var f = File.Create(tmp))
            using (var w = new BinaryWriter(f))
            {
                w.Write(bmp.Width);
                w.Write(bmp.Height);
                var src = bmp.GetPixelSpan();
                for (int row = 0; row < bmp.Height; row++) w.Write(src.Slice(row * bmp.RowBytes, bmp.Width * 4));
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a cache that cannot be written only costs time next run
        }
    }

    private int _drawnSinceRelease;

    /// <summary>
    /// After a batch of SVGs was drawn (a cold cache draws them all), gives back what the drawing left behind for
    /// the rest of the run: Skia's font and resource caches, the parsed documents' garbage (a background
    /// collection: no pause) and the native heap's freed pages. A warm cache draws nothing and pays nothing.
    /// </summary>
    private void ReleaseDrawing()
    {
        if (_drawnSinceRelease == 0) return;
        _drawnSinceRelease = 0;
        try
        {
            SKGraphics.PurgeAllCaches();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
            NativeHeap.Trim();
        }
        catch (Exception e) { Log.Caught(e, "giving back the memory of drawing the art"); }
    }

    private SKBitmap? Draw(Sprite sprite, string file)
    {
        _drawnSinceRelease++;
        try
        {
            using var svg = new SKSvg();
            var picture = svg.Load(file);
            if (picture == null) { _report?.Invoke($"art: cannot draw {file}: Svg.Skia gave no picture: showing a placeholder"); return null; }
            int w = Math.Clamp((int)MathF.Ceiling(sprite.designSize.X * PixelsPerUnit), 1, MaxSpritePixels);
            int h = Math.Clamp((int)MathF.Ceiling(sprite.designSize.Y * PixelsPerUnit), 1, MaxSpritePixels);
            var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bmp);
            canvas.Clear(SKColors.Transparent);
            var cull = picture.CullRect;
            if (cull.Width > 0 && cull.Height > 0) canvas.Scale(w / cull.Width, h / cull.Height);
            canvas.DrawPicture(picture);
            canvas.Flush();
            return bmp;
        }
        catch (Exception e)
        {
            _report?.Invoke($"art: cannot draw {file}: {e.GetType().Name}: {e.Message}: showing a placeholder");
            return null;
        }
    }

    /// <summary>The placeholder: a 32 px magenta and black checker.</summary>
    private static SKBitmap Checker()
    {
        var bmp = new SKBitmap(new SKImageInfo(32, 32, SKColorType.Rgba8888, SKAlphaType.Premul));
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                bmp.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? new SKColor(255, 0, 255) : new SKColor(20, 0, 20));
        return bmp;
    }

    /// <summary>A page laid out in memory outside the managed heap (16 MB at most), waiting for the device.</summary>
    internal sealed unsafe class PreparedPage
    {
        private byte* _memory;

        public PreparedPage(int width, int height)
        {
            if (width <= 0 || width > PageSize || height <= 0 || height > PageSize) throw new InvalidDataException($"a page {width}x{height} texels");
            Width = width;
            Height = height;
            Bytes = width * height * 4;
            _memory = (byte*)NativeMemory.AllocZeroed((nuint)Bytes);
        }

        public int Width { get; }
        public int Height { get; }
        public int Bytes { get; }
        public List<Placement> Placed { get; } = new();
        public Span<byte> Pixels => new(_memory, Bytes);

        public void Free()
        {
            if (_memory != null) NativeMemory.Free(_memory);
            _memory = null;
        }
    }

    /// <summary>Where a sprite went on its page, and what its pixels say about it.</summary>
    internal readonly record struct Placement(Sprite Sprite, Rectangle Rect, Vector4 Trim, Vector4 Solid, float[]? SolidFromBottom, float[]? ClearAbove);

    private static void Pack(List<(Sprite sprite, SKBitmap bitmap)> items, Action<PreparedPage> laidOut)
    {
        var sizes = new (int w, int h)[items.Count];
        for (int k = 0; k < items.Count; k++) sizes[k] = (items[k].bitmap.Width, items[k].bitmap.Height);
        try
        {
            foreach (var layout in Layout(sizes, PageSize, Gap))
            {
                // the page's pixel buffer is only as large as what it holds
                var page = new PreparedPage(layout.Width, layout.Height);
                try
                {
                    foreach (var (k, r) in layout.Placed)
                    {
                        var (sprite, bmp) = items[k];
                        Blit(bmp, page.Pixels, page.Width, r.X, r.Y);
                        Bleed(page.Pixels, page.Width, page.Height, r);
                        page.Placed.Add(new Placement(sprite, r, OpaqueBox(bmp), SolidBox(bmp), SolidFromBottom(bmp), ClearAbove(bmp)));
                        // each picture's pixels go as soon as they are on the page: the pages laid out and the
                        // pictures still to place are never both in memory whole
                        bmp.Dispose();
                    }
                }
                catch
                {
                    page.Free();
                    throw;
                }
                laidOut(page);
            }
        }
        finally
        {
            foreach (var (_, bmp) in items) bmp.Dispose();
        }
    }

    /// <summary>One atlas page as laid out: its size and where each picture (by its index in the list given) goes.</summary>
    internal sealed record PageLayout(int Width, int Height, List<(int index, Rectangle rect)> Placed);

    /// <summary>
    /// Lays pictures out on pages at most <paramref name="maxSize"/> square with <paramref name="gap"/> texels
    /// around each, tallest first, each where its top ends lowest (then leftmost) on the first page with room
    /// for it: a skyline of how high each stretch of the page is filled, so small pictures fill the room beside
    /// and under the tall ones. Every page is only as wide and tall as what it holds: the software rasterizer
    /// keeps every texel of a texture in memory, and fixed 2048² pages of shelves were a fifth empty.
    /// </summary>
    internal static List<PageLayout> Layout(IReadOnlyList<(int w, int h)> sizes, int maxSize, int gap)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(k => sizes[k].h).ThenBy(k => k).ToList();
        // per page: the skyline as (x, width, filled up to y) from left to right, and what was placed
        var pages = new List<(List<(int x, int width, int y)> sky, List<(int, Rectangle)> placed)>();
        foreach (int k in order)
        {
            var (w, h) = sizes[k];
            if (w < 1 || h < 1 || w + 2 * gap > maxSize || h + 2 * gap > maxSize) throw new ArgumentOutOfRangeException(nameof(sizes), $"a {w}x{h} picture does not fit a {maxSize} page");
            int across = w + gap, up = h + gap;
            int page = -1, at = 0, atY = 0, best = int.MaxValue;
            for (int p = 0; p < pages.Count && page < 0; p++)
            {
                var sky = pages[p].sky;
                for (int i = 0; i < sky.Count; i++)
                {
                    int x = sky[i].x;
                    if (x + across + gap > maxSize) break;
                    int y = 0;
                    for (int j = i; j < sky.Count && sky[j].x < x + across; j++) y = Math.Max(y, sky[j].y);
                    if (y + up + gap > maxSize || y + up >= best) continue;
                    (page, at, atY, best) = (p, x, y, y + up);
                }
            }
            if (page < 0)
            {
                pages.Add((new List<(int, int, int)> { (0, maxSize, 0) }, new List<(int, Rectangle)>()));
                (page, at, atY) = (pages.Count - 1, 0, 0);
            }
            var (line, placed) = pages[page];
            placed.Add((k, new Rectangle(at + gap, atY + gap, w, h)));
            // the stretch under the picture now ends at its top; what it covers partly is cut back
            var next = new List<(int x, int width, int y)>(line.Count + 2);
            foreach (var (sx, sw, sy) in line)
            {
                int end = sx + sw;
                if (end <= at || sx >= at + across) { next.Add((sx, sw, sy)); continue; }
                if (sx < at) next.Add((sx, at - sx, sy));
                if (end > at + across) next.Add((at + across, end - at - across, sy));
            }
            next.Add((at, across, atY + up));
            next.Sort((p, q) => p.x.CompareTo(q.x));
            line.Clear();
            line.AddRange(next);
        }
        return pages.Select(p => new PageLayout(
            p.placed.Max(q => q.Item2.Right) + gap,
            p.placed.Max(q => q.Item2.Bottom) + gap,
            p.placed)).ToList();
    }

    /// <summary>
    /// The part of a picture that has any coverage, as fractions of its width and height (left, top,
    /// right, bottom), with two clear texels kept around it so filtering at its edge reads only clear
    /// texels outside; the whole box when trimming would save little.
    /// </summary>
    // run once per picture at start-up: compiled optimized at once rather than slow first
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static Vector4 OpaqueBox(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height, stride = bmp.RowBytes;
        var px = bmp.GetPixelSpan();
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            var row = px.Slice(y * stride, w * 4);
            for (int x = 0; x < w; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        var whole = new Vector4(0, 0, 1, 1);
        if (x1 < 0) return whole;
        const int margin = 2;
        x0 = Math.Max(0, x0 - margin); y0 = Math.Max(0, y0 - margin);
        x1 = Math.Min(w, x1 + 1 + margin); y1 = Math.Min(h, y1 + 1 + margin);
        if ((long)(x1 - x0) * (y1 - y0) > 0.9 * w * h) return whole;
        return new Vector4((float)x0 / w, (float)y0 / h, (float)x1 / w, (float)y1 / h);
    }

    /// <summary>Pictures smaller than this many texels hide too little to be worth a solid box.</summary>
    private const int MinSolidTexels = 64 * 64;

    /// <summary>
    /// A large rectangle of fully opaque texels (the largest whose bottom is on a fourth row), as fractions of the picture (left, top, right,
    /// bottom), one texel in from every side that is not the picture's own edge (filtering there reads
    /// the neighbours; at the edge it reads the repeated edge texels). What a drawn copy covers there
    /// hides whatever was drawn before it, so that need not be drawn. Zero when there is none worth having.
    /// </summary>
    // run once per picture at start-up: compiled optimized at once rather than slow first
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static Vector4 SolidBox(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height, stride = bmp.RowBytes;
        if ((long)w * h < MinSolidTexels) return Vector4.Zero;
        var px = bmp.GetPixelSpan();
        // the largest rectangle under a histogram of opaque run heights, row by row
        var heights = new int[w];
        var stack = new int[w + 1];
        long best = 0;
        int bx0 = 0, by0 = 0, bx1 = 0, by1 = 0;
        for (int y = 0; y < h; y++)
        {
            var row = px.Slice(y * stride, w * 4);
            for (int x = 0; x < w; x++) heights[x] = row[x * 4 + 3] == 255 ? heights[x] + 1 : 0;
            // rectangles are looked for with their bottom on every fourth row (and the last): a few rows
            // less at most, for a quarter of the work at start-up
            if ((y & 3) != 3 && y != h - 1) continue;
            int top = 0;
            for (int x = 0; x <= w; x++)
            {
                int hx = x < w ? heights[x] : 0;
                while (top > 0 && heights[stack[top - 1]] >= hx)
                {
                    int height = heights[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)height * (x - left);
                    if (area > best) { best = area; bx0 = left; bx1 = x; by0 = y + 1 - height; by1 = y + 1; }
                }
                stack[top++] = x;
            }
        }
        if (bx0 > 0) bx0++;
        if (by0 > 0) by0++;
        if (bx1 < w) bx1--;
        if (by1 < h) by1--;
        if (bx1 <= bx0 || by1 <= by0 || (long)(bx1 - bx0) * (by1 - by0) < 0.02 * w * h) return Vector4.Zero;
        return new Vector4((float)bx0 / w, (float)by0 / h, (float)bx1 / w, (float)by1 / h);
    }

    /// <summary>Columns of a landscape's profile (see <see cref="SolidFromBottom"/>).</summary>
    internal const int ProfileBands = 48;

    /// <summary>
    /// For wide pictures solid from their bottom edge up to a ragged line (hills, skylines, ground):
    /// in each of <see cref="ProfileBands"/> columns, the fraction from the top where the picture is
    /// solid from there down to its bottom, with a texel to spare above and at the sides for filtering
    /// (1 where it is not). Null for pictures too small to matter or solid nowhere along the bottom.
    /// </summary>
    // run once per picture at start-up: compiled optimized at once rather than slow first
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static float[]? SolidFromBottom(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height, stride = bmp.RowBytes;
        if (w < 4 * ProfileBands || h < 64) return null;
        var px = bmp.GetPixelSpan();
        // per column, the first row of the opaque run that reaches the bottom (h when the bottom texel is not opaque)
        var runTop = new int[w];
        for (int x = 0; x < w; x++)
        {
            int y = h - 1;
            while (y >= 0 && px[y * stride + x * 4 + 3] == 255) y--;
            runTop[x] = y + 1;
        }
        var bands = new float[ProfileBands];
        bool any = false;
        for (int b = 0; b < ProfileBands; b++)
        {
            int c0 = b * w / ProfileBands, c1 = (b + 1) * w / ProfileBands;
            int top = 0;
            for (int x = Math.Max(0, c0 - 1); x < Math.Min(w, c1 + 1); x++) top = Math.Max(top, runTop[x]);
            top = top == 0 ? 0 : top + 1;
            bands[b] = top >= h - 1 ? 1f : (float)top / h;
            any |= bands[b] < 1f;
        }
        return any ? bands : null;
    }

    /// <summary>
    /// For wide pictures with nothing in their upper part over some stretches (hills under a sky): in
    /// each of <see cref="ProfileBands"/> columns, the fraction from the top above which the picture is
    /// clear, two clear texels kept above and at the sides for filtering (0 where it reaches the top).
    /// Null for pictures too small to matter or with nothing to save.
    /// </summary>
    // run once per picture at start-up: compiled optimized at once rather than slow first
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static float[]? ClearAbove(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height, stride = bmp.RowBytes;
        if (w < 4 * ProfileBands || h < 64) return null;
        var px = bmp.GetPixelSpan();
        var firstCovered = new int[w];
        for (int x = 0; x < w; x++)
        {
            int y = 0;
            while (y < h && px[y * stride + x * 4 + 3] == 0) y++;
            firstCovered[x] = y;
        }
        const int margin = 2;
        var bands = new float[ProfileBands];
        bool any = false;
        for (int b = 0; b < ProfileBands; b++)
        {
            int c0 = b * w / ProfileBands, c1 = (b + 1) * w / ProfileBands;
            int top = h;
            for (int x = Math.Max(0, c0 - margin); x < Math.Min(w, c1 + margin); x++) top = Math.Min(top, firstCovered[x]);
            top = Math.Max(0, top - margin);
            bands[b] = (float)top / h;
            any |= top > 0;
        }
        return any ? bands : null;
    }

    /// <summary>Copies premultiplied RGBA rows straight into the page (no resampling).</summary>
    private static void Blit(SKBitmap bmp, Span<byte> page, int pageWidth, int x, int y)
    {
        var src = bmp.GetPixelSpan();
        int rowBytes = bmp.Width * 4, stride = bmp.RowBytes;
        for (int row = 0; row < bmp.Height; row++)
            src.Slice(row * stride, rowBytes).CopyTo(page.Slice(((y + row) * pageWidth + x) * 4, rowBytes));
    }

    /// <summary>Repeats the outermost rows and columns of a placed sprite <see cref="BleedPixels"/> pixels outwards.</summary>
    private static void Bleed(Span<byte> page, int pageWidth, int pageHeight, Rectangle r)
    {
        var px = page;
        for (int row = r.Top; row < r.Bottom; row++)
        {
            int line = row * pageWidth;
            for (int k = 1; k <= BleedPixels && r.Left - k >= 0; k++) px.Slice((line + r.Left) * 4, 4).CopyTo(px.Slice((line + r.Left - k) * 4, 4));
            for (int k = 0; k < BleedPixels && r.Right + k < pageWidth; k++) px.Slice((line + r.Right - 1) * 4, 4).CopyTo(px.Slice((line + r.Right + k) * 4, 4));
        }
        int x0 = Math.Max(0, r.Left - BleedPixels), x1 = Math.Min(pageWidth, r.Right + BleedPixels);
        var top = px.Slice((r.Top * pageWidth + x0) * 4, (x1 - x0) * 4);
        var bottom = px.Slice(((r.Bottom - 1) * pageWidth + x0) * 4, (x1 - x0) * 4);
        for (int k = 1; k <= BleedPixels; k++)
        {
            if (r.Top - k >= 0) top.CopyTo(px.Slice(((r.Top - k) * pageWidth + x0) * 4, (x1 - x0) * 4));
            if (r.Bottom - 1 + k < pageHeight) bottom.CopyTo(px.Slice(((r.Bottom - 1 + k) * pageWidth + x0) * 4, (x1 - x0) * 4));
        }
    }

    private const int UploadRows = 64;

    /// <summary>Uploads a page in bands of rows through one small managed buffer (the texture API takes arrays only).</summary>
    private static void Upload(Texture2D tex, ReadOnlySpan<byte> page, int width, int height)
    {
        var band = new byte[width * UploadRows * 4];
        for (int y = 0; y < height; y += UploadRows)
        {
            int rows = Math.Min(UploadRows, height - y), count = width * rows * 4;
            page.Slice(y * width * 4, count).CopyTo(band);
            tex.SetData(0, new Rectangle(0, y, width, rows), band, 0, count);
        }
    }

    public void Dispose()
    {
        foreach (var p in _prepared) p.Free();
        _prepared.Clear();
        _preparedSprites.Clear();
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
    }
}
