using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Kavro.Desktop.Rendering;

/// <summary>
/// The game's type: a TrueType face found the way desktop programs find fonts, rasterised per size
/// bucket for exactly the glyphs the screens use, so text is crisp at any window size. With no font
/// found, raylib's built-in font (and the log says so).
/// </summary>
public sealed class Fonts : IDisposable
{
    // Pixel sizes the atlases are made at; text is drawn from the smallest bucket at least its size.
    private static readonly int[] Buckets = [10, 12, 14, 16, 18, 20, 22, 25, 28, 32, 36, 40, 48, 58, 70, 84, 100, 120, 144, 172, 206, 248];

    private readonly byte[]? _regular, _bold;
    private readonly Dictionary<(bool Bold, int Size), Font> _loaded = new();
    private readonly HashSet<int> _codepoints = new();
    private readonly Action<string> _log;
    private bool _stale;
    private readonly bool _measureOnly;

    /// <summary>The font files and their bytes, found without the window (so it can run beside opening it).</summary>
    public sealed record Files(string? Regular, string? Bold, byte[]? RegularData, byte[]? BoldData, string? Devanagari = null);

    public static Files Locate()
    {
        var (regular, bold) = Find();
        bold ??= regular;
        var r = regular != null ? File.ReadAllBytes(regular) : null;
        var b = bold != null ? (bold == regular ? r : File.ReadAllBytes(bold)) : null;
        return new Files(regular, bold, r, b, ShapedText.Locate());
    }

    /// <summary>Fonts for drawing; with <paramref name="measureOnly"/>, fonts with glyph metrics and no
    /// texture, which need no window (a check of text against its boxes).</summary>
    public Fonts(Action<string> log, Files files, bool measureOnly = false)
    {
        _log = log;
        _measureOnly = measureOnly;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        // Other letters join the set the first time a text needs them.
        foreach (var c in "•…–—‘’“”×÷✓★←→·©®°±½é") _codepoints.Add(c);

        RegularPath = files.Regular;
        BoldPath = files.Bold;
        _regular = files.RegularData;
        _bold = files.BoldData;
        if (_regular == null) log("fonts: no TrueType font found; using raylib's built-in font");
        else log($"fonts: {RegularPath} and {BoldPath}");
        _files = files;
        if (files.Devanagari != null)
        {
            lock (MeasuringLock) _measuringFiles ??= files;
            log($"fonts: {files.Devanagari} for Devanagari, shaped");
        }
        else log("fonts: no Devanagari font found; Hindi shows as boxes (install fonts-noto-core or fonts-lohit-deva)");
    }

    private readonly Files _files;
    private ShapedText? _shaped;

    /// <summary>The face texts in a script that needs shaping are drawn with, or null without one; made
    /// on the first such text, so a game in a Latin language never loads the shaping libraries.</summary>
    public ShapedText? Shaped => _files.Devanagari == null ? null : _shaped ??= new ShapedText(_files.Devanagari, _files.Regular, _measureOnly);

    // Measuring needs no window and gives the same widths for every game in the process, so the static
    // Measure below reaches the first face found.
    private static readonly object MeasuringLock = new();
    private static Files? _measuringFiles;
    private static ShapedText? _measuring;

    private static ShapedText? Measuring()
    {
        lock (MeasuringLock)
            return _measuring ??= _measuringFiles is { Devanagari: { } d } f ? new ShapedText(d, f.Regular, measureOnly: true) : null;
    }

    /// <summary>Draws a line of text at its top-left: shaped when its script needs it, else from the atlas.</summary>
    public void Draw(Font font, string text, Vector2 at, float size, float pixelScale, Raylib_cs.Color color, bool bold)
    {
        if (ShapedText.Needs(text) && Shaped is { } shaped) shaped.Draw(text, at, size, pixelScale, color, bold);
        else Raylib.DrawTextEx(font, text, at, size, 0, color);
    }

    /// <summary>A text drawn needed letters the fonts lack: they are made before the next frame, which
    /// must then be drawn even if nothing else changed.</summary>
    public bool Stale => _stale;

    public string? RegularPath { get; }
    public string? BoldPath { get; }
    public bool HasTrueType => _regular != null;

    private readonly HashSet<(bool Bold, int Size)> _wanted = new();

    private static int BucketOf(float pixelSize)
    {
        foreach (var b in Buckets) if (b >= pixelSize * 0.96f) return b;
        return Buckets[^1];
    }

