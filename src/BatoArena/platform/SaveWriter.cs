using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BatoArena.Platform;

/// <summary>
/// The save's commits, made through SQLite's own calls on the store's connection: the statements are made once
/// per connection and their texts are written into buffers kept here, so a commit during play makes no garbage
/// (a round counter is saved every turn of a duel). A commit is the same as through a command: BEGIN IMMEDIATE,
/// one upsert per key, the save counter in <c>user_version</c>, COMMIT, with a lock held by another program
/// waited for the connection's timeout. Failures throw the <see cref="SqliteException"/> a command would.
/// </summary>
internal sealed unsafe class SaveWriter : IDisposable
{
    private const int Done = 101, Row = 100;

    // sqlite3_exec, for the one text that changes with every commit: a pragma takes no bound values, and a
    // statement made for it each time would leave a handle object behind per commit.
    private static readonly delegate* unmanaged[Cdecl]<nint, byte*, nint, nint, nint, int> exec = FindExec();

    private readonly sqlite3 db;
    private readonly sqlite3_stmt begin, commit, rollback, upsert, delete;
    private byte[] key = new byte[64];
    private readonly byte[] counter = new byte[48];

    public SaveWriter(SqliteConnection connection)
    {
        db = connection.Handle!;
        var made = new List<sqlite3_stmt>(5);
        try
        {
            begin = Make("BEGIN IMMEDIATE"u8, made);
            commit = Make("COMMIT"u8, made);
            rollback = Make("ROLLBACK"u8, made);
            upsert = Make("INSERT INTO prefs(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value"u8, made);
            delete = Make("DELETE FROM prefs WHERE key = ?1"u8, made);
        }
        catch
        {
            foreach (var s in made) s.Dispose();
            throw;
        }
        // Commands wait this long for a lock by retrying; SQLite's own wait does the same for these statements.
        raw.sqlite3_busy_timeout(db, connection.DefaultTimeout * 1000);
    }

    private sqlite3_stmt Make(ReadOnlySpan<byte> sql, List<sqlite3_stmt> made)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (statement != null) made.Add(statement);
        SqliteException.ThrowExceptionForRC(rc, db);
        return statement!;
    }

    public void Begin() => Step(begin);

    public void Commit() => Step(commit);

    public void Write(string name, int value)
    {
        BindKey(upsert, name);
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_int(upsert, 2, value), db);
        Step(upsert);
    }

    public void Delete(string name)
    {
        BindKey(delete, name);
        Step(delete);
    }

    private void BindKey(sqlite3_stmt statement, string name)
    {
        int most = Encoding.UTF8.GetMaxByteCount(name.Length);
        if (key.Length < most) key = new byte[Math.Max(most, key.Length * 2)];
        int n = Encoding.UTF8.GetBytes(name, key);
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(statement, 1, key.AsSpan(0, n)), db);
    }

    /// <summary>Sets the save counter (<c>PRAGMA user_version</c>) inside the open transaction.</summary>
    public void SetCounter(long value)
    {
        var text = counter.AsSpan();
        "PRAGMA user_version = "u8.CopyTo(text);
        int n = "PRAGMA user_version = "u8.Length;
        value.TryFormat(text[n..], out int digits, default, CultureInfo.InvariantCulture);
        n += digits;
        text[n] = 0;
        int rc;
        fixed (byte* sql = counter) rc = exec(db.DangerousGetHandle(), sql, 0, 0, 0);
        SqliteException.ThrowExceptionForRC(rc, db);
    }

    /// <summary>Undoes an open transaction, if there is one; a failure to do so is left for the next commit to meet.</summary>
    public void RollBack()
    {
        if (raw.sqlite3_get_autocommit(db) != 0) return;
        raw.sqlite3_step(rollback);
        raw.sqlite3_reset(rollback);
    }

    private void Step(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        try
        {
            if (rc is not (Done or Row)) SqliteException.ThrowExceptionForRC(rc, db);
        }
        finally
        {
            raw.sqlite3_reset(statement);
        }
    }

    private static delegate* unmanaged[Cdecl]<nint, byte*, nint, nint, nint, int> FindExec()
    {
        // The library the connection's own calls go to, found the way their assembly finds it.
        var library = NativeLibrary.Load("e_sqlite3", typeof(SQLite3Provider_e_sqlite3).Assembly, null);
        return (delegate* unmanaged[Cdecl]<nint, byte*, nint, nint, nint, int>)NativeLibrary.GetExport(library, "sqlite3_exec");
    }

    public void Dispose()
    {
        begin.Dispose();
        commit.Dispose();
        rollback.Dispose();
        upsert.Dispose();
        delete.Dispose();
    }
}
