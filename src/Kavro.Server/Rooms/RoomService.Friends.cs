using System.Globalization;
using Kavro.Protocol.Friends;
using Kavro.Protocol.Rooms;
using Kavro.Server.Accounts;
using Kavro.Server.Friends;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Rooms;

/// <summary>
/// Friends news at once (requests, answers, who is online or in a match), invitations to a private table, and
/// watching a friend's match: the room's numbered messages a few seconds late, chat left out.
/// </summary>
public sealed partial class RoomService
{
    public const string NoSuchPlayer = "No player has that code.";
    public const string OnlyFriends = "You can invite only a friend.";
    public const string TableNotOpen = "Open your private table first, then invite.";
    public const string FriendOffline = "Your friend is not online now: share the table's code instead.";
    public const string NotInMatch = "Your friend is not in a match now.";
    public const string WatchFriendsOnly = "You can watch only a friend's match.";
    /// <summary>The same words as a refused event: the connection's own pace is spent.</summary>
    const string TooMany = "Too many events.";

    public static string UserGroup(long user) => "user:" + user.ToString(CultureInfo.InvariantCulture);
    public static string WatchGroup(string room) => "watch:" + room;

    IPresenceStore? _presence;
    IPresenceStore Presence => _presence ??= Root<IPresenceStore>();
    TimeSpan WatchDelay => TimeSpan.FromSeconds(Math.Max(0, Root<IOptions<FriendOptions>>().Value.WatchDelaySeconds));

    T Root<T>() where T : notnull
    {
        using var scope = scopes.CreateScope();
        return scope.ServiceProvider.GetRequiredService<T>();
    }

    /// <summary>Sends one notice to every friends connection of a player.</summary>
    public Task FriendNoticeAsync(long user, FriendNotice notice) =>
        hub.Clients.Group(UserGroup(user)).SendAsync(FriendHubNames.Notice, notice);

    public async Task<string> FriendOnlineAsync(Caller c)
    {
        if (c.Present) return "";
        c.Present = true;
        await hub.Groups.AddToGroupAsync(c.ConnectionId, UserGroup(c.UserId));
        if (await Presence.ConnectedAsync(c.PlayerId, c.ConnectionId, ServerId)) await PresenceToFriendsAsync(c.UserId, c.PlayerId, c.Name);
        await StillOpenAsync(c);
        return "";
    }

    /// <summary>
    /// A game that opens its friends connection (after a restart too) hears again what still waits for the player:
    /// each friend request to answer, and each invitation whose table is still open for them.
    /// </summary>
    async Task StillOpenAsync(Caller c)
    {
        try
        {
            var me = hub.Clients.Client(c.ConnectionId);
            await using (var scope = scopes.CreateAsyncScope())
                foreach (var r in await scope.ServiceProvider.GetRequiredService<FriendBook>().ListAsync(c.UserId))
                    if (r.Kind == FriendKinds.Incoming)
                        await me.SendAsync(FriendHubNames.Notice, new FriendNotice { Kind = FriendNoticeKind.Request, PlayerId = r.PlayerId, Name = r.Name, Again = true });
            foreach (var (from, table) in await Presence.InvitesAsync(c.PlayerId))
            {
                var (inviter, ok) = await FriendOfAsync(c, from);
                if (await OpenTableAsync(table, from) is not { } room || inviter is null || !ok || room.Members.Any(m => m.PlayerId == c.PlayerId))
                {
                    await Presence.UninviteAsync(c.PlayerId, table);
                    continue;
                }
                await me.SendAsync(FriendHubNames.Notice, new FriendNotice
                {
                    Kind = FriendNoticeKind.Invite, PlayerId = inviter.PlayerId, Name = inviter.Name, Table = table, Fee = FeeOf(room) ?? 0,
                    Presence = await Presence.StateOfAsync(inviter.PlayerId), Again = true,
                });
            }
        }
        catch (Exception e)
        {
            // News, not a booking: the lists on the friends screen still show what waits.
            log.LogWarning("The open friends news of user {User} was not sent again ({Error})", c.UserId, e.GetType().Name);
        }
    }

    /// <summary>A private table still waiting for people, opened by <paramref name="creatorId"/>, or null.</summary>
    async Task<RoomData?> OpenTableAsync(string table, string creatorId) =>
        ValidName(table) && await store.LoadAsync(table) is { Random: false, Match: null } room
            && room.Members.Count > 0 && room.Members[0].PlayerId == creatorId && room.Members.Count < room.MaxPlayers ? room : null;

    /// <summary>A connection ended: its watching ends, and its player may have gone offline.</summary>
    public async Task FriendGoneAsync(Caller c)
    {
        if (c.Watching is not null) await UnwatchAsync(c);
        if (c.Present && await Presence.DisconnectedAsync(c.PlayerId, c.ConnectionId)) await PresenceToFriendsAsync(c.UserId, c.PlayerId, c.Name);
    }

