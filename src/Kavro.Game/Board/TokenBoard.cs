using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Audio;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>
/// The board state of the match, as views of the one match this game keeps (<see cref="MatchRecord"/>),
/// and the board component's steps: showing a move's landing, the end of every move (another roll,
/// or the next seat, as the match function said) and the end of the match. The token movers derive from it.
/// </summary>
public class TokenBoard : Component
{
    private OnlineMatchInfo OnlineMatchInfo => App.Get<OnlineMatchInfo>();
    /// <summary>This game's match.</summary>
    protected MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp Seats => Record.Seats;

    // Looked up when the screen opens.
    protected PathTable PathTable = null!;
    protected SoundEffects SoundEffects = null!;
    protected TurnTimer TurnTimer = null!;
    protected Turns.DiceRoller Roller = null!;
    protected TurnOrder TurnOrder = null!;
    protected PointingHand PointingHand = null!;
    protected SharedSquareLayout SharedSquareLayout = null!;
    protected CaptureWalkBack CaptureWalkBack = null!;
    protected BonusMarkers? BonusMarkers;

    // The end-of-match effect and the four score labels.
    [NodeName("final")] public Effect FinalEffect = null!;
    [NodeName("Rscore")] public Label RedScore = null!;
    [NodeName("Gscore")] public Label GreenScore = null!;
    [NodeName("Yscore")] public Label YellowScore = null!;
    [NodeName("Bscore")] public Label BlueScore = null!;

    public override void Start()
    {
        Record.RankNames = ["", "", "", ""];
        Record.RankPoints = new int[4];
        PathTable = Find<PathTable>();
        SoundEffects = Find<SoundEffects>();
        TurnTimer = Find<TurnTimer>();
        Roller = Find<Turns.DiceRoller>();
        TurnOrder = Find<TurnOrder>();
        PointingHand = Find<PointingHand>();
        SharedSquareLayout = Find<SharedSquareLayout>();
        CaptureWalkBack = Find<CaptureWalkBack>();
        BonusMarkers = TryFind<BonusMarkers>();
        // The board component itself (not a mover) starts the match from a clean board.
        if (GetType() == typeof(TokenBoard)) ResetBoard();
    }

    private void ResetBoard()
    {
        Record.Finisher = 0;
        FinalEffect.Stop();
        foreach (var l in new[] { RedScore, GreenScore, YellowScore, BlueScore }) l.Text = "0";
    }

    public Label ScoreLabel(int seat) => seat switch { 1 => RedScore, 2 => GreenScore, 3 => YellowScore, _ => BlueScore };

    // ---- the landing of a move ----

    /// <summary>Shows where a move landed: a safe square chimes, a captured token starts its walk back.</summary>
    public void ShowLanding(in MatchOutcome o)
    {
        var m = o.Move;
        if (m.Captured != LudoRules.NoToken) CaptureWalkBack.StartWalkBack(LudoRules.TokenId(m.Captured), o.WalkBack);
        if (!m.SafeLanding) return;
        if (BonusMarkers != null) BonusMarkers.ShowSafeSquareBonus(Roller.Token(m.Token));
        else SoundEffects.PlaySix();
    }

    // ---- the end of a move ----

    /// <summary>The end of every move the board has shown: the match ends, the same seat rolls again,
    /// or the turn passes, as the match said.</summary>
    public void EndMove(in MatchOutcome o)
    {
        Record.Steps = 0;
        if (o.GameOver)
        {
            Record.Finisher = Record.Board.Finisher;
            Record.PlayerWon = Record.Finisher == 4 ? 1 : 0;
            ScoreLabel(Record.Finisher).Text = Record.Points(Record.Finisher).ToString();
            BonusMarkers?.ShowAllHomeBonus(Record.Finisher);
            StartSequence(Animation(), "parent_pot.Animation");
            return;
        }
        Record.RankPoints = [Record.RedPoints, Record.GreenPoints, Record.YellowPoints, Record.BluePoints];
        if (!o.ExtraRoll)
        {
            TurnOrder.PassTurn();
            return;
        }
        var k = TurnOrder.SeatToMove;
        TurnTimer.StartTimer(k);
        var kind = Seats.Kinds[k - 1];
        if (kind == SeatKind.Human)
        {
            PointingHand.AnimationOn(k);
            Roller.ShowBlank(Record.Dice);
            if (Record.Dice != null) Record.Dice.Interactable = true;
        }
        else if (Seats.Remote(k))
        {
            // The other side's extra roll comes as a room event.
            if (Record.Dice != null) Record.Dice.Interactable = false;
            TurnOrder.RemoteTurn = true;
        }
        else if (kind == SeatKind.ExpertComputer)
        {
            StartSequence(ExpertExtraRoll(), "parent_pot.ait22");
            if (Record.Dice != null) Record.Dice.Interactable = false;
        }
        else if (kind == SeatKind.Computer)
        {
            StartSequence(ComputerExtraRoll(), "parent_pot.ait");
            if (Record.Dice != null) Record.Dice.Interactable = false;
        }
    }

    /// <summary>A computer seat's extra roll, after a short breath.</summary>
    public IEnumerator ComputerExtraRoll()
    {
        yield return Wait.Seconds(1.35);
        Roller.RollForComputer();
    }

    public IEnumerator ExpertExtraRoll()
    {
        yield return Wait.Seconds(1.35);
        Roller.RollForExpert();
    }

    /// <summary>The remote player's roll, when its number has arrived.</summary>
    public void RollForComputer() => Roller.RollForComputer();

    // ---- the end of the match ----

