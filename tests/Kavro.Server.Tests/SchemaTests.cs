/*
 * Checks the migration scripts of the two database providers against each other and against the
 * Entity Framework model. The first test compares the version lists without a database. The other
 * two start a server per backend and inspect the database it has prepared, so they rely on startup
 * having run the scripts. A new migration therefore has to be added for both providers and match
 * the mapped columns.
 */
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests;

public class SchemaTests
{
    [Fact]
    public void Both_providers_ship_the_same_schema_versions()
    {
        var sqlite = SchemaMigrator.Versions("sqlite");
        var postgres = SchemaMigrator.Versions("postgres");
        // Two empty lists would compare as equal, so a lookup that found no scripts has to fail
        // here first.
        Assert.NotEmpty(sqlite);
        Assert.Equal(sqlite, postgres);
        // A name such as 0001_init passes, while 1_init or 0001_Init does not. Checking one list
        // is enough, because the line above has shown both are equal.
        Assert.All(sqlite, v => Assert.Matches(@"^\d{4}_[a-z0-9_]+$", v));
    }

    [Theory, Backends]
    public async Task A_restart_over_the_same_database_applies_nothing_twice(string backend)
    {
        await using var server = await KavroTestServer.StartAsync(backend);
        var setup = server.Server.Services.GetRequiredService<DatabaseSetup>();
        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<KavroDb>();
        // Starting the server has already brought the schema up to date, so a second run must
        // report an empty list of applied versions.
        Assert.Empty(await SchemaMigrator.ApplyAsync(db, setup));
    }

    [Theory, Backends]
    public async Task Every_table_the_model_maps_has_exactly_the_model_columns_the_scripts_made(string backend)
    {
        await using var server = await KavroTestServer.StartAsync(backend);
        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<KavroDb>();
        var conn = db.Database.GetDbConnection();
        await conn.OpenAsync();
        var entities = db.Model.GetEntityTypes().ToList();
        Assert.NotEmpty(entities);
        foreach (var entity in entities)
        {
            var table = entity.GetTableName()!;
            // Entity Framework resolves a column name for a given table, so the lookup below needs
            // this identifier.
            var id = Microsoft.EntityFrameworkCore.Metadata.StoreObjectIdentifier.Table(table, entity.GetSchema());
            var mapped = entity.GetProperties().Select(p => p.GetColumnName(id)!).Order(StringComparer.Ordinal).ToList();
            await using var cmd = conn.CreateCommand();
            cmd.CommandText = backend == Backends.Sqlite
                ? $"SELECT name FROM pragma_table_info('{table}')"
                : $"SELECT column_name FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = '{table}'";
            var actual = new List<string>();
            await using (var r = await cmd.ExecuteReaderAsync())
                while (await r.ReadAsync()) actual.Add(r.GetString(0));
            // Both catalogue queries return no rows for an unknown table instead of failing, so a
            // missing table shows only as a count of zero.
            Assert.True(actual.Count > 0, $"table {table} is missing");
            Assert.Equal($"{table}: {string.Join(", ", actual.Order(StringComparer.Ordinal))}", $"{table}: {string.Join(", ", mapped)}");
        }
    }
}
