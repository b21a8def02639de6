using Kavro.Server.Rooms;
using StackExchange.Redis;

namespace Kavro.Server.Infrastructure;

/// <summary>
/// The server's own Redis connection for what is not rooms (shared limits, readiness), made on first use;
/// null <see cref="Database"/> when "Kavro:Redis" is not set. It waits for a Redis that is away instead of failing the start.
/// </summary>
public sealed class RedisLink(IConfiguration configuration) : IDisposable
{
    readonly Lazy<ConnectionMultiplexer?> _connection = new(() =>
        configuration[RoomsModule.RedisKey] is { Length: > 0 } redis ? ConnectionMultiplexer.Connect(RedisRoomStore.Options(redis)) : null);

    public bool Configured => !string.IsNullOrWhiteSpace(configuration[RoomsModule.RedisKey]);

    public IDatabase? Database => _connection.Value?.GetDatabase();

    public void Dispose()
    {
        if (_connection.IsValueCreated) _connection.Value?.Dispose();
    }
}
