using Kavro.Protocol;
using Kavro.Engine;
using Kavro.Game.Shell;
using Kavro.Game.Shell.Ui;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>Shows the tokens and corners of the seats in play: all four, or green and blue in a two-seat match.</summary>
public sealed class board_controll : Component
{
    public Picture p1 = null!, p2 = null!, p3 = null!, p4 = null!, ad1 = null!, ad2 = null!, ad3 = null!, ad4 = null!;
    public Label pt1 = null!, pt2 = null!, pt3 = null!, pt4 = null!;

    public Button Token(string id) => (Button)Screen.Root.Find(GamePlayScreen.BoardFrame + "/" + id)!;
    public Button r01 => Token("r1");
    public Button g01 => Token("g1");
    public Button y01 => Token("y1");
    public Button b01 => Token("b1");

    private IEnumerable<Node> SeatObjects(int seat)
    {
        var letter = "rgyb"[seat - 1];
        for (var k = 1; k <= 4; k++) yield return Token($"{letter}{k}");
        yield return seat switch { 1 => p1, 2 => p2, 3 => p3, _ => p4 };
        yield return seat switch { 1 => ad1, 2 => ad2, 3 => ad3, _ => ad4 };
        yield return seat switch { 1 => pt1, 2 => pt2, 3 => pt3, _ => pt4 };
    }

    public override void Start()
    {
        for (var s = 1; s <= 4; s++) foreach (var n in SeatObjects(s)) n.Hide();
        if (player_status.num_of_player == 4)
        {
            for (var s = 1; s <= 4; s++) foreach (var n in SeatObjects(s)) n.Show();
        }
        else if (player_status.num_of_player == 2)
        {
            var shown = player_status.position_of_player[0] is 1 or 3 ? new[] { 1, 3 } : [2, 4];
            foreach (var s in shown) foreach (var n in SeatObjects(s)) n.Show();
        }
    }
}

/// <summary>Turns the board picture so the picked colour's corner and home column lie under the player's own tokens.</summary>
public sealed class board_rotate : Component
{
    /// <summary>The turn for a picked colour, counter-clockwise in degrees (90 red, 180 green, 270 yellow, 0 blue).</summary>
    public static float? Angle(int picked) => picked switch { 1 => 90, 2 => 180, 3 => 270, 4 => 0, _ => null };

    public override void Start()
    {
        // Node rotations are clockwise on screen; the board turns the other way.
        if (Angle(player_status.board_status) is { } a) Node.Rotation = (360 - a) % 360;
    }
}

/// <summary>The tint of every image of one seat (its tokens and its corner), by the colour the player picked.</summary>
public abstract class pot_color : Component
{
    public readonly Rgba blue = Theme.Blue, red = Theme.Red, yellow = Theme.Yellow, green = Theme.Green;

    protected abstract int Seat { get; }

    /// <summary>The colour (1 red, 2 green, 3 yellow, 4 blue) a seat is drawn in for a picked colour, or 0 for none.
    /// The player's seat 4 takes the picked colour; the others follow red, green, yellow, blue along seats 4, 1, 2, 3.</summary>
    public static int ColourOf(int seat, int picked) => picked is >= 1 and <= 4 ? (seat + picked - 1) % 4 + 1 : 0;

    public static Rgba Tint(int colour) => colour switch
    {
        1 => Theme.Red, 2 => Theme.Green, 3 => Theme.Yellow, _ => Theme.Blue,
    };

    public override void Start()
    {
        var c = ColourOf(Seat, player_status.board_status);
        if (c != 0 && Node is Picture p) p.Tint = Tint(c);
    }
}

public sealed class pot_1_color : pot_color { protected override int Seat => 1; }
public sealed class pot_2_color : pot_color { protected override int Seat => 2; }
public sealed class pot_3_color : pot_color { protected override int Seat => 3; }
public sealed class pot_4_color : pot_color { protected override int Seat => 4; }

/// <summary>The seats' names, and the computer badge on every seat the device plays.</summary>
public sealed class player_name : Component
{
    public Label pt1 = null!, pt2 = null!, pt3 = null!, pt4 = null!;
    public Label kind1 = null!, kind2 = null!, kind3 = null!, kind4 = null!;
    public Picture robot1 = null!, robot2 = null!, robot3 = null!, robot4 = null!;

    public override void Start()
    {
        Label[] names = [pt1, pt2, pt3, pt4], kinds = [kind1, kind2, kind3, kind4];
        Picture[] robots = [robot1, robot2, robot3, robot4];
        for (var k = 1; k <= 4; k++)
        {
            names[k - 1].Text = player_status.name1[k - 1];
            var kind = KindText(k);
            kinds[k - 1].Text = kind ?? "";
            kinds[k - 1].Active = kind != null;
            robots[k - 1].Active = IsComputer(k);
        }
    }

    /// <summary>A seat the device plays (in a "pvt" match seat 2 is the other phone's player, a person).</summary>
    public static bool IsComputer(int seat) =>
        player_status.type[seat - 1] is "bot" or "sbot" && !(seat == 2 && player_status.game_play_type == GameType.pvt);

    /// <summary>What a seat is, under its name: "Computer", "Expert computer", "Online player", or nothing for a person here.</summary>
    public static string? KindText(int seat)
    {
        if (seat == 2 && player_status.game_play_type == GameType.pvt) return "Online player";
        return player_status.type[seat - 1] switch { "bot" => "Computer", "sbot" => "Expert computer", _ => null };
    }
}

