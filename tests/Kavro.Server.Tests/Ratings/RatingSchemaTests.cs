/*
 * Takes a server with the current schema back to the state before the ratings, then runs the
 * migrator on it and compares the data. Users and the ledger's entry count are read before the
 * tables are dropped and again after the upgrade, and a booking at the end shows that the new
 * tables can be used. The test starts a server of its own instead of taking one from a pool, as
 * dropping tables would break other tests.
 */
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Ratings;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests.Ratings;

/// <summary>A database from before the ratings takes their tables on the next start and keeps everything it held.</summary>
public class RatingSchemaTests
{
    [Theory, Backends]
    public async Task A_database_from_before_the_ratings_is_upgraded_without_loss(string backend)
    {
        await using var server = await KavroTestServer.StartAsync(backend);
        var mobile = await server.RegisterAsync(KavroTestServer.NewMobile(), "pass-1234", "Asha");
        var other = await server.RegisterAsync(KavroTestServer.NewMobile(), "pass-1234", "Bilal");
        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<KavroDb>();
        // Sorted by id because a database promises no row order, and the two lists are compared
        // item by item.
        var users = await db.Set<User>().AsNoTracking().OrderBy(u => u.Id).ToListAsync();
        var ledger = await db.Set<LedgerEntry>().AsNoTracking().CountAsync();

        // The database as it stood before: no rating tables, no record of their script.
        await db.Database.ExecuteSqlRawAsync("DROP TABLE season_standings");
        await db.Database.ExecuteSqlRawAsync("DROP TABLE rating_seasons");
        await db.Database.ExecuteSqlRawAsync("DROP TABLE rating_changes");
        await db.Database.ExecuteSqlRawAsync("DROP TABLE ratings");
        // The version row has to go along with the tables: the migrator must see the script as not
        // yet applied.
        await db.Database.ExecuteSqlRawAsync("DELETE FROM schema_version WHERE version = '4000_ratings'");

        // The answer names the scripts that were run, so this also proves that no other script ran
        // a second time.
        Assert.Equal(["4000_ratings"], await SchemaMigrator.ApplyAsync(db, server.Server.Services.GetRequiredService<DatabaseSetup>()));
        // Drops whatever the context still tracks, so that the steps below work from the upgraded
        // database.
        db.ChangeTracker.Clear();
        Assert.Equal(users.Select(u => (u.Id, u.Name, u.Mobile, u.PasswordHash, u.BonusCoin)),
            (await db.Set<User>().AsNoTracking().OrderBy(u => u.Id).ToListAsync()).Select(u => (u.Id, u.Name, u.Mobile, u.PasswordHash, u.BonusCoin)));
        Assert.Equal(ledger, await db.Set<LedgerEntry>().AsNoTracking().CountAsync());

        // And the new tables work at once.
        var a = users.Single(u => u.Mobile == mobile);
        var b = users.Single(u => u.Mobile == other);
        // This Ledger comes from the same scope as the context above. The booking needs the
        // recreated tables, so a missing one would make it fail here.
        var moved = await scope.ServiceProvider.GetRequiredService<Ledger>().RunAsync(a.Id, b.Id,
            (w, _) => RatingBook.BookAsync(w, "upgrade", [new(a.Id, a.PlayerId, 1), new(b.Id, b.PlayerId, 2)]), []);
        Assert.Equal(2, moved.Length);
        Assert.Equal(1, (await db.Ratings.AsNoTracking().SingleAsync(r => r.UserId == a.Id)).Games);
    }
}
