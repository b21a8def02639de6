/*
 * A player pays a computer match's fee under a key, then asks for it back over the room connection
 * with the same key. The tests compare three things: the answer the phone gets, the player's
 * balances and the number of refund rows in the ledger. A fee whose start was refused returns,
 * however often it is asked for; a fee that bought a match stays spent. The server is shared by
 * the tests, so rows are counted per player.
 */
using Kavro.Protocol.Rooms;
using Kavro.Server.Rooms;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Rooms.Tests;

/// <summary>A computer match's fee that bought no match comes back once, by the match's key; one that bought a match stays.</summary>
public sealed class FeeReturnTests(ComputerServerFixture f) : IClassFixture<ComputerServerFixture>
{
    RoomServer S => f.Server;

    /// <summary>
    /// The purse starts as 30 + 400 + 600 = 1030 coins, and the totals in the tests follow from it:
    /// 930 after a fee of 100. The key is the first 20 hex digits of a new GUID, and it is what
    /// later names this payment.
    /// </summary>
    async Task<(Account, Phone, string Key)> PaidAsync(long fee)
    {
        var a = await S.RegisterAsync("Asha");
        await a.GiveAsync(30, 400, 600);
        var key = Guid.NewGuid().ToString("N")[..20];
        Assert.True(await a.PayFeeAsync(fee, key));
        return (a, await Phone.ConnectAsync(S, a), key);
    }

    /// <summary>
    /// The request itself returns nothing; the answer comes back as a "fee returned" message, good
    /// or bad, with Ok and Error telling which.
    /// </summary>
    static async Task<FeeReturn> ReturnAsync(Phone phone, string key)
    {
        phone.Rooms.ReturnFee(key);
        return (await phone.NextAsync("fee returned")).Fee!;
    }

    /// <summary>
    /// Ledger rows carry the user's database id, not the player id the account knows, so the user
    /// is looked up first. A scope of its own gives a fresh context that reads what the server has
    /// booked.
    /// </summary>
    async Task<int> RefundRowsAsync(Account a)
    {
        await using var scope = S.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<Ledger>().Db;
        var user = await db.Set<Kavro.Server.Accounts.User>().AsNoTracking().SingleAsync(u => u.PlayerId == a.Id);
        return await db.Set<LedgerEntry>().CountAsync(e => e.UserId == user.Id && e.Reason == FeeRefunds.Reason);
    }

    [Theory]
    [InlineData(2, 100)]
    [InlineData(4, 300)]
    public async Task A_refused_start_gets_its_fee_back_once_and_the_fee_no_longer_buys_a_match(int seats, long fee)
    {
        var (a, phone, key) = await PaidAsync(fee);
        await using var _ = phone;
        var o = ComputerPlay.Options(seats, fee);
        // The seats and the fee fit the payment; the colour alone is what gets this start refused.
        o.Colour = 9;
        phone.Rooms.StartComputerMatch(o);
        // Waiting for whichever of the two comes first makes a start that was wrongly accepted
        // fail at once, not by running out of time.
        Assert.Equal("create failed", (await phone.FirstOfAsync("joined", "create failed")).What);

        var back = await ReturnAsync(phone, key);
        Assert.True(back.Ok, back.Error);
        Assert.Equal(fee, back.Fee);
        // The three balances are compared one by one, as a refund that put the whole fee into one
        // of them would still reach the right total.
        Assert.Equal(new Coins(30, 400, 600), new Coins(back.Bonus, back.Special, back.Win));
        Assert.Equal(new Coins(30, 400, 600), await a.BalancesAsync());

        // The answer got lost and the app asks again: the same answer, nothing booked twice.
        var again = await ReturnAsync(phone, key);
        Assert.True(again.Ok, again.Error);
        Assert.Equal((back.Bonus, back.Special, back.Win), (again.Bonus, again.Special, again.Win));
        Assert.Equal(new Coins(30, 400, 600), await a.BalancesAsync());
        Assert.Equal(1, await RefundRowsAsync(a));

        // A returned fee starts nothing.
        phone.Rooms.StartComputerMatch(ComputerPlay.Options(seats, fee));
        Assert.Equal(RoomService.FeeFirst, (await phone.FirstOfAsync("joined", "create failed")).Why);
        await using var scope = S.Server.Services.CreateAsyncScope();
        // The audit goes over the ledger after both requests and must list nothing that fails to
        // add up.
        Assert.Empty(await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync());
    }

    [Fact]
    public async Task Two_phones_asking_back_one_fee_at_once_get_it_once()
    {
        var (a, one, key) = await PaidAsync(200);
        await using var _1 = one;
        await using var two = await Phone.ConnectAsync(S, a);
        // Both requests leave before either answer is awaited, so the server may handle them at
        // the same time.
        one.Rooms.ReturnFee(key);
        two.Rooms.ReturnFee(key);
        var answers = new[] { (await one.NextAsync("fee returned")).Fee!, (await two.NextAsync("fee returned")).Fee! };
        Assert.All(answers, r => Assert.True(r.Ok, r.Error));
        // The fee of 200 left 830. One refund makes 1030 again, while a second would show as 1230.
        Assert.Equal(1030, (await a.BalancesAsync()).Total);
        Assert.Equal(1, await RefundRowsAsync(a));
    }

    [Fact]
    public async Task A_start_that_succeeds_after_a_refusal_keeps_its_fee()
    {
        var (a, phone, key) = await PaidAsync(100);
        await using var _ = phone;
        var bad = ComputerPlay.Options(4, 100);
        bad.Seats = 3;
        phone.Rooms.StartComputerMatch(bad);
        Assert.Equal("create failed", (await phone.FirstOfAsync("joined", "create failed")).What);
        // The refused start has not used up the fee, so the same payment still buys this match.
        await ComputerPlay.StartAsync(phone, ComputerPlay.Options(4, 100));

        // The match is under way and then over: the fee bought it, during and after.
        var during = await ReturnAsync(phone, key);
        Assert.Equal((false, RoomService.FeePlayed), (during.Ok, during.Error));
        // The only person leaving ends the match, which lets the second request meet a finished
        // match where the first met a running one.
        phone.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        await phone.NextAsync("match ended");
        var after = await ReturnAsync(phone, key);
        Assert.Equal((false, RoomService.FeePlayed), (after.Ok, after.Error));
        Assert.Equal(930, (await a.BalancesAsync()).Total);
        Assert.Equal(0, await RefundRowsAsync(a));
    }

    [Theory]
    [InlineData("")]
    [InlineData("no-such-match")]
    [InlineData("someone else's")]
    public async Task A_key_that_names_no_fee_of_this_player_returns_nothing(string which)
    {
        var (a, phone, _) = await PaidAsync(100);
        await using var own = phone;
        var (b, other, otherKey) = await PaidAsync(100);
        await using var _2 = other;
        // Attribute data must be constant, so the third case carries a marker that is swapped here
        // for the other player's real key.
        var answer = await ReturnAsync(phone, which == "someone else's" ? otherKey : which);
        Assert.Equal((false, RoomService.FeeFirst), (answer.Ok, answer.Error));
        Assert.Equal(930, (await a.BalancesAsync()).Total);
        Assert.Equal(930, (await b.BalancesAsync()).Total);
        // The player's own fee is still theirs to play.
        await ComputerPlay.StartAsync(phone, ComputerPlay.Options(2, 100));
    }
}