/// <summary>The dice of the seats in play. Each seat has one die; the tokens own the names b1..b4.</summary>
public sealed class Dice_show : Component
{
    private Button Die(int seat) => (Button)Screen.Root.Find($"p{seat}/d{seat}")!;
    public Button b1 => Die(1);
    public Button b2 => Die(2);
    public Button b3 => Die(3);
    public Button b4 => Die(4);

    public override void Start()
    {
        var two = player_status.num_of_player == 2;
        b1.Active = !two;
        b3.Active = !two;
        b2.Active = true;
        b4.Active = true;
    }
}

/// <summary>The floating bonus markers: +5 safe square, +10 six, +25 capture, +50 token home, +500 all home.</summary>
public sealed class point_animation : Component
{
    public const double ShowSeconds = 0.8;
    public const double PopSeconds = 0.25;
    public Picture point5 = null!, point10 = null!, point25 = null!, point50 = null!, point500 = null!;
    private readonly double[] _until = new double[5];
    private sound _sound = null!;

    private Picture Marker(int i) => i switch { 0 => point5, 1 => point10, 2 => point25, 3 => point50, _ => point500 };

    public override void Start()
    {
        _sound = Find<sound>();
        for (var i = 0; i < 5; i++) Marker(i).Hide();
    }

    public void pa5(Node? at = null) => Show(0, at);
    public void pa10(Node? at = null) => Show(1, at);
    public void pa25(Node? at = null) => Show(2, at);
    public void pa50(Node? at = null) => Show(3, at);

    /// <summary>All four tokens of <paramref name="seat"/> are home.</summary>
    public void pa500(int seat = 0) => Show(4, null, seat);

    // Only the person's own markers sound: the computer's bonuses are shown quietly.
    private void Show(int i, Node? at, int seat = 0)
    {
        if (seat == 0) seat = parent_pot.dice_number + 1;
        if (seat is >= 1 and <= 4 && player_status.type[seat - 1] == SeatKind.human) _sound.bsix();
        var m = Marker(i);
        m.Position = at != null ? at.WorldCenter + new System.Numerics.Vector2(0, -95) : new System.Numerics.Vector2(Kit.W / 2, Kit.H / 2);
        m.AnimOffset = System.Numerics.Vector2.Zero;
        m.Show();
        _until[i] = App.Time + ShowSeconds;
    }

    public override void Update(float dt)
    {
        for (var i = 0; i < 5; i++)
        {
            var m = Marker(i);
            if (!m.Active) continue;
            var left = _until[i] - App.Time;
            if (left <= 1e-9) { m.Hide(); continue; }
            // It pops up, then drifts upwards until it goes.
            var shown = (float)((ShowSeconds - left) / PopSeconds);
            m.AnimScale = shown < 1 ? 0.6f + 0.55f * shown : 1.15f - 0.15f * MathF.Min(1, shown - 1);
            m.AnimOffset += new System.Numerics.Vector2(0, -40 * dt);
        }
    }
}

/// <summary>
/// Each token's soft shadow stays on the board under it while the token hops. A token on offer is
/// marked there instead: its shadow becomes a glowing ring that pulses around it.
/// </summary>
public sealed class token_shadows : Component
{
    private Button[] _tokens = null!;
    private Picture[] _shadows = null!;
    private readonly bool[] _marked = new bool[16];
    public const float Drop = 30f;
    public static readonly Rgba ShadowTint = Rgba.Black.WithAlpha(0.38f), MarkTint = Theme.Primary;

    public override void Start()
    {
        var frame = Screen.Root.Find(GamePlayScreen.BoardFrame)!;
        _tokens = new Button[16];
        _shadows = new Picture[16];
        for (var t = 0; t < 16; t++)
        {
            var id = Kavro.Protocol.Rules.LudoRules.TokenId(t);
            _tokens[t] = (Button)frame.Find(id)!;
            _shadows[t] = (Picture)frame.Find(id + "_shadow")!;
        }
        Update(0);
    }

    /// <summary>The marker of a token that may be chosen.</summary>
    public bool Marked(Button token) => _marked[Array.IndexOf(_tokens, token)];

    public void Mark(Button token, bool on)
    {
        var t = Array.IndexOf(_tokens, token);
        if (t < 0 || _marked[t] == on) return;
        _marked[t] = on;
        var s = _shadows[t];
        s.Image = on ? Pictures.Ring : Pictures.Shadow;
        s.Tint = on ? MarkTint : ShadowTint;
        s.Size = on ? new System.Numerics.Vector2(88, 88) : new System.Numerics.Vector2(50, 20);
    }

    public override void Update(float dt)
    {
        var pulse = 1 + 0.12f * MathF.Sin((float)App.Time * MathF.PI * 2 / 0.7f);
        for (var t = 0; t < 16; t++)
        {
            var token = _tokens[t];
            var shadow = _shadows[t];
            var k = token.Height / 76f;
            shadow.Active = token.Active;
            if (_marked[t])
            {
                // A pulsing ring around the whole token, over it, so it shows on any square.
                shadow.Position = token.Position;
                shadow.Scale = token.Scale * (k * pulse);
                shadow.Order = token.Order + 1;
                continue;
            }
            shadow.Position = token.Position + new System.Numerics.Vector2(0, Drop * token.Scale.Y * k);
            shadow.Scale = token.Scale * k;
            shadow.Order = token.Order - 1;
        }
    }
}
