/*
 * Holds a colour as four floats and builds, multiplies and blends it without clamping, so results
 * can leave the 0 to 1 range.
 */
namespace Kavro.Engine;

/// <summary>A colour with components from 0 to 1, the way tints are written throughout the game.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba Bytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        int P(int i) => Convert.ToInt32(h.Substring(i, 2), 16);
        // Alpha is read only from eight digits up: "#20154a" has six, so A is 1 and R is 32 / 255.
        return Bytes(P(0), P(2), P(4), h.Length >= 8 ? P(6) : 255);
    }

    public Rgba WithAlpha(float a) => this with { A = a };
    public static Rgba operator *(Rgba x, Rgba y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);
    /// <summary>
    /// t is not limited: 1.5 goes past the target.
    /// </summary>
    public Rgba Lerp(Rgba to, float t) => new(R + (to.R - R) * t, G + (to.G - G) * t, B + (to.B - B) * t, A + (to.A - A) * t);
}
