using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public enum DatabaseKind { Sqlite, Postgres }
