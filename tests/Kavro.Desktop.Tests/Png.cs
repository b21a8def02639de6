/*
 * Decodes a PNG file into plain RGB bytes so that tests can look at single pixels. Read walks the
 * chunks, joins the compressed data, inflates it, undoes each row's filter and drops any alpha.
 * The private constructor then wraps the result, and the indexer and Pixels only read from it.
 * Files of another bit depth, colour type or interlacing raise InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kavro.Desktop.Tests;

/// <summary>A small PNG reader for the screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgb; // 3 bytes a pixel

    private Png(int w, int h, byte[] rgb)
    {
        Width = w;
        Height = h;
        _rgb = rgb;
    }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Coordinates outside the picture read the nearest edge pixel: in a picture 10 wide, x
            // = 12 reads column 9.
            var i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public IEnumerable<(int R, int G, int B)> Pixels()
    {
        for (var i = 0; i < _rgb.Length; i += 3) yield return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> magic = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(magic)) throw new InvalidDataException($"{path} is not a PNG");
        int w = 0, h = 0, channels = 0;
        var idat = new MemoryStream();
        for (var at = 8; at < data.Length;)
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence the
            // step of 12 + len below. The checksum is skipped, not verified.
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, len);
            switch (type)
            {
                case "IHDR":
                    w = BinaryPrimitives.ReadInt32BigEndian(body);
                    h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read");
                    channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]} is not read") };
                    break;
                // One compressed stream may be split over several of these chunks, so they are
                // joined before inflating.
                case "IDAT": idat.Write(body); break;
                case "IEND": at = data.Length; continue;
            }
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = w * channels;
        // Each row starts with one extra byte naming its filter. A row of 4 RGBA pixels has a
        // stride of 16 and takes 17 bytes here.
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);
        var img = new byte[stride * h];
        for (var y = 0; y < h; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var v = raw[y * (stride + 1) + 1 + x];
                // a, b and c are the bytes to the left, above and above left, or 0 beyond the
                // edge. They come from the decoded output, so rows and bytes must be handled in
                // this order.
                int a = x >= channels ? img[y * stride + x - channels] : 0;
                int b = y > 0 ? img[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? img[(y - 1) * stride + x - channels] : 0;
                // The filters work modulo 256, which the cast to byte provides: 250 + 10 gives 4.
                img[y * stride + x] = filter switch
                {
                    0 => v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + (a + b) / 2),
                    4 => (byte)(v + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
            }
        }
        var rgb = new byte[w * h * 3];
        for (var i = 0; i < w * h; i++)
            for (var k = 0; k < 3; k++) rgb[i * 3 + k] = img[i * channels + k];
        return new Png(w, h, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, preferring a and then b on a tie. For 10, 20
        // and 15 the estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
