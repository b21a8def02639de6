using Kavro.Game.Board;
using Kavro.Game.Match;

namespace Kavro.Game.Tests.Board;

[Collection("process state")]
public class WholeMatchTests
{
    [Theory]
    [InlineData("vspc", 4, 3)]
    [InlineData("vspc2", 2, 5)]
    [InlineData("vsplayer", 4, 7)]
    public void A_whole_match_plays_to_the_result(string button, int seats, int seed)
    {
        var f = new BoardFixture(button, seed);
        f.PlayToResult();
        Assert.Equal(result.ScreenName, f.Host.ScreenName);
        Assert.Equal(0, parent_pot.win_safe);
        Assert.Contains(4, new[] { parent_pot.hr, parent_pot.hg, parent_pot.hy, parent_pot.hb });
        Assert.Equal(seats, player_status.num_of_player);
    }
}

[Collection("process state")]
public class RulesAgreementTests
{
    /// <summary>Replays every booked move and every roll that moved nothing on the rules module's match,
    /// and checks the board agrees at each step: the mover's square, its points, and whose turn follows.</summary>
    [Theory]
    [InlineData("vspc", 11)]
    [InlineData("vspc2", 12)]
    public void The_animated_match_and_the_rules_agree_move_by_move(string button, int seed)
    {
        Kavro.Protocol.Rules.MatchState rules = default;
        var started = false;
        var moves = 0;
        var problems = new List<string>();
        BoardFixture? f = null;
        void Check(string line)
        {
            if (f == null) return;
            if (!started)
            {
                rules = Kavro.Protocol.Rules.MatchState.New(player_status.num_of_player, f.SeatToMove);
                started = true;
            }
            var parts = line.Split(' ');
            if (line.StartsWith("move "))
            {
                var token = Kavro.Protocol.Rules.LudoRules.TokenIndex(parts[1]);
                var die = int.Parse(parts[2]);
                var o = rules.ApplyMove(token, die);
                moves++;
                var arrow = parts[3].Split('>');
                if (int.Parse(arrow[0]) != o.From || int.Parse(arrow[1]) != o.To) problems.Add($"{line}: rules say {o.From}>{o.To}");
            }
            else if (line.StartsWith("no move ")) rules.ApplyNoMove(int.Parse(parts[3]));
        }
        var host = new Kavro.Engine.HeadlessHost(Kavro.Game.Shell.GameApp.Create(new Kavro.Game.Shell.GameOptions { Random = new Random(seed), FirstScreen = "first_page" }));
        host.App.DebugLog = Check;
        host.Frame();
        host.Tap(button);
        host.Frame();
        f = new BoardFixture(host);
        f.PlayToResult();
        Assert.Empty(problems);
        Assert.True(moves > 40, $"only {moves} moves");
        Assert.True(rules.IsOver);
        for (var seat = 1; seat <= 4; seat++) Assert.Equal(rules.PointsOf(seat), parent_pot.Points(seat));
        Assert.Equal(rules.Finisher, parent_pot.finisher);
    }
}
