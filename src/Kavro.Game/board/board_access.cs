using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Turns;
using Kavro.Protocol;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Board;

/// <summary>
/// The board as the accessibility settings ask for it: tokens that carry their colour's shape and
/// their number, the same shape beside each seat's avatar, and the high-contrast board picture.
/// Without the marks, the tokens a person may move carry their numbers while the choice is open,
/// so the keys 1 to 4 say which token they move.
/// </summary>
public sealed class seat_marks : Component
{
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public Picture board = null!;
    public Picture mark1 = null!, mark2 = null!, mark3 = null!, mark4 = null!;
    private readonly Button?[] _tokens = new Button?[16];
    private bool _marks;
    private dice_activate _turns = null!;

    /// <summary>The colour a seat is drawn in (1 red, 2 green, 3 yellow, 4 blue).</summary>
    public static int ColourShown(App app, int seat) => pot_color.ColourOf(seat, app.Get<MatchRecord>().Seats.board_status) is > 0 and var c ? c : seat;

    /// <summary>Whether the player asked for the shape-and-number marks.</summary>
    public static bool MarksOn(App app) => app.TryGet<AccessSettings>()?.TokenMarks == true;

    /// <summary>A token's picture: with the marks on, its colour's shape and its number (0: a seat's token, the shape alone).</summary>
    public static string TokenPicture(int colour, int number, bool marks) => marks ? Pictures.MarkedToken(colour, number) : Pictures.Token;

    /// <summary>A seat's token off the board (a ranking row, a seat chip) as the board draws that seat: its colour, and its shape with the marks on.</summary>
    public static void SeatToken(Picture token, int colour, bool marks)
    {
        token.Image = TokenPicture(colour, 0, marks);
        token.Tint = pot_color.Tint(colour);
    }

    public override void Start()
    {
        var marks = MarksOn(App);
        if (App.TryGet<AccessSettings>()?.HighContrast == true) board.Image = Pictures.BoardContrast;
        var frame = Screen.Root.Find(GamePlayScreen.BoardFrame)!;
        Picture[] corner = [mark1, mark2, mark3, mark4];
        for (var seat = 1; seat <= 4; seat++)
        {
            var colour = ColourShown(App, seat);
            var m = corner[seat - 1];
            m.Image = Pictures.Shape(colour);
            m.Tint = pot_color.Tint(colour);
            m.Active = marks;
            for (var k = 1; k <= 4; k++)
                if (frame.Find($"{"rgyb"[seat - 1]}{k}") is Button token)
                {
                    _tokens[(seat - 1) * 4 + k - 1] = token;
                    if (marks) token.Image = TokenPicture(colour, k, marks);
                }
        }
        _marks = marks;
        _turns = Find<dice_activate>();
    }

    public override void Update(float dt)
    {
        if (_marks) return;
        var toMove = _turns.startnumber;
        for (var t = 0; t < 16; t++)
        {
            if (_tokens[t] is not { } token) continue;
            var seat = t / 4 + 1;
            var offered = seat == toMove && player_status.type[seat - 1] == SeatKind.human && token is { Interactable: true, Shown: true };
            token.Image = TokenPicture(ColourShown(App, seat), t % 4 + 1, offered);
        }
    }
}

/// <summary>
/// The line under the board that says in words what the board shows: whose turn it is, the number
/// each seat rolled, and what the person to move can do.
/// </summary>
public sealed class turn_text : Component
{
    private MatchRecord parent_pot => App.Get<MatchRecord>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public Label turn_line = null!;
    private dice _dice = null!;
    private dice_activate _turns = null!;

    public override void Start()
    {
        _dice = Find<dice>();
        _turns = Find<dice_activate>();
        Update(0);
    }

    public override void Update(float dt)
    {
        // The line is made again only when what it says changed, so a frame makes no new text.
        var key = Key();
        if (key == _shown) return;
        _shown = key;
        turn_line.Text = Line();
    }

    private readonly record struct LineKey(bool Over, int Seat, string? Face, bool CanRoll, OutcomeKind Rolled, bool Rolling, bool Offered);
    private LineKey? _shown;

    private LineKey Key()
    {
        var over = parent_pot.Match.IsOver;
        var seat = _turns.startnumber;
        if (over || seat is < 1 or > 4) return new LineKey(over, seat, null, false, default, false, false);
        var die = _turns.Die(seat);
        return new LineKey(false, seat, die.Image, die.Interactable, _dice.rolled.Kind, _dice.Rolling(seat).Playing == "roll", AnyOffered(seat));
    }

    // The last roll stays in words after the turn has passed on, so a roll that moved nothing is not missed.
    private string _lastRoll = "";
    private int _lastSeat;

    private string Line()
    {
        if (parent_pot.Match.IsOver) return "The match is over";
        var seat = _turns.startnumber;
        if (seat is < 1 or > 4) return "";
        var die = _turns.Die(seat);
        var human = player_status.type[seat - 1] == SeatKind.human;
        var you = Who(seat) == "You";
        for (var n = 1; n <= 6; n++)
        {
            if (die.Image != Pictures.DieFace(n)) continue;
            var line = $"{Who(seat)} rolled a {n}";
            (_lastRoll, _lastSeat) = (line, seat);
            if (_dice.rolled.Kind == OutcomeKind.NoMove) return line + " — no token can move";
            if (human && AnyOffered(seat)) return line + (you ? " — choose a token (1–4)" : " — choose a token");
            return line;
        }
        var now = _dice.Rolling(seat).Playing == "roll" ? $"{Who(seat)} {(you ? "are" : "is")} rolling…"
            : human && die.Interactable ? (you ? "Your turn — roll the die" : $"{Who(seat)}'s turn — roll the die")
            : you ? "Your turn" : $"{Who(seat)}'s turn";
        return _lastSeat != seat && _lastRoll.Length > 0 ? $"{now} · {_lastRoll}" : now;
    }

    private bool AnyOffered(int seat)
    {
        for (var k = 0; k < 4; k++)
            if (_dice.Token((seat - 1) * 4 + k) is { Interactable: true, Shown: true }) return true;
        return false;
    }

    /// <summary>A seat as the line names it: "You" for the player here, a computer always as one.</summary>
    public string Who(int seat)
    {
        var name = player_status.name1[seat - 1];
        if (seat == 4 && player_status.type[3] == SeatKind.human && player_status.game_play_type != GameType.vsplayer) return "You";
        if (!App.Get<MatchRecord>().IsComputer(seat)) return name;
        var kind = App.Get<MatchRecord>().KindText(seat) ?? "Computer";
        return name.Contains(kind, StringComparison.OrdinalIgnoreCase) ? name : $"{name} ({kind})";
    }
}
