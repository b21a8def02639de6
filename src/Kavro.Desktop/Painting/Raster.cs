using System.Numerics;
using Kavro.Engine;

namespace Kavro.Desktop.Painting;

/// <summary>A signed distance in design units: negative inside, positive outside.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>The colour of a shape at a design point (straight alpha).</summary>
public delegate Rgba Paint(Vector2 p);

/// <summary>
/// A small antialiased software canvas. Pictures are painted here once per size (shapes given as
/// signed distance functions, so every edge is smooth at any size) and uploaded as textures.
/// Painters work in a design space; <see cref="Frame"/> maps it onto the pixels. The pixels live
/// outside the managed heap and go back to the system on <see cref="Dispose"/>: a picture is painted
/// once and uploaded, so its 16 bytes a pixel never settle in the large-object heap.
/// </summary>
public sealed unsafe class Raster : IDisposable
{
    public readonly int W, H;
    private float* _c; // premultiplied r, g, b, a

    private float _k = 1, _ox, _oy;

    public Raster(int w, int h)
    {
        W = Math.Max(1, w);
        H = Math.Max(1, h);
        _c = (float*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)W * (nuint)H * 4, sizeof(float));
    }

    ~Raster() => Free();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        var c = _c;
        _c = null;
        if (c != null) System.Runtime.InteropServices.NativeMemory.Free(c);
    }

    /// <summary>Bytes of the straight-alpha RGBA picture (<see cref="ToRgba(Span{byte})"/>).</summary>
    public int ByteCount => W * H * 4;

    /// <summary>Design units per pixel inverse: one design unit is this many pixels.</summary>
    public float K => _k;

    /// <summary>Maps a design box of dw x dh units, centred, uniformly onto the canvas.</summary>
    public void Frame(float dw, float dh, float x0 = 0, float y0 = 0)
    {
        _k = Math.Min(W / dw, H / dh);
        _ox = (W - dw * _k) / 2 - x0 * _k;
        _oy = (H - dh * _k) / 2 - y0 * _k;
    }

    /// <summary>Design units equal pixels (for pictures that follow the node's own size).</summary>
    public void FramePixels(float unitsPerPixel = 1)
    {
        _k = 1 / unitsPerPixel;
        _ox = _oy = 0;
    }

    /// <summary>A pixel's colour, straight alpha.</summary>
    public Rgba Pixel(int x, int y)
    {
        var i = (y * W + x) * 4;
        var a = _c[i + 3];
        return a <= 0 ? Rgba.Clear : new Rgba(_c[i] / a, _c[i + 1] / a, _c[i + 2] / a, a);
    }

    public Vector2 ToDesign(float px, float py) => new((px - _ox) / _k, (py - _oy) / _k);

    /// <summary>Fills a shape. <paramref name="soft"/> widens the edge (in pixels) for shadows and glows.</summary>
    public void Fill(Sdf shape, Paint paint, float soft = 1f, (float X0, float Y0, float X1, float Y1)? bounds = null) =>
        Fill(shape, paint, null, soft, bounds);

    private void Fill(Sdf shape, Paint paint, Rgba? flat, float soft, (float X0, float Y0, float X1, float Y1)? bounds)
    {
        var (x0, y0, x1, y1) = PixelBounds(bounds, soft);
        if (x1 <= x0 || y1 <= y0) return;
        var k = _k;
        var inv = 1 / Math.Max(soft, 0.001f);
        // Tiles far from the shape are skipped on one distance sample at their centre; the margin
        // covers the distance functions that only bound the true distance.
        const int tile = 16;
        var skipBeyond = 1.5f * tile * 0.7072f + soft + 2;
        void Tile(int ty, int tx)
        {
            int ya = y0 + ty * tile, yb = Math.Min(y1, ya + tile), xa = x0 + tx * tile, xb = Math.Min(x1, xa + tile);
            var centre = new Vector2(((xa + xb) * 0.5f - _ox) / k, ((ya + yb) * 0.5f - _oy) / k);
            var dc = shape(centre) * k;
            if (dc > skipBeyond) return;
            if (flat is { } fc && dc < -skipBeyond)
            {
                // Wholly inside: one colour, no distances.
                var rest = 1 - fc.A;
                for (var y = ya; y < yb; y++)
                    for (int x = xa, i = (y * W + xa) * 4; x < xb; x++, i += 4)
                    {
                        _c[i] = fc.R * fc.A + _c[i] * rest;
                        _c[i + 1] = fc.G * fc.A + _c[i + 1] * rest;
                        _c[i + 2] = fc.B * fc.A + _c[i + 2] * rest;
                        _c[i + 3] = fc.A + _c[i + 3] * rest;
                    }
                return;
            }
            for (var y = ya; y < yb; y++)
            {
                var row = y * W * 4;
                var dy = (y + 0.5f - _oy) / k;
                for (var x = xa; x < xb; x++)
                {
                    var p = new Vector2((x + 0.5f - _ox) / k, dy);
                    var d = shape(p) * k;
                    var cov = Math.Clamp(0.5f - d * inv, 0f, 1f);
                    if (cov <= 0) continue;
                    if (soft > 1.5f) cov = cov * cov * (3 - 2 * cov);
                    var c = paint(p);
                    var a = c.A * cov;
                    if (a <= 0) continue;
                    var i = row + x * 4;
                    var rest = 1 - a;
                    _c[i] = c.R * a + _c[i] * rest;
                    _c[i + 1] = c.G * a + _c[i + 1] * rest;
                    _c[i + 2] = c.B * a + _c[i + 2] * rest;
                    _c[i + 3] = a + _c[i + 3] * rest;
                }
            }
        }
        int tilesX = (x1 - x0 + tile - 1) / tile, tilesY = (y1 - y0 + tile - 1) / tile;
        if ((long)(x1 - x0) * (y1 - y0) > 60_000)
            Parallel.For(0, tilesY, ty => { for (var tx = 0; tx < tilesX; tx++) Tile(ty, tx); });
        else
            for (var ty = 0; ty < tilesY; ty++) for (var tx = 0; tx < tilesX; tx++) Tile(ty, tx);
    }

    public void Fill(Sdf shape, Rgba color, float soft = 1f, (float, float, float, float)? bounds = null) =>
        Fill(shape, _ => color, color, soft, bounds);

    /// <summary>Makes the canvas transparent inside a shape (holes, cut-outs).</summary>
    public void Erase(Sdf shape, float soft = 1f)
    {
        var k = _k;
        Parallel.For(0, H, y =>
        {
            for (var x = 0; x < W; x++)
            {
                var p = new Vector2((x + 0.5f - _ox) / k, (y + 0.5f - _oy) / k);
                var cov = Math.Clamp(0.5f - shape(p) * k / soft, 0f, 1f);
                if (cov <= 0) continue;
                var i = (y * W + x) * 4;
                for (var j = 0; j < 4; j++) _c[i + j] *= 1 - cov;
            }
        });
    }

    /// <summary>Fills whole rows with a colour that depends only on the row (fast vertical gradients).</summary>
    public void FillRows(Func<float, Rgba> colorAtY)
    {
        for (var y = 0; y < H; y++)
        {
            var c = colorAtY((y + 0.5f - _oy) / _k);
            for (var x = 0; x < W; x++)
            {
                var i = (y * W + x) * 4;
                _c[i] = c.R * c.A; _c[i + 1] = c.G * c.A; _c[i + 2] = c.B * c.A; _c[i + 3] = c.A;
            }
        }
    }

    private (int, int, int, int) PixelBounds((float X0, float Y0, float X1, float Y1)? b, float soft)
    {
        if (b is not { } r) return (0, 0, W, H);
        var pad = soft + 2;
        return (
            Math.Clamp((int)MathF.Floor(r.X0 * _k + _ox - pad), 0, W),
            Math.Clamp((int)MathF.Floor(r.Y0 * _k + _oy - pad), 0, H),
            Math.Clamp((int)MathF.Ceiling(r.X1 * _k + _ox + pad), 0, W),
            Math.Clamp((int)MathF.Ceiling(r.Y1 * _k + _oy + pad), 0, H));
    }

    /// <summary>Straight-alpha RGBA bytes. Transparent pixels take a neighbour's colour so filtering leaves no dark fringe.</summary>
    public byte[] ToRgba()
    {
        var o = new byte[ByteCount];
        ToRgba(o);
        return o;
    }

    /// <summary>Writes the straight-alpha RGBA bytes into <paramref name="into"/> (<see cref="ByteCount"/> long).</summary>
    public void ToRgba(Span<byte> into)
    {
        if (into.Length < ByteCount) throw new ArgumentException($"{ByteCount} bytes needed, {into.Length} given");
        fixed (byte* o = into) ToRgba(o);
    }

    private void ToRgba(byte* o)
    {
        // One pass: a shape's pixels in their colour, and the transparent border of every shape
        // bled from its first opaque neighbour (read from the painted floats, so no copy is needed).
        Parallel.For(0, H, y =>
        {
            for (var x = 0; x < W; x++)
            {
                var i = y * W + x;
                var a = _c[i * 4 + 3];
                if (Visible(a))
                {
                    Write(o + i * 4, i, a);
                    continue;
                }
                o[i * 4] = o[i * 4 + 1] = o[i * 4 + 2] = o[i * 4 + 3] = 0;
                for (var n = 0; n < 8; n++)
                {
                    int nx = x + Dx[n], ny = y + Dy[n];
                    if ((uint)nx >= W || (uint)ny >= H) continue;
                    var j = ny * W + nx;
                    var aj = _c[j * 4 + 3];
                    if (!Visible(aj)) continue;
                    Write(o + i * 4, j, aj);
                    o[i * 4 + 3] = 0;
                    break;
                }
            }
        });
    }

    // What rounds to a byte of alpha above zero.
    private static bool Visible(float a) => a > 0.0005f && ToByte(a) != 0;

    private void Write(byte* to, int pixel, float a)
    {
        var inv = 1 / a;
        to[0] = ToByte(_c[pixel * 4] * inv);
        to[1] = ToByte(_c[pixel * 4 + 1] * inv);
        to[2] = ToByte(_c[pixel * 4 + 2] * inv);
        to[3] = ToByte(a);
    }

    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dy = [0, 0, 1, -1, 1, -1, 1, -1];

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>Signed distance functions and their combinations, in design units.</summary>
public static class Sd
{
    public static Sdf Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>A rounded box by its centre, half size and corner radius.</summary>
    public static Sdf Box(float cx, float cy, float hw, float hh, float r = 0)
    {
        r = Math.Min(r, Math.Min(hw, hh));
        return p =>
        {
            var qx = MathF.Abs(p.X - cx) - hw + r;
            var qy = MathF.Abs(p.Y - cy) - hh + r;
            var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    /// <summary>A rounded box by its corners.</summary>
    public static Sdf Rect(float x0, float y0, float x1, float y1, float r = 0) => Box((x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2, r);

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        var l = q.Length();
        // First-order distance: exact enough for antialiased edges.
        if (l < 1e-5f) return -MathF.Min(rx, ry);
        var g = new Vector2(q.X / rx, q.Y / ry).Length();
        return (l - 1) * l / MathF.Max(g, 1e-5f);
    };

    /// <summary>A line segment with round ends (strokes of icons).</summary>
    public static Sdf Line(float ax, float ay, float bx, float by, float width) => p =>
    {
        var a = new Vector2(ax, ay); var ba = new Vector2(bx, by) - a; var pa = p - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0, 1);
        return (pa - ba * h).Length() - width / 2;
    };

    /// <summary>A polyline of round-ended strokes.</summary>
    public static Sdf Stroke(float width, params Vector2[] pts)
    {
        var parts = new Sdf[pts.Length - 1];
        for (var i = 0; i < parts.Length; i++) parts[i] = Line(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, width);
        return Union(parts);
    }

    /// <summary>An arc stroke of radius r from angle a0 to a1 (degrees, 0 = right, clockwise on screen).</summary>
    public static Sdf Arc(float cx, float cy, float r, float a0, float a1, float width) => p =>
    {
        var d = p - new Vector2(cx, cy);
        var ang = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        var span = ((a1 - a0) % 360 + 360) % 360;
        if (span == 0) span = 360;
        var rel = ((ang - a0) % 360 + 360) % 360;
        if (rel <= span) return MathF.Abs(d.Length() - r) - width / 2;
        var e0 = new Vector2(cx + r * MathF.Cos(a0 * MathF.PI / 180), cy + r * MathF.Sin(a0 * MathF.PI / 180));
        var e1 = new Vector2(cx + r * MathF.Cos(a1 * MathF.PI / 180), cy + r * MathF.Sin(a1 * MathF.PI / 180));
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width / 2;
    };

    /// <summary>An exact polygon distance (any simple polygon).</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y; var c2 = p.Y < v[j].Y; var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A five-pointed star (inner radius as a fraction of the outer), point up.</summary>
    public static Sdf Star(float cx, float cy, float r, float inner = 0.48f, int points = 5, float turn = 0)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = (-90 + turn + i * 180f / points) * MathF.PI / 180;
            var rr = i % 2 == 0 ? r : r * inner;
            v[i] = new Vector2(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        return Polygon(v);
    }

    public static Sdf Union(params Sdf[] s) => p =>
    {
        var d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(p));
        return d;
    };

