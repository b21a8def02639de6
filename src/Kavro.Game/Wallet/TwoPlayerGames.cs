/*
 * Supplies GameHistory with two seats and the two-player games endpoint.
 */
namespace Kavro.Game.Wallet;

public sealed class TwoPlayerGames : GameHistory
{
    protected override int Seats => 2;
    protected override string Endpoint => WalletPaths.TwoPlayerGames;
}
