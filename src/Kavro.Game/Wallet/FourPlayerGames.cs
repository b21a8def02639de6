/*
 * Lists four-seat games; a row naming no opponents shows three computer players.
 */
namespace Kavro.Game.Wallet;

public sealed class FourPlayerGames : GameHistory
{
    protected override int Seats => 4;
    protected override string Endpoint => WalletPaths.FourPlayerGames;
}
