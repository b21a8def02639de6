using Kavro.Protocol.Rooms;

namespace Kavro.Server.Rooms;

/// <summary>Who sits where in a match against computer players: by seat (index seat - 1), seat 4 the person.</summary>
public sealed class ComputerSeats
{
    public int Seats { get; set; }
    public long Fee { get; set; }
    /// <summary>What the match pays: <see cref="ComputerMatchOptions.CoinMode"/>, FreeMode or TournamentMode.</summary>
    public string Mode { get; set; } = ComputerMatchOptions.CoinMode;
    /// <summary>The person's account.</summary>
    public long UserId { get; set; }
    /// <summary>The service game of a free game or a tournament match (0 for a coin match).</summary>
    public long GameId { get; set; }
    public int Colour { get; set; }
    public string[] Kinds { get; set; } = [];
    public string[] Names { get; set; } = [];
    public string[] Ids { get; set; } = [];
    /// <summary>A table of people (and computer players for the seats nobody took): its seats' actors below.</summary>
    public bool Table { get; set; }
    /// <summary>At a table: the member on each seat (index seat - 1), 0 where a computer player sits.</summary>
    public int[] SeatActors { get; set; } = [];
    /// <summary>A play of the computer seats is under way (only one at a time).</summary>
    public bool Driving { get; set; }
}
