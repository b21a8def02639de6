using System.Globalization;
using System.Text.Json;
using Kavro.Protocol.Rooms;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Reports;

/// <summary>
/// Reports, the chat lines they carry, and what operators do about players: a warning the player is
/// shown, chat muted for a time, a block from online play. The room service asks it before it passes a
/// chat line on or seats a player at a table of people.
/// </summary>
public sealed class Moderation(IServiceScopeFactory scopes, TimeProvider clock)
{
    /// <summary>How many of a table's last lines a report carries.</summary>
    public const int LinesPerReport = 20;
    /// <summary>Chat lines are kept this long for reports, then dropped.</summary>
    public static readonly TimeSpan KeepLines = TimeSpan.FromDays(7);

    public const string NotAtTable = "You can report only a player at your table.";
    public const string NotYourself = "You cannot report or block yourself.";
    public const string NoReason = "Choose a reason for the report.";
    public const string AlreadyReported = "You have already reported this player for this match.";
    const string MutedPrefix = ModerationTexts.ChatMuted;
    const string BlockedPrefix = ModerationTexts.OnlineBlocked;

    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();
    int _written;

    async Task<T> WithDbAsync<T>(Func<KavroDb, Task<T>> step)
    {
        await using var scope = scopes.CreateAsyncScope();
        return await step(scope.ServiceProvider.GetRequiredService<KavroDb>());
    }

    /// <summary>Keeps a line the service passes on at a table (an emoji as its number).</summary>
    public Task NoteChatAsync(string tableKey, long userId, string playerId, string name, byte code, string text) => WithDbAsync(async db =>
    {
        var line = code == RoomEvents.Emoji ? "(emoji " + text + ")" : text;
        db.ChatLines.Add(new ChatLine
        {
            TableKey = tableKey, UserId = userId, PlayerId = playerId, Name = Clip(name, 64), Text = Clip(line, RoomEvents.MaxChatLength), SentAt = Now,
        });
        await db.SaveChangesAsync();
        // Old lines go now and then, not on every line.
        if (Interlocked.Increment(ref _written) % 200 == 0)
        {
            var before = Now - (long)KeepLines.TotalMilliseconds;
            await db.ChatLines.Where(l => l.SentAt < before).ExecuteDeleteAsync();
        }
        return true;
    });

    /// <summary>Whether a player sent a line at this table.</summary>
    public Task<bool> SpokeAtAsync(string tableKey, long userId) =>
        WithDbAsync(db => db.ChatLines.AsNoTracking().AnyAsync(l => l.TableKey == tableKey && l.UserId == userId));

    /// <summary>
    /// Files a report about a player the service saw at the reporter's table, with that table's last lines as
    /// the service kept them. One report per reporter, player and table; a retry answers as the first did.
    /// </summary>
    public Task<ReportAnswer> FileAsync(long reporterId, long reportedId, string tableKey, string? reason, string? text) => WithDbAsync(async db =>
    {
        if (!ReportReasons.IsReason(reason)) return ReportAnswer.Fail(NoReason);
        var words = Plain(text ?? "");
        if (words.Length > ReportReasons.MaxText) words = words[..ReportReasons.MaxText];
        if (await db.PlayerReports.AnyAsync(r => r.ReporterId == reporterId && r.ReportedId == reportedId && r.TableKey == tableKey))
            return new ReportAnswer { Ok = true };
        var lines = await db.ChatLines.AsNoTracking().Where(l => l.TableKey == tableKey).OrderByDescending(l => l.Id).Take(LinesPerReport)
            .Select(l => new ReportLine(l.SentAt, l.PlayerId, l.Name, l.Text)).ToListAsync();
        lines.Reverse();
        db.PlayerReports.Add(new PlayerReport
        {
            ReporterId = reporterId, ReportedId = reportedId, TableKey = tableKey, Reason = reason!, Text = words,
            Lines = JsonSerializer.Serialize(lines), CreatedAt = Now,
        });
        try { await db.SaveChangesAsync(); }
        catch (DbUpdateException)
        {
            // The same report from another window at the same moment: one is kept.
        }
        return new ReportAnswer { Ok = true };
    });

    /// <summary>Why the player may not chat now (a mute still running), or null.</summary>
    public Task<string?> ChatRefusalAsync(long userId) => WithDbAsync(async db =>
        await EndOfAsync(db, userId, ModerationAction.Mute) is { } end ? $"{MutedPrefix} by the operators {Left(end)}." : null);

