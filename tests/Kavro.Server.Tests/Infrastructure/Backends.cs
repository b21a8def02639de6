using System.Reflection;
using Xunit.Sdk;

namespace Kavro.Server.Tests.Infrastructure;

/// <summary>The databases the suite runs against: SQLite always, PostgreSQL when KAVRO_TEST_PG is set.</summary>
public static class Backends
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static string? PostgresConnection => Environment.GetEnvironmentVariable("KAVRO_TEST_PG") is { Length: > 0 } s ? s : null;

    public static IEnumerable<string> All()
    {
        yield return Sqlite;
        if (PostgresConnection is not null) yield return Postgres;
    }
}

/// <summary>A test of the PostgreSQL backend alone; skipped when KAVRO_TEST_PG is unset.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Backends.PostgresConnection is null) Skip = "KAVRO_TEST_PG is not set";
    }
}

/// <summary>
/// Runs a theory once per backend, the backend name first. With <c>MemberName</c>, each row of that
/// static member (IEnumerable&lt;object[]&gt; on the test class) runs once per backend.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BackendsAttribute(string? memberName = null) : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        IEnumerable<object[]> rows = [[]];
        if (memberName is not null)
        {
            var type = testMethod.DeclaringType!;
            var member = (MemberInfo?)type.GetProperty(memberName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.FlattenHierarchy)
                ?? type.GetMethod(memberName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.FlattenHierarchy)
                ?? throw new ArgumentException($"{type.Name}.{memberName} not found");
            rows = member switch
            {
                PropertyInfo p => (IEnumerable<object[]>)p.GetValue(null)!,
                MethodInfo m => (IEnumerable<object[]>)m.Invoke(null, null)!,
                _ => rows,
            };
        }
        var list = rows.ToList();
        foreach (var backend in Backends.All())
            foreach (var row in list)
                yield return [backend, .. row];
    }
}

/// <summary>
/// One server per backend for a test class, started on first use and disposed with the class.
/// Derive to give a class its own settings.
/// </summary>
public class ServerPool : IAsyncLifetime
{
    readonly Dictionary<string, Task<KavroTestServer>> servers = [];
    readonly Lock gate = new();

    protected virtual IDictionary<string, string?> Configuration => new Dictionary<string, string?>();

    /// <summary>Changes to the server's services (a clock of the test's own, say) before it starts.</summary>
    protected virtual Action<Microsoft.AspNetCore.Builder.WebApplicationBuilder>? ConfigureBuilder => null;

    public Task<KavroTestServer> Get(string backend)
    {
        lock (gate)
        {
            if (!servers.TryGetValue(backend, out var server))
                servers[backend] = server = KavroTestServer.StartAsync(backend, Configuration, ConfigureBuilder);
            return server;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var s in servers.Values)
            await (await s).DisposeAsync();
    }
}
