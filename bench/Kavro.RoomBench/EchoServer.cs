/*
 * Starts a SignalR host on a free loopback port, prints its address for the parent process and
 * then waits until it is killed. Given a Redis address, it opens one connection for the message
 * numbers and lets SignalR's backplane carry group sends between processes; with none, both stay
 * inside this process.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Kavro.Protocol.Rooms;
using Kavro.Server.Rooms;
using StackExchange.Redis;

/// <summary>The bare echo's server process: Kestrel and SignalR with the room service's hub settings, and only the <see cref="EchoHub"/>.</summary>
static class EchoServer
{
    public static async Task<int> ServeAsync(string? redis)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var signalr = builder.Services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = 16 * 1024;
            o.EnableDetailedErrors = false;
        });
        IConnectionMultiplexer? shared = null;
        if (redis is not null)
        {
            shared = await ConnectionMultiplexer.ConnectAsync(RedisRoomStore.Options(redis));
            signalr.AddStackExchangeRedis(o =>
            {
                o.Configuration = RedisRoomStore.Options(redis);
                // Keeps this backplane's channels apart from those of other SignalR apps on the
                // same Redis.
                o.Configuration.ChannelPrefix = RedisChannel.Literal("kavro-echo");
            });
        }
        builder.Services.AddSingleton(new EchoRooms(shared));
        var app = builder.Build();
        app.UseWebSockets();
        app.MapHub<EchoHub>(RoomHubNames.Path);
        await app.StartAsync();
        // Port 0 gets its real number only when Kestrel binds, so this must follow the start;
        // SpawnAsync waits for the "listening " prefix.
        Console.WriteLine("listening " + app.Urls.First());
        await Task.Delay(Timeout.Infinite);
        return 0;
    }
}
