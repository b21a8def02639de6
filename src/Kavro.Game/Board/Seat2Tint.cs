/*
 * Ties the tint to seat 2: picked colour 1 gives 3.
 */
using Kavro.Engine;

namespace Kavro.Game.Board;

public sealed class Seat2Tint : SeatTint { protected override int Seat => 2; }
