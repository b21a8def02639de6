using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Platform;
using Kavro.Game.Shell;
using Kavro.Game.Turns;
using Kavro.Protocol;
using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Tests.Board;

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
        Assert.Equal(ResultPage.ScreenName, f.Host.ScreenName);
        Assert.Equal(0, f.App.Record().PutOut);
        Assert.Contains(4, new[] { f.App.Record().RedHomes, f.App.Record().GreenHomes, f.App.Record().YellowHomes, f.App.Record().BlueHomes });
        Assert.Equal(seats, f.App.Seats().PlayerCount);
    }
}

/// <summary>
/// The board and the match function play the same matches. Each case opens a real board in virtual
/// time with a seeded die and plays it to the end (computer seats by themselves, a person by the
/// keys or by letting the timer play for them); a model beside it plays the same seed through
/// <see cref="LudoMatch.Play"/> alone, drawing from the die in the board's order. Both must make the
/// same moves and end in the same state with the same ranking.
/// </summary>
public class BoardAndMatchFunctionTests
{
    // Seat kinds by seat (red, green, yellow, blue; "-" for a seat not in play). A person plays by
    // "keys" (Space, then the lowest token offered) or by "timer" (never touches anything). The cases
    // with the expert computer are in ExpertBoardAndMatchFunctionTests, so the two classes run side by side.
    [Theory]
    [InlineData("bot,bot,bot,keys", 60)]
    [InlineData("keys,keys,keys,keys", 40)]
    [InlineData("-,bot,-,keys", 60)]
    [InlineData("-,bot,-,timer", 30)]
    public void The_board_and_the_function_play_the_same_matches(string seatKinds, int matches) => PlaySame(seatKinds, matches);

    internal static void PlaySame(string seatKinds, int matches, MatchVariant variant = MatchVariant.Full)
    {
        var kinds = seatKinds.Split(',');
        var seats = kinds.Count(k => k != "-");
        for (var seed = 1; seed <= matches; seed++)
        {
            var model = Model(seats, kinds, seed, variant);
            var (board, ranking) = Board(seats, kinds, seed, variant);
            var because = $"{variant} {seatKinds} seed {seed}";
            Assert.Equal(variant, board.Start.Variant);
            Assert.True(model.Current.IsOver, because);
            Assert.Equal(model.Start, board.Start);
            var first = Enumerable.Range(0, Math.Min(model.Inputs.Count, board.Inputs.Count)).FirstOrDefault(i => model.Inputs[i] != board.Inputs[i], -1);
            Assert.True(first < 0 && model.Inputs.Count == board.Inputs.Count,
                $"{because}: input {first} differs: model {(first < 0 ? "" : model.Inputs[first])}, board {(first < 0 ? "" : board.Inputs[first])} ({model.Inputs.Count} and {board.Inputs.Count} inputs)");
            Assert.Equal(model.Current, board.Current);
            Assert.Equal(model.Current, board.Replay());
            if (ranking != null) Assert.Equal(model.Current.Ranking(), ranking);
        }
    }

    // The expert looks one roll ahead here: what is compared is the board and the function, and a
    // shallow expert keeps the cases quick (the game's own is measured by the simulator).
    private static readonly ExpertPlayer Expert = new(new ExpertSettings { Depth = 1 });

    private sealed class Chooser(MatchRecord.SetUp seats) : ITokenChooser
    {
        public (string Id, int Level) Choose(string kind, in MatchState state, int die, Random random) =>
            kind == SeatKind.ExpertComputer ? (Expert.ChooseId(in state, die), 0) : new ComputerChoice(seats).Choose(kind, in state, die, random);
    }

    private static int Choose(string kind, in LudoMatch match, IRandomSource random) =>
        kind == SeatKind.ExpertComputer ? Expert.Choose(in match.Board, match.Die) : SeatPlayers.Choose(kind, in match, random).Token;

    private static string Kind(string k) => k is "keys" or "timer" ? SeatKind.Human : k == "-" ? "" : k;

    /// <summary>The match function alone, with the board's policy for each kind of seat.</summary>
    private static MatchLog Model(int seats, string[] kinds, int seed, MatchVariant variant)
    {
        var die = new Random(seed);
        var first = seats == 4 ? die.Next(1, 5) : new[] { 2, 4 }[die.Next(0, 2)];
        var log = MatchLog.New(seats, first, kinds.Select(Kind).ToArray(), variant: variant);
        var choices = new ComputerChoice.SystemRandom(die);
        while (!log.Current.IsOver)
        {
            var seat = log.Current.Seat;
            var kind = kinds[seat - 1];
            var timer = kind == "timer";
            if (timer && log.Play(MatchInput.Timeout(seat)).Kind == OutcomeKind.Out) break;
            var rolled = log.Play(MatchInput.Roll(seat, die.Next(1, 7), auto: timer));
            Assert.True(rolled.Accepted, rolled.Reason);
            if (rolled.Kind != OutcomeKind.Rolled) continue;
            var lowest = LudoRules.FirstToken(seat) + System.Numerics.BitOperations.TrailingZeroCount(rolled.Movable);
            if (kind is "keys" or "timer")
            {
                if (seat == 4 && rolled.MovableCount == 1) log.Play(MatchInput.Move(seat, lowest, auto: true));
                else if (timer) log.Play(MatchInput.Timeout(seat));
                else log.Play(MatchInput.Move(seat, lowest));
            }
            else log.Play(MatchInput.Move(seat, Choose(kind, log.Current, choices)));
            Assert.True(log.Inputs.Count < 100_000, "the model's match did not end");
        }
        return log;
    }

