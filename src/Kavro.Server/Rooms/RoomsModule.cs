using Kavro.Protocol.Rooms;
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Rooms;

/// <summary>
/// The realtime room service beside the API. With a Redis connection string ("Kavro:Redis") rooms
/// and the SignalR messages live in Redis, so phones on different server processes meet; without
/// one everything stays in this process.
/// </summary>
public sealed class RoomsModule : IApiModule
{
    public const string RedisKey = "Kavro:Redis";

    public int Order => 200;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RoomServiceOptions>(configuration.GetSection(RoomServiceOptions.Section));
        services.AddSingleton<RoomStats>();
        services.AddSingleton<ConnectGuard>();
        services.AddSingleton<FeeRefunds>();
        services.AddSingleton<RoomService>();
        services.AddSingleton<IOnlineResults, OnlineResults>();
        var signalr = services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = 16 * 1024;
            o.EnableDetailedErrors = false;
        });
        var redis = configuration[RedisKey];
        if (string.IsNullOrWhiteSpace(redis))
        {
            services.AddSingleton<IRoomStore, MemoryRoomStore>();
            return;
        }
        services.AddSingleton<IRoomStore>(sp => new RedisRoomStore(redis, sp.GetRequiredService<ILogger<RedisRoomStore>>()));
        signalr.AddStackExchangeRedis(redis, o => o.Configuration.ChannelPrefix = StackExchange.Redis.RedisChannel.Literal("kavro"));
    }

    public void Map(IEndpointRouteBuilder app)
    {
        if (app is IApplicationBuilder pipeline) pipeline.UseWebSockets();
        app.MapHub<RoomHub>(RoomHubNames.Path);
    }
}

/// <summary>What the game records consult: the room service's result of a player's online match.</summary>
public interface IOnlineResults
{
    /// <summary>The player's latest online match (<see cref="OnlineResult.EndedAt"/> 0 while it goes on), or null.</summary>
    Task<OnlineResult?> LatestAsync(string playerId);
}

sealed class OnlineResults(IRoomStore store) : IOnlineResults
{
    public Task<OnlineResult?> LatestAsync(string playerId) => store.LatestResultAsync(playerId);
}
