/*
 * Ties TokenMover to seat 2, giving it that seat's number, letter, animators and chosen token.
 */
using Kavro.Protocol;
using System.Collections;
using System.Numerics;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

public sealed class GreenTokenMover : TokenMover
{
    /// <summary>
    /// Index 1 is seat 2 counted from zero; the choice lives in the match record, so Chosen and
    /// SetChosen work on the same token.
    /// </summary>
    public Button? Pot { get => Record.Chosen[1]; set => Record.Chosen[1] = value; }
    public Animator Ag1 = null!, Ag2 = null!, Ag3 = null!, Ag4 = null!;
    public Button G10 => Token(1);
    public Button G20 => Token(2);
    public Button G30 => Token(3);
    public Button G40 => Token(4);
    public override int Seat => 2;
    public override char Letter => 'g';
    protected override Animator AnimatorOf(int k) => k switch { 1 => Ag1, 2 => Ag2, 3 => Ag3, _ => Ag4 };
    protected override Button? Chosen => Pot;
    protected override void SetChosen(Button token) => Pot = token;
}
