using System.Data.Common;
using Kavro.Server.Infrastructure;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using Npgsql;

namespace Kavro.Server.Wallet;

public sealed class BalanceRow
{
    public long Bonus { get; set; }
    public long Special { get; set; }
    public long Win { get; set; }
}
