/*
 * Plays the part of a player's phone in tests by wrapping a real SignalR friends connection and
 * recording what it hears. ConnectAsync is the way in, since the constructor only registers the
 * listener and does not connect. Callbacks fill the queues, the watch answer and the rebuilt
 * match, and the waiting methods draw on these with a time limit. Taking a notice or refusal
 * removes it, so a test must ask in the order it expects things to arrive.
 */
using System.Collections.Concurrent;
using Kavro.Game.Platform;
using Kavro.Protocol.Friends;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;
using Kavro.RoomClient;

namespace Kavro.Rooms.Tests;

/// <summary>A player's friends connection: the real client, what it hears kept in order, a watched match rebuilt as it comes.</summary>
public sealed class FriendPhone : IFriendListener, IAsyncDisposable
{
    /// <summary>
    /// Actions the service hands over run under this lock, and PositionAtAsync takes it too, so it
    /// reads LastSeq and positions between two messages and not halfway through one.
    /// </summary>
    readonly Lock frame = new();
    readonly BlockingCollection<FriendNotice> notices = [];
    readonly BlockingCollection<string> refusals = [];
    /// <summary>
    /// Completed once: a second watch on the same phone would still read the first answer.
    /// Continuations run asynchronously so that a waiting test does not resume inside the callback
    /// while frame is held.
    /// </summary>
    readonly TaskCompletionSource<WatchAnswer> watchAnswer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Dictionary<long, LudoMatch> positions = [];

    FriendPhone(RoomServer server, Account account)
    {
        Account = account;
        Friends = new SignalRFriendService(server.Url, a => { lock (frame) a(); });
        Friends.AddListener(this);
    }

    public Account Account { get; }
    public SignalRFriendService Friends { get; }
    public WatchedMatch? Watched { get; private set; }
    public DateTime WatchAnsweredAt { get; private set; }
    public DateTime FirstWatchedAt { get; private set; }
    public List<RoomMessage> WatchedMessages { get; } = [];

    public static async Task<FriendPhone> ConnectAsync(RoomServer server, Account account)
    {
        var p = new FriendPhone(server, account);
        p.Friends.Connect(RoomEvents.Region, account.Mobile, account.Password);
        for (var i = 0; i < 500 && !p.Friends.IsConnected; i++) await Task.Delay(10);
        Assert.True(p.Friends.IsConnected, $"{account.Name}'s friends connection");
        return p;
    }

    /// <summary>The next notice of that kind (others skipped); fails after a few seconds.</summary>
    public Task<FriendNotice> NoticeAsync(FriendNoticeKind kind, Func<FriendNotice, bool>? where = null, double seconds = 10) => Task.Run(() =>
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var skipped = new List<string>();
        while (true)
        {
            // The time left is worked out again on each turn, so skipped notices use up the limit
            // instead of renewing it.
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !notices.TryTake(out var n, left))
                throw new TimeoutException($"{Account.Name} heard no {kind}; heard: {string.Join("; ", skipped)}");
            if (n.Kind == kind && (where is null || where(n))) return n;
            // A skipped notice is gone from the queue and remains only as text for the timeout
            // message.
            skipped.Add($"{n.Kind} {n.PlayerId} {n.Presence}");
        }
    });

    /// <summary>Whether any notice of that kind comes within the time.</summary>
    public async Task<bool> HearsAsync(FriendNoticeKind kind, double seconds = 1)
    {
        try { await NoticeAsync(kind, null, seconds); return true; }
        catch (TimeoutException) { return false; }
    }

    public string NextRefusal(double seconds = 10) =>
        refusals.TryTake(out var why, TimeSpan.FromSeconds(seconds)) ? why : throw new TimeoutException($"{Account.Name} heard no refusal");

    public Task<WatchAnswer> WatchAnswerAsync() => watchAnswer.Task.WaitAsync(TimeSpan.FromSeconds(10));

    /// <summary>The watched position after the message numbered <paramref name="seq"/>, once it came.</summary>
    public async Task<LudoMatch> PositionAtAsync(long seq, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            // Not every message leaves a position, so the newest one at or before seq is taken:
            // with positions at 7 and 9 and seq 10, this waits until LastSeq reaches 10 and
            // returns the one at 9.
            lock (frame)
                if (Watched is { } w && w.LastSeq >= seq && positions.TryGetValue(positions.Keys.Where(k => k <= seq).DefaultIfEmpty(0).Max(), out var p))
                    return p;
            await Task.Delay(20);
        }
        throw new TimeoutException($"{Account.Name} never saw message {seq}; last {Watched?.LastSeq}");
    }

    void IFriendListener.OnFriendNotice(FriendNotice notice) => notices.Add(notice);
    void IFriendListener.OnFriendRefused(string what, string why)
    {
        refusals.Add(why);
        if (what == "watch") watchAnswer.TrySetResult(WatchAnswer.Fail(why));
    }

    void IFriendListener.OnWatchStarted(WatchAnswer answer)
    {
        WatchAnsweredAt = DateTime.UtcNow;
        // Set before the answer completes, so a test that awaited the answer finds Watched in
        // place. The answer must name two players.
        Watched = new WatchedMatch(answer.Players[0].Id, answer.Players[1].Id);
        watchAnswer.TrySetResult(answer);
    }

    void IFriendListener.OnWatched(RoomMessage message)
    {
        if (WatchedMessages.Count == 0) FirstWatchedAt = DateTime.UtcNow;
        WatchedMessages.Add(message);
        if (Watched!.Apply(message)) positions[message.Seq] = Watched.State;
    }

    public async ValueTask DisposeAsync() => await Friends.DisposeAsync();
}