    async Task PresenceToFriendsAsync(long user, string playerId, string name)
    {
        try
        {
            await using var scope = scopes.CreateAsyncScope();
            var friends = await scope.ServiceProvider.GetRequiredService<FriendBook>().FriendIdsAsync(user);
            var notice = new FriendNotice { Kind = FriendNoticeKind.Presence, PlayerId = playerId, Name = name, Presence = await Presence.StateOfAsync(playerId) };
            foreach (var f in friends) await FriendNoticeAsync(f, notice);
        }
        catch (Exception e)
        {
            // Presence is news, not a booking: a failure leaves the friends' lists a moment behind.
            log.LogWarning("Presence of user {User} was not sent ({Error})", user, e.GetType().Name);
        }
    }

    /// <summary>A match between people (two, or a table of several) began or ended: its players' friends hear it.</summary>
    async Task MatchPresenceAsync(RoomData room, MatchData match, bool started)
    {
        if (match.Computers is { Table: false }) return;
        for (var i = 0; i < match.UserIds.Length; i++)
        {
            var (user, player) = (match.UserIds[i], match.PlayerIds[i]);
            if (Array.IndexOf(match.UserIds, user) < i) continue;
            if (started) await Presence.MatchStartedAsync(player, room.Name);
            else await Presence.MatchEndedAsync(player, room.Name);
            var member = room.Members.Find(m => m.UserId == user);
            await PresenceToFriendsAsync(user, player, member?.Name ?? "");
        }
    }

    /// <summary>Whether a player at this room blocked the caller or was blocked by them: matchmaking never seats them together.</summary>
    async Task<bool> BlockedAtAsync(Caller c, RoomData room)
    {
        var others = room.Members.Select(m => m.UserId).Where(u => u != c.UserId).Distinct().ToList();
        if (others.Count == 0) return false;
        await using var scope = scopes.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<Blocks>().IsBlockedWithAnyAsync(c.UserId, others);
    }

    async Task<(User? Other, bool Friends)> FriendOfAsync(Caller c, string playerId)
    {
        if (playerId is not { Length: > 0 and <= 40 }) return (null, false);
        await using var scope = scopes.CreateAsyncScope();
        var sp = scope.ServiceProvider;
        var other = await sp.GetRequiredService<AccountService>().FindByPlayerIdAsync(playerId);
        if (other is null) return (null, false);
        var friends = await sp.GetRequiredService<FriendBook>().AreFriendsAsync(c.UserId, other.Id)
            && !await sp.GetRequiredService<Blocks>().IsBlockedAsync(c.UserId, other.Id);
        return (other, friends);
    }

    /// <summary>Invites a friend to the private table the caller created and still waits at; the fee is the table's.</summary>
    public async Task<string> InviteAsync(Caller c, string friendId, string table)
    {
        if (!c.Bucket.Take(clock.GetUtcNow())) return TooMany;
        var (friend, ok) = await FriendOfAsync(c, friendId);
        if (friend is null) return NoSuchPlayer;
        if (!ok) return OnlyFriends;
        // Asked on the app's friends connection: the table is the player's when its first seat is theirs.
        if (await OpenTableAsync(table, c.PlayerId) is not { } room || room.Members[0].UserId != c.UserId) return TableNotOpen;
        // Nobody would hear it: the inviter is told at once, and the code path is still there.
        if (await Presence.StateOfAsync(friend.PlayerId) == FriendPresence.Offline) return FriendOffline;
        await FriendNoticeAsync(friend.Id, new FriendNotice
        {
            Kind = FriendNoticeKind.Invite, PlayerId = c.PlayerId, Name = c.Name, Table = table, Fee = FeeOf(room) ?? 0,
            Presence = await Presence.StateOfAsync(c.PlayerId),
        });
        await Presence.InvitedAsync(friend.PlayerId, c.PlayerId, table);
        return "";
    }

    public async Task<string> DeclineInviteAsync(Caller c, string fromId, string table)
    {
        if (!c.Bucket.Take(clock.GetUtcNow())) return TooMany;
        var (from, ok) = await FriendOfAsync(c, fromId);
        if (from is null) return NoSuchPlayer;
        await Presence.UninviteAsync(c.PlayerId, table);
        if (ok) await FriendNoticeAsync(from.Id, new FriendNotice { Kind = FriendNoticeKind.InviteDeclined, PlayerId = c.PlayerId, Name = c.Name, Table = table });
        return "";
    }

