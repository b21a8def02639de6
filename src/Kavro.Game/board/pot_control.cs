using System.Collections;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>
/// The computer's (and the remote player's) moves: the list of movable tokens, the choice of one,
/// and the colour's controlling mover that walks it a second later.
/// </summary>
public sealed class pot_control : Component
{
    private MatchRecord parent_pot => App.Get<MatchRecord>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    private MatchRecord Record => App.Get<MatchRecord>();
    public string pot_final { get => Record.PotFinal; set => Record.PotFinal = value; }
    public string[] pot_list { get => Record.PotList; set => Record.PotList = value; }
    public int pot_number { get => Record.PotNumber; set => Record.PotNumber = value; }

    public const double ChoiceDelay = 1.0;

    public red_pot red_Pot = null!;
    public green_pot green_Pot = null!;
    public yellow_pot yellow_Pot = null!;
    public Blue_pot blue_Pot = null!;
    private dice_activate _turns = null!;

    public override void Start()
    {
        red_Pot = Screen.All<red_pot>().First(m => m.IsController);
        green_Pot = Screen.All<green_pot>().First(m => m.IsController);
        yellow_Pot = Screen.All<yellow_pot>().First(m => m.IsController);
        blue_Pot = Screen.All<Blue_pot>().First(m => m.IsController);
        _turns = Find<dice_activate>();
    }

    public pot_mover Controller(int seat) => seat switch { 1 => red_Pot, 2 => green_Pot, 3 => yellow_Pot, _ => blue_Pot };

    public IEnumerator move_red() { yield return Wait.Seconds(ChoiceDelay); red_Pot.move_bot(); }
    public IEnumerator move_green() { yield return Wait.Seconds(ChoiceDelay); green_Pot.move_bot(); }
    public IEnumerator move_yellow() { yield return Wait.Seconds(ChoiceDelay); yellow_Pot.move_bot(); }
    public IEnumerator move_blue() { yield return Wait.Seconds(ChoiceDelay); blue_Pot.move_bot(); }

    /// <summary>The other side moved token <paramref name="pot"/> ("g1".."g4" from another phone, any seat's id from a service computer).</summary>
    /// <remarks>The other side has chosen and already walks it: no pause for a choice here, or this board falls a second behind.</remarks>
    public void pvt_move(string pot)
    {
        pot_final = pot;
        var seat = pot[0] switch { 'r' => 1, 'y' => 3, _ => 2 };
        Controller(seat).move_bot();
    }

    public void pot_choose1() => Choose(1);
    public void pot_choose2() => Choose(2);
    public void pot_choose3() => Choose(3);
    public void pot_choose4() => Choose(4);

    private void Choose(int seat)
    {
        pot_final = "none";
        var kind = player_status.type[seat - 1];
        var match = parent_pot.Match;
        var (id, level) = Chooser.Choose(kind, match.Board, match.Die, App.Random);
        if (id == "none") return;
        pot_final = id;
        if (seat is 1 or 4) App.Debug($"{level}::{id}");
        var walk = seat switch { 1 => move_red(), 2 => move_green(), 3 => move_yellow(), _ => move_blue() };
        StartSequence(walk, "pot_control.move_" + pathParent_controller.Colour(seat));
    }

    /// <summary>The token choice of computer seats: the app's service when one is set, else the
    /// computer players' own.</summary>
    private ITokenChooser Chooser => App.TryGet<ITokenChooser>() ?? new ComputerChoice(Record.Seats);

    // ---- what a move would do, for the seat to move and the number rolled ----

    private int Seat => _turns.startnumber;

    private int? Landing(int seat, int a)
    {
        // The one track square a colour never stands on has no route onwards.
        if (LudoRules.IsOnTrack(a) && (a - LudoRules.StartSquare(seat) + 52) % 52 > LudoRules.LastTrackTravel) return null;
        var to = LudoRules.Destination(seat, a, parent_pot.nmber_of_step);
        return to == LudoRules.NoMove ? null : to;
    }

    /// <summary>Moving a token of seat <paramref name="b"/> from <paramref name="a"/> captures.</summary>
    public bool pot_cut(int a, int b)
    {
        if (b is < 1 or > 4 || Landing(b, a) is not { } to) return false;
        var positions = parent_pot.Positions();
        return LudoRules.CaptureTarget(positions, b, to) != LudoRules.NoToken;
    }

    public bool pot_safe(int a) => Landing(Seat, a) is { } to && LudoRules.IsSafe(to);
    public bool pot_home(int a) => Landing(Seat, a) == LudoRules.Home;
    public bool pot_start(int a) => a == LudoRules.Base && parent_pot.nmber_of_step == 6;
    public bool pot_unsafe(int a) => !LudoRules.IsSafe(a);
    public bool pot_safe_path_r(int a) => EntersColumn(1, a);
    public bool pot_safe_path_g(int a) => EntersColumn(2, a);
    public bool pot_safe_path_y(int a) => EntersColumn(3, a);
    public bool pot_safe_path_b(int a) => EntersColumn(4, a);

    private bool EntersColumn(int seat, int a) =>
        LudoRules.IsOnTrack(a) && Landing(seat, a) is >= LudoRules.ColumnFirst;
}
