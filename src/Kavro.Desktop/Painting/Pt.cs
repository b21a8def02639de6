/*
 * Builds paints, functions from a design-space point to a straight-alpha colour, which Raster.Fill
 * samples per pixel and premultiplies itself.
 */
using System.Numerics;
using Kavro.Engine;

namespace Kavro.Desktop.Painting;

/// <summary>Paints: flat colours and gradients.</summary>
public static class Pt
{
    public static Paint Solid(Rgba c) => _ => c;

    public static Paint Linear(Vector2 a, Rgba ca, Vector2 b, Rgba cb) => p =>
    {
        var ab = b - a;
        // Projects p onto the a-b axis: a=(0,0), b=(0,10), p=(3,5) gives 50/100 = 0.5. The floor
        // avoids 0/0 when both ends coincide.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(Vector2.Dot(ab, ab), 1e-6f), 0, 1);
        return ca.Lerp(cb, t);
    };

    public static Paint Vertical(float y0, Rgba c0, float y1, Rgba c1) => Linear(new Vector2(0, y0), c0, new Vector2(0, y1), c1);

    public static Paint Radial(Vector2 c, float r, Rgba inner, Rgba outer) => p =>
        inner.Lerp(outer, Math.Clamp(Vector2.Distance(p, c) / r, 0, 1));

    public static Rgba Shade(Rgba c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
    /// <summary>
    /// White borrows c's alpha so the blend leaves opacity alone.
    /// </summary>
    public static Rgba Lighten(Rgba c, float t) => c.Lerp(new Rgba(1, 1, 1, c.A), t);
}
