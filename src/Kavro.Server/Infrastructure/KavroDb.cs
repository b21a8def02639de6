using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

/// <summary>
/// The one database context. Each feature adds its sets in its own partial file
/// (<c>Feature/KavroDb.Feature.cs</c>) and its mapping as <see cref="IEntityTypeConfiguration{TEntity}"/>
/// classes, which are picked up from the assembly; columns take the snake_case of their property's name
/// (<see cref="SnakeCaseColumns"/>) unless a mapping names one. The tables themselves come from the
/// numbered schema scripts (see <see cref="SchemaMigrator"/>), never from EF migrations.
/// </summary>
public sealed partial class KavroDb(DbContextOptions<KavroDb> options) : DbContext(options)
{
    protected override void ConfigureConventions(ModelConfigurationBuilder configurationBuilder)
    {
        configurationBuilder.Conventions.Add(_ => new SnakeCaseColumns());
    }

    protected override void OnModelCreating(ModelBuilder modelBuilder)
    {
        modelBuilder.ApplyConfigurationsFromAssembly(typeof(KavroDb).Assembly);
    }
}
