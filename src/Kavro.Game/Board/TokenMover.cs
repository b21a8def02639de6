using System.Collections;
using System.Numerics;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>
/// A token's mover, one class for the four seats with the seat as data: a click or a computer's
/// choice goes to the match function, and the mover shows what it returned: the walk square by
/// square, the arrival home, and the booking (the squares re-laid out, the points shown). The movers
/// decide nothing. Every token carries a mover of its seat; the seat's first token's mover also walks
/// the computer's (or the remote player's) chosen moves.
/// </summary>
public sealed class TokenMover : TokenBoard
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;

    public TokenMover(int seat)
    {
        if (seat is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(seat));
        Seat = seat;
        Letter = PathTable.Colour(seat)[0];
    }

    /// <summary>Walking speed: 8.5 units a frame at 60 frames a second, the same at any frame rate.</summary>
    public const float WalkSpeed = 8.5f * 60f;
    public const double StepPause = 0.08;
    /// <summary>A hop spans one square's approach and its pause.</summary>
    public const float HopSeconds = 0.2f;
    public static readonly Vector2 HomeSize = new(25.71f, 46.59f);

    public int OwnCounter;
    public int WalkedTo;
    public int WalkedFrom;
    public int[] ComputerCounters = new int[4];

    public int Seat { get; }
    /// <summary>The seat's token letter: r, g, y, b.</summary>
    public char Letter { get; }

    /// <summary>The blue seat's last touch walk as the green id with its number: the other player's game plays this seat as its green.</summary>
    public string SentTokenId = "";

    /// <summary>The seat's chosen token, kept in the match record.</summary>
    public Button? ChosenTokenButton { get => Record.Chosen[Seat - 1]; set => Record.Chosen[Seat - 1] = value; }

    private readonly Animator[] _hops = new Animator[4];

    /// <summary>Token k's hop ("A" and the token id, on the token).</summary>
    private Animator AnimatorOf(int k) => _hops[k - 1];

    /// <summary>Sequences keep the seat in their names, for the log.</summary>
    private string SequenceName => Name + "." + PathTable.Colour(Seat);

    /// <summary>The colour's token-home effect.</summary>
    public Effect HomeEffect => (Effect)Screen.Root.Find(GamePlayScreen.BoardFrame + "/home_" + PathTable.Colour(Seat))!;
    /// <summary>The colour's points label.</summary>
    public Label OwnScoreLabel => ScoreLabel(Seat);

    /// <summary>Token k (1..4) of this colour.</summary>
    public Button Token(int k) => (Button)Screen.Root.Find(GamePlayScreen.BoardFrame + "/" + Letter + k)!;

    /// <summary>The token this mover is attached to.</summary>
    public Button Own => (Button)Node;

    public override void Start()
    {
        base.Start();
        ComputerCounters = new int[4];
        for (var k = 1; k <= 4; k++) _hops[k - 1] = Token(k).Get<Animator>("A" + Letter + k);
        if (IsController) HomeEffect.Stop();
    }

    /// <summary>This mover walks the colour's chosen moves.</summary>
    public bool IsController => Node.Name == Letter + "1";

    /// <summary>A touch move of this mover's own token (a click on it, or a key).</summary>
    public void MoveOnClick() => MoveOwn(auto: false);

    /// <summary>The own token moves for the player: the only choice, or the one the timer picked.</summary>
    public void MoveOwn(bool auto)
    {
        var o = Record.Play(MatchInput.Move(Seat, LudoRules.TokenIndex(Own.Name), auto));
        if (o.Accepted) Show(o, touch: true);
        else App.Debug($"{Own.Name} not moved: {o.Reason}");
    }

    /// <summary>A chosen move: walks the token named by <see cref="ChosenMoves.ChosenToken"/>.</summary>
    public void MoveChosen()
    {
        var id = Record.ChosenToken;
        if (id.Length == 2 && id[0] == Letter && id[1] is >= '1' and <= '4') ChosenTokenButton = Token(id[1] - '0');
        var token = ChosenTokenButton;
        if (token == null) return;
        var o = Record.Play(MatchInput.Move(Seat, LudoRules.TokenIndex(token.Name)));
        if (o.Accepted) Show(o, touch: false);
        // A computer's choice is always legal; a refusal here is the other player's move that the match does not allow.
        else App.Log($"{token.Name} not moved: {o.Reason}");
    }

    /// <summary>Before the first step of a touch walk the blue seat tells the other player's game.</summary>
    private void WalkStarting(Button token)
    {
        if (Seat != 4) return;
        SentTokenId = "g" + token.Name[1];
        if (Seats.RoomPlayed) App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.TokenMoved, SentTokenId);
    }

    /// <summary>Shows a move the match has made: the walk square by square, then its booking. A touch
    /// move is the token's own mover's; a chosen move is walked by the colour's first mover.</summary>
    public void Show(in MatchOutcome o, bool touch)
    {
        TurnTimer.StopTimer();
        Roller.LockTokens();
        var token = Roller.Token(o.Move.Token);
        StartSequence(Walk(token, o, touch), SequenceName + (touch ? ".move_step" : ".move_bot"));
    }

    private IEnumerator Walk(Button token, MatchOutcome o, bool touch)
    {
        var m = o.Move;
        App.Debug($"walk {token.Name} {m.Die} {m.From}>{m.To}");
        var k = token.Name[1] - '0';
        Record.Steps = m.Steps;
        var counter = m.From == LudoRules.Base ? 0 : LudoRules.TravelOf(Seat, m.From) + 1;
        WalkedFrom = m.From;
        if (touch)
        {
            OwnCounter = counter;
            WalkStarting(token);
        }
        else ComputerCounters[k - 1] = counter;
        foreach (var w in Walk(token, o.Walk)) yield return w;
        if (touch) OwnCounter += m.Steps;
        else ComputerCounters[k - 1] = counter + m.Steps;
        Book(token, o);
    }

    /// <summary>Walks a token along squares of its route, a hop and a step sound each; the last square
    /// of a walk home puts it on its home slot.</summary>
    public IEnumerable<Wait?> Walk(Button token, TokenWalk walk)
    {
        var k = token.Name[1] - '0';
        token.Scale = Vector2.One;
        for (var i = 0; i < walk.Count; i++)
        {
            var to = walk[i];
            SoundEffects.PlayMove();
            AnimatorOf(k).Trigger("hop", HopSeconds);   // the token's "<id>_move" hop
            if (to < LudoRules.ColumnFirst)
            {
                var marker = PathTable.CommonPath[to];
                foreach (var w in Approach(token, marker)) yield return w;
                yield return Wait.Seconds(StepPause);
                WalkedTo = to;
                token.Order = marker.Order;
            }
            else if (to < LudoRules.Home)
            {
                var marker = PathTable.HomePath(Seat)[to - LudoRules.ColumnFirst];
                foreach (var w in Approach(token, marker)) yield return w;
                token.Order = marker.Order;
                yield return Wait.Seconds(StepPause);
                WalkedTo = to;
            }
            else
            {
                ReachHome(token, k);
                yield return Wait.Seconds(StepPause);
                WalkedTo = to;
            }
        }
    }

    /// <summary>Starts a walk with no move behind it (a benchmark of the board's frames).</summary>
    public void Animate(Button token, TokenWalk walk) => StartSequence(WalkOnly(token, walk), SequenceName + ".walk");

    private IEnumerator WalkOnly(Button token, TokenWalk walk)
    {
        foreach (var w in Walk(token, walk)) yield return w;
    }

    /// <summary>Moves the token toward the marker every frame until it stands on it. Arrival is by
    /// distance: the last frame's step places it exactly.</summary>
    private IEnumerable<Wait?> Approach(Button token, PathPoint marker)
    {
        var last = App.Time;
        while (true)
        {
            var now = App.Time;
            if (Step(token, marker.BoardPosition, (float)(now - last) * WalkSpeed)) yield break;
            last = now;
            yield return null;
        }
    }

    /// <summary>One frame of an approach; true once the token stands on the target.</summary>
    public static bool Step(Node token, Vector2 target, float maxDistance)
    {
        var d = target - token.Position;
        if (d.Length() <= maxDistance)
        {
            token.Position = target;
            return true;
        }
        token.Position += d / d.Length() * maxDistance;
        return false;
    }

    private void ReachHome(Button token, int k)
    {
        SoundEffects.PlayHome();
        token.Size = HomeSize;
        var slot = PathTable.HomeSlots(Seat)[k - 1];
        token.Position = slot.BoardPosition;
        token.Order = slot.Order;
        HomeEffect.Play();
        StartSequence(OneBurst(HomeEffect), SequenceName + ".home");
        BonusMarkers?.ShowHomeBonus(token);
    }

    /// <summary>A token home gets one burst of confetti (a later arrival starts its own).</summary>
    public const double HomeBurst = 1.5;

    private static IEnumerator OneBurst(Effect effect)
    {
        yield return Wait.Until(() => effect.Elapsed >= HomeBurst || !effect.Playing);
        effect.Stop();
    }

    /// <summary>The walk is over: the board shows the move's new state, lays out the squares left and
    /// reached, shows the points, and goes on as the match said.</summary>
    private void Book(Button token, MatchOutcome o)
    {
        var m = o.Move;
        if (m.To < 52) token.Order = PathTable.CommonPath[m.To].Order;
        else if (m.To <= 56) token.Order = PathTable.HomePath(Seat)[m.To - 52].Order;
        App.Debug($"move {token.Name} {m.Die} {m.From}>{m.To}");
        ShowLanding(o);
        Record.ShowAll();
        if (m.Captured != LudoRules.NoToken)
        {
            if (m.From <= 51) SharedSquareLayout.LayOutSquare(m.From);
        }
        else
        {
            if (m.To <= 51) SharedSquareLayout.LayOutSquare(m.To);
            if (m.From <= 51) SharedSquareLayout.LayOutSquare(m.From);
            if (m.To is >= 52 and <= 56) SharedSquareLayout.LayOutSeatSquare(m.To, Seat);
            if (m.From is >= 52 and <= 56) SharedSquareLayout.LayOutSeatSquare(m.From, Seat);
        }
        OwnScoreLabel.Text = Record.Points(Seat).ToString();
        Record.Capturing = 0;
        EndMove(o);
    }
}