    public IEnumerator Animation()
    {
        Record.PutOut = 0;
        TurnTimer.StopTimer();
        PointingHand.HideAll();
        TurnOrder.LockDice();
        FinalEffect.Play();
        SoundEffects.PlayWin();
        Results();
        yield return Wait.Seconds(4);
        if (Seats.RoomPlayed)
        {
            // Online the service's match decides (an equal score goes to the side that finished).
            var until = App.Time + OnlineMatchInfo.ResultWait;
            yield return Wait.Until(() => OnlineMatchInfo.HasResult || App.Time >= until);
            TakeServiceResult(App);
        }
        SwitchTo(ScreenNames.Result);
    }

    /// <summary>The match has ended on the board: the result follows the service's word on who won.</summary>
    public static void TakeServiceResult(App app)
    {
        var onlineMatchInfo = app.Get<OnlineMatchInfo>();
        var playerProfile = app.Get<Account.PlayerProfile>();
        var record = app.Get<MatchRecord>();
        var seats = app.Get<MatchRecord>().Seats;
        if (onlineMatchInfo.Won(playerProfile.PlayerId) is not { } won) return;
        if (onlineMatchInfo.Result!.Ranking is { Length: > 0 } ranking && seats.ByService)
        {
            TakeRanking(app, ranking);
            return;
        }
        int own = seats.PlayerSeats[1], opp = seats.PlayerSeats[0];
        var winner = won ? own : opp;
        var loser = won ? opp : own;
        record.PlayerWon = won ? 1 : 0;
        // The points are the service's too: the board's own count may have missed a move.
        var service = onlineMatchInfo.Result!;
        record.WinnerPoints = service.WinnerPoints; record.WinnerName = seats.Names[winner - 1]; record.WinnerSeat = winner;
        record.RunnerUpPoints = service.LoserPoints; record.RunnerUpName = seats.Names[loser - 1]; record.RunnerUpSeat = loser;
    }

    /// <summary>A match the service played with its computers: every seat's place and points as it ranked them.</summary>
    private static void TakeRanking(App app, Protocol.Rooms.RankedSeat[] ranking)
    {
        var record = app.Get<MatchRecord>();
        var seats = app.Get<MatchRecord>().Seats;
        // At a table the service's seats are turned as the board shows them.
        int Local(int seat) => seats.Table ? Protocol.Rooms.TableSeating.ToLocal(seat, seats.TableSeat) : seat;
        ranking = [.. ranking.Select(r => new Protocol.Rooms.RankedSeat { Seat = Local(r.Seat), Id = r.Id, Name = r.Name, Kind = r.Kind, Points = r.Points })];
        var first = ranking[0];
        record.PlayerWon = first.Seat == Protocol.Rooms.ComputerMatchOptions.HumanSeat && first.Kind == SeatKind.Human ? 1 : 0;
        record.Finisher = first.Seat;
        if (seats.PlayerCount == 2 && ranking.Length >= 2)
        {
            var second = ranking[1];
            record.WinnerPoints = first.Points; record.WinnerName = seats.Names[first.Seat - 1]; record.WinnerSeat = first.Seat;
            record.RunnerUpPoints = second.Points; record.RunnerUpName = seats.Names[second.Seat - 1]; record.RunnerUpSeat = second.Seat;
            return;
        }
        // The result rows read the last place first.
        for (var i = 0; i < ranking.Length && i < 4; i++)
        {
            var r = ranking[i];
            record.RankNames[3 - i] = seats.Names[r.Seat - 1];
            record.RankPoints[3 - i] = r.Points;
            record.RankSeats[3 - i] = r.Seat;
        }
    }

    /// <summary>The result screen's rows: four seats by points, two seats winner first.</summary>
    private void Results()
    {
        Record.RankPoints = [Record.RedPoints, Record.GreenPoints, Record.YellowPoints, Record.BluePoints];
        if (Seats.PlayerCount == 4)
        {
            var bySeat = LudoRules.RankAscending(Record.RankPoints);
            Array.Sort(Record.RankPoints);
            for (var i = 0; i < 4; i++)
            {
                Record.RankSeats[i] = bySeat[i];
                Record.RankNames[i] = Seats.Names[bySeat[i] - 1];
            }
            return;
        }
        int own = Seats.PlayerSeats[1], opp = Seats.PlayerSeats[0];
        var winner = LudoRules.TwoSeatWinner(Record.Points(own), Record.Points(opp)) == 4 ? own : opp;
        var loser = winner == own ? opp : own;
        Record.PlayerWon = winner == own ? 1 : 0;
        Record.WinnerPoints = Record.Points(winner); Record.WinnerName = Seats.Names[winner - 1]; Record.WinnerSeat = winner;
        Record.RunnerUpPoints = Record.Points(loser); Record.RunnerUpName = Seats.Names[loser - 1]; Record.RunnerUpSeat = loser;
    }

    /// <summary>The opponent left or gave up: this app's player wins at once, on the last booked points.</summary>
    public void WinOnOpponentLeaving()
    {
        int own = Seats.PlayerSeats[1], opp = Seats.PlayerSeats[0];
        Record.Play(MatchInput.Leave(opp));
        Record.WinnerPoints = Record.Points(own); Record.WinnerName = Seats.Names[own - 1]; Record.WinnerSeat = own;
        Record.RunnerUpPoints = Record.Points(opp); Record.RunnerUpName = Seats.Names[opp - 1]; Record.RunnerUpSeat = opp;
        Record.Finisher = own;
        Record.PutOut = 0;
        Record.PlayerWon = 1;
        SwitchTo(ScreenNames.Result);
    }

}
