using Kavro.Engine;

namespace Kavro.Game;

/// <summary>The records one game app owns, reached from its app (hosts, tools and tests read them this way).</summary>
public static class GameServices
{
    /// <summary>The match: its set-up, its log, the board's views and the hand-over to the result.</summary>
    public static Turns.MatchRecord Record(this App app) => app.Get<Turns.MatchRecord>();
    /// <summary>Who sits where, of which kind, in which game type.</summary>
    public static Turns.MatchRecord.SetUp Seats(this App app) => app.Get<Turns.MatchRecord>().Seats;
    /// <summary>The signed-in player: profile, balances, credentials, API base.</summary>
    public static Account.PlayerProfile Session(this App app) => app.Get<Account.PlayerProfile>();
    /// <summary>The match entry: the seats' ids, the winner, the bonus coins the fee took.</summary>
    public static Board.MatchEntry Entry(this App app) => app.Get<Board.MatchEntry>();
    /// <summary>What the game remembers of its online match (dice commitment, seed, room, result).</summary>
    public static Board.OnlineMatchInfo OnlineMatch(this App app) => app.Get<Board.OnlineMatchInfo>();
    /// <summary>The tournament catalogue and the tournament chosen.</summary>
    public static Tournament.Tournaments Tournaments(this App app) => app.Get<Tournament.Tournaments>();
}
