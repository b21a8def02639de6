/*
 * Serves the friends routes and registers the services they run on. Each handler signs the player
 * in first and refuses the request otherwise; the routes that change something then turn the
 * "friend" field into an account through FriendBook.FindAsync. FriendBook or Blocks makes the
 * change, and the outcome picks the words sent back. Where the other player should know, a notice
 * describing the signed-in player goes out through RoomService, after the change is stored.
 * Presence is read from IPresenceStore, which may live in this process or be shared.
 */
using Kavro.Protocol.Friends;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Rooms;
using Kavro.Server.Wallet;

namespace Kavro.Server.Friends;

/// <summary>
/// The friends lists and their changes, each for the signed-in player only (<c>user_id</c> with its
/// <c>phone</c> and <c>password</c>); the other player hears of a change at once through the room service.
/// </summary>
public sealed class FriendEndpoints : IApiModule
{
    public const string NotFound = "No player has that code or number.";
    public const string OwnCode = "That is your own code.";
    public const string Already = "You are already friends, or your request waits for an answer.";
    public const string Sent = "Request sent.";
    public const string NowFriends = "You are friends now.";
    public const string NoRequest = "That request is no longer waiting.";
    public const string Done = "Done.";
    /// <summary>
    /// The same limit FindAsync puts on a trimmed code; keep the two in step.
    /// </summary>
    const int CodeMax = 40;

