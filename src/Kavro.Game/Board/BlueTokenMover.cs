/*
 * Supplies seat 4's part of a token walk: its tokens, animators, letter and chosen token, handed
 * to the base TokenMover through overrides. When a walk starts in a room match, it also raises the
 * move under a green id.
 */
using Kavro.Protocol;
using System.Collections;
using System.Numerics;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

public sealed class BlueTokenMover : TokenMover
{
    private MatchRecord.SetUp PlayerStatus => App.Get<MatchRecord>().Seats;
    /// <summary>
    /// Index 3 is seat 4 less one; the value lives in the match record, not in this mover.
    /// </summary>
    public Button? Pot { get => Record.Chosen[3]; set => Record.Chosen[3] = value; }
    public Animator Ab1 = null!, Ab2 = null!, Ab3 = null!, Ab4 = null!;
    /// <summary>The green id with this token's number: the other player's game plays this seat as its green.</summary>
    public string RemotePot = "";
    public Button B10 => Token(1);
    public Button B20 => Token(2);
    public Button B30 => Token(3);
    public Button B40 => Token(4);
    public override int Seat => 4;
    public override char Letter => 'b';
    protected override Animator AnimatorOf(int k) => k switch { 1 => Ab1, 2 => Ab2, 3 => Ab3, _ => Ab4 };
    protected override Button? Chosen => Pot;
    protected override void SetChosen(Button token) => Pot = token;

    protected override void WalkStarting(Button token)
    {
        // Name[1] is the token's digit, so "b3" goes out as "g3".
        RemotePot = "g" + token.Name[1];
        if (PlayerStatus.RoomPlayed) App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.TokenMoved, RemotePot);
    }
}
