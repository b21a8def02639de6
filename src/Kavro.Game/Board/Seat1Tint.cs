/*
 * Ties the tint to seat 1: picked colour 1 gives 2.
 */
using Kavro.Engine;

namespace Kavro.Game.Board;

public sealed class Seat1Tint : SeatTint { protected override int Seat => 1; }
