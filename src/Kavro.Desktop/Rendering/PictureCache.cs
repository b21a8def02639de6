using Kavro.Desktop.Painting;
using Raylib_cs;

namespace Kavro.Desktop.Rendering;

/// <summary>Painted pictures as textures, kept per size bucket and dropped after a while unused.</summary>
public sealed class PictureCache : IDisposable
{
    private const int MaxSide = 4096;
    private readonly Dictionary<PaintKey, (Texture2D Tex, long Used)> _textures = new();
    /// <summary>
    /// Names already reported, so an unknown picture is logged by Get once rather than at each
    /// repaint.
    /// </summary>
    private readonly HashSet<string> _unknown = new();
    private readonly Action<string> _log;
    private long _frame;

    public PictureCache(Action<string> log) => _log = log;

    public int Count => _textures.Count;
    /// <summary>Milliseconds spent painting since start (for the start-up figure).</summary>
    public double PaintMs { get; private set; }

    /// <summary>Rounds a pixel length to its bucket, so animated scales reuse a few textures.</summary>
    public static int Bucket(float px)
    {
        // Small sizes round up to an even number: 47 gives 48, and zero or less gives 2.
        if (px <= 48) return Math.Clamp((int)MathF.Ceiling(px / 2) * 2, 2, 48);
        // Larger sizes go up in steps of 6 per cent: 100 px needs 12.6 steps, rounded up to 13,
        // which gives 103.
        var step = MathF.Ceiling(MathF.Log(px / 48) / MathF.Log(1.06f));
        return Math.Min(MaxSide, (int)MathF.Ceiling(48 * MathF.Pow(1.06f, step)));
    }

    public Texture2D Get(PaintKey key)
    {
        if (_textures.TryGetValue(key, out var e))
        {
            _textures[key] = (e.Tex, _frame);
            return e.Tex;
        }
        if (!Painter.Knows(key.Name) && _unknown.Add(key.Name)) _log($"painter: no picture named '{key.Name}'");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var tex = Upload(PaintBytes(key), key.W, key.H);
        PaintMs += clock.Elapsed.TotalMilliseconds;
        if (Environment.GetEnvironmentVariable("KAVRO_TRACE") == "1") _log($"painted {key.Name} {key.W}x{key.H} in {clock.Elapsed.TotalMilliseconds:0.0} ms");
        _textures[key] = (tex, _frame);
        return tex;
    }

    /// <summary>Paints the pictures not yet cached, many at once, and uploads them.</summary>
    public void PaintAll(IEnumerable<PaintKey> keys)
    {
        var missing = new List<PaintKey>();
        foreach (var k in keys.Distinct())
            if (_textures.TryGetValue(k, out var e)) _textures[k] = (e.Tex, _frame);
            else missing.Add(k);
        if (missing.Count == 0) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var rasters = new Pixels[missing.Count];
        var took = new double[missing.Count];
        Parallel.For(0, missing.Count, i =>
        {
            var one = System.Diagnostics.Stopwatch.StartNew();
            rasters[i] = PaintBytes(missing[i]);
            took[i] = one.Elapsed.TotalMilliseconds;
        });
        var painted = clock.Elapsed.TotalMilliseconds;
        for (var i = 0; i < missing.Count; i++) _textures[missing[i]] = (Upload(rasters[i], missing[i].W, missing[i].H), _frame);
        Pixels.ReturnFreeMemory();
        if (Environment.GetEnvironmentVariable("KAVRO_TRACE") == "1")
            for (var i = 0; i < missing.Count; i++) _log($"  {missing[i].Name} {missing[i].W}x{missing[i].H}: {took[i]:0.0} ms (all painted at {painted:0})");
        PaintMs += clock.Elapsed.TotalMilliseconds;
        if (Environment.GetEnvironmentVariable("KAVRO_TRACE") == "1") _log($"painted {missing.Count} pictures in {clock.Elapsed.TotalMilliseconds:0.0} ms");
    }

    /// <summary>Paints a picture into bytes outside the managed heap; its float canvas is freed at once.</summary>
    private static Pixels PaintBytes(PaintKey key)
    {
        using var raster = Painter.Paint(key);
        var bytes = new Pixels(raster.ByteCount);
        raster.ToRgba(bytes.Span);
        return bytes;
    }

    /// <summary>Uploads the picture and frees its bytes.</summary>
    private static unsafe Texture2D Upload(Pixels rgba, int w, int h)
    {
        using (rgba) return Upload(rgba.Pointer, w, h);
    }

    public static unsafe Texture2D Upload(byte* rgba, int w, int h)
    {
        var img = new Image { Data = rgba, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The count of drawn frames, which marks when a texture was last used.</summary>
    public long Frame => _frame;

    /// <summary>Drops the textures neither drawn nor prepared since the given frame (those of the screens
    /// before), as a still window draws no frames that would age them out. Returns how many went.</summary>
    public int DropUnusedSince(long frame)
    {
        var dropped = 0;
        foreach (var (k, e) in _textures.ToArray())
            if (e.Used < frame)
            {
                Raylib.UnloadTexture(e.Tex);
                _textures.Remove(k);
                dropped++;
            }
        return dropped;
    }

    /// <summary>Called once a frame: textures unused for ten seconds go.</summary>
    public void EndFrame()
    {
        _frame++;
        // Age is counted in frames and checked every 120th: a texture last used at frame 0
        // survives the check at 600 and goes at 720.
        if (_frame % 120 != 0) return;
        foreach (var (k, e) in _textures.ToArray())
            if (_frame - e.Used > 600)
            {
                Raylib.UnloadTexture(e.Tex);
                _textures.Remove(k);
            }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Tex);
        _textures.Clear();
    }
}
