using System.Data.Common;
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Wallet;

/// <summary>The running batch transaction of the SQLite writer, and one operation's savepoint in it.</summary>
public sealed class WriteBatch
{
    const string Savepoint = "SAVEPOINT wallet_op", Release = "RELEASE wallet_op", RollbackTo = "ROLLBACK TO wallet_op";

    /// <summary>The wallet's statements are a fixed few; past this many texts a statement is not kept.</summary>
    const int MaxKept = 256;

    readonly Dictionary<string, ReusedCommand> _commands;

    internal WriteBatch(DbConnection connection, DbTransaction transaction, KavroDb db, Dictionary<string, ReusedCommand> commands)
    {
        Connection = connection;
        Transaction = transaction;
        Db = db;
        this._commands = commands;
    }

    public DbConnection Connection { get; }
    public DbTransaction Transaction { get; }

    /// <summary>The writer's own context, on <see cref="Connection"/> in <see cref="Transaction"/>.</summary>
    public KavroDb Db { get; }

    internal void Begin() => Run(Savepoint);

    internal void Keep() => Run(Release);

    /// <summary>Undoes what the operation wrote since <see cref="Begin"/>, leaving the batch's other operations as they are.</summary>
    internal void Undo()
    {
        Run(RollbackTo);
        Run(Release);
    }

    void Run(string sql)
    {
        using var cmd = Command(sql, []);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// A command for <paramref name="sql"/> in the batch's transaction. The writer runs the same few statements
    /// thousands of times: each keeps its prepared statement on the writer's connection instead of being parsed again.
    /// </summary>
    internal DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        if (!_commands.TryGetValue(sql, out var reused) && _commands.Count >= MaxKept) return Own(sql, parameters);
        if (reused is null)
        {
            var created = Connection.CreateCommand();
            created.CommandText = sql;
            _commands[sql] = reused = new ReusedCommand(created);
        }
        else if (reused.InUse)
            return Own(sql, parameters); // the same statement still reading further up
        var inner = reused.Inner;
        inner.Transaction = Transaction;
        if (!SameNames(inner.Parameters, parameters))
        {
            inner.Parameters.Clear();
            Ledger.Bind(inner, parameters);
        }
        else
            for (var i = 0; i < parameters.Length; i++)
                inner.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
        reused.InUse = true;
        return reused;
    }

    DbCommand Own(string sql, (string Name, object? Value)[] parameters)
    {
        var own = Connection.CreateCommand();
        own.CommandText = sql;
        own.Transaction = Transaction;
        Ledger.Bind(own, parameters);
        return own;
    }

    static bool SameNames(DbParameterCollection bound, (string Name, object? Value)[] parameters)
    {
        if (bound.Count != parameters.Length) return false;
        for (var i = 0; i < parameters.Length; i++)
        {
            var name = bound[i].ParameterName;
            if (name.Length != parameters[i].Name.Length + 1 || !name.AsSpan(1).SequenceEqual(parameters[i].Name)) return false;
        }
        return true;
    }
}
