/*
 * Supplies the seat 1 values that the shared token mover works with: the seat number, the letter
 * r, the four tokens and their animators. The chosen token is kept in slot 0 of the match record,
 * not here.
 */
using Kavro.Protocol;
using System.Collections;
using System.Numerics;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

public sealed class RedTokenMover : TokenMover
{
    public Button? Pot { get => Record.Chosen[0]; set => Record.Chosen[0] = value; }
    public Animator Ar1 = null!, Ar2 = null!, Ar3 = null!, Ar4 = null!;
    public Button R10 => Token(1);
    public Button R20 => Token(2);
    public Button R30 => Token(3);
    public Button R40 => Token(4);
    public override int Seat => 1;
    public override char Letter => 'r';
    protected override Animator AnimatorOf(int k) => k switch { 1 => Ar1, 2 => Ar2, 3 => Ar3, _ => Ar4 };
    protected override Button? Chosen => Pot;
    protected override void SetChosen(Button token) => Pot = token;
}
