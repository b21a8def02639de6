/*
 * Ties the tint to seat 4: picked colour 1 gives 1.
 */
using Kavro.Engine;

namespace Kavro.Game.Board;

public sealed class Seat4Tint : SeatTint { protected override int Seat => 4; }
