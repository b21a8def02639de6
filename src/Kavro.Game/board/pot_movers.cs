using Kavro.Protocol;
using System.Collections;
using System.Numerics;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>
/// What the four colour movers share: the walk of one token square by square, its arrival home and
/// the booking of the move. Every token carries a mover of its colour; the colour's first token's
/// mover is also the one that walks the computer's (or the remote player's) chosen moves.
/// </summary>
public abstract class pot_mover : parent_pot
{
    /// <summary>Walking speed: 8.5 units a frame at 60 frames a second, the same at any frame rate.</summary>
    public const float WalkSpeed = 8.5f * 60f;
    public const double StepPause = 0.08;
    /// <summary>A hop spans one square's approach and its pause.</summary>
    public const float HopSeconds = 0.2f;
    public static readonly Vector2 HomeSize = new(25.71f, 46.59f);

    public int t_pos;
    public int ct_pos;
    public int p_pos;
    public int[] t_pos_bot = new int[4];

    public abstract int Seat { get; }
    public abstract char Letter { get; }
    protected abstract Animator AnimatorOf(int k);

    /// <summary>The colour's token-home effect.</summary>
    public Effect home => (Effect)Screen.Root.Find(GamePlayScreen.BoardFrame + "/home_" + pathParent_controller.Colour(Seat))!;
    /// <summary>The colour's points label.</summary>
    public new Label score => ScoreLabel(Seat);

    /// <summary>Token k (1..4) of this colour.</summary>
    public Button Token(int k) => (Button)Screen.Root.Find(GamePlayScreen.BoardFrame + "/" + Letter + k)!;

    /// <summary>The token this mover is attached to.</summary>
    public Button Own => (Button)Node;

    public override void Start()
    {
        base.Start();
        t_pos_bot = new int[4];
        if (IsController) home.Stop();
    }

    /// <summary>This mover walks the colour's chosen moves.</summary>
    public bool IsController => Node.Name == Letter + "1";

    /// <summary>A touch move of this mover's own token.</summary>
    public void move_step()
    {
        if (Seat != 4) time.skip_count[Seat - 1] = 0;
        time.pot_dact_call();
        if (nmber_of_step <= 0) return;
        dice_c.clear_pot();
        StartSequence(Walk(Own, touch: true), Name + ".move_step");
    }

    /// <summary>A chosen move: walks the token named by <see cref="pot_control.pot_final"/>.</summary>
    public void move_bot()
    {
        time.skip_count[Seat - 1] = 0;
        time.pot_dact_call();
        if (nmber_of_step <= 0) return;
        dice_c.clear_pot();
        var id = pot_control.pot_final;
        if (id.Length == 2 && id[0] == Letter && id[1] is >= '1' and <= '4') SetChosen(Token(id[1] - '0'));
        var token = Chosen;
        if (token == null) return;
        StartSequence(Walk(token, touch: false), Name + ".move_bot");
    }

    protected abstract Button? Chosen { get; }
    protected abstract void SetChosen(Button token);

    /// <summary>Sent before the first step of a touch walk (the blue seat tells the other phone).</summary>
    protected virtual void WalkStarting(Button token) { }

    private IEnumerator Walk(Button token, bool touch)
    {
        var k = token.Name[1] - '0';
        var index = LudoRules.TokenIndex(token.Name);
        token.Scale = Vector2.One;
        var from = Position(index);
        int counter;
        if (from == LudoRules.Base)
        {
            nmber_of_step = 1;
            counter = 0;
        }
        else counter = LudoRules.TravelOf(Seat, from) + 1;
        t_pos = counter;
        if (!touch) t_pos_bot[k - 1] = counter;
        if (touch) WalkStarting(token);

        var steps = nmber_of_step;
        for (var i = t_pos; i < t_pos + steps; i++)
        {
            sound.bmove();
            AnimatorOf(k).Trigger("hop", HopSeconds);   // the token's "<id>_move" hop
            if (i <= LudoRules.LastTrackTravel)
            {
                var c = LudoRules.PositionOf(Seat, i);
                var marker = path.common_path[c];
                foreach (var w in Approach(token, marker)) yield return w;
                yield return Wait.Seconds(StepPause);
                ct_pos = c;
                token.Order = marker.Order;
            }
            else if (i < LudoRules.HomeTravel)
            {
                var marker = path.HomePath(Seat)[i - 51];
                foreach (var w in Approach(token, marker)) yield return w;
                token.Order = marker.Order;
                yield return Wait.Seconds(StepPause);
                ct_pos = i + 1;
            }
            else
            {
                ReachHome(token, k);
                yield return Wait.Seconds(StepPause);
                ct_pos = i + 1;
            }
        }
        if (ct_pos < 52) token.Order = path.common_path[ct_pos].Order;
        else if (ct_pos <= 56) token.Order = path.HomePath(Seat)[ct_pos - 52].Order;
        if (touch) t_pos += steps;
        else t_pos_bot[k - 1] = t_pos + steps;
        Book(token, index);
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
        sound.bhome();
        special_dice += LudoRules.PointsHome;
        token.Size = HomeSize;
        var slot = path.HomeSlots(Seat)[k - 1];
        token.Position = slot.BoardPosition;
        token.Order = slot.Order;
        AddHome(Seat);
        home.Play();
        StartSequence(OneBurst(home), Name + ".home");
        chance += 1;
        point_animation?.pa50(token);
    }

