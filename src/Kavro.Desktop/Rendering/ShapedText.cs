using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Kavro.Desktop.Rendering;

/// <summary>
/// Text in a script raylib cannot set letter by letter (Devanagari's conjuncts and vowel signs change
/// the glyphs around them): shaped by HarfBuzz with a face that has the script, and drawn by Skia
/// into a texture per line and size, which the renderer then draws like any picture.
/// </summary>
public sealed class ShapedText : IDisposable
{
    // Baseline and extent of a shaped line, in ems from the top raylib would put the line at.
    private const float Baseline = 0.82f, Above = 1.05f, Below = 0.45f;
    private const int MaxKept = 600;

    private readonly SKTypeface _face;
    private readonly SKShaper _shaper;
    // Letters the script's face lacks (a check mark, an arrow) come from the Latin face, run by run.
    private readonly SKTypeface? _otherFace;
    private readonly SKShaper? _otherShaper;
    private readonly SKFont _probe;
    private readonly SKFont? _otherProbe;
    private readonly bool _measureOnly;
    private readonly Dictionary<(string Text, int Pixels, bool Bold), Texture2D> _drawn = new();
    private readonly Dictionary<(string Text, int Size), float> _widths = new();

    public ShapedText(string file, string? latin, bool measureOnly)
    {
        _face = SKTypeface.FromFile(file) ?? throw new IOException($"{file} is no font Skia can read");
        _shaper = new SKShaper(_face);
        _probe = new SKFont(_face);
        if (latin != null && SKTypeface.FromFile(latin) is { } other)
        {
            _otherFace = other;
            _otherShaper = new SKShaper(other);
            _otherProbe = new SKFont(other);
        }
        _measureOnly = measureOnly;
        File = file;
    }

    public string File { get; }

    /// <summary>Whether a text has letters that need shaping (Devanagari).</summary>
    public static bool Needs(string text)
    {
        foreach (var c in text)
            if (c is >= '\u0900' and <= '\u097F' or >= '\uA8E0' and <= '\uA8FF') return true;
        return false;
    }

    /// <summary>The glyphs HarfBuzz picks for a text (glyph ids in the face, in drawing order).</summary>
    public uint[] Glyphs(string text)
    {
        using var font = new SKFont(_face, 64);
        return _shaper.Shape(text, font).Codepoints;
    }

    /// <summary>The size of a line at a font size, in the same units.</summary>
    public Vector2 Measure(string text, float size)
    {
        // Widths scale with the size; shaping once at a fixed size serves every size.
        var key = (text, 0);
        if (!_widths.TryGetValue(key, out var perUnit))
        {
            perUnit = 0;
            foreach (var (run, own) in Runs(text))
            {
                using var font = new SKFont(own ? _face : _otherFace!, 100);
                perUnit += (own ? _shaper : _otherShaper!).Shape(run, font).Width / 100f;
            }
            if (_widths.Count > 4096) _widths.Clear();
            _widths[key] = perUnit;
        }
        return new Vector2(perUnit * size, size);
    }

