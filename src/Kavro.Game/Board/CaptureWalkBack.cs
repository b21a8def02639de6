using System.Collections;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Audio;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>A captured token walks back along its route to its start square, then jumps to its base slot.</summary>
public sealed class CaptureWalkBack : Component
{
    /// <summary>1 from a capture until the capturing move is booked.</summary>
    public int Cut { get => Record.Cut; set => Record.Cut = value; }
    private MatchRecord Record => App.Get<MatchRecord>();

    public const double SquarePause = 0.01;
    public const double BasePause = 0.05;

    /// <summary>The travel index the walk started from.</summary>
    public int CtPos;

    private PathTable _path = null!;
    private SoundEffects _sound = null!;
    private BonusMarkers? _points;

    public Button B01 => Token("b1");
    public Button R01 => Token("r1");
    public Button Y01 => Token("y1");
    public Button G01 => Token("g1");

    public override void Start()
    {
        Cut = 0;
        Record.Returning.Clear();
        _path = Find<PathTable>();
        _sound = Find<SoundEffects>();
        _points = TryFind<BonusMarkers>();
    }

    private Button Token(string id) => (Button)Screen.Root.Find(GamePlayScreen.BoardFrame + "/" + id)!;

    /// <summary>Shows a capture: the token walks back along <paramref name="back"/> (its route from the
    /// capture square down to its start square), then jumps to its base slot. The match has already
    /// put it in its base; the board shows it on its square until it gets there.</summary>
    public void MoveBack2(string id, TokenWalk back)
    {
        var index = LudoRules.TokenIndex(id);
        App.Debug($"capture {id} at {back[0]}");
        _sound.PlayCapture();
        Cut = 1;
        _points?.ShowCaptureBonus(Token(id));
        Record.Returning[index] = back[0];
        StartSequence(MoveBack1(id, back), "move_back.move_back1");
    }

    public IEnumerator MoveBack1(string id, TokenWalk back)
    {
        var index = LudoRules.TokenIndex(id);
        var seat = LudoRules.SeatOf(index);
        var k = id[1] - '1';
        var token = Token(id);
        CtPos = back.TravelAt(0);
        for (var i = 0; i < back.Count; i++)
        {
            var marker = _path.CommonPath[back[i]];
            token.Position = marker.BoardPosition;
            token.Order = marker.Order;
            yield return Wait.Seconds(SquarePause);
        }
        var slot = _path.StartSlots(seat)[k];
        token.Position = slot.BoardPosition;
        token.Order = slot.Order;
        Record.Returning.Remove(index);
        App.Debug($"{id} back in base");
        yield return Wait.Seconds(BasePause);
    }
}
