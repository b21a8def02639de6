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
    private static readonly int[] Buckets = [14, 18, 22, 27, 33, 40, 48, 58, 70, 84, 100, 120, 144, 172, 206, 248];

    private readonly byte[]? _regular, _bold;
    private readonly Dictionary<(bool Bold, int Size), Font> _loaded = new();
    private readonly HashSet<int> _codepoints = new();
    private readonly Action<string> _log;
    private bool _stale;

    public Fonts(Action<string> log)
    {
        _log = log;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        for (var c = 160; c < 256; c++) _codepoints.Add(c);
        foreach (var c in "•…–—‘’“”×÷✓✔★☆←→↑↓·€£¥₹") _codepoints.Add(c);

        var (regular, bold) = Find();
        RegularPath = regular;
        BoldPath = bold ?? regular;
        if (RegularPath != null) _regular = File.ReadAllBytes(RegularPath);
        if (BoldPath != null) _bold = BoldPath == RegularPath ? _regular : File.ReadAllBytes(BoldPath);
        if (_regular == null) log("fonts: no TrueType font found; using raylib's built-in font");
        else log($"fonts: {RegularPath} and {BoldPath}");
    }

    public string? RegularPath { get; }
    public string? BoldPath { get; }
    public bool HasTrueType => _regular != null;

    /// <summary>The font to draw text of this pixel size with, and the text's glyphs in it.</summary>
    public Font Get(bool bold, float pixelSize, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && _codepoints.Add(rune.Value)) _stale = true;
        if (_stale) Reload();
        if (_regular == null) return Raylib.GetFontDefault();
        var size = Buckets[^1];
        foreach (var b in Buckets) if (b >= pixelSize * 0.96f) { size = b; break; }
        if (_loaded.TryGetValue((bold, size), out var f)) return f;
        f = Load(bold ? _bold! : _regular, size);
        _loaded[(bold, size)] = f;
        return f;
    }

    private unsafe Font Load(byte[] data, int size)
    {
        var cps = _codepoints.OrderBy(c => c).ToArray();
        Font f;
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            var ext = ".ttf"u8;
            fixed (byte* e = ext)
                f = Raylib.LoadFontFromMemory((sbyte*)e, d, data.Length, size, c, cps.Length);
        }
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    private void Reload()
    {
        _stale = false;
        foreach (var f in _loaded.Values) Raylib.UnloadFont(f);
        _loaded.Clear();
    }

    public static Vector2 Measure(Font font, string text, float size) =>
        text.Length == 0 ? new Vector2(0, size) : Raylib.MeasureTextEx(font, text, size, 0);

    public void Dispose() => Reload();

    /// <summary>The regular and bold sans-serif faces: fontconfig on Linux, the system font folders elsewhere.</summary>
    private static (string? Regular, string? Bold) Find()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var regular = FcMatch("sans-serif");
            var bold = FcMatch("sans-serif:bold");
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
