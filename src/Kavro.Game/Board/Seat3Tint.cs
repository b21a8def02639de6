/*
 * Ties the tint to seat 3: picked colour 1 gives 4.
 */
using Kavro.Engine;

namespace Kavro.Game.Board;

public sealed class Seat3Tint : SeatTint { protected override int Seat => 3; }
