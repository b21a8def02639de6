/*
 * Checks the drawn board, the named pictures and the generated sounds by looking at pixels and
 * samples in memory. The board is painted once and shared by the tests, which read colours from it
 * at points given in cell units. BoardGeometry says where things should be, and the painted pixels
 * or the geometry's own numbers are compared with that. The sound test also passes one clip
 * through raylib's decoder to check the file format.
 */
using Kavro.Desktop.Audio;
using Kavro.Desktop.Painting;
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Protocol.Rules;

namespace Kavro.Desktop.Tests;

/// <summary>The painter and the synthesizer, without a window: they are pure code.</summary>
public sealed class PainterTests
{
    /// <summary>
    /// Painted once for the whole class; the tests only read it, so their order doesn't matter. The
    /// board is 15 cells wide, so 600 pixels make 40 a cell.
    /// </summary>
    private static readonly Raster Board = PaintBoard();

    private static Raster PaintBoard()
    {
        var r = new Raster(600, 600);
        Painter.Board(r);
        return r;
    }

    /// <summary>The board's colour at a point in cell units.</summary>
    private static Rgba At(float col, float row) => Board.Pixel((int)(col * 40), (int)(row * 40));

    /// <summary>
    /// Adds up the differences in red, green and blue and allows less than 0.25, so slight shading
    /// passes but another seat's colour should not. Alpha is not compared.
    /// </summary>
    private static void Close(Rgba expected, Rgba actual, string what) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 0.25f,
            $"{what}: painted {actual}, expected about {expected}");

    public static TheoryData<int> Seats => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Seats))]
    public void Each_seat_owns_its_base_start_square_and_home_column_in_its_colour(int seat)
    {
        var color = Painter.SeatColor(seat);
        var o = BoardGeometry.BaseOrigin(seat);
        Close(color, At(o.X + 0.4f, o.Y + 3), $"seat {seat}'s base");
        var start = BoardGeometry.CellCenter(BoardGeometry.StartCell(seat));
        // Sampled 0.3 of a cell (12 pixels) off centre, so a mark in the middle of the square
        // doesn't decide the result.
        Close(color, At(start.X - 0.3f, start.Y - 0.3f), $"seat {seat}'s start square");
        for (var k = 0; k < 5; k++)
        {
            var c = BoardGeometry.CellCenter(BoardGeometry.HomeColumn(seat, k));
            Close(color, At(c.X + 0.3f, c.Y + 0.3f), $"seat {seat}'s home column square {k}");
        }
        // The home column leads off the track square before it into the centre triangle of the same colour.
        var last = BoardGeometry.CellCenter(BoardGeometry.Common[(LudoRules.StartSquare(seat) + LudoRules.LastTrackTravel) % 52]);
        var first = BoardGeometry.CellCenter(BoardGeometry.HomeColumn(seat, 0));
        // A distance of one means the two cells share a side; a diagonal step would give about
        // 1.414.
        Assert.Equal(1f, (last - first).Length(), 3);
        var (a, b, apex) = BoardGeometry.HomeTriangle(seat);
        // The average of the three corners always lies inside the triangle, whichever way it
        // points.
        var inside = (a + b + apex) / 3;
        Close(color, At(inside.X, inside.Y), $"seat {seat}'s centre triangle");
    }

    [Fact]
    public void The_track_walks_clockwise_from_blue_at_the_bottom_through_red_green_yellow()
    {
        var seen = new HashSet<(int, int)>();
        for (var s = 0; s < 52; s++)
        {
            var here = BoardGeometry.Common[s];
            var next = BoardGeometry.Common[(s + 1) % 52];
            Assert.True(seen.Add(here), $"square {s} repeats cell {here}");
            // A difference of one in both directions is allowed, because the track steps
            // diagonally where it turns from one arm into the next.
            Assert.True(Math.Abs(here.Col - next.Col) <= 1 && Math.Abs(here.Row - next.Row) <= 1, $"square {s} {here} is not next to square {s + 1} {next}");
            // No track square lies in a base or in the centre home.
            Assert.False(here.Col is >= 6 and <= 8 && here.Row is >= 6 and <= 8, $"square {s} is in the centre");
            // The bases fill the four corners, so a cell with neither its column nor its row in 6
            // to 8 would be in one.
            Assert.True(here.Col is >= 6 and <= 8 || here.Row is >= 6 and <= 8, $"square {s} is in a base");
        }
        // Blue's base is nearest the player (bottom), and the bases follow in travel order clockwise.
        Assert.Equal(new System.Numerics.Vector2(0, 9), BoardGeometry.BaseOrigin(4));
        // Measures the direction from the board's centre (7.5, 7.5) to each base's centre. Rows
        // grow downwards, so a growing angle is clockwise on screen. Blue's origin (0, 9) has its
        // centre at (3, 12), an offset of (-4.5, 4.5) and an angle of 135 degrees.
        var angles = BoardGeometry.TravelOrder.ToArray().Select(seat =>
        {
            var c = BoardGeometry.BaseOrigin(seat) + new System.Numerics.Vector2(3) - new System.Numerics.Vector2(7.5f);
            return (MathF.Atan2(c.Y, c.X) * 180 / MathF.PI + 360) % 360;
        }).ToArray();
        // Adding 360 before the remainder handles the step past zero: from 315 to 45 degrees is
        // -270, which becomes 90.
        for (var i = 1; i < 4; i++) Assert.True((angles[i] - angles[i - 1] + 360) % 360 is > 80 and < 100, $"bases are not a quarter turn apart clockwise: {string.Join(", ", angles)}");
    }

    [Fact]
    public void Every_safe_square_has_a_star_and_plain_squares_do_not()
    {
        foreach (var cell in BoardGeometry.SafeCells())
        {
            var c = BoardGeometry.CellCenter(cell);
            var centre = At(c.X, c.Y);
            // A star makes the middle differ from a point near the cell's corner, so the test
            // needs no knowledge of the star's colour.
            var corner = At(c.X - 0.38f, c.Y - 0.38f);
            Assert.True(MathF.Abs(centre.R - corner.R) + MathF.Abs(centre.G - corner.G) + MathF.Abs(centre.B - corner.B) > 0.15f, $"no star on safe square {cell}");
        }
        var plain = BoardGeometry.CellCenter(BoardGeometry.Common[3]);
        Close(At(plain.X - 0.38f, plain.Y - 0.38f), At(plain.X, plain.Y), "a plain square");
    }

    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in Painter.AllNames()) d.Add(n);
        return d;
    }

    /// <summary>
    /// Runs once for each name the painter lists, so a new picture is covered as soon as AllNames
    /// returns it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Every_picture_the_game_names_is_painted(string name)
    {
        Assert.True(Painter.Knows(name));
        var r = Painter.Paint(new PaintKey(name, 96, 96, 1, Rgba.Hex("#ffb21e"), 20, 3, Rgba.White));
        var covered = 0;
        var magenta = 0;
        for (var y = 0; y < 96; y++)
            for (var x = 0; x < 96; x++)
            {
                var p = r.Pixel(x, y);
                if (p.A > 0.1f) covered++;
                if (p.A > 0.5f && p.R > 0.95f && p.G < 0.05f && p.B > 0.95f) magenta++;
            }
        // The limit is 9216 / 30, or 307 pixels in whole numbers, which catches an empty picture
        // but lets thin ones pass.
        Assert.True(covered > 96 * 96 / 30, $"'{name}' paints almost nothing ({covered} pixels)");
        Assert.True(magenta < 50, $"'{name}' is painted as the unknown-picture mark");
    }

    [Fact]
    public void An_unknown_picture_name_is_not_taken_for_a_known_one()
    {
        // Near misses: a number outside the known range and a misspelling must not be accepted by
        // a loose match on the start of the name.
        Assert.False(Painter.Knows("die7"));
        Assert.False(Painter.Knows("emoji25"));
        Assert.False(Painter.Knows("borad"));
    }

    [Fact]
    public void Every_clip_is_short_audible_and_never_clips()
    {
        foreach (var name in Synth.ClipNames)
        {
            var pcm = Synth.Clip(name);
            // Between a fiftieth of a second and three seconds, counted in samples.
            Assert.InRange(pcm.Length, Synth.Rate / 50, Synth.Rate * 3);
            // Widened to int first, because Math.Abs throws on the lowest 16-bit value.
            var peak = pcm.Max(s => Math.Abs((int)s));
            Assert.True(peak is > 3000 and < 32767, $"clip '{name}' peaks at {peak}");
        }
        // raylib's own decoder reads the files the clips are handed over in.
        var wav = Synth.Wav(Synth.Clip("six"));
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", wav);
        try
        {
            Assert.Equal((uint)Synth.Clip("six").Length, wave.SampleCount);
            Assert.Equal((uint)Synth.Rate, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
        }
        finally { Raylib_cs.Raylib.UnloadWave(wave); }

        var music = Synth.Music();
        Assert.True(music.Length > Synth.Rate * 8, "the music loop is too short to be a tune");
        // The loop's two ends meet without a click.
        Assert.True(Math.Abs(music[0] - music[^1]) < 4000, $"the loop jumps from {music[^1]} to {music[0]}");
    }
}
