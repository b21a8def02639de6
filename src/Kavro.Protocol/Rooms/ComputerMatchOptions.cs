using System.Globalization;

namespace Kavro.Protocol.Rooms;

/// <summary>
/// A match against computer players that the room service plays: the person on seat 4, the
/// computer seats' kinds, names and ids by seat (index seat - 1), the expert seat the colour screen
/// chose and showed, the drawn colour the board is painted in, and what the match pays: a coin
/// match on the fee already paid, a free game whose prize the server decides, or a numbered match
/// of a tournament the player joined.
/// </summary>
public sealed class ComputerMatchOptions
{
    /// <summary>A coin match on its paid entry fee.</summary>
    public const string CoinMode = "coin";
    /// <summary>A free game: no fee; the server pays its free-game prize for a win of the day's first free games.</summary>
    public const string FreeMode = "free";
    /// <summary>A tournament match: no fee here (the tournament's was paid on joining); the service's points are its score.</summary>
    public const string TournamentMode = "tournament";

    /// <summary><see cref="CoinMode"/>, <see cref="FreeMode"/> or <see cref="TournamentMode"/>.</summary>
    public string Mode { get; set; } = CoinMode;
    /// <summary>The entry fee of a coin match; 0 for the other modes.</summary>
    public long Fee { get; set; }
    /// <summary>The tournament of a tournament match (its id as the tournament list gives it).</summary>
    public string TournamentId { get; set; } = "";
    /// <summary>The number of the tournament match, 1 and up.</summary>
    public int MatchNo { get; set; }
    /// <summary>2 (seats 2 and 4) or 4.</summary>
    public int Seats { get; set; }
    /// <summary>The colour the person's tokens are painted in: 1 red, 2 green, 3 yellow, 4 blue.</summary>
    public int Colour { get; set; } = 4;
    /// <summary>The seat of the expert computer player ("sbot"), 0 when none sits at the table.</summary>
    public int ExpertSeat { get; set; }
    /// <summary>Seat kinds by seat: "bot" or "sbot" for a computer seat in play, "human" for seat 4.</summary>
    public string[] Kinds { get; set; } = [];
    /// <summary>The computer players' names by seat (seat 4's is the person's own and is not read).</summary>
    public string[] Names { get; set; } = [];
    /// <summary>The computer players' ids by seat ("USER1000" and a number).</summary>
    public string[] Ids { get; set; } = [];
    /// <summary>The quick game: two tokens a seat, both home finishes.</summary>
    public bool Quick { get; set; }

    public const int HumanSeat = 4;
    const string ComputerIdPrefix = "USER1000";

    /// <summary>The seats in play: 2 and 4, or 1 to 4.</summary>
    public static int[] SeatsInPlay(int seats) => seats == 2 ? [2, 4] : [1, 2, 3, 4];

    /// <summary>Why these options make no match, in the game's words; null when they are sound.</summary>
    public string? Problem()
    {
        const string bad = "That match cannot be set up.";
        if (Seats is not (2 or 4) || Colour is < 1 or > 4) return bad;
        switch (Mode)
        {
            case CoinMode when Fee > 0 && TournamentId == "" && MatchNo == 0:
            case FreeMode when Fee == 0 && TournamentId == "" && MatchNo == 0:
            case TournamentMode when Fee == 0 && TournamentId is { Length: > 0 and <= 16 } && TournamentId.All(char.IsAsciiDigit)
                && MatchNo is > 0 and <= 1000:
                break;
            default: return bad;
        }
        if (Kinds is not { Length: 4 } || Names is not { Length: 4 } || Ids is not { Length: 4 }) return bad;
        if (Kinds[HumanSeat - 1] != SeatKind.Human) return bad;
        var experts = 0;
        foreach (var seat in SeatsInPlay(Seats))
        {
            if (seat == HumanSeat) continue;
            var i = seat - 1;
            if (Kinds[i] is not (SeatKind.Computer or SeatKind.ExpertComputer)) return bad;
            if (Kinds[i] == SeatKind.ExpertComputer != (seat == ExpertSeat)) return bad;
            if (Kinds[i] == SeatKind.ExpertComputer) experts++;
            if (Names[i] is not { Length: > 0 and <= RoomEvents.MaxNameLength } || Names[i].Any(char.IsControl)) return bad;
            if (!IsComputerId(Ids[i])) return bad;
        }
        return experts == (ExpertSeat == 0 ? 0 : 1) ? null : bad;
    }

    /// <summary>A computer player's id: "USER1000" followed by its name's index 0..100.</summary>
    public static bool IsComputerId(string? id) =>
        id is { Length: > 8 and <= 11 } && id.StartsWith(ComputerIdPrefix, StringComparison.Ordinal)
        && id.AsSpan(8).IndexOfAnyExceptInRange('0', '9') < 0
        && int.Parse(id.AsSpan(8), NumberStyles.None, CultureInfo.InvariantCulture) <= 100;
}
