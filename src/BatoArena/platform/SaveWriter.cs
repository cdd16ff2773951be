using System.Globalization;
using Microsoft.Data.Sqlite;

namespace BatoArena.Platform;

/// <summary>
/// The save's commits on the store's connection: BEGIN IMMEDIATE, one upsert (or delete) per key, the save counter
/// in <c>user_version</c>, COMMIT. The two statements are prepared once per connection; a lock held by another
/// program is waited for the connection's timeout. Failures throw the <see cref="SqliteException"/> of the command.
/// </summary>
internal sealed class SaveWriter : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert, delete;
    private readonly SqliteParameter upsertKey, upsertValue, deleteKey;
    private SqliteTransaction? transaction;

    public SaveWriter(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        upsertKey = upsert.Parameters.Add("$k", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$v", SqliteType.Integer);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        deleteKey = delete.Parameters.Add("$k", SqliteType.Text);
    }

    public void Begin()
    {
        // Not deferred: the write lock is taken at the start, so a commit never fails half way for want of it.
        transaction = connection.BeginTransaction(deferred: false);
        upsert.Transaction = delete.Transaction = transaction;
    }

    public void Write(string name, int value)
    {
        upsertKey.Value = name;
        upsertValue.Value = value;
        upsert.ExecuteNonQuery();
    }

    public void Delete(string name)
    {
        deleteKey.Value = name;
        delete.ExecuteNonQuery();
    }

    /// <summary>Sets the save counter (<c>PRAGMA user_version</c>) inside the open transaction: a pragma takes no bound values.</summary>
    public void SetCounter(long value)
    {
        using var pragma = connection.CreateCommand();
        pragma.Transaction = transaction;
        pragma.CommandText = "PRAGMA user_version = " + value.ToString(CultureInfo.InvariantCulture);
        pragma.ExecuteNonQuery();
    }

    public void Commit()
    {
        transaction!.Commit();
        Forget();
    }

    /// <summary>Undoes an open transaction, if there is one; a failure to do so is left for the next commit to meet.</summary>
    public void RollBack()
    {
        try { transaction?.Rollback(); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { }
        Forget();
    }

    private void Forget()
    {
        transaction?.Dispose();
        transaction = null;
        upsert.Transaction = delete.Transaction = null;
    }

    public void Dispose()
    {
        Forget();
        upsert.Dispose();
        delete.Dispose();
    }
}
