using System.Globalization;

namespace Kavro.Game.Tournament;

/// <summary>
/// The tournament catalogue: the last list the server sent, and the tournament being joined, played
/// or scored. Each game app owns one; the tournament screens and the match's score upload read it.
/// </summary>
public sealed class Tournaments : Online.Matchmaking.IChosenTournament
{
    private TournamentCatalogue _c = new();

    public string[] Id => _c.Id;
    public string[] Name => _c.Name;
    public int[] MatchCount => _c.MatchCount;
    public int[] TeamSize => _c.TeamSize;
    public int[] Coin => _c.Coin;
    public string[] LastDate => _c.LastDate;
    public string[] TotalPrize => _c.TotalPrize;
    public string[] StartDate => _c.StartDate;
    public string[] CloseDate => _c.CloseDate;
    public string[] Details => _c.Details;
    public string[] Type => _c.Type;
    public int[] TotalEntry => _c.TotalEntry;
    public string[] Status => _c.Status;
    public int Count => _c.Count;

    public int Code { get => _c.Code; set => _c.Code = value; }
    public int ChosenFee { get => _c.ChosenFee; set => _c.ChosenFee = value; }
    public string TournamentId { get => _c.TournamentId; set => _c.TournamentId = value; }
    public int TotalAvailableMatch { get => _c.TotalAvailableMatch; set => _c.TotalAvailableMatch = value; }
    public int Score { get => _c.Score; set => _c.Score = value; }
    public int Match { get => _c.Match; set => _c.Match = value; }
    public int MatchNo { get => _c.MatchNo; set => _c.MatchNo = value; }

    /// <summary>The menu opens: the twelve columns start empty and no match is being played.</summary>
    public void Clear()
    {
        var next = new TournamentCatalogue
        {
            Code = _c.Code, ChosenFee = _c.ChosenFee, TournamentId = _c.TournamentId, TotalAvailableMatch = _c.TotalAvailableMatch,
            Score = _c.Score, Match = _c.Match, MatchNo = 0,
        };
        _c = next;
    }

    /// <summary>
    /// Fills the columns from a list answer: record k (k ≥ 1) goes to index k − 1, the first 100 only.
    /// Returns how many records were taken.
    /// </summary>
    public int Fill(ApiAnswer list)
    {
        var n = Math.Min(TournamentCatalogue.Size, list.Count - 1);
        for (var k = 1; k <= n; k++)
        {
            var r = list.Record(k);
            var i = k - 1;
            string At(int e) => e < r.Length ? r[e] : "";
            _c.Id[i] = At(0);
            _c.Name[i] = At(1);
            _c.MatchCount[i] = ParseInt(At(2));
            _c.TeamSize[i] = ParseInt(At(3));
            _c.Coin[i] = ParseInt(At(4));
            _c.LastDate[i] = At(5);
            _c.TotalPrize[i] = At(6);
            _c.StartDate[i] = At(7);
            _c.CloseDate[i] = At(8);
            _c.Details[i] = At(9);
            _c.Type[i] = At(10);
            _c.TotalEntry[i] = ParseInt(At(11));
            _c.Status[i] = At(12);
        }
        _c.Count = Math.Max(0, n);
        return _c.Count;
    }

    /// <summary>The number of seats of a tournament's matches by its type.</summary>
    public static int Seats(string type) => type == "4 Players" ? 4 : type == "2 Players" ? 2 : 0;

    /// <summary>A decimal integer as the server writes it; anything else reads as 0.</summary>
    public static int ParseInt(string text) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
