using Kavro.Protocol.Rooms;
using Kavro.Server.Accounts;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Rooms;

/// <summary>
/// The room service's hub. A connection first signs in with <see cref="Connect"/> (the account's
/// number and password, checked like every spending request); every other call needs that.
/// </summary>
public sealed partial class RoomHub(RoomService rooms, IServiceProvider services, IOptions<RoomServiceOptions> options) : Hub
{
    const string CallerKey = "kavro.caller";
    public const string SignInFirst = "Sign in first.";

    Caller? Me => Context.Items.TryGetValue(CallerKey, out var c) ? c as Caller : null;

    public const string TooManyAttempts = "Too many attempts. Wait a few minutes and try again.";
    public const string SignInAgain = "Sign in again.";

    /// <summary>Signs the connection in with the account's number and password.</summary>
    public Task<ConnectAnswer> Connect(string region, string phone, string password) => ConnectAsync(region, phone, password, null);

    /// <summary>
    /// <see cref="Connect"/> from a known device: its key spares it the limits that others' wrong
    /// passwords for this number, or from its address, have reached.
    /// </summary>
    [HubMethodName(Protocol.Api.DeviceKeys.HubConnect)]
    public Task<ConnectAnswer> ConnectWithDevice(string region, string phone, string password, string? device) =>
        ConnectAsync(region, phone, password, device is { Length: > 0 and <= Protocol.Api.DeviceKeys.MaxLength } ? device : null);

    async Task<ConnectAnswer> ConnectAsync(string region, string phone, string password, string? device)
    {
        if (Me is { } already) return new ConnectAnswer { Ok = true, PlayerId = already.PlayerId, Name = already.Name };
        if (region is not { Length: > 0 and <= 8 } || phone is not { Length: > 0 and <= AccountRules.MobileMax }
            || password is not { Length: > 0 and <= AccountRules.PasswordMax })
            return new ConnectAnswer { Error = SignInAgain };
        var address = Context.GetHttpContext()?.Connection.RemoteIpAddress;
        var who = new SignInAttempt(phone, SignInGuard.AddressOf(address), device);
        var (outcome, user) = await services.GetRequiredService<SignInGuard>().AttemptAsync(who, services,
            () => services.GetRequiredService<AccountService>().SignInAsync(phone, password, Context.ConnectionAborted), Context.ConnectionAborted);
        if (outcome == SignInOutcome.Locked) return new ConnectAnswer { Error = TooManyAttempts };
        if (user is null) return new ConnectAnswer { Error = SignInAgain };
        var o = options.Value;
        Context.Items[CallerKey] = new Caller
        {
            ConnectionId = Context.ConnectionId, UserId = user.Id, PlayerId = user.PlayerId, Name = user.Name,
            Bucket = new EventBucket(o.EventsPerSecond, o.EventBurst),
            Address = AddressOf(address), Device = device is null ? "" : DeviceKeyStore.Hash(device),
        };
        return new ConnectAnswer { Ok = true, PlayerId = user.PlayerId, Name = user.Name };
    }

    public Task<RoomAnswer> JoinRandom(Dictionary<string, string>? expected, int maxPlayers) =>
        Me is { } c ? rooms.JoinRandomAsync(c, expected ?? [], maxPlayers) : NotSignedIn();

    public Task<RoomAnswer> JoinRandomOrCreate(Dictionary<string, string>? expected, int maxPlayers, string name, RoomOptions? create) =>
        Me is { } c ? rooms.JoinRandomOrCreateAsync(c, expected ?? [], maxPlayers, name, create ?? new RoomOptions()) : NotSignedIn();

    public Task<RoomAnswer> Create(string name, RoomOptions? create) =>
        Me is { } c ? rooms.CreateAsync(c, name, create ?? new RoomOptions()) : NotSignedIn();

    /// <summary>A coin match against computer players, its fee paid: a private room with this one person.</summary>
    public Task<RoomAnswer> StartComputerMatch(ComputerMatchOptions? options) =>
        Me is { } c ? rooms.StartComputerMatchAsync(c, options) : NotSignedIn();

    /// <summary>The fee of a computer match that never began, back by the match's key.</summary>
    public Task<FeeReturn> ReturnFee(string? key) =>
        Me is { } c ? rooms.ReturnFeeAsync(c, key) : Task.FromResult(FeeReturn.Fail(SignInFirst));

    public Task<RoomAnswer> JoinByName(string name) => Me is { } c ? rooms.JoinByNameAsync(c, name) : NotSignedIn();

    public Task<RoomAnswer> Resume(string name, int actor, long afterSeq) =>
        Me is { } c ? rooms.ResumeAsync(c, name, actor, afterSeq) : NotSignedIn();

    public async Task Leave()
    {
        if (Me is { } c) await rooms.LeaveAsync(c);
    }

    public Task<string> Raise(byte code, string[]? payload, RoomReceivers to) =>
        Me is { } c ? rooms.RaiseAsync(c, code, payload, to) : Task.FromResult(SignInFirst);

    public Task<string> Roll() => Me is { } c ? rooms.RollAsync(c) : Task.FromResult(SignInFirst);

    public Task<string> Seed(string seed) => Me is { } c ? rooms.SeedAsync(c, seed) : Task.FromResult(SignInFirst);

    public Task<RoomMessage[]> Missed(long afterSeq) => Me is { } c ? rooms.MissedAsync(c, afterSeq) : Task.FromResult<RoomMessage[]>([]);

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        // An app that means to go leaves its room first; any other end of the connection (a lost
        // network and a reset look the same as a close from here) keeps the seat for the grace.
        if (Me is { Room: not null } c) await rooms.DroppedAsync(c);
        if (Me is { } friend) await rooms.FriendGoneAsync(friend);
        await base.OnDisconnectedAsync(exception);
    }

    static Task<RoomAnswer> NotSignedIn() => Task.FromResult(RoomAnswer.Fail(SignInFirst));
}
