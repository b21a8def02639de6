/*
 * Checks wallet rules as plain functions of their arguments: the payment page address, the
 * withdrawal signature and the version check. Expected values are written out or signed again in
 * the test, so a changed format or joining order shows up at once.
 */
using Kavro.Game.Account;
using Kavro.Game.Wallet;

namespace Kavro.Game.Tests.Wallet;

public class WalletRulesTests
{
    [Fact]
    public void The_payment_page_carries_the_order_id_encoded_and_the_player_in_its_query()
    {
        var url = CoinPurchase.PageUrl("https://example.com/new_ludo_kavro/", new DateTime(2024, 3, 5, 14, 7, 9), "9876543210", 40, "200", "Asha");
        Assert.Equal("https://example.com/new_ludo_kavro/application/request_coin_test.php?"
            + "user_id=2024-03-05-14-07-09%7C9876543210%7C40&cc=200&name=Asha&mobile=9876543210", url);
        // A name is a query value, never more of the query.
        Assert.EndsWith("&name=A%26cc%3D9&mobile=1", CoinPurchase.PageUrl("b/", DateTime.MinValue, "1", 0, "1", "A&cc=9"));
    }

    [Fact]
    public void The_withdrawal_signature_is_taken_over_the_id_the_balance_and_the_amount()
    {
        // The signed text is the id, the balance 600 and the amount 500 joined without separators,
        // in that order.
        Assert.Equal(Kavro.Protocol.Api.RequestSignature.Sign("kVr0LuD09", "USER9876543210600500"), Withdrawal.Token("kVr0LuD09", "USER9876543210", 600, "500"));
        Assert.NotEqual(Withdrawal.Token("kVr0LuD09", "USER9876543210", 600, "500"), Withdrawal.Token("kVr0LuD09", "USER9876543210", 600, "501"));
    }

    /// <summary>
    /// An equal version is not older, and a lowest version that cannot be read as one, such as
    /// "soon", stops nobody.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.3", true)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("1.0", "", false)]
    [InlineData("1.0", "soon", false)]
    public void Only_an_app_older_than_the_lowest_version_is_stopped(string app, string lowest, bool older) =>
        Assert.Equal(older, Withdrawal.IsOlder(app, lowest));
}
