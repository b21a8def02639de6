using Kavro.Server.Infrastructure;

namespace Kavro.Server.Tests;

public class SchemaTests
{
    [Fact]
    public void Both_providers_ship_the_same_schema_versions()
    {
        var sqlite = SchemaMigrator.Versions("sqlite");
        var postgres = SchemaMigrator.Versions("postgres");
        Assert.NotEmpty(sqlite);
        Assert.Equal(sqlite, postgres);
        Assert.All(sqlite, v => Assert.Matches(@"^\d{4}_[a-z0-9_]+$", v));
    }

    [Theory, Backends]
    public async Task A_restart_over_the_same_database_applies_nothing_twice(string backend)
    {
        await using var server = await KavroTestServer.StartAsync(backend);
        var setup = server.Server.Services.GetRequiredService<DatabaseSetup>();
        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<KavroDb>();
        Assert.Empty(await SchemaMigrator.ApplyAsync(db, setup));
    }
}