    public int Order => 205;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<FriendOptions>(configuration.GetSection(FriendOptions.Section));
        // Scoped because both hold the request's KavroDb, while the presence services below are
        // singletons so that their in-memory state outlives a request.
        services.AddScoped<Blocks>();
        services.AddScoped<FriendBook>();
        // Resolves to the scope's own FriendBook, so both types share one instance and one
        // database context.
        services.AddScoped<Ratings.IFriendList>(sp => sp.GetRequiredService<FriendBook>());
        services.AddSingleton<PresenceBoard>();
        // PresenceBoard takes this in its constructor and counts watchers with it, so both must
        // stay singletons.
        services.AddSingleton<Spectators>();
        // Servers sharing Redis keep presence beside their rooms there.
        services.AddSingleton<IPresenceStore>(sp => sp.GetRequiredService<Kavro.Server.Rooms.IRoomStore>() as IPresenceStore ?? sp.GetRequiredService<PresenceBoard>());
    }

    /// <summary>
    /// The first value tells the app whether it worked, "1" or "0"; the words are for the player.
    /// </summary>
    static Answer Yes(string words) => Answer.Star("1", words);
    static Answer No(string words) => Answer.Star("0", words);

    public void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapApiGroup("Friends");
        api.MapApi(ApiEndpoints.FriendsList, Answer.Refused, async (ApiRequest req, FriendBook book, IPresenceStore presence) =>
        {
            if (await WalletEndpoints.SignedInPlayerAsync(req) is not { } me) return Answer.Refused;
            var rows = await book.ListAsync(me.Id, req.Aborted);
            // Filled by row index, so states[i] belongs to rows[i] when the answer is built below.
            var states = new string[rows.Count];
            for (var i = 0; i < rows.Count; i++)
                states[i] = rows[i].Kind == FriendKinds.Friend ? await presence.StateOfAsync(rows[i].PlayerId) : FriendPresence.Offline;
            return Answer.Rows(rows.Select((r, i) => new[] { r.PlayerId, r.Name, r.Kind, states[i] }));
        });

        api.MapApi(ApiEndpoints.FriendAdd, Answer.Refused, async (ApiRequest req, FriendBook book, RoomService rooms, IPresenceStore presence) =>
        {
            if (await WalletEndpoints.SignedInPlayerAsync(req) is not { } me) return Answer.Refused;
            // A missing field and an unknown code get the same answer.
            if (req.Field("friend", CodeMax) is not { } code || await book.FindAsync(code, req.Aborted) is not { } other) return No(NotFound);
            // The notice goes to the other player and the answer to the asker, so each outcome
            // that stores something has to do both.
            switch (await book.AddAsync(me.Id, other.Id, req.Aborted))
            {
                case FriendAddOutcome.Self: return No(OwnCode);
                case FriendAddOutcome.Already: return No(Already);
                case FriendAddOutcome.Accepted:
                    await rooms.FriendNoticeAsync(other.Id, await NoticeAsync(FriendNoticeKind.Accepted, me, presence));
                    return Yes(NowFriends);
                case FriendAddOutcome.Sent:
                    await rooms.FriendNoticeAsync(other.Id, await NoticeAsync(FriendNoticeKind.Request, me, presence));
                    return Yes(Sent);
                default:
                    // A blocked player's request is dropped without a word to either side.
                    return Yes(Sent);
            }
        });

        api.MapApi(ApiEndpoints.FriendAnswer, Answer.Refused, async (ApiRequest req, FriendBook book, RoomService rooms, IPresenceStore presence) =>
        {
            if (await WalletEndpoints.SignedInPlayerAsync(req) is not { } me) return Answer.Refused;
            // Anything but "1", a missing field included, counts as a decline.
            var accept = req.Field("accept", 1) is "1";
            if (req.Field("friend", CodeMax) is not { } code || await book.FindAsync(code, req.Aborted) is not { } other) return No(NotFound);
            // Also the answer when the request was already accepted or withdrawn, since
            // AnswerAsync then changes no row.
            if (!await book.AnswerAsync(me.Id, other.Id, accept, req.Aborted)) return No(NoRequest);
            // A declined request is deleted without telling the one who sent it.
            if (accept) await rooms.FriendNoticeAsync(other.Id, await NoticeAsync(FriendNoticeKind.Accepted, me, presence));
            return Yes(accept ? NowFriends : Done);
        });

        api.MapApi(ApiEndpoints.FriendRemove, Answer.Refused, async (ApiRequest req, FriendBook book, RoomService rooms, IPresenceStore presence) =>
        {
            if (await WalletEndpoints.SignedInPlayerAsync(req) is not { } me) return Answer.Refused;
            if (req.Field("friend", CodeMax) is not { } code || await book.FindAsync(code, req.Aborted) is not { } other) return No(NotFound);
            // RemoveAsync also takes back a waiting request, and the other player is notified in
            // that case too. When there was no row no notice goes out, yet the answer is still
            // Done, so repeating the call does no harm.
            if (await book.RemoveAsync(me.Id, other.Id, req.Aborted)) await rooms.FriendNoticeAsync(other.Id, await NoticeAsync(FriendNoticeKind.Removed, me, presence));
            return Yes(Done);
        });

        api.MapApi(ApiEndpoints.FriendBlock, Answer.Refused, async (ApiRequest req, FriendBook book, Blocks blocks, RoomService rooms, IPresenceStore presence) =>
        {
            if (await WalletEndpoints.SignedInPlayerAsync(req) is not { } me) return Answer.Refused;
            if (req.Field("friend", CodeMax) is not { } code || await book.FindAsync(code, req.Aborted) is not { } other) return No(NotFound);
            // BlockAsync would quietly ignore one's own id, so the check here is what gives the
            // player an answer that explains it.
            if (other.Id == me.Id) return No(OwnCode);
            var wereFriends = await book.AreFriendsAsync(me.Id, other.Id, req.Aborted);
            await blocks.BlockAsync(me.Id, other.Id, req.Aborted);
            if (wereFriends) await rooms.FriendNoticeAsync(other.Id, await NoticeAsync(FriendNoticeKind.Removed, me, presence));
            return Yes(Done);
        });

        api.MapApi(ApiEndpoints.FriendUnblock, Answer.Refused, async (ApiRequest req, FriendBook book, Blocks blocks) =>
        {
            if (await WalletEndpoints.SignedInPlayerAsync(req) is not { } me) return Answer.Refused;
            if (req.Field("friend", CodeMax) is not { } code || await book.FindAsync(code, req.Aborted) is not { } other) return No(NotFound);
            // Lifts the signed-in player's block alone; one set by the other player stays and
            // still counts both ways in IsBlockedAsync.
            await blocks.UnblockAsync(me.Id, other.Id, req.Aborted);
            return Yes(Done);
        });
    }

    /// <summary>
    /// Describes the player who acted, not the one who receives it, with their presence as it is at
    /// this moment.
    /// </summary>
    static async Task<FriendNotice> NoticeAsync(FriendNoticeKind kind, User about, IPresenceStore presence) =>
        new() { Kind = kind, PlayerId = about.PlayerId, Name = about.Name, Presence = await presence.StateOfAsync(about.PlayerId) };
}
