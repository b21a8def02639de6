using System.Globalization;

namespace Kavro.Protocol.Rules;

/// <summary>
/// One thing that happens to a match: a roll, a token choice, a timeout or a leave, by a seat.
/// <see cref="Auto"/> marks a roll or a move made for the seat (by its timer, or the only choice
/// moving by itself): it does not show the player is there, so it leaves the seat's count of
/// missed turns as it is.
/// </summary>
public readonly record struct MatchInput(InputKind Kind, int Seat, int Value, bool Auto = false)
{
    public static MatchInput Roll(int seat, int die, bool auto = false) => new(InputKind.Roll, seat, die, auto);
    public static MatchInput Move(int seat, int token, bool auto = false) => new(InputKind.Move, seat, token, auto);
    public static MatchInput Move(int seat, string tokenId, bool auto = false) => new(InputKind.Move, seat, LudoRules.TokenIndex(tokenId), auto);
    public static MatchInput Timeout(int seat) => new(InputKind.Timeout, seat, 0);
    public static MatchInput Leave(int seat) => new(InputKind.Leave, seat, 0);

    /// <summary>One line: "roll 4 6", "move 4 b1", "timeout 2", "leave 4"; " auto" after a roll or move made for the seat.</summary>
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = Kind switch
        {
            InputKind.Roll => string.Create(inv, $"roll {Seat} {Value}"),
            InputKind.Move => string.Create(inv, $"move {Seat} {((uint)Value < 16 ? LudoRules.TokenId(Value) : Value.ToString(inv))}"),
            InputKind.Timeout => string.Create(inv, $"timeout {Seat}"),
            InputKind.Leave => string.Create(inv, $"leave {Seat}"),
            _ => string.Create(inv, $"{(int)Kind} {Seat} {Value}"),
        };
        return Auto ? text + " auto" : text;
    }

    /// <summary>Reads a line written by <see cref="ToString"/>; null for anything else.</summary>
    public static MatchInput? Parse(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seat)) return null;
        var auto = parts[^1] == "auto";
        var count = auto ? parts.Length - 1 : parts.Length;
        int value = 0;
        switch (parts[0])
        {
            case "roll" when count == 3 && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out value):
                return Roll(seat, value, auto);
            case "move" when count == 3 && LudoRules.TokenIndex(parts[2]) is var t and >= 0:
                return Move(seat, t, auto);
            case "timeout" when count == 2 && !auto:
                return Timeout(seat);
            case "leave" when count == 2 && !auto:
                return Leave(seat);
            default:
                return null;
        }
    }
}
