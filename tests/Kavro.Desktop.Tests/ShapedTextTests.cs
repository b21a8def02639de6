using Kavro.Desktop.Rendering;
using SkiaSharp;

namespace Kavro.Desktop.Tests;

/// <summary>Hindi through HarfBuzz with the machine's Devanagari face: the glyphs drawn are the shaped
/// ones, not one glyph per letter as raylib would set them.</summary>
public sealed class ShapedTextTests
{
    private static readonly Lazy<ShapedText?> Shaper = new(() => ShapedText.Locate() is { } f ? new ShapedText(f, Fonts.Locate().Regular, measureOnly: true) : null);

    private static ushort[] Nominal(string text)
    {
        using var face = SKTypeface.FromFile(Shaper.Value!.File);
        using var font = new SKFont(face, 64);
        return font.GetGlyphs(text);
    }

    [DevanagariFact]
    public void A_conjunct_is_one_shaped_glyph_and_a_vowel_sign_moves_before_its_consonant()
    {
        var shaper = Shaper.Value!;
        // क + ् + ष: three letters, drawn as the one conjunct glyph.
        var conjunct = shaper.Glyphs("क्ष");
        var letters = Nominal("क्ष");
        Assert.Equal(3, letters.Length);
        Assert.NotEqual(letters.Select(g => (uint)g), conjunct);
        Assert.True(conjunct.Length < 3, $"{conjunct.Length} glyphs for क्ष");
        Assert.DoesNotContain(0u, conjunct);

        // कि: the i sign is written after the consonant but drawn before it.
        var ki = shaper.Glyphs("कि");
        var kiLetters = Nominal("कि");
        Assert.Equal(kiLetters.Reverse().Select(g => (uint)g), ki.Take(2));
    }

    [DevanagariFact]
    public void Only_devanagari_needs_shaping_and_its_widths_grow_with_the_size()
    {
        Assert.True(ShapedText.Needs("सेटिंग्स"));
        Assert.True(ShapedText.Needs("Kavro Ludo में स्वागत"));
        Assert.False(ShapedText.Needs("Ajustes · Español 100%"));
        var small = Shaper.Value!.Measure("क्षमा", 20).X;
        var large = Shaper.Value!.Measure("क्षमा", 40).X;
        Assert.True(small > 0);
        Assert.Equal(2 * small, large, 0.01f);
        // A check mark the Devanagari face lacks is set from the Latin one, and takes room.
        var mixed = Shaper.Value!.Measure("✓ हिन्दी", 40).X;
        Assert.Equal(Shaper.Value!.Measure("✓ ", 40).X + Shaper.Value!.Measure("हिन्दी", 40).X, mixed, 0.5f);
        Assert.True(Shaper.Value!.Measure("✓ ", 40).X > 20);
    }
}

/// <summary>A test of shaping: runs where fontconfig finds a face with Devanagari.</summary>
public sealed class DevanagariFactAttribute : FactAttribute
{
    public DevanagariFactAttribute()
    {
        if (ShapedText.Locate() == null) Skip = "no Devanagari font on this machine (install fonts-lohit-deva)";
    }
}
