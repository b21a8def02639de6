using Kavro.Protocol.Rooms;
using Kavro.Server.Friends;
using Kavro.Server.Reports;

namespace Kavro.Server.Rooms;

/// <summary>
/// Chat under the operators' mutes and the players' blocks, reports about a player at the caller's table,
/// and the mark on a table whose players connect from one address or one device.
/// </summary>
public sealed partial class RoomService
{
    Moderation? _moderation;

    // A singleton beside this one; taken on first use so the service's constructor stays as it is.
    Moderation Moderation => _moderation ??= ResolveModeration();

    Moderation ResolveModeration()
    {
        using var scope = scopes.CreateScope();
        return scope.ServiceProvider.GetRequiredService<Moderation>();
    }

    async Task<bool> BlockedAsync(long a, long b)
    {
        await using var scope = scopes.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<Blocks>().IsBlockedAsync(a, b);
    }

    /// <summary>
    /// A chat line or emoji (under the room's lock): refused while the sender is muted; kept for reports; not shown
    /// to a member who blocked the sender or whom the sender blocked, and not sent at all when that is everyone else.
    /// </summary>
    async Task<string> ChatAsync(RoomData room, MemberData me, byte code, string[] text, RoomReceivers to)
    {
        if (await Moderation.ChatRefusalAsync(me.UserId) is { } muted) return Refuse(muted);
        var others = room.Members.Where(m => m.PlayerId != me.PlayerId).ToList();
        var hidden = new List<string>();
        foreach (var other in others.DistinctBy(m => m.UserId))
            if (await BlockedAsync(me.UserId, other.UserId)) hidden.Add(other.PlayerId);
        await Moderation.NoteChatAsync(room.TableKey, me.UserId, me.PlayerId, me.Name, code, text[0]);
        if (others.Count > 0 && others.All(m => hidden.Contains(m.PlayerId))) return "";
        stats.Pass();
        var m = Message(room, RoomMessageKind.Event, me);
        m.Code = code;
        m.Payload = text;
        m.ToAll = to == RoomReceivers.All;
        m.HiddenFor = [.. hidden];
        await SendAsync(room, m);
        await store.SaveAsync(room);
        return "";
    }

    /// <summary>Why the caller may not look for or sit at a table of people now (blocked from online play), or null.</summary>
    async Task<RoomAnswer?> OnlineRefusedAsync(Caller c) => await Moderation.OnlineRefusalAsync(c.UserId) is { } why ? RoomAnswer.Fail(why) : null;

    /// <summary>
    /// A report about a player the service saw at the caller's table: sitting there now, playing its match, or
    /// having chatted there; the table is the caller's room, or the one it left last. Anyone else is refused.
    /// </summary>
    public async Task<ReportAnswer> ReportAsync(Caller c, string? playerId, string? reason, string? text)
    {
        if (!c.Bucket.Take(clock.GetUtcNow())) return ReportAnswer.Fail("Too many requests.");
        if (playerId is not { Length: > 0 and <= 64 }) return ReportAnswer.Fail(Moderation.NotAtTable);
        if (playerId == c.PlayerId) return ReportAnswer.Fail(Moderation.NotYourself);
        var seen = await SeenAtTableAsync(c, playerId);
        if (seen is not { } at) return ReportAnswer.Fail(Moderation.NotAtTable);
        return await Moderation.FileAsync(c.UserId, at.UserId, at.TableKey, reason, text);
    }

    /// <summary>Blocks a player the caller met at its table (the same check as a report).</summary>
    public async Task<ReportAnswer> BlockAsync(Caller c, string? playerId, bool block)
    {
        if (!c.Bucket.Take(clock.GetUtcNow())) return ReportAnswer.Fail("Too many requests.");
        if (playerId is not { Length: > 0 and <= 64 }) return ReportAnswer.Fail(Moderation.NotAtTable);
        if (playerId == c.PlayerId) return ReportAnswer.Fail(Moderation.NotYourself);
        long other;
        if (block)
        {
            if (await SeenAtTableAsync(c, playerId) is not { } at) return ReportAnswer.Fail(Moderation.NotAtTable);
            other = at.UserId;
        }
        else if (await Moderation.UserAsync(playerId) is { } u) other = u.Id;
        else return new ReportAnswer { Ok = true };
        await using var scope = scopes.CreateAsyncScope();
        var blocks = scope.ServiceProvider.GetRequiredService<Blocks>();
        if (block) await blocks.BlockAsync(c.UserId, other);
        else await blocks.UnblockAsync(c.UserId, other);
        return new ReportAnswer { Ok = true };
    }

