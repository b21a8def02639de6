using Kavro.Protocol.Rooms;
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Rooms;

/// <summary>
/// The realtime room service beside the API. With a Redis connection string ("Kavro:Redis") rooms
/// and the SignalR messages live in Redis, so room clients on different server processes meet; without
/// one everything stays in this process.
/// </summary>
public sealed class RoomsModule : IApiModule
{
    public const string RedisKey = "Kavro:Redis";
    /// <summary>"false" keeps the rooms of a server without Redis in memory only (lost on a restart).</summary>
    public const string DurableKey = "Kavro:Rooms:Durable";

    public int Order => 200;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RoomServiceOptions>(configuration.GetSection(RoomServiceOptions.Section));
        services.AddSingleton<RoomStats>();
        services.AddSingleton<FeeRefunds>();
        services.AddSingleton<TableFees>();
        services.AddSingleton<ServiceGames>();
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
            // The one server of a data folder keeps its rooms in a file beside the database, so a restart finds them.
            if (configuration.GetValue(DurableKey, true))
                services.AddSingleton<IRoomStore>(_ => new SqliteRoomStore(Path.Combine(DataFolderOf(configuration), SqliteRoomStore.FileName)));
            else services.AddSingleton<IRoomStore, MemoryRoomStore>();
            services.AddHostedService<RoomRecovery>();
            return;
        }
        services.AddSingleton<IRoomStore>(sp => new RedisRoomStore(redis, sp.GetRequiredService<ILogger<RedisRoomStore>>()));
        var restored = new BackplaneRestored();
        services.AddSingleton(restored);
        services.AddHostedService<SeatWatch>();
        signalr.AddStackExchangeRedis(o =>
        {
            o.Configuration = RedisRoomStore.Options(redis);
            o.Configuration.ChannelPrefix = StackExchange.Redis.RedisChannel.Literal("kavro");
            o.ConnectionFactory = async writer =>
            {
                var backplane = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(o.Configuration, writer);
                backplane.ConnectionRestored += (_, _) => restored.Signal();
                return backplane;
            };
        });
    }

    static string DataFolderOf(IConfiguration configuration) =>
        configuration[$"{KavroOptions.Section}:DataFolder"] is { Length: > 0 } folder ? folder : Kavro.Protocol.DataFolder.Default();

    public void Map(IEndpointRouteBuilder app)
    {
        if (app is IApplicationBuilder pipeline) pipeline.UseWebSockets();
        app.MapHub<RoomHub>(RoomHubNames.Path);
    }
}

sealed class OnlineResults(IRoomStore store) : IOnlineResults
{
    public Task<OnlineResult?> LatestAsync(string playerId) => store.LatestResultAsync(playerId);
}
