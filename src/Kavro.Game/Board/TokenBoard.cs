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
    private MatchRecord.SetUp PlayerStatus => Record.Seats;

    // Looked up when the screen opens.
    protected PathTable Path = null!;
    protected SoundEffects SoundEffects = null!;
    protected TurnTimer TurnTimer = null!;
    protected Turns.DiceRoller DiceC = null!;
    protected TurnOrder TurnOrder = null!;
    protected PointingHand PointingHand = null!;
    protected SharedSquareLayout SharedSquareLayout = null!;
    protected CaptureWalkBack CaptureWalkBack = null!;
    protected BonusMarkers? BonusMarkers;

    // The end-of-match effect and the four score labels.
    [NodeName("final")] public Effect Final = null!;
    public Label Rscore = null!, Gscore = null!, Yscore = null!, Bscore = null!;

    public override void Start()
    {
        Record.Rank = ["", "", "", ""];
        Record.Score = new int[4];
        Path = Find<PathTable>();
        SoundEffects = Find<SoundEffects>();
        TurnTimer = Find<TurnTimer>();
        DiceC = Find<Turns.DiceRoller>();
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
        Final.Stop();
        foreach (var l in new[] { Rscore, Gscore, Yscore, Bscore }) l.Text = "0";
    }

    public Label ScoreLabel(int seat) => seat switch { 1 => Rscore, 2 => Gscore, 3 => Yscore, _ => Bscore };

    // ---- the landing of a move ----

    /// <summary>Shows where a move landed: a safe square chimes, a captured token starts its walk back.</summary>
    public void PotBit(in MatchOutcome o)
    {
        var m = o.Move;
        if (m.Captured != LudoRules.NoToken) CaptureWalkBack.MoveBack2(LudoRules.TokenId(m.Captured), o.WalkBack);
        if (!m.SafeLanding) return;
        if (BonusMarkers != null) BonusMarkers.ShowSafeSquareBonus(DiceC.Token(m.Token));
        else SoundEffects.PlaySix();
    }

    // ---- the end of a move ----

    /// <summary>The end of every move the board has shown: the match ends, the same seat rolls again,
    /// or the turn passes, as the match said.</summary>
    public void ClearSteps(in MatchOutcome o)
    {
        Record.Steps = 0;
        if (o.GameOver)
        {
            Record.Finisher = Record.Board.Finisher;
            Record.PlayerWin = Record.Finisher == 4 ? 1 : 0;
            ScoreLabel(Record.Finisher).Text = Record.Points(Record.Finisher).ToString();
            BonusMarkers?.ShowAllHomeBonus(Record.Finisher);
            StartSequence(Animation(), "parent_pot.Animation");
            return;
        }
        Record.Score = [Record.Pr, Record.Pg, Record.Py, Record.Pb];
        if (!o.ExtraRoll)
        {
            TurnOrder.DiceAct1();
            return;
        }
        var k = TurnOrder.StartNumber;
        TurnTimer.StartTimer(k);
        var kind = PlayerStatus.Type[k - 1];
        if (kind == SeatKind.Human)
        {
            PointingHand.AnimationOn(k);
            DiceC.ShowBlank(Record.Dice);
            if (Record.Dice != null) Record.Dice.Interactable = true;
        }
        else if (PlayerStatus.Remote(k))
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
        DiceC.RollNormalBot();
    }

    public IEnumerator ExpertExtraRoll()
    {
        yield return Wait.Seconds(1.35);
        DiceC.RollSpecialBot();
    }

    /// <summary>The remote player's roll, when its number has arrived.</summary>
    public void PrivateBotControl() => DiceC.RollNormalBot();

    // ---- the end of the match ----

    public IEnumerator Animation()
    {
        Record.WinSafe = 0;
        TurnTimer.StopTimer();
        PointingHand.HideAll();
        TurnOrder.DiceClear();
        Final.Play();
        SoundEffects.PlayWin();
        Results();
        yield return Wait.Seconds(4);
        if (PlayerStatus.RoomPlayed)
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
        var parentPot = app.Get<MatchRecord>();
        var playerStatus = app.Get<MatchRecord>().Seats;
        if (onlineMatchInfo.Won(playerProfile.PlayerId) is not { } won) return;
        if (onlineMatchInfo.Result!.Ranking is { Length: > 0 } ranking && playerStatus.ByService)
        {
            TakeRanking(app, ranking);
            return;
        }
        int own = playerStatus.PositionOfPlayer[1], opp = playerStatus.PositionOfPlayer[0];
        var winner = won ? own : opp;
        var loser = won ? opp : own;
        parentPot.PlayerWin = won ? 1 : 0;
        // The points are the service's too: the board's own count may have missed a move.
        var service = onlineMatchInfo.Result!;
        parentPot.Rt1 = service.WinnerPoints; parentPot.T1 = playerStatus.Name1[winner - 1]; parentPot.SeatT1 = winner;
        parentPot.Rt2 = service.LoserPoints; parentPot.T2 = playerStatus.Name1[loser - 1]; parentPot.SeatT2 = loser;
    }

    /// <summary>A match the service played with its computers: every seat's place and points as it ranked them.</summary>
    private static void TakeRanking(App app, Protocol.Rooms.RankedSeat[] ranking)
    {
        var parentPot = app.Get<MatchRecord>();
        var playerStatus = app.Get<MatchRecord>().Seats;
        // At a table the service's seats are turned as the board shows them.
        int Local(int seat) => playerStatus.Table ? Protocol.Rooms.TableSeating.ToLocal(seat, playerStatus.TableSeat) : seat;
        ranking = [.. ranking.Select(r => new Protocol.Rooms.RankedSeat { Seat = Local(r.Seat), Id = r.Id, Name = r.Name, Kind = r.Kind, Points = r.Points })];
        var first = ranking[0];
        parentPot.PlayerWin = first.Seat == Protocol.Rooms.ComputerMatchOptions.HumanSeat && first.Kind == SeatKind.Human ? 1 : 0;
        parentPot.Finisher = first.Seat;
        if (playerStatus.NumberOfPlayer == 2 && ranking.Length >= 2)
        {
            var second = ranking[1];
            parentPot.Rt1 = first.Points; parentPot.T1 = playerStatus.Name1[first.Seat - 1]; parentPot.SeatT1 = first.Seat;
            parentPot.Rt2 = second.Points; parentPot.T2 = playerStatus.Name1[second.Seat - 1]; parentPot.SeatT2 = second.Seat;
            return;
        }
        // The result rows read the last place first.
        for (var i = 0; i < ranking.Length && i < 4; i++)
        {
            var r = ranking[i];
            parentPot.Rank[3 - i] = playerStatus.Name1[r.Seat - 1];
            parentPot.Score[3 - i] = r.Points;
            parentPot.RankSeat[3 - i] = r.Seat;
        }
    }

    /// <summary>The result screen's rows: four seats by points, two seats winner first.</summary>
    private void Results()
    {
        Record.Score = [Record.Pr, Record.Pg, Record.Py, Record.Pb];
        if (PlayerStatus.NumberOfPlayer == 4)
        {
            var bySeat = LudoRules.RankAscending(Record.Score);
            Array.Sort(Record.Score);
            for (var i = 0; i < 4; i++)
            {
                Record.RankSeat[i] = bySeat[i];
                Record.Rank[i] = PlayerStatus.Name1[bySeat[i] - 1];
            }
            return;
        }
        int own = PlayerStatus.PositionOfPlayer[1], opp = PlayerStatus.PositionOfPlayer[0];
        var winner = LudoRules.TwoSeatWinner(Record.Points(own), Record.Points(opp)) == 4 ? own : opp;
        var loser = winner == own ? opp : own;
        Record.PlayerWin = winner == own ? 1 : 0;
        Record.Rt1 = Record.Points(winner); Record.T1 = PlayerStatus.Name1[winner - 1]; Record.SeatT1 = winner;
        Record.Rt2 = Record.Points(loser); Record.T2 = PlayerStatus.Name1[loser - 1]; Record.SeatT2 = loser;
    }

    /// <summary>The opponent left or gave up: this app's player wins at once, on the last booked points.</summary>
    public void GameOverWin()
    {
        int own = PlayerStatus.PositionOfPlayer[1], opp = PlayerStatus.PositionOfPlayer[0];
        Record.Play(MatchInput.Leave(opp));
        Record.Rt1 = Record.Points(own); Record.T1 = PlayerStatus.Name1[own - 1]; Record.SeatT1 = own;
        Record.Rt2 = Record.Points(opp); Record.T2 = PlayerStatus.Name1[opp - 1]; Record.SeatT2 = opp;
        Record.Finisher = own;
        Record.WinSafe = 0;
        Record.PlayerWin = 1;
        SwitchTo(ScreenNames.Result);
    }

}
