/*
 * Walks two new players through one story on each database: request, answer, block, a request
 * while blocked, unblock and a new request. Steps go in through the endpoints, and the outcome is
 * then read from the tables or from FriendBook and Blocks. The order matters, as each step starts
 * from the rows the last one left.
 */
using Kavro.Protocol.Api;
using Kavro.Server.Friends;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Kavro.Server.Tests.Infrastructure;
using static Kavro.Server.Tests.Infrastructure.KavroTestServer;

namespace Kavro.Server.Tests.Friends;

/// <summary>The friends tables on each database: requests, answers, blocks, each change once however often it is asked.</summary>
public class FriendStoreTests(ServerPool pool) : IClassFixture<ServerPool>
{
    const string Password = "pass-1234";

    /// <summary>
    /// Posts as the player with mobile me, signed in with the shared password. The accept field is
    /// left out entirely when null. The friend may be given as a bare mobile or with USER in front,
    /// and the test uses both.
    /// </summary>
    static Task<string> Post(KavroTestServer s, string me, string endpoint, string friend, string? accept = null) =>
        s.PostAsync(endpoint, [("user_id", "USER" + me), ("phone", me), ("password", Password), ("friend", friend),
            .. accept is null ? Array.Empty<(string, string)>() : [("accept", accept)]]);

    static async Task<long> IdOf(KavroTestServer s, string mobile) =>
        await s.WithAsync<KavroDb, long>(db => db.Users.Where(u => u.Mobile == mobile).Select(u => u.Id).SingleAsync());

    [Theory, Backends]
    public async Task Requests_answers_and_blocks_each_change_one_row_once(string backend)
    {
        var s = await pool.Get(backend);
        var a = await s.RegisterAsync(NewMobile(), Password, "Asha");
        var b = await s.RegisterAsync(NewMobile(), Password, "Bilal");
        var (ia, ib) = (await IdOf(s, a), await IdOf(s, b));

        // The same request sent side by side makes one row.
        var sent = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Post(s, a, ApiEndpoints.FriendAdd, b)));
        // Only one of the four answers has to be Sent; the row count below is what proves the
        // others added nothing.
        Assert.Contains("kavro*1|" + FriendEndpoints.Sent, sent);
        // The row has a direction: UserId is the sender and FriendId the receiver.
        Assert.Equal(1, await s.WithAsync<KavroDb, int>(db => db.Friendships.CountAsync(f => f.UserId == ia && f.FriendId == ib && !f.Accepted)));
        Assert.Equal("kavro*1|" + FriendEndpoints.NowFriends, await Post(s, b, ApiEndpoints.FriendAnswer, "USER" + a, "1"));
        // Asked from the receiver's side, though the row was made from the sender's.
        Assert.True(await s.WithAsync<FriendBook, bool>(book => book.AreFriendsAsync(ib, ia)));

        // A block, asked twice, is one row; it ends the friendship and reads either way.
        Assert.Equal("kavro*1|" + FriendEndpoints.Done, await Post(s, b, ApiEndpoints.FriendBlock, a));
        Assert.Equal("kavro*1|" + FriendEndpoints.Done, await Post(s, b, ApiEndpoints.FriendBlock, "USER" + a));
        Assert.Equal(1, await s.WithAsync<KavroDb, int>(db => db.PlayerBlocks.CountAsync(x => x.UserId == ib && x.BlockedId == ia)));
        Assert.False(await s.WithAsync<FriendBook, bool>(book => book.AreFriendsAsync(ia, ib)));
        foreach (var (x, y) in new[] { (ia, ib), (ib, ia) })
            Assert.True(await s.WithAsync<Blocks, bool>(bl => bl.IsBlockedAsync(x, y)));
        // IsBlockedAsync above holds in both orders, but this one has a direction: the list holds
        // the possible blockers. Bilal blocked Asha, so only [ib] with ia is true.
        Assert.True(await s.WithAsync<Blocks, bool>(bl => bl.HasBlockedAsync([ib], ia)));
        Assert.False(await s.WithAsync<Blocks, bool>(bl => bl.HasBlockedAsync([ia], ib)));

        // The blocked player's request is dropped: no row, though they hear it was sent.
        Assert.Equal("kavro*1|" + FriendEndpoints.Sent, await Post(s, a, ApiEndpoints.FriendAdd, b));
        // Counts rows with Asha on either side, so the old friendship row must be gone as well.
        Assert.Equal(0, await s.WithAsync<KavroDb, int>(db => db.Friendships.CountAsync(f => f.UserId == ia || f.FriendId == ia)));

        Assert.Equal("kavro*1|" + FriendEndpoints.Done, await Post(s, b, ApiEndpoints.FriendUnblock, a));
        Assert.False(await s.WithAsync<Blocks, bool>(bl => bl.IsBlockedAsync(ia, ib)));
        Assert.Equal("kavro*1|" + FriendEndpoints.Sent, await Post(s, a, ApiEndpoints.FriendAdd, b));
        // Accepted is not filtered, so this one row is all there is from Asha to Bilal.
        Assert.Equal(1, await s.WithAsync<KavroDb, int>(db => db.Friendships.CountAsync(f => f.UserId == ia && f.FriendId == ib)));
    }
}