    /// <summary>Draws a line with its top-left at <paramref name="at"/> (canvas units, like raylib's
    /// text), rasterised at <paramref name="pixelScale"/> window pixels per unit so it stays crisp.</summary>
    public void Draw(string text, Vector2 at, float size, float pixelScale, Color color, bool bold)
    {
        if (_measureOnly || text.Length == 0) return;
        var pixels = Math.Max(6, (int)MathF.Round(size * pixelScale));
        if (!_drawn.TryGetValue((text, pixels, bold), out var tex))
        {
            tex = Rasterise(text, pixels, bold);
            _drawn[(text, pixels, bold)] = tex;
        }
        var unit = size / pixels;
        var dest = new Rectangle(at.X - pixels * 0.1f * unit, at.Y + (Baseline - Above) * size, tex.Width * unit, tex.Height * unit);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0, color);
    }

    private unsafe Texture2D Rasterise(string text, int pixels, bool bold)
    {
        var runs = Runs(text).ToList();
        var width = Measure(text, pixels).X;
        var pad = pixels * 0.1f;
        var w = Math.Max(1, (int)MathF.Ceiling(width + 2 * pad));
        var h = Math.Max(1, (int)MathF.Ceiling(pixels * (Above + Below)));
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            var x = pad;
            foreach (var (run, own) in runs)
            {
                using var font = new SKFont(own ? _face : _otherFace!, pixels) { Subpixel = true, Edging = SKFontEdging.Antialias };
                var shaper = own ? _shaper : _otherShaper!;
                // The script's face has no bold: its outlines are stroked a little wider.
                paint.Style = bold && own ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Fill;
                paint.StrokeWidth = pixels * 0.045f;
                paint.StrokeJoin = SKStrokeJoin.Round;
                canvas.DrawShapedText(shaper, run, x, pixels * Above, SKTextAlign.Left, font, paint);
                x += shaper.Shape(run, font).Width;
            }
        }
        var image = new Image { Data = (void*)bitmap.GetPixels(), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Vowel signs reach the top row: a repeating texture would bleed them in under the line.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The text cut where it moves between the script's face and the Latin one (own = the script's).</summary>
    private IEnumerable<(string Run, bool Own)> Runs(string text)
    {
        if (_otherProbe == null) { yield return (text, true); yield break; }
        var start = 0;
        bool? own = null;
        var at = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            // Spaces go with the run they are in; a letter neither face has stays with the script's.
            var mine = rune.Value <= ' ' ? own ?? true : _probe.ContainsGlyph(rune.Value) || !_otherProbe.ContainsGlyph(rune.Value);
            if (own != null && mine != own)
            {
                yield return (text[start..at], own.Value);
                start = at;
            }
            own = mine;
            at += rune.Utf16SequenceLength;
        }
        if (at > start) yield return (text[start..], own ?? true);
    }

    /// <summary>Between frames: lets go of the lines of earlier screens once many are kept.</summary>
    public void BeginFrame()
    {
        if (_drawn.Count <= MaxKept) return;
        foreach (var t in _drawn.Values) Raylib.UnloadTexture(t);
        _drawn.Clear();
    }

    public void Dispose()
    {
        if (!_measureOnly) foreach (var t in _drawn.Values) Raylib.UnloadTexture(t);
        _drawn.Clear();
        _shaper.Dispose();
        _face.Dispose();
        _otherShaper?.Dispose();
        _probe.Dispose();
        _otherProbe?.Dispose();
        _otherFace?.Dispose();
    }

    /// <summary>A face with Devanagari: fontconfig's on Linux, the system font folder's elsewhere.</summary>
    public static string? Locate()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var files = FcList(":lang=hi");
            // A sans face made for the script first, then any with its letters.
            string[] liked = ["NotoSansDevanagari-Regular", "NotoSansDevanagariUI-Regular", "Lohit-Devanagari", "Samanata", "gargi"];
            foreach (var name in liked)
                if (files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f).Equals(name, StringComparison.OrdinalIgnoreCase)) is { } hit) return hit;
            return files.FirstOrDefault();
        }
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var f in new[] { "Nirmala.ttf", "NirmalaUI.ttf", "mangal.ttf" })
                if (System.IO.File.Exists(Path.Combine(dir, f))) return Path.Combine(dir, f);
        }
        if (OperatingSystem.IsMacOS() && System.IO.File.Exists("/System/Library/Fonts/Supplemental/DevanagariMT.ttc")) return "/System/Library/Fonts/Supplemental/DevanagariMT.ttc";
        return null;
    }

    private static List<string> FcList(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-list", [pattern, "file"]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return [];
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            p.WaitForExit(3000);
            return lines.Select(l => l.Trim().TrimEnd(':')).Where(f => (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && System.IO.File.Exists(f)).Order(StringComparer.Ordinal).ToList();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return [];
        }
    }
}