    private void Note(string text)
    {
        // Shaped text does not come from the atlas.
        if (_files.Devanagari != null && ShapedText.Needs(text)) return;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && _codepoints.Add(rune.Value)) _stale = true;
    }

    /// <summary>
    /// Called before a frame is drawn: when texts brought new letters, the atlases are made again
    /// with them (between frames, so no texture goes while a frame still draws with it).
    /// </summary>
    public void BeginFrame()
    {
        _shaped?.BeginFrame();
        if (_stale) Reload();
    }

    /// <summary>Notes a font a screen will draw with; <see cref="LoadWanted"/> then makes them all at once.</summary>
    public void Want(bool bold, float pixelSize, string text)
    {
        Note(text);
        if (_regular != null && !_loaded.ContainsKey((bold, BucketOf(pixelSize)))) _wanted.Add((bold, BucketOf(pixelSize)));
    }

    /// <summary>Rasterises the wanted fonts' glyphs on worker threads, then makes their textures here.</summary>
    public unsafe void LoadWanted()
    {
        if (_wanted.Count == 0) return;
        var list = _wanted.ToList();
        _wanted.Clear();
        var cps = _codepoints.OrderBy(c => c).ToArray();
        var built = new (nint Glyphs, nint Recs, Image Atlas)[list.Count];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Parallel.For(0, list.Count, i => built[i] = Rasterise(list[i].Bold ? _bold! : _regular!, list[i].Size, cps));
        var raster = clock.Elapsed.TotalMilliseconds;
        for (var i = 0; i < list.Count; i++) _loaded[list[i]] = Finish(built[i], list[i].Size, cps.Length);
        if (Environment.GetEnvironmentVariable("KAVRO_TRACE") == "1")
            _log($"fonts: {list.Count} sizes ({string.Join(", ", list.Select(l => (l.Bold ? "bold " : "") + l.Size))}) in {clock.Elapsed.TotalMilliseconds:0} ms, {raster:0} ms rasterising");
    }

    /// <summary>The font to draw text of this pixel size with, and the text's glyphs in it.</summary>
    public Font Get(bool bold, float pixelSize, string text)
    {
        Note(text);
        if (_regular == null) return Raylib.GetFontDefault();
        var size = BucketOf(pixelSize);
        if (_loaded.TryGetValue((bold, size), out var f)) return f;
        var cps = _codepoints.OrderBy(c => c).ToArray();
        f = Finish(Rasterise(bold ? _bold! : _regular, size, cps), size, cps.Length);
        _loaded[(bold, size)] = f;
        return f;
    }

    private const int Padding = 4;

    // Glyph rasterising and atlas packing touch no graphics state, so they may run on any thread.
    private static unsafe (nint, nint, Image) Rasterise(byte[] data, int size, int[] cps)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, Padding, 0);
        return ((nint)glyphs, (nint)recs, atlas);
    }

    private unsafe Font Finish((nint Glyphs, nint Recs, Image Atlas) b, int size, int count)
    {
        var f = new Font
        {
            BaseSize = size, GlyphCount = count, GlyphPadding = Padding,
            Glyphs = (GlyphInfo*)b.Glyphs, Recs = (Rectangle*)b.Recs,
        };
        if (_measureOnly)
        {
            Raylib.UnloadImage(b.Atlas);
            return f;
        }
        f.Texture = Raylib.LoadTextureFromImage(b.Atlas);
        Raylib.UnloadImage(b.Atlas);
        // Text is drawn from the atlas of the next size up, never shrunk by more than a size step:
        // bilinear is as sharp, and making mipmaps first cost the first frame about 100 ms of the
        // software renderer's shader building.
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    private void Reload()
    {
        _stale = false;
        // Measuring fonts have no texture to give back; their few glyph tables live as long as the check.
        if (!_measureOnly) foreach (var f in _loaded.Values) Raylib.UnloadFont(f);
        _loaded.Clear();
    }

    public static Vector2 Measure(Font font, string text, float size) =>
        text.Length == 0 ? new Vector2(0, size)
        : ShapedText.Needs(text) && Measuring() is { } shaped ? shaped.Measure(text, size)
        : Raylib.MeasureTextEx(font, text, size, 0);

    public void Dispose()
    {
        Reload();
        _shaped?.Dispose();
    }

    /// <summary>The regular and bold sans-serif faces: fontconfig on Linux, the system font folders elsewhere.</summary>
    private static (string? Regular, string? Bold) Find()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The default sans face first; if that is a format raylib cannot read, a TrueType one.
            // Asked for a Latin face: fontconfig otherwise weighs the locale, and under a Hindi LANG gives
            // a Devanagari face with Latin letters of its own and no bold.
            var regular = FcMatch("sans-serif:lang=en") ?? FcMatch("sans-serif:lang=en:fontformat=TrueType");
            var bold = FcMatch("sans-serif:lang=en:bold") ?? FcMatch("sans-serif:lang=en:bold:fontformat=TrueType");
            if (regular != null) return (regular, bold);
        }
        var candidates = new List<(string, string)>();
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            candidates.Add((Path.Combine(dir, "segoeui.ttf"), Path.Combine(dir, "segoeuib.ttf")));
            candidates.Add((Path.Combine(dir, "arial.ttf"), Path.Combine(dir, "arialbd.ttf")));
        }
        else if (OperatingSystem.IsMacOS())
        {
            candidates.Add(("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"));
            candidates.Add(("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"));
        }
        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts") })
            candidates.Add((Path.Combine(dir, "truetype/dejavu/DejaVuSans.ttf"), Path.Combine(dir, "truetype/dejavu/DejaVuSans-Bold.ttf")));
        foreach (var (r, b) in candidates)
            if (File.Exists(r)) return (r, File.Exists(b) ? b : null);
        return (null, null);
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            // raylib reads TrueType and OpenType outlines; other formats fall through to the folders.
            return file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
