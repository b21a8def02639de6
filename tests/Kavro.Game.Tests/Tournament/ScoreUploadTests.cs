/*
 * Checks tournament rules by calling them directly, with no screen or host. They cover the fields
 * sent with a score, the split of an entry fee over two coin balances, and the reading of a
 * star-separated answer into the catalogue. In the fee cases a negative special balance is left
 * untouched and the win coins pay the whole fee.
 */
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Shell;
using Kavro.Game.Tournament;
using Kavro.Protocol.Api;

namespace Kavro.Game.Tests.Tournament;

public class ScoreUploadTests
{
    /// <summary>Running score 120 and match points 85: the result screen sends L_score before match_no, the others after.</summary>
    [Theory]
    [InlineData(ScoreSender.Result, "user_id tournament_id score L_score match_no phone password", "Failed Try Again ")]
    [InlineData(ScoreSender.Leave, "user_id tournament_id score match_no L_score phone password", "Failed Try Again Later")]
    [InlineData(ScoreSender.Timer, "user_id tournament_id score match_no L_score phone password", "Failed Try Again Later")]
    public void Each_sender_has_its_field_order_and_its_refusal(ScoreSender sender, string order, string refusal)
    {
        var tournament = new Tournaments { TournamentId = "7", Score = 120, MatchNo = 3 };
        var fields = TournamentScoreUpload.Fields(tournament, sender, 85, "USER9000000001", "9000000001", "pw");
        // Order is checked on the list itself, before the dictionary below is built, because a
        // dictionary promises no order.
        Assert.Equal(order, string.Join(" ", fields.Select(f => f.Key)));
        var values = fields.ToDictionary(f => f.Key, f => f.Value);
        // The score field carries the sum, 120 + 85 = 205, while L_score carries the 85 of this
        // match alone.
        Assert.Equal(("USER9000000001", "7", "205", "85", "3"), (values["user_id"], values["tournament_id"], values["score"], values["L_score"], values["match_no"]));
        Assert.Equal(refusal, TournamentScoreUpload.RefusalText(sender));
    }

    /// <summary>The fee from special coins first, then win coins; bonus coins never pay it.</summary>
    [Theory]
    [InlineData(100, 30, 200, 0, 130)]
    [InlineData(100, 0, 150, 0, 50)]
    [InlineData(50, 80, 20, 30, 20)]
    [InlineData(100, 100, 0, 0, 0)]
    [InlineData(100, -5, 200, -5, 100)]
    public void The_fee_is_split_special_first(int fee, int special, int win, int specialAfter, int winAfter) =>
        Assert.Equal((specialAfter, winAfter), TournamentJoin.AfterFee(special, win, fee));

    [Fact]
    public void A_list_fills_the_catalogue_from_record_one_and_keeps_the_first_hundred()
    {
        var tournament = new Tournaments();
        // The word before the first star takes position zero, so the cups start at record one. In
        // each record the name is the second field, the type the eleventh and the total entry the
        // twelfth.
        var body = "kavro*" + string.Join("*", Enumerable.Range(1, 120).Select(k => $"{k}|Cup {k}|5|1|100|d|p|s|c|x|4 Players|45|1"));
        // Of the 120 records 100 are kept and counted; index 99 then holds id "100" and the last
        // 20 are left out.
        Assert.Equal(100, tournament.Fill(ApiAnswer.Star(body)));
        Assert.Equal(("1", "Cup 1", 45, "4 Players"), (tournament.Id[0], tournament.Name[0], tournament.TotalEntry[0], tournament.Type[0]));
        Assert.Equal("100", tournament.Id[99]);
        Assert.Equal(4, Tournaments.Seats(tournament.Type[0]));
        tournament.MatchNo = 4;
        tournament.TournamentId = "1";
        // Clear resets the catalogue and the match number but keeps TournamentId, so the chosen
        // tournament outlives a refresh of the list.
        tournament.Clear();
        Assert.Equal(("", 0, "1"), (tournament.Id[0], tournament.MatchNo, tournament.TournamentId));
    }
}