    /// <summary>
    /// Starts watching a friend's match between people: a friend of a player at it (or that player's own
    /// account) may watch, nobody blocked by either. The log so far and every later message come late by the delay.
    /// </summary>
    public async Task<WatchAnswer> WatchAsync(Caller c, string playerId)
    {
        if (!c.Bucket.Take(clock.GetUtcNow())) return WatchAnswer.Fail(TooMany);
        if (c.Watching is not null) await UnwatchAsync(c);
        if (playerId is not { Length: > 0 and <= 40 }) return WatchAnswer.Fail(NoSuchPlayer);
        await using (var scope = scopes.CreateAsyncScope())
            if (await scope.ServiceProvider.GetRequiredService<AccountService>().FindByPlayerIdAsync(playerId) is null)
                return WatchAnswer.Fail(NoSuchPlayer);
        if (await Presence.RoomOfAsync(playerId) is not { } name) return WatchAnswer.Fail(NotInMatch);
        var players = new List<MemberData>();
        RoomMessage[] log;
        int count;
        var (held, room) = await store.LockRoomAsync(name);
        await using (held)
        {
            if (room?.Match is not { Over: false, Computers: null or { Table: true } } match) return WatchAnswer.Fail(NotInMatch);
            var userIds = match.UserIds.Distinct().ToList();
            if (!userIds.Contains(c.UserId) && !await MayWatchAsync(c.UserId, userIds)) return WatchAnswer.Fail(WatchFriendsOnly);
            foreach (var pid in match.PlayerIds)
                players.Add(room.Members.Find(m => m.PlayerId == pid) ?? new MemberData { PlayerId = pid });
            log = [.. (await store.MessagesAsync(room, 0)).Where(Watchable)];
            // Under the room's lock: every message after the log goes to the watchers' group.
            await hub.Groups.AddToGroupAsync(c.ConnectionId, WatchGroup(name));
            count = await Presence.AddWatcherAsync(name, c.ConnectionId);
            c.Watching = name;
            LogLater(name, c.ConnectionId, log);
        }
        await WatchersToPlayersAsync(room, count);
        return new WatchAnswer
        {
            Ok = true, Room = name, DelaySeconds = (int)WatchDelay.TotalSeconds,
            Players = [.. players.Select(m => new RoomPlayer { Id = m.PlayerId, Name = m.Name })],
            Seats = room.Match?.Computers is { Table: true } ? TableMatch.Seats : 2,
        };
    }

    async Task<bool> MayWatchAsync(long watcher, IReadOnlyList<long> players)
    {
        await using var scope = scopes.CreateAsyncScope();
        var sp = scope.ServiceProvider;
        if (await sp.GetRequiredService<Blocks>().IsBlockedWithAnyAsync(watcher, players.ToList())) return false;
        var book = sp.GetRequiredService<FriendBook>();
        foreach (var p in players)
            if (await book.AreFriendsAsync(watcher, p)) return true;
        return false;
    }

    public async Task UnwatchAsync(Caller c)
    {
        if (c.Watching is not { } name) return;
        c.Watching = null;
        await hub.Groups.RemoveFromGroupAsync(c.ConnectionId, WatchGroup(name));
        var count = await Presence.RemoveWatcherAsync(name, c.ConnectionId);
        if (count == 0) _watchTails.TryRemove(name, out _);
        if (count >= 0 && await store.LoadAsync(name) is { } room) await WatchersToPlayersAsync(room, count);
    }

    async Task WatchersToPlayersAsync(RoomData room, int count)
    {
        var notice = new FriendNotice { Kind = FriendNoticeKind.Watchers, Count = count };
        foreach (var user in room.Members.Select(m => m.UserId).Distinct()) await FriendNoticeAsync(user, notice);
    }

    /// <summary>Chat and emoji stay between the players.</summary>
    static bool Watchable(RoomMessage m) => m is not { Kind: RoomMessageKind.Event, Code: RoomEvents.Chat or RoomEvents.Emoji };

    /// <summary>Called for every message sent to a room (under its lock): a watched room's goes to its watchers after the delay.</summary>
    async Task SpectateAsync(RoomData room, RoomMessage m)
    {
        if (!Watchable(m) || await Presence.WatchersAsync(room.Name) == 0) return;
        var group = WatchGroup(room.Name);
        Later(room.Name, () => hub.Clients.Group(group).SendAsync(FriendHubNames.Watched, m));
    }

    void LogLater(string room, string connection, RoomMessage[] log) =>
        Later(room, () => hub.Clients.Client(connection).SendAsync(FriendHubNames.WatchLog, log));

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task> _watchTails = new(StringComparer.Ordinal);

    /// <summary>
    /// Sends after the delay, in the order asked (each room's sends queue behind each other, asked under its lock),
    /// so a watcher gets the log first and every message in number order.
    /// </summary>
    void Later(string room, Func<Task> send)
    {
        var due = clock.GetUtcNow() + WatchDelay;
        _watchTails.AddOrUpdate(room, _ => Run(Task.CompletedTask), (_, tail) => Run(tail));

        async Task Run(Task before)
        {
            try
            {
                await before;
                var wait = due - clock.GetUtcNow();
                if (wait > TimeSpan.Zero) await Task.Delay(wait, clock);
                await send();
            }
            catch (Exception e)
            {
                log.LogWarning("A watched message was not sent ({Error})", e.GetType().Name);
            }
        }
    }
}
