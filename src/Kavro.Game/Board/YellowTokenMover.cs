/*
 * Ties the token-moving base class to seat 3 by supplying its seat number, letter, animators and
 * the place where its chosen token is kept.
 */
using Kavro.Protocol;
using System.Collections;
using System.Numerics;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

public sealed class YellowTokenMover : TokenMover
{
    /// <summary>
    /// Seats count from 1 and the array from 0, so seat 3 uses index 2.
    /// </summary>
    public Button? Pot { get => Record.Chosen[2]; set => Record.Chosen[2] = value; }
    public Animator Ay1 = null!, Ay2 = null!, Ay3 = null!, Ay4 = null!;
    public Button Y10 => Token(1);
    public Button Y20 => Token(2);
    public Button Y30 => Token(3);
    public Button Y40 => Token(4);
    public override int Seat => 3;
    public override char Letter => 'y';
    protected override Animator AnimatorOf(int k) => k switch { 1 => Ay1, 2 => Ay2, 3 => Ay3, _ => Ay4 };
    protected override Button? Chosen => Pot;
    protected override void SetChosen(Button token) => Pot = token;
}
