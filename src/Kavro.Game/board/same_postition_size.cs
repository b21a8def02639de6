using System.Numerics;
using Kavro.Engine;

namespace Kavro.Game.Board;

/// <summary>
/// Tokens sharing a square are drawn side by side, shrunk, at fixed offsets around its marker, so
/// every one stays visible and tappable. The board frame has y down: offsets that go up are negative.
/// </summary>
public sealed class same_postition_size : Component
{
    private MatchRecord parent_pot => App.Get<MatchRecord>();
    public Button b1 = null!, b2 = null!, b3 = null!, b4 = null!, r1 = null!, r2 = null!, r3 = null!, r4 = null!,
        y1 = null!, y2 = null!, y3 = null!, y4 = null!, g1 = null!, g2 = null!, g3 = null!, g4 = null!;
    public Button[] pot = new Button[16];
    public int c_pos;
    private pathParent_controller _path = null!;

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
        pot = new Button[16];
        _path = Find<pathParent_controller>();
    }

    private Button TokenNamed(string id) => id[0] switch
    {
        'r' => id[1] switch { '1' => r1, '2' => r2, '3' => r3, _ => r4 },
        'g' => id[1] switch { '1' => g1, '2' => g2, '3' => g3, _ => g4 },
        'y' => id[1] switch { '1' => y1, '2' => y2, '3' => y3, _ => y4 },
        _ => id[1] switch { '1' => b1, '2' => b2, '3' => b3, _ => b4 },
    };

    /// <summary>Lists every token standing at position <paramref name="a"/>; returns how many.</summary>
    public int position_match(int a)
    {
        var n = 0;
        foreach (var id in MatchOrder)
            if (parent_pot.Position(id) == a) pot[n++] = TokenNamed(id);
        return n;
    }

    /// <summary>The same for the four tokens of seat <paramref name="b"/> only.</summary>
    public int own_position_match(int a, int b)
    {
        if (b is < 1 or > 4) return 0;
        var letter = "rgyb"[b - 1];
        var n = 0;
        for (var k = 1; k <= 4; k++)
        {
            var id = $"{letter}{k}";
            if (parent_pot.Position(id) == a) pot[n++] = TokenNamed(id);
        }
        return n;
    }

    /// <summary>Lays out common square <paramref name="a"/>; a negative value does nothing.</summary>
    public void position_update(int a)
    {
        if (a < 0) return;
        c_pos = position_match(a);
        if (c_pos > 1) size_mng(a, c_pos);
        else if (c_pos == 1) Place(pot[0], _path.common_path[a], 1, Vector2.Zero);
    }

    public void own_position_update(int a, int b)
    {
        if (a < 52)
        {
            position_update(a);
            return;
        }
        if (a > 56 || b is < 1 or > 4) return;
        c_pos = own_position_match(a, b);
        if (c_pos > 1) ColumnLayout(_path.HomePath(b), a, c_pos);
        else if (c_pos == 1) Place(pot[0], _path.HomePath(b)[a - 52], 1, Vector2.Zero);
    }

    public void size_mng(int a, int n) => Layout(_path.common_path[a], n, 8);

    public void size_mng_red(int a, int n) => ColumnLayout(_path.red_path, a, n);
    public void size_mng_green(int a, int n) => ColumnLayout(_path.green_path, a, n);
    public void size_mng_yellow(int a, int n) => ColumnLayout(_path.yellow_path, a, n);
    public void size_mng_blue(int a, int n) => ColumnLayout(_path.blue_path, a, n);

    // A home column holds one colour: at most four tokens share a square there.
    private void ColumnLayout(PathPoint[] column, int a, int n) => Layout(column[a - 52], n, 4);

    private void Layout(PathPoint marker, int n, int most)
    {
        if (n < 2 || n > most) return;   // nine or more keep their sizes and places
        var (scale, offsets) = Layouts[n];
        for (var i = 0; i < n; i++) Place(pot[i], marker, scale, offsets[i]);
    }

    private static void Place(Button token, PathPoint marker, float scale, Vector2 offset)
    {
        token.Scale = new Vector2(scale, scale);
        token.Position = marker.BoardPosition + offset;
    }
}
