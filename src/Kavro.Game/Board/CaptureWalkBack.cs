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
    public int Capturing { get => Record.Capturing; set => Record.Capturing = value; }
    private MatchRecord Record => App.Get<MatchRecord>();

    public const double SquarePause = 0.01;
    public const double BasePause = 0.05;

    /// <summary>The travel index the walk started from.</summary>
    public int WalkBackSquare;

    private PathTable _path = null!;
    private SoundEffects _sound = null!;
    private BonusMarkers? _points;

    public Button BlueFirstToken => Token("b1");
    public Button RedFirstToken => Token("r1");
    public Button YellowFirstToken => Token("y1");
    public Button GreenFirstToken => Token("g1");

    public override void Start()
    {
        Capturing = 0;
        Record.Returning.Clear();
        _path = Find<PathTable>();
        _sound = Find<SoundEffects>();
        _points = TryFind<BonusMarkers>();
    }

    private Button Token(string id) => (Button)Screen.Root.Find(GamePlayScreen.BoardFrame + "/" + id)!;

    /// <summary>Shows a capture: the token walks back along <paramref name="back"/> (its route from the
    /// capture square down to its start square), then jumps to its base slot. The match has already
    /// put it in its base; the board shows it on its square until it gets there.</summary>
    public void StartWalkBack(string id, TokenWalk back)
    {
        var index = LudoRules.TokenIndex(id);
        App.Debug($"capture {id} at {back[0]}");
        _sound.PlayCapture();
        Capturing = 1;
        _points?.ShowCaptureBonus(Token(id));
        Record.Returning[index] = back[0];
        StartSequence(WalkBack(id, back), "move_back.move_back1");
    }

    public IEnumerator WalkBack(string id, TokenWalk back)
    {
        var index = LudoRules.TokenIndex(id);
        var seat = LudoRules.SeatOf(index);
        var k = id[1] - '1';
        var token = Token(id);
        WalkBackSquare = back.TravelAt(0);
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
