using System.Globalization;
using Kavro.Engine;

namespace Kavro.Game.Tournament;

/// <summary>The catalogue's fields, held in one object so a reset replaces all of them at once.</summary>
public sealed class TournamentCatalogue
{
    public const int Size = 100;

    public string[] id = Texts(), name = Texts(), last_date = Texts(), total_prize = Texts(), start_date = Texts();
    public string[] close_date = Texts(), details = Texts(), type = Texts();
    public int[] no_of_match = new int[Size], team_size = new int[Size], coin = new int[Size], total_entry = new int[Size];
    /// <summary>The joined list's status per card: "0" not started, "1" running, "2" finished.</summary>
    public string[] status = Texts();
    /// <summary>Records of the last list received (at most <see cref="Size"/>).</summary>
    public int count;

    public int code, coin_temp, total_avl_match, score, match, match_no;
    public string p_id = "";

    private static string[] Texts() => Enumerable.Repeat("", Size).ToArray();
}

/// <summary>
/// The tournament catalogue: the last list the server sent, and the tournament being joined, played
/// or scored. Each game app owns one; the tournament screens and the match's score upload read it.
/// </summary>
public sealed class tournament_details
{
    private TournamentCatalogue _c = new();

    public string[] id => _c.id;
    public string[] name => _c.name;
    public int[] no_of_match => _c.no_of_match;
    public int[] team_size => _c.team_size;
    public int[] coin => _c.coin;
    public string[] last_date => _c.last_date;
    public string[] total_prize => _c.total_prize;
    public string[] start_date => _c.start_date;
    public string[] close_date => _c.close_date;
    public string[] details => _c.details;
    public string[] type => _c.type;
    public int[] total_entry => _c.total_entry;
    public string[] status => _c.status;
    public int count => _c.count;

    public int code { get => _c.code; set => _c.code = value; }
    public int coin_temp { get => _c.coin_temp; set => _c.coin_temp = value; }
    public string p_id { get => _c.p_id; set => _c.p_id = value; }
    public int total_avl_match { get => _c.total_avl_match; set => _c.total_avl_match = value; }
    public int score { get => _c.score; set => _c.score = value; }
    public int match { get => _c.match; set => _c.match = value; }
    public int match_no { get => _c.match_no; set => _c.match_no = value; }

    /// <summary>The menu opens: the twelve columns start empty and no match is being played.</summary>
    public void Clear()
    {
        var next = new TournamentCatalogue
        {
            code = _c.code, coin_temp = _c.coin_temp, p_id = _c.p_id, total_avl_match = _c.total_avl_match,
            score = _c.score, match = _c.match, match_no = 0,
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
            _c.id[i] = At(0);
            _c.name[i] = At(1);
            _c.no_of_match[i] = Int(At(2));
            _c.team_size[i] = Int(At(3));
            _c.coin[i] = Int(At(4));
            _c.last_date[i] = At(5);
            _c.total_prize[i] = At(6);
            _c.start_date[i] = At(7);
            _c.close_date[i] = At(8);
            _c.details[i] = At(9);
            _c.type[i] = At(10);
            _c.total_entry[i] = Int(At(11));
            _c.status[i] = At(12);
        }
        _c.count = Math.Max(0, n);
        return _c.count;
    }

    /// <summary>The number of seats of a tournament's matches by its type.</summary>
    public static int Seats(string type) => type == "4 Players" ? 4 : type == "2 Players" ? 2 : 0;

    /// <summary>A decimal integer as the server writes it; anything else reads as 0.</summary>
    public static int Int(string text) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
