namespace Kavro.Game.Match;

/// <summary>The uploads that follow a coin or tournament match, given to the result screen as an app service so tests can watch them.</summary>
public interface IResultUploads
{
    /// <summary>The game record; on success it goes on to <see cref="SendBalances"/>.</summary>
    void Uploading(ResultPage r);
    /// <summary>The settlement of a won coin match.</summary>
    void SendBalances(ResultPage r);
    /// <summary>The tournament score.</summary>
    void SendTournamentScore(ResultPage r);
}
