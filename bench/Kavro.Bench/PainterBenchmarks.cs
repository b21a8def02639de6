using BenchmarkDotNet.Attributes;
using Kavro.Desktop.Painting;
using Kavro.Engine;

namespace Kavro.Bench;

/// <summary>
/// Painting pictures by code, at the sizes a 540 x 960 and a full-HD window ask for: what a screen
/// costs the first time it opens (the board screen, the entry page's buttons and sky).
/// </summary>
[MemoryDiagnoser]
public class PainterBenchmarks
{
    [Params(520, 1040)]
    public int Board;

    [Benchmark]
    public Raster PaintBoard() => Painter.Paint(new PaintKey(Pictures.Board, Board, Board, 0, Rgba.White, 0, 0, Rgba.Clear));

    [Benchmark]
    public Raster PaintToken() => Painter.Paint(new PaintKey(Pictures.Token, Board / 16, Board / 12, 0, Rgba.Hex("#2f9bcf"), 0, 0, Rgba.Clear));

    [Benchmark]
    public Raster PaintButton() => Painter.Paint(new PaintKey("$button", Board * 9 / 10, Board / 6, Board / 1160f, Rgba.Hex("#ffb21e"), 80, 0, Rgba.Clear));

    [Benchmark]
    public byte[] PaintSkyAndConvert() => Painter.Paint(new PaintKey(Pictures.Gradient, 600, 1074, 0, Rgba.White, 0, 0, Rgba.Clear)).ToRgba();
}
