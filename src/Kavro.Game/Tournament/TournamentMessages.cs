namespace Kavro.Game.Tournament;

/// <summary>The texts of the tournament screens, as the player reads them.</summary>
public static class TournamentMessages
{
    public const string NoActive = "NO Active Tournament";
    public const string NoJoined = "NO Joined Tournament";
    public const string AlreadyJoined = "You Already Joined this Tournament";
    public const string JoinFailed = "Joining Failed";
    public const string Joined = "Successfully joined";
    /// <summary>The join button of a card the player has joined.</summary>
    public const string JoinedCard = "Joined";
    public const string NotEnough = "You don't have Enough Coin";
    public const string Failed = "Failed Try Again Later";
    public static string WantToJoin(int fee) => "WANT TO JOIN WITH " + Tournaments.Text(fee) + " Coin";
}