    /// <summary>The real board in virtual time; the ranking is the result screen's, when the match ends on the board.</summary>
    private static (MatchLog Log, int[]? Ranking) Board(int seats, string[] kinds, int seed, MatchVariant variant)
    {
        var host = new HeadlessHost(GameApp.Create(new GameOptions { Random = new Random(seed), FirstScreen = ScreenNames.FirstPage }), 1 / 15.0);
        host.App.SetService<ITokenChooser>(new Chooser(host.App.Seats()));
        host.Frame();
        for (var i = 0; i < 4; i++)
        {
            host.App.Seats().Names[i] = "Seat " + (i + 1);
            host.App.Seats().Kinds[i] = Kind(kinds[i]);
        }
        host.App.Seats().PlayerCount = seats;
        host.App.Seats().GamePlayType = GameType.VersusComputer;
        host.App.Seats().PlayerSeats[0] = 2;
        host.App.Seats().PlayerSeats[1] = 4;
        host.App.Seats().PickedColour = 0;
        host.App.Seats().Variant = variant;
        host.App.SwitchTo(ScreenNames.OfflineBoard);
        host.Frame();
        var f = new BoardFixture(host);
        var end = host.App.Time + 50_000;
        while (!f.App.Record().Match.IsOver)
        {
            Assert.True(host.App.Time < end, "the board's match did not end");
            var seat = f.SeatToMove;
            if (kinds[seat - 1] == "keys")
            {
                if (host.CanTap($"p{seat}/d{seat}")) host.Key(Key.Space);
                else if (f.TappableToken(seat) is { } id) host.Key(Key.D0 + (id[1] - '0'));
            }
            host.Frame();
        }
        if (f.App.Record().Match.End != MatchEnd.Finished) return (f.App.Record().Log, null);
        host.RunUntilScreen(ResultPage.ScreenName, 10);
        int[] ranking = seats == 4 ? [.. f.App.Record().RankSeats.Reverse()] : [f.App.Record().WinnerSeat, f.App.Record().RunnerUpSeat];
        return (f.App.Record().Log, ranking);
    }
}

/// <summary>The same comparison as <see cref="BoardAndMatchFunctionTests"/> with an expert computer at the table.</summary>
public class ExpertBoardAndMatchFunctionTests
{
    [Theory]
    [InlineData("sbot,bot,bot,keys", 12)]
    [InlineData("bot,sbot,bot,timer", 20)]
    [InlineData("bot,sbot,bot,bot", 8)]
    [InlineData("-,sbot,-,keys", 12)]
    [InlineData("-,sbot,-,bot", 8)]
    public void The_board_and_the_function_play_the_same_matches(string seatKinds, int matches) =>
        BoardAndMatchFunctionTests.PlaySame(seatKinds, matches);
}

/// <summary>The same comparison in the quick game: two tokens a seat, the first with both home finishes.</summary>
public class QuickBoardAndMatchFunctionTests
{
    [Theory]
    [InlineData("bot,bot,bot,keys", 30)]
    [InlineData("keys,keys,keys,keys", 20)]
    [InlineData("-,bot,-,keys", 40)]
    [InlineData("-,bot,-,timer", 20)]
    [InlineData("-,sbot,-,bot", 10)]
    [InlineData("bot,sbot,bot,keys", 8)]
    public void The_board_and_the_function_play_the_same_quick_matches(string seatKinds, int matches) =>
        BoardAndMatchFunctionTests.PlaySame(seatKinds, matches, MatchVariant.Quick);

    [Theory]
    [InlineData("vspc", 4)]
    [InlineData("vspc2", 2)]
    public void A_quick_board_shows_two_tokens_a_seat_and_ends_with_both_home(string button, int seats)
    {
        var f = new BoardFixture(button, 5, quick: true);
        foreach (var seat in LudoRules.SeatsInPlay(seats))
            for (var k = 1; k <= 4; k++)
                Assert.Equal(k <= 2, f.Token($"{"rgyb"[seat - 1]}{k}").Shown);
        f.PlayToResult();
        Assert.Equal(ResultPage.ScreenName, f.Host.ScreenName);
        var m = f.App.Record().Match;
        Assert.Equal((MatchVariant.Quick, MatchEnd.Finished), (m.Variant, m.End));
        Assert.Equal(2, m.Board.HomesOf(m.Board.Finisher));
        Assert.Equal(seats, f.App.Seats().PlayerCount);
    }
}