    /// <summary>Why the player may not play people online now, or null.</summary>
    public Task<string?> OnlineRefusalAsync(long userId) => WithDbAsync(async db =>
        await EndOfAsync(db, userId, ModerationAction.BlockOnline) is { } end ? $"{BlockedPrefix} {Left(end)}. Games against the computer are open." : null);

    /// <summary>The end of the running action of this kind (long.MaxValue for one until lifted), or null when none runs.</summary>
    async Task<long?> EndOfAsync(KavroDb db, long userId, string kind)
    {
        var now = Now;
        var running = await db.ModerationActions.AsNoTracking()
            .Where(a => a.UserId == userId && a.Kind == kind && (a.EndsAt == null || a.EndsAt > now))
            .Select(a => a.EndsAt).ToListAsync();
        return running.Count == 0 ? null : running.Max(e => e ?? long.MaxValue);
    }

    string Left(long end)
    {
        if (end == long.MaxValue) return "until the operators lift it";
        var left = TimeSpan.FromMilliseconds(Math.Max(0, end - Now));
        return left.TotalMinutes < 120 ? $"for {Math.Max(1, (int)Math.Ceiling(left.TotalMinutes)).ToString(CultureInfo.InvariantCulture)} more minutes"
            : left.TotalHours < 48 ? $"for {((int)Math.Ceiling(left.TotalHours)).ToString(CultureInfo.InvariantCulture)} more hours"
            : $"for {((int)Math.Ceiling(left.TotalDays)).ToString(CultureInfo.InvariantCulture)} more days";
    }

    /// <summary>The operators' warnings this player has not been shown yet, marked shown.</summary>
    public Task<string[]> TakeNoticesAsync(long userId) => WithDbAsync(async db =>
    {
        var unseen = await db.ModerationActions.Where(a => a.UserId == userId && a.Kind == ModerationAction.Warn && a.SeenAt == null)
            .OrderBy(a => a.Id).ToListAsync();
        foreach (var a in unseen) a.SeenAt = Now;
        await db.SaveChangesAsync();
        return unseen.Select(a => "A warning from the operators: " + a.Note).ToArray();
    });

    /// <summary>Records an operator's action; a lift ends every running mute and block of the player.</summary>
    public Task<ModerationAction> ActAsync(long userId, string kind, long? minutes, string note, string operatorName, long? reportId) => WithDbAsync(async db =>
    {
        var now = Now;
        if (kind == ModerationAction.Lift)
            await db.ModerationActions.Where(a => a.UserId == userId && (a.Kind == ModerationAction.Mute || a.Kind == ModerationAction.BlockOnline)
                    && (a.EndsAt == null || a.EndsAt > now))
                .ExecuteUpdateAsync(s => s.SetProperty(a => a.EndsAt, now));
        var action = new ModerationAction
        {
            UserId = userId, Kind = kind, EndsAt = minutes is { } m ? now + m * 60_000 : null, Note = Clip(Plain(note), 300),
            Operator = Clip(operatorName.Trim(), 40), ReportId = reportId, CreatedAt = now,
        };
        db.ModerationActions.Add(action);
        if (reportId is { } id) await db.PlayerReports.Where(r => r.Id == id).ExecuteUpdateAsync(s => s.SetProperty(r => r.Handled, true));
        await db.SaveChangesAsync();
        return action;
    });

    /// <summary>Lists a table at which players connect from one address or device (once per table).</summary>
    public Task NoteSharedAsync(string tableKey, string room, string players, string how, string address) => WithDbAsync(async db =>
    {
        if (await db.SharedTables.AnyAsync(t => t.TableKey == tableKey)) return false;
        db.SharedTables.Add(new SharedTable { TableKey = tableKey, Room = room, Players = Clip(players, 400), How = how, Address = Clip(address, 64), CreatedAt = Now });
        try { await db.SaveChangesAsync(); }
        catch (DbUpdateException) { }
        return true;
    });

    /// <summary>The user behind a player id.</summary>
    public Task<User?> UserAsync(string playerId) =>
        WithDbAsync(db => db.Users.AsNoTracking().FirstOrDefaultAsync(u => u.PlayerId == playerId));

    static string Clip(string s, int max) => s.Length <= max ? s : s[..max];

    /// <summary>Words a person typed, on one line: control characters become blanks.</summary>
    static string Plain(string s) => new string([.. s.Select(ch => char.IsControl(ch) ? ' ' : ch)]).Trim();
}