    public static Sdf Minus(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));
    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    /// <summary>Only the outline band of a shape.</summary>
    public static Sdf Outline(Sdf a, float width) => p => MathF.Abs(a(p) + width / 2) - width / 2;
    public static Sdf Grow(Sdf a, float by) => p => a(p) - by;
    public static Sdf Shift(Sdf a, float dx, float dy) => p => a(p - new Vector2(dx, dy));
}

/// <summary>Paints: flat colours and gradients.</summary>
public static class Pt
{
    public static Paint Solid(Rgba c) => _ => c;

    public static Paint Linear(Vector2 a, Rgba ca, Vector2 b, Rgba cb) => p =>
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(Vector2.Dot(ab, ab), 1e-6f), 0, 1);
        return ca.Lerp(cb, t);
    };

    public static Paint Vertical(float y0, Rgba c0, float y1, Rgba c1) => Linear(new Vector2(0, y0), c0, new Vector2(0, y1), c1);

    public static Paint Radial(Vector2 c, float r, Rgba inner, Rgba outer) => p =>
        inner.Lerp(outer, Math.Clamp(Vector2.Distance(p, c) / r, 0, 1));

    public static Rgba Shade(Rgba c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
    public static Rgba Lighten(Rgba c, float t) => c.Lerp(new Rgba(1, 1, 1, c.A), t);
}
