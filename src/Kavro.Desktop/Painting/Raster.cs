using System.Numerics;
using Kavro.Engine;

namespace Kavro.Desktop.Painting;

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