    /// <summary>The operators' warnings for the caller not shown yet.</summary>
    public Task<string[]> NoticesAsync(Caller c) =>
        c.Bucket.Take(clock.GetUtcNow()) ? Moderation.TakeNoticesAsync(c.UserId) : Task.FromResult<string[]>([]);

    async Task<(long UserId, string TableKey)?> SeenAtTableAsync(Caller c, string playerId)
    {
        if (c.Room is { } name)
        {
            var (held, room) = await store.LockRoomAsync(name);
            await using (held)
            {
                if (room?.Member(c.Actor) is not null)
                {
                    c.LastTable = Seating(room);
                    if (room.Members.FirstOrDefault(m => m.PlayerId == playerId) is { } member) return (member.UserId, room.TableKey);
                    if (room.Match is { } match && Array.IndexOf(match.PlayerIds, playerId) is var i and >= 0 && i < match.UserIds.Length)
                        return (match.UserIds[i], room.TableKey);
                }
            }
        }
        if (c.LastTable is not { } last) return null;
        if (last.Players.TryGetValue(playerId, out var userId)) return (userId, last.TableKey);
        // Someone who came and went before the caller last looked: only a line they sent there shows they sat there.
        return await Moderation.UserAsync(playerId) is { } u && await Moderation.SpokeAtAsync(last.TableKey, u.Id) ? (u.Id, last.TableKey) : null;
    }

    /// <summary>Who sits at a room (and played its match), for a report after the caller has left it.</summary>
    static SeatedTable Seating(RoomData room)
    {
        var players = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var m in room.Members) players[m.PlayerId] = m.UserId;
        if (room.Match is { } match)
            for (var i = 0; i < Math.Min(match.PlayerIds.Length, match.UserIds.Length); i++) players[match.PlayerIds[i]] = match.UserIds[i];
        return new SeatedTable(room.TableKey, players);
    }

    /// <summary>
    /// After a member entered (under the room's lock, before any fee buys the match): the players who connect
    /// from one address or one device as another player here are marked to everyone at the table, and the table
    /// is listed for the operators. Tables of more seats call this again before they start.
    /// </summary>
    internal async Task MarkSharedAsync(RoomData room) => await MarkSharedAsync(room, room.Members, listAgain: false);

    /// <summary>
    /// At a table's start (a table of several, a rematch): the people about to pay are marked as at entry, and a
    /// marked table is listed under the key of the match about to begin (a rematch's key is new), once per key.
    /// </summary>
    internal Task MarkSharedAtStartAsync(RoomData room, IReadOnlyList<MemberData> people) => MarkSharedAsync(room, people, listAgain: true);

    async Task MarkSharedAsync(RoomData room, IReadOnlyList<MemberData> members, bool listAgain)
    {
        var people = members.DistinctBy(m => m.PlayerId).ToList();
        var marked = new HashSet<string>(StringComparer.Ordinal);
        string how = "", address = "";
        foreach (var a in people)
            foreach (var b in people.Where(b => string.CompareOrdinal(b.PlayerId, a.PlayerId) > 0))
            {
                if (a.Device is { Length: > 0 } && a.Device == b.Device) how = SharedTable.SameDevice;
                else if (a.Address is { Length: > 0 } && a.Address == b.Address) { if (how == "") how = SharedTable.SameAddress; address = a.Address; }
                else continue;
                marked.Add(a.PlayerId);
                marked.Add(b.PlayerId);
            }
        if (marked.Count == 0) return;
        if (!marked.SetEquals(room.SharedMarked))
        {
            room.SharedMarked = [.. marked.Order(StringComparer.Ordinal)];
            var m = Message(room, RoomMessageKind.SharedAddress, people.First(p => marked.Contains(p.PlayerId)));
            m.ToAll = true;
            m.Payload = room.SharedMarked;
            await SendAsync(room, m);
        }
        else if (!listAgain) return;
        try
        {
            await Moderation.NoteSharedAsync(room.TableKey, room.Name,
                string.Join(", ", people.Where(p => marked.Contains(p.PlayerId)).Select(p => p.PlayerId + " " + p.Name)), how, address);
        }
        catch (Exception e)
        {
            // The players were told; the operators' list misses this table.
            log.LogWarning(e, "Room {Room}: the shared-address table was not listed", room.Name);
        }
    }
}
