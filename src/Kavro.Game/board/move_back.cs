using System.Collections;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Shell;

namespace Kavro.Game.Board;

/// <summary>A captured token walks back along its route to its start square, then jumps to its base slot.</summary>
public sealed class move_back : Component
{
    /// <summary>1 from a capture until the capturing move is booked.</summary>
    public static int cut;

    [ProcessStart] internal static void ProcessStart() => cut = 0;

    public const double SquarePause = 0.01;
    public const double BasePause = 0.05;

    /// <summary>The travel index the walk started from.</summary>
    public int ct_pos;

    /// <summary>Tokens walking back to their base. Their stored square is the capture square until
    /// they arrive, but they are no longer there to be captured again.</summary>
    public readonly HashSet<int> walking = new();
    private pathParent_controller _path = null!;
    private sound _sound = null!;
    private point_animation? _points;

    public Button b01 => Token("b1");
    public Button r01 => Token("r1");
    public Button y01 => Token("y1");
    public Button g01 => Token("g1");

    public override void Start()
    {
        cut = 0;
        _path = Find<pathParent_controller>();
        _sound = Find<sound>();
        _points = TryFind<point_animation>();
    }

    private Button Token(string id) => (Button)Screen.Root.Find(GamePlayScreen.BoardFrame + "/" + id)!;

    /// <summary>Captures a token: the capturing seat gets an extra roll and the token walks home.</summary>
    public void move_back2(string id)
    {
        App.Log($"capture {id} at {parent_pot.Position(id)}");
        _sound.bcut();
        cut = 1;
        parent_pot.chance += 1;
        _points?.pa25(Token(id));
        StartSequence(move_back1(id), "move_back.move_back1");
    }

    public IEnumerator move_back1(string id)
    {
        var index = LudoRules.TokenIndex(id);
        var seat = LudoRules.SeatOf(index);
        var k = id[1] - '1';
        var token = Token(id);
        walking.Add(index);
        ct_pos = LudoRules.TravelOf(seat, parent_pot.Position(index));
        for (var t = ct_pos; t >= 0; t--)
        {
            var marker = _path.common_path[LudoRules.PositionOf(seat, t)];
            token.Position = marker.BoardPosition;
            token.Order = marker.Order;
            yield return Wait.Seconds(SquarePause);
        }
        var slot = _path.StartSlots(seat)[k];
        token.Position = slot.BoardPosition;
        token.Order = slot.Order;
        parent_pot.SetPosition(index, LudoRules.Base);
        walking.Remove(index);
        App.Log($"{id} back in base");
        yield return Wait.Seconds(BasePause);
    }
}
