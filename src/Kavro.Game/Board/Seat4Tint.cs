using Kavro.Engine;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Board;

public sealed class Seat4Tint : SeatTint { protected override int Seat => 4; }
