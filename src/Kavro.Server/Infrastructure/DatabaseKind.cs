/*
 * Names the two stores that DatabaseSetup chooses between and configures.
 */
namespace Kavro.Server.Infrastructure;

public enum DatabaseKind { Sqlite, Postgres }
