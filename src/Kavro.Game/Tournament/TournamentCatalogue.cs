namespace Kavro.Game.Tournament;

/// <summary>The catalogue's fields, held in one object so a reset replaces all of them at once.</summary>
public sealed class TournamentCatalogue
{
    public const int Size = 100;

    public string[] Id = Texts(), Name = Texts(), LastDate = Texts(), TotalPrize = Texts(), StartDate = Texts();
    public string[] CloseDate = Texts(), Details = Texts(), Type = Texts();
    public int[] MatchCount = new int[Size], TeamSize = new int[Size], Coin = new int[Size], TotalEntry = new int[Size];
    /// <summary>The joined list's status per card: "0" not started, "1" running, "2" finished.</summary>
    public string[] Status = Texts();
    /// <summary>Records of the last list received (at most <see cref="Size"/>).</summary>
    public int Count;

    public int Code, ChosenFee, TotalAvailableMatch, Score, Match, MatchNo;
    public string TournamentId = "";

    private static string[] Texts() => Enumerable.Repeat("", Size).ToArray();
}
