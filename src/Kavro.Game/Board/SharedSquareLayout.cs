using System.Numerics;
using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>
/// Tokens sharing a square are drawn side by side, shrunk, at fixed offsets around its marker, so
/// every one stays visible and clickable. The board frame has y down: offsets that go up are negative.
/// </summary>
public sealed class SharedSquareLayout : Component
{
    private MatchRecord Record => App.Get<MatchRecord>();
    [NodeName("b1")] public Button B1 = null!;
    [NodeName("b2")] public Button B2 = null!;
    [NodeName("b3")] public Button B3 = null!;
    [NodeName("b4")] public Button B4 = null!;
    [NodeName("r1")] public Button R1 = null!;
    [NodeName("r2")] public Button R2 = null!;
    [NodeName("r3")] public Button R3 = null!;
    [NodeName("r4")] public Button R4 = null!;
    [NodeName("y1")] public Button Y1 = null!;
    [NodeName("y2")] public Button Y2 = null!;
    [NodeName("y3")] public Button Y3 = null!;
    [NodeName("y4")] public Button Y4 = null!;
    [NodeName("g1")] public Button G1 = null!;
    [NodeName("g2")] public Button G2 = null!;
    [NodeName("g3")] public Button G3 = null!;
    [NodeName("g4")] public Button G4 = null!;
    public Button[] Standing = new Button[16];
    public int StandingCount;
    private PathTable _path = null!;

    // The order tokens are listed in, so a given set of tokens always gets the same places.
    private static readonly string[] MatchOrder =
        ["g1", "g2", "g3", "g4", "b1", "b2", "b3", "b4", "r1", "r2", "r3", "r4", "y1", "y2", "y3", "y4"];

    private static readonly (float Scale, Vector2[] Offsets)[] Layouts = BuildLayouts();

    /// <summary>The size and the offsets around a marker of <paramref name="n"/> tokens sharing it (2..8); null for one or more than eight.</summary>
    public static (float Scale, Vector2[] Offsets)? Spread(int n) => n is >= 2 and <= 8 ? Layouts[n] : null;

    private static (float, Vector2[])[] BuildLayouts()
    {
        Vector2 V(float x, float y) => new(x, -y);
        Vector2[] four = [V(-16.6f, 16.7f), V(20.5f, 16.7f), V(-16.6f, -26.4f), V(20.5f, -26.4f)];
        Vector2[] six = [V(-22.7f, 4.9f), V(0.8f, 4.9f), V(23.7f, 4.9f), V(-22.7f, -29.9f), V(0.8f, -29.9f), V(23.7f, -29.9f)];
        Vector2[] eight = [V(-24.9f, 1.9f), V(-7.8f, 1.9f), V(10.1f, 1.9f), V(27f, 1.9f), V(-24.9f, -28.9f), V(-7.8f, -28.9f), V(10.1f, -28.9f), V(27f, -28.9f)];
        var t = new (float, Vector2[])[9];
        t[2] = (0.6f, [V(-16.2f, 5.25f), V(16.5f, -19.8f)]);
        t[3] = (0.5f, four[..3]);
        t[4] = (0.5f, four);
        t[5] = (0.4f, six[..5]);
        t[6] = (0.4f, six);
        t[7] = (0.4f, eight[..7]);
        t[8] = (0.4f, eight);
        return t;
    }

    public override void Start()
    {
        Standing = new Button[16];
        _path = Find<PathTable>();
    }

    private Button TokenNamed(string id) => id[0] switch
    {
        'r' => id[1] switch { '1' => R1, '2' => R2, '3' => R3, _ => R4 },
        'g' => id[1] switch { '1' => G1, '2' => G2, '3' => G3, _ => G4 },
        'y' => id[1] switch { '1' => Y1, '2' => Y2, '3' => Y3, _ => Y4 },
        _ => id[1] switch { '1' => B1, '2' => B2, '3' => B3, _ => B4 },
    };

    /// <summary>Lists every token standing at position <paramref name="position"/>; returns how many.</summary>
    public int TokensOn(int position)
    {
        var n = 0;
        foreach (var id in MatchOrder)
            if (Record.Position(id) == position) Standing[n++] = TokenNamed(id);
        return n;
    }

    /// <summary>The same for the four tokens of seat <paramref name="seat"/> only.</summary>
    public int SeatTokensOn(int position, int seat)
    {
        if (seat is < 1 or > 4) return 0;
        var letter = "rgyb"[seat - 1];
        var n = 0;
        for (var k = 1; k <= 4; k++)
        {
            var id = $"{letter}{k}";
            if (Record.Position(id) == position) Standing[n++] = TokenNamed(id);
        }
        return n;
    }

    /// <summary>Lays out common square <paramref name="square"/>; a negative value does nothing.</summary>
    public void LayOutSquare(int square)
    {
        if (square < 0) return;
        StandingCount = TokensOn(square);
        if (StandingCount > 1) Arrange(square, StandingCount);
        else if (StandingCount == 1) Place(Standing[0], _path.CommonPath[square], 1, Vector2.Zero);
    }

    public void LayOutSeatSquare(int position, int seat)
    {
        if (position < 52)
        {
            LayOutSquare(position);
            return;
        }
        if (position > 56 || seat is < 1 or > 4) return;
        StandingCount = SeatTokensOn(position, seat);
        if (StandingCount > 1) ColumnLayout(_path.HomePath(seat), position, StandingCount);
        else if (StandingCount == 1) Place(Standing[0], _path.HomePath(seat)[position - 52], 1, Vector2.Zero);
    }

    public void Arrange(int square, int n) => Layout(_path.CommonPath[square], n, 8);

    public void ArrangeRed(int position, int n) => ColumnLayout(_path.RedPath, position, n);
    public void ArrangeGreen(int position, int n) => ColumnLayout(_path.GreenPath, position, n);
    public void ArrangeYellow(int position, int n) => ColumnLayout(_path.YellowPath, position, n);
    public void ArrangeBlue(int position, int n) => ColumnLayout(_path.BluePath, position, n);

    // A home column holds one colour: at most four tokens share a square there.
    private void ColumnLayout(PathPoint[] column, int position, int n) => Layout(column[position - 52], n, 4);

    private void Layout(PathPoint marker, int n, int most)
    {
        if (n < 2 || n > most) return;   // nine or more keep their sizes and places
        var (scale, offsets) = Layouts[n];
        for (var i = 0; i < n; i++) Place(Standing[i], marker, scale, offsets[i]);
    }

    private static void Place(Button token, PathPoint marker, float scale, Vector2 offset)
    {
        token.Scale = new Vector2(scale, scale);
        token.Position = marker.BoardPosition + offset;
    }
}
