using Kavro.Engine;
using Kavro.Game.Turns;
using Kavro.Protocol;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Board;

/// <summary>
/// The line under the board that says in words what the board shows: whose turn it is, the number
/// each seat rolled, and what the person to move can do.
/// </summary>
public sealed class TurnText : Component
{
    private MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    [NodeName("turn_line")] public Label TurnLine = null!;
    private DiceRoller _dice = null!;
    private TurnOrder _turns = null!;

    public override void Start()
    {
        _dice = Find<DiceRoller>();
        _turns = Find<TurnOrder>();
        Update(0);
    }

    public override void Update(float dt)
    {
        // The line is made again only when what it says changed, so a frame makes no new text.
        var key = Key();
        if (key == _shown) return;
        _shown = key;
        TurnLine.Text = Line();
    }

    private readonly record struct LineKey(bool Over, int Seat, string? Face, bool CanRoll, OutcomeKind Rolled, bool Rolling, bool Offered);
    private LineKey? _shown;

    private LineKey Key()
    {
        var over = Record.Match.IsOver;
        var seat = _turns.SeatToMove;
        if (over || seat is < 1 or > 4) return new LineKey(over, seat, null, false, default, false, false);
        var die = _turns.Die(seat);
        return new LineKey(false, seat, die.Image, die.Interactable, _dice.Rolled.Kind, _dice.Rolling(seat).Playing == "roll", AnyOffered(seat));
    }

    // The last roll stays in words after the turn has passed on, so a roll that moved nothing is not missed.
    private string _lastRoll = "";
    private int _lastSeat;

    private string Line()
    {
        if (Record.Match.IsOver) return "The match is over";
        var seat = _turns.SeatToMove;
        if (seat is < 1 or > 4) return "";
        var die = _turns.Die(seat);
        var human = Seats.Kinds[seat - 1] == SeatKind.Human;
        var you = Who(seat) == "You";
        for (var n = 1; n <= 6; n++)
        {
            if (die.Image != Pictures.DieFace(n)) continue;
            var line = $"{Who(seat)} rolled a {n}";
            (_lastRoll, _lastSeat) = (line, seat);
            if (_dice.Rolled.Kind == OutcomeKind.NoMove) return line + " — no token can move";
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
        var name = Seats.Names[seat - 1];
        if (seat == 4 && Seats.Kinds[3] == SeatKind.Human && Seats.GamePlayType != GameType.PassAndPlay) return "You";
        if (!App.Get<MatchRecord>().IsComputer(seat)) return name;
        var kind = App.Get<MatchRecord>().KindText(seat) ?? "Computer";
        return name.Contains(kind, StringComparison.OrdinalIgnoreCase) ? name : $"{name} ({kind})";
    }
}