    /// <summary>A token home gets one burst of confetti (a later arrival starts its own).</summary>
    public const double HomeBurst = 1.5;

    private static IEnumerator OneBurst(Effect effect)
    {
        yield return Wait.Until(() => effect.Elapsed >= HomeBurst || !effect.Playing);
        effect.Stop();
    }

    private void Book(Button token, int index)
    {
        p_pos = Position(index);
        App.Log($"move {token.Name} {dice_c.number} {p_pos}>{ct_pos}");
        pot_bit(ct_pos, Seat);
        SetPosition(index, ct_pos);
        if (safe == 1)
        {
            if (point_animation != null) point_animation.pa5(token);
            else sound.bsix();
            special_dice += LudoRules.PointsSafe;
            safe = 0;
        }
        if (move_back.cut == 1)
        {
            if (p_pos <= 51) same_postition_size.position_update(p_pos);
            AddPoints(Seat, special_dice + nmber_of_step + LudoRules.PointsCapture);
        }
        else
        {
            if (ct_pos <= 51) same_postition_size.position_update(ct_pos);
            if (p_pos <= 51) same_postition_size.position_update(p_pos);
            if (ct_pos is >= 52 and <= 56) same_postition_size.own_position_update(ct_pos, Seat);
            if (p_pos is >= 52 and <= 56) same_postition_size.own_position_update(p_pos, Seat);
            AddPoints(Seat, special_dice + nmber_of_step);
        }
        score.Text = Points(Seat).ToString();
        move_back.cut = 0;
        clear_steps();
    }
}

public sealed class red_pot : pot_mover
{
    public static Button? pot;
    public Animator Ar1 = null!, Ar2 = null!, Ar3 = null!, Ar4 = null!;
    public Button r10 => Token(1);
    public Button r20 => Token(2);
    public Button r30 => Token(3);
    public Button r40 => Token(4);
    public override int Seat => 1;
    public override char Letter => 'r';
    protected override Animator AnimatorOf(int k) => k switch { 1 => Ar1, 2 => Ar2, 3 => Ar3, _ => Ar4 };
    protected override Button? Chosen => pot;
    protected override void SetChosen(Button token) => pot = token;
    [ProcessStart] internal static void ResetPot() => pot = null;
}

public sealed class green_pot : pot_mover
{
    public static Button? pot;
    public Animator Ag1 = null!, Ag2 = null!, Ag3 = null!, Ag4 = null!;
    public Button g10 => Token(1);
    public Button g20 => Token(2);
    public Button g30 => Token(3);
    public Button g40 => Token(4);
    public override int Seat => 2;
    public override char Letter => 'g';
    protected override Animator AnimatorOf(int k) => k switch { 1 => Ag1, 2 => Ag2, 3 => Ag3, _ => Ag4 };
    protected override Button? Chosen => pot;
    protected override void SetChosen(Button token) => pot = token;
    [ProcessStart] internal static void ResetPot() => pot = null;
}

public sealed class yellow_pot : pot_mover
{
    public static Button? pot;
    public Animator Ay1 = null!, Ay2 = null!, Ay3 = null!, Ay4 = null!;
    public Button y10 => Token(1);
    public Button y20 => Token(2);
    public Button y30 => Token(3);
    public Button y40 => Token(4);
    public override int Seat => 3;
    public override char Letter => 'y';
    protected override Animator AnimatorOf(int k) => k switch { 1 => Ay1, 2 => Ay2, 3 => Ay3, _ => Ay4 };
    protected override Button? Chosen => pot;
    protected override void SetChosen(Button token) => pot = token;
    [ProcessStart] internal static void ResetPot() => pot = null;
}

public sealed class Blue_pot : pot_mover
{
    public static Button? pot;
    public Animator Ab1 = null!, Ab2 = null!, Ab3 = null!, Ab4 = null!;
    /// <summary>The green id with this token's number: the other phone plays this seat as its green.</summary>
    public string remote_pot = "";
    public Button b10 => Token(1);
    public Button b20 => Token(2);
    public Button b30 => Token(3);
    public Button b40 => Token(4);
    public override int Seat => 4;
    public override char Letter => 'b';
    protected override Animator AnimatorOf(int k) => k switch { 1 => Ab1, 2 => Ab2, 3 => Ab3, _ => Ab4 };
    protected override Button? Chosen => pot;
    protected override void SetChosen(Button token) => pot = token;
    [ProcessStart] internal static void ResetPot() => pot = null;

    protected override void WalkStarting(Button token)
    {
        remote_pot = "g" + token.Name[1];
        if (player_status.game_play_type == GameType.pvt) App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.TokenMoved, remote_pot);
    }
}
