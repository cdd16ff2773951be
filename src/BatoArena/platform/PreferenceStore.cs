using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;

namespace BatoArena.Platform;

/// <summary>
/// The player's saved progress: 32-bit integers by key in a SQLite file. A missing key reads 0.
/// The values live in memory; every write outside a <see cref="Batch"/> is committed before the call returns,
/// and the writes of a batch are committed together when it ends. A write that cannot be committed never
/// throws into the game: the value stays in memory, the store says it is not saving and why, and the value
/// goes to the file with the next commit that works.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    private readonly Dictionary<string, int> cache = new(StringComparer.Ordinal);
    // Keys written since the last commit, in the order they were first written.
    private readonly List<string> dirty = new();
    private readonly HashSet<string> dirtySet = new(StringComparer.Ordinal);
    private readonly List<string> problems = new();
    private readonly Stopwatch sinceFailure = new();
    private readonly StoreFaults? faults;
    private SqliteConnection? connection;
    private SaveWriter? writer;
    // The journal's line is written here, so a commit makes no text of its own.
    private char[] journalLine = new char[128];
    // Whether the values in memory came from the file (or the file is new): only then may they be written back.
    private bool mayWrite;
    private int batchDepth;
    private long sequence;
    private bool lastFailureWasLock;

    private PreferenceStore(string? path, StoreFaults? faults)
    {
        FilePath = path;
        this.faults = faults;
    }

    /// <summary>The file behind the store, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Where a damaged or foreign file was moved, when this run found one.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>Why progress is not being saved right now, or null while every write reaches the file.</summary>
    public string? NotSavingReason { get; private set; }

    public bool IsSaving => NotSavingReason == null;

    /// <summary>Raised when saving stops (with the reason) and when it works again (null).</summary>
    public event Action<string?>? SavingChanged;

    /// <summary>
    /// Raised when the file was found damaged, replaced, emptied or removed while the game ran and everything held in
    /// memory was written into a fresh one: what was found, and where the spoilt file was kept (null when nothing was left to keep).
    /// </summary>
    public event Action<string, string?>? Rewritten;

    /// <summary>At most this often (in seconds of real time) a commit first looks at the file on disk: still there, still a save.</summary>
    public double FileCheckSeconds { get; set; } = 0.25;
    private readonly Stopwatch sinceFileCheck = new();

    /// <summary>What was wrong with single values at open (each such key reads as missing), one line each.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Commits made to the file since it was created (kept in the file with the values).</summary>
    public long Sequence => sequence;

    /// <summary>Receives a line for every commit: its number and the values it wrote (valid only during the call).</summary>
    public JournalWriter? Journal { get; set; }

    /// <summary>What was wrong with the file, when it was moved aside or left alone as damaged.</summary>
    public string? Damage { get; private set; }

    /// <summary>Seconds between attempts to save again while another program holds the file locked.</summary>
    public double LockRetrySeconds { get; set; } = 3;

    /// <summary>
    /// Opens the store in the data folder. Only a file that is damaged or not a save of this game is moved aside
    /// (never overwritten), and a fresh store is started; <see cref="MovedAsideTo"/> says where. Any other trouble
    /// (a full disk, a lock held by another program, a read-only file) keeps the file as it is: the values are read
    /// if they can be, and <see cref="NotSavingReason"/> says why nothing is being saved.
    /// </summary>
    public static PreferenceStore Open(string dataDir, StoreFaults? faults = null)
    {
        Directory.CreateDirectory(dataDir);
        var store = new PreferenceStore(Path.Combine(dataDir, FileName), faults);
        store.OpenFile();
        return store;
    }

    /// <summary>
    /// Reads the save without changing anything: no file is created, moved or written, not even SQLite's own
    /// side files. Throws <see cref="DamagedSaveException"/> when the file is damaged or not ours.
    /// </summary>
    public static PreferenceStore ReadOnly(string dataDir)
    {
        var store = new PreferenceStore(Path.Combine(dataDir, FileName), null);
        store.mayWrite = false;
        store.NotSavingReason = "opened to read only";
        if (!File.Exists(store.FilePath)) return store;
        if (store.ReadCopy() is { } damage) throw new DamagedSaveException(damage);
        return store;
    }

    /// <summary>
    /// A store that lives only as long as the game (for benchmarks, balance runs and throwaway games): the same keys,
    /// batches, commit numbers and journal as a file, with nothing underneath to write to.
    /// </summary>
    public static PreferenceStore InMemory() => new(null, null) { mayWrite = true };

    // ---- opening ----

    private void OpenFile()
    {
        string path = FilePath!;
        bool existed = File.Exists(path);
        SqliteConnection? c = null;
        try
        {
            faults?.AtOpen?.Invoke();
            MendSideFiles();
            c = Connect(path);
            changes++;
            var verdict = Inspect(c, cache, problems, out sequence);
            if (verdict.Damage is { } damage)
            {
                c.Dispose();
                if (verdict.Corrupt) SalvageAndStartAgain(damage);
                else MoveAsideAndStartFresh(damage);
                return;
            }
            Adopt(c, verdict);
            if (dirty.Count > 0) Commit();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            c?.Dispose();
            SalvageAndStartAgain(e.Message);
        }
        catch (Exception e) when (IsStorageTrouble(e))
        {
            c?.Dispose();
            // The file stays as it is. Read the values from a copy if we can, and play on without saving.
            string reason = Why(e);
            mayWrite = true;
            if (existed)
            {
                try
                {
                    if (ReadCopy() is { } damage)
                    {
                        // Damaged, but it could not be opened to be moved: leave it be, and never write over it.
                        Damage = damage;
                        cache.Clear();
                        changes++;
                        mayWrite = false;
                    }
                }
                catch (Exception copyError) when (IsStorageTrouble(copyError))
                {
                    // Nothing could be read: this run must never write its fresh values over the player's save.
                    cache.Clear();
                    changes++;
                    mayWrite = false;
                    reason += "; the saved progress could not be read either, so this game starts from nothing";
                }
            }
            Failed(e, reason);
        }
    }

    private static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // A lock held by another program is waited for a moment, not for half a minute.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            c.Open();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>What opening found: the damage (null when none), whether it is damage of our own save (so worth salvaging),
    /// the keys whose values read as missing, and the keys whose values were mended and must be written back.</summary>
    private readonly record struct Verdict(string? Damage, List<string>? BadKeys, List<string>? MendedKeys = null, bool Corrupt = false);

    /// <summary>
    /// Checks that the file is whole and is our save, then reads every value. A file with no tables becomes a
    /// fresh save; a value that is not a whole number reads as missing (and is listed in <paramref name="problems"/>).
    /// </summary>
    private static Verdict Inspect(SqliteConnection c, Dictionary<string, int> into, List<string> problems, out long sequence)
    {
        sequence = 0;
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            string? first = check.ExecuteScalar() as string;
            if (first != "ok") return new Verdict("the integrity check failed: " + (first ?? "no answer"), null, Corrupt: true);
        }

        // Look before writing anything: a file of another shape is moved aside exactly as it was found.
        var objects = new List<string>();
        using (var schema = c.CreateCommand())
        {
            schema.CommandText = "SELECT type || ' ' || name FROM sqlite_master WHERE name NOT LIKE 'sqlite_%' ORDER BY name";
            using var r = schema.ExecuteReader();
            while (r.Read()) objects.Add(r.GetString(0));
        }
        if (objects.Count == 0)
        {
            using var create = c.CreateCommand();
            create.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)";
            create.ExecuteNonQuery();
        }
        else if (objects.Count != 1 || objects[0] != "table prefs")
        {
            return new Verdict("it is not a save of this game (it holds " + string.Join(", ", objects) + ")", null);
        }
        else if (!HasOurColumns(c))
        {
            return new Verdict("its prefs table has another shape", null);
        }

        using (var version = c.CreateCommand())
        {
            version.CommandText = "PRAGMA user_version";
            sequence = (long)version.ExecuteScalar()!;
        }

        into.Clear();
        var bad = new List<string>();
        var mended = new List<string>();
        using (var read = c.CreateCommand())
        {
            read.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read()) ReadRow(r, 0, into, problems, bad, mended);
        }
        return new Verdict(null, bad, mended);
    }

    /// <summary>
    /// One row (key, value, typeof(key), typeof(value) from column <paramref name="at"/>): a whole number is taken,
    /// cut to the 32-bit range if it must be; a number with a fraction keeps its whole part; anything else reads as missing.
    /// </summary>
    private static void ReadRow(SqliteDataReader r, int at, Dictionary<string, int> into, List<string> problems, List<string>? bad, List<string>? mended)
    {
        if (r.GetString(at + 2) != "text")
        {
            problems.Add("A saved value without a proper key was ignored.");
            return;
        }
        string key = r.GetString(at);
        string type = r.GetString(at + 3);
        long v;
        if (type == "real" && r.GetDouble(at + 1) is double real && double.IsFinite(real))
        {
            v = (long)Math.Clamp(Math.Truncate(real), long.MinValue, long.MaxValue);
            problems.Add($"The saved value of {key} was {real.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a whole number; it keeps its whole part, {Math.Clamp(v, int.MinValue, int.MaxValue)}.");
            mended?.Add(key);
        }
        else if (type != "integer")
        {
            string shown = r.IsDBNull(at + 1) ? "nothing" : type + " '" + Shorten(r.GetValue(at + 1)) + "'";
            problems.Add($"The saved value of {key} was not a whole number ({shown}), so it reads 0.");
            bad?.Add(key);
            return;
        }
        else v = r.GetInt64(at + 1);
        if (v < int.MinValue || v > int.MaxValue)
        {
            long cut = Math.Clamp(v, int.MinValue, int.MaxValue);
            if (type == "integer") problems.Add($"The saved value of {key} ({v}) was too large and was cut to {cut}, the largest a value can hold.");
            v = cut;
            if (type == "integer") mended?.Add(key);
        }
        into[key] = (int)v;
    }

    private static string Shorten(object value)
    {
        string s = value is byte[] b ? Convert.ToHexString(b) : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return s.Length > 24 ? s[..24] + "…" : s;
    }

    private static bool HasOurColumns(SqliteConnection c)
    {
        using var shape = c.CreateCommand();
        shape.CommandText = "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid";
        using var r = shape.ExecuteReader();
        var columns = new List<(string Name, long Pk)>();
        while (r.Read()) columns.Add((r.GetString(0), r.GetInt64(1)));
        return columns.Count == 2 && columns[0] == ("key", 1) && columns[1] == ("value", 0);
    }

    private void Adopt(SqliteConnection c, Verdict verdict)
    {
        // A file SQLite could open only for reading (write-protected, or on a read-only disk) takes no writes.
        if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1)
            throw new SqliteException("attempt to write a readonly database", 8);
        using (var cmd = c.CreateCommand())
        {
            // WAL with NORMAL sync survives a killed process: a commit is in the log before the call returns.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;";
            cmd.ExecuteNonQuery();
        }
        // A key whose value was not a whole number reads 0 from now on; it is cleared so it is reported once.
        if (verdict.BadKeys is { Count: > 0 } bad)
        {
            using var clear = c.CreateCommand();
            clear.CommandText = "DELETE FROM prefs WHERE key = $k";
            var k = clear.Parameters.Add("$k", SqliteType.Text);
            foreach (var key in bad) { k.Value = key; clear.ExecuteNonQuery(); }
        }
        writer = new SaveWriter(c);
        connection = c;
        mayWrite = true;
        // A value mended at reading (a fraction dropped, a number cut to fit) is written back as it now reads.
        if (verdict.MendedKeys is { Count: > 0 } mended)
            foreach (var key in mended)
                if (dirtySet.Add(key)) dirty.Add(key);
    }

    /// <summary>Reads the values from a copy of the file and its side files, leaving the originals untouched. Returns the damage found, or null.</summary>
    private string? ReadCopy()
    {
        string path = FilePath!;
        var temp = Directory.CreateTempSubdirectory("bato-save-");
        try
        {
            string copy = Path.Combine(temp.FullName, FileName);
            File.Copy(path, copy);
            foreach (var extra in new[] { "-wal", "-journal" })
                if (File.Exists(path + extra)) File.Copy(path + extra, copy + extra);
            try
            {
                using var c = Connect(copy);
                changes++;
                return Inspect(c, cache, problems, out sequence).Damage;
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                return e.Message;
            }
        }
        finally
        {
            try { temp.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Values read from a damaged save: how many, and whether every row could be read.</summary>
    public int Salvaged { get; private set; }

    /// <summary>Whether the salvage of a damaged save read every row it holds (only its index or free pages were damaged).</summary>
    public bool SalvagedAll { get; private set; }

    /// <summary>
    /// Our save, damaged: every row that can still be read goes into a fresh file, and the damaged one is kept aside as
    /// it was found. Only when nothing can be read does the game start from nothing.
    /// </summary>
    private void SalvageAndStartAgain(string damage)
    {
        var rescued = Salvage();
        MoveAsideAndStartFresh(damage);
        if (rescued is not { } r || r.Values.Count == 0) return;
        Salvaged = r.Values.Count;
        SalvagedAll = r.All;
        problems.AddRange(r.Problems);
        sequence = Math.Max(sequence, r.Sequence);
        foreach (var kv in r.Values)
        {
            cache[kv.Key] = kv.Value;
            if (dirtySet.Add(kv.Key)) dirty.Add(kv.Key);
        }
        changes++;
        Commit();
    }

    private sealed record Rescue(Dictionary<string, int> Values, bool All, long Sequence, List<string> Problems);

    /// <summary>Reads every row of a damaged save that can be read, from a copy (the original is never touched).</summary>
    private Rescue? Salvage()
    {
        string path = FilePath!;
        DirectoryInfo? temp = null;
        try
        {
            temp = Directory.CreateTempSubdirectory("bato-salvage-");
            string copy = Path.Combine(temp.FullName, FileName);
            File.Copy(path, copy);
            foreach (var extra in new[] { "-wal", "-journal" })
                if (File.Exists(path + extra)) File.Copy(path + extra, copy + extra);
            using var c = Connect(copy);
            if (!HasOurColumns(c)) return null;
            long seq = 0;
            try { seq = (long)Scalar(c, "PRAGMA user_version")!; } catch (SqliteException) { }
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            var found = new List<string>();
            bool all = true;
            long last = 0;
            try
            {
                // The table itself, in its own order, without its index (which may be what is damaged).
                using var scan = c.CreateCommand();
                scan.CommandText = "SELECT key, value, typeof(key), typeof(value), rowid FROM prefs NOT INDEXED ORDER BY rowid";
                using var r = scan.ExecuteReader();
                while (r.Read())
                {
                    ReadRow(r, 0, values, found, null, null);
                    last = r.GetInt64(4);
                }
            }
            catch (SqliteException)
            {
                all = false;
            }
            if (!all)
            {
                // Past the damage row by row: each look-up finds its own way down the table, around the damaged pages.
                long top = last + MostRowsProbed;
                try { if (Scalar(c, "SELECT max(rowid) FROM prefs") is long max) top = Math.Clamp(max, last, last + 100 * MostRowsProbed); }
                catch (SqliteException) { }
                using var one = c.CreateCommand();
                one.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM prefs WHERE rowid = $r";
                var id = one.Parameters.Add("$r", SqliteType.Integer);
                for (long row = last + 1; row <= top; row++)
                {
                    id.Value = row;
                    try
                    {
                        using var r = one.ExecuteReader();
                        if (r.Read()) ReadRow(r, 0, values, found, null, null);
                    }
                    catch (SqliteException) { }
                }
            }
            return new Rescue(values, all, seq, found);
        }
        catch (Exception e) when (IsStorageTrouble(e))
        {
            return null;
        }
        finally
        {
            try { temp?.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private const int MostRowsProbed = 5000;

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void MoveAsideAndStartFresh(string damage)
    {
        string path = FilePath!;
        DropConnection();
        cache.Clear();
        changes++;
        Damage = damage;
        string aside = FreeName(path);
        try
        {
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
        }
        catch (Exception e) when (IsStorageTrouble(e))
        {
            mayWrite = false;
            Failed(e, "the damaged save could not be moved aside (" + e.Message + ")");
            return;
        }
        MovedAsideTo = aside;
        mayWrite = true;
        SqliteConnection? c = null;
        try
        {
            c = Connect(path);
            changes++;
            Adopt(c, Inspect(c, cache, problems, out sequence));
        }
        catch (Exception e) when (IsStorageTrouble(e))
        {
            c?.Dispose();
            Failed(e, Why(e));
        }
    }

    private static string FreeName(string path)
    {
        for (int i = 1; ; i++)
        {
            string candidate = $"{path}.unreadable-{i}";
            if (!File.Exists(candidate)) return candidate;
        }
    }

    // ---- reading and writing ----

    public int GetInt(string key) => cache.TryGetValue(key, out var v) ? v : 0;

    // Every change of a value held, counted, so that a reader of a few keys each frame need look again only after one.
    private long changes;

    /// <summary>Grows whenever a value held may have changed (set, removed, read again from the file); it never goes back.</summary>
    public long Changes => changes;

    public bool HasKey(string key) => cache.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (cache.TryGetValue(key, out var old) && old == value) return;
        cache[key] = value;
        changes++;
        if (dirtySet.Add(key)) dirty.Add(key);
        if (batchDepth == 0) Commit();
    }

    /// <summary>Removes a key (it reads 0 again), committed as a write is.</summary>
    public void Remove(string key)
    {
        if (!cache.Remove(key)) return;
        changes++;
        if (dirtySet.Add(key)) dirty.Add(key);
        if (batchDepth == 0) Commit();
    }

    public int this[string key]
    {
        get => GetInt(key);
        set => SetInt(key, value);
    }

    /// <summary>
    /// Groups writes into one commit: <c>using (prefs.Batch()) { ... }</c>. The file gets every write of the batch
    /// or none of them; batches inside batches commit with the outermost one.
    /// </summary>
    public BatchScope Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        private readonly PreferenceStore store;
        internal BatchScope(PreferenceStore store) => this.store = store;
        public void Dispose() => store?.EndBatch();
    }

    private void EndBatch()
    {
        if (batchDepth == 0) return;
        if (--batchDepth == 0) Commit();
    }

    /// <summary>Writes everything not yet in the file, in one transaction. Never throws; failure is reported through <see cref="NotSavingReason"/>.</summary>
    public void Commit(bool force = false)
    {
        if (dirty.Count == 0 || !mayWrite) return;
        if (FilePath == null)
        {
            Committed();
            return;
        }
        // While another program holds the file, each attempt waits for it a moment: try again only now and then.
        if (!force && lastFailureWasLock && sinceFailure.Elapsed.TotalSeconds < LockRetrySeconds) return;
        if (connection != null && (force || !sinceFileCheck.IsRunning || sinceFileCheck.Elapsed.TotalSeconds >= FileCheckSeconds))
        {
            // A file removed, emptied or written over by something else takes our commits without a word (they go to
            // the file we hold open, or to our log of changes): look before writing.
            sinceFileCheck.Restart();
            if (FileTrouble() is { } what)
            {
                RewriteFromMemory(what);
                return;
            }
        }
        if (connection == null && !Reconnect()) return;
        if (TryWrite(out var failure)) return;
        if (failure is SqliteException e && IsDamage(e))
        {
            // The file was damaged under us: keep it aside and write everything held into a fresh one.
            StartAgainFromMemory(e.Message);
            if (connection == null || TryWrite(out failure)) return;
        }
        Failed(failure!, Why(failure!));
        // A lock passes; any other failure drops the connection, so the next attempt opens the file afresh.
        if (!lastFailureWasLock) DropConnection();
    }

    private bool Reconnect()
    {
        SqliteConnection? c = null;
        try
        {
            MendSideFiles();
            c = Connect(FilePath!);
            var fromFile = new Dictionary<string, int>(StringComparer.Ordinal);
            var verdict = Inspect(c, fromFile, new List<string>(), out long fileSequence);
            if (verdict.Damage is { } damage)
            {
                c.Dispose();
                StartAgainFromMemory(damage);
                return connection != null;
            }
            sequence = Math.Max(sequence, fileSequence);
            Adopt(c, verdict);
            return true;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            c?.Dispose();
            StartAgainFromMemory(e.Message);
            return connection != null;
        }
        catch (Exception e) when (IsStorageTrouble(e))
        {
            c?.Dispose();
            Failed(e, Why(e));
            return false;
        }
    }

    /// <summary>The file went bad while the game ran: it is moved aside and every value held goes into a fresh file.</summary>
    private void StartAgainFromMemory(string damage)
    {
        var kept = new Dictionary<string, int>(cache, StringComparer.Ordinal);
        MoveAsideAndStartFresh(damage);
        HoldAgain(kept);
        if (MovedAsideTo is { } aside) Rewritten?.Invoke("the save file was damaged while the game ran", aside);
    }

    private void HoldAgain(Dictionary<string, int> kept)
    {
        foreach (var kv in kept)
        {
            cache[kv.Key] = kv.Value;
            if (dirtySet.Add(kv.Key)) dirty.Add(kv.Key);
        }
        changes++;
    }

    private static ReadOnlySpan<byte> SqliteHeader => "SQLite format 3\0"u8;

    /// <summary>What is wrong with the file on disk as seen from outside our connection, or null when it still looks like our save.</summary>
    private string? FileTrouble()
    {
        try
        {
            using var file = new FileStream(FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0) return "the save file was emptied while the game ran";
            Span<byte> head = stackalloc byte[16];
            return file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(SqliteHeader)
                ? null : "the save file was written over while the game ran";
        }
        catch (FileNotFoundException) { return "the save file was removed while the game ran"; }
        catch (DirectoryNotFoundException) { return "the save file was removed while the game ran"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It cannot be looked at from here: the commit itself will say what is wrong, if anything.
            return null;
        }
    }

    /// <summary>
    /// The file under the game is not our save any more: a copy of what is there is kept aside (when there is
    /// anything), and every value held goes into a fresh file in its place.
    /// </summary>
    private void RewriteFromMemory(string what)
    {
        string path = FilePath!;
        var kept = new Dictionary<string, int>(cache, StringComparer.Ordinal);
        string? aside = null;
        try
        {
            // Copied before our connection closes, which may write its last changes into whatever is at the path.
            if (new FileInfo(path) is { Exists: true, Length: > 0 })
            {
                aside = FreeName(path);
                File.Copy(path, aside);
            }
            DropConnection();
            foreach (var extra in new[] { "", "-wal", "-shm", "-journal" })
                if (File.Exists(path + extra)) File.Delete(path + extra);
        }
        catch (Exception e) when (IsStorageTrouble(e))
        {
            DropConnection();
            Failed(e, what + ", and the new save could not be made (" + Reason(e) + ")");
            return;
        }
        Damage = what;
        HoldAgain(kept);
        Rewritten?.Invoke(what, aside);
        if (Reconnect()) TryWrite(out _);
    }

    private void Failed(Exception e, string reason)
    {
        lastFailureWasLock = e is SqliteException { SqliteErrorCode: 5 or 6 };
        sinceFailure.Restart();
        SetNotSaving(reason);
    }

    private void DropConnection()
    {
        writer?.Dispose();
        writer = null;
        connection?.Dispose();
        connection = null;
    }

    private bool TryWrite(out Exception? failure)
    {
        failure = null;
        var w = writer!;
        try
        {
            faults?.BeforeCommit?.Invoke();
            w.Begin();
            foreach (var key in dirty)
            {
                faults?.BeforeWrite?.Invoke(key);
                if (cache.TryGetValue(key, out int value)) w.Write(key, value);
                else w.Delete(key);
            }
            w.SetCounter(sequence + 1);
            w.Commit();
        }
        catch (Exception e) when (IsStorageTrouble(e))
        {
            w.RollBack();
            failure = e;
            return false;
        }
        Committed();
        lastFailureWasLock = false;
        if (!IsSaving)
        {
            NotSavingReason = null;
            SavingChanged?.Invoke(null);
        }
        return true;
    }

    /// <summary>The values not yet written are written: the commit has its number and its journal line.</summary>
    private void Committed()
    {
        sequence++;
        if (Journal is { } journal) journal(JournalLine());
        dirty.Clear();
        dirtySet.Clear();
    }

    /// <summary>"save N: key=value key=value ~removed ...", in <see cref="journalLine"/>.</summary>
    private ReadOnlySpan<char> JournalLine()
    {
        int n = 0;
        Put("save ", ref n);
        Put(sequence, ref n);
        Put(":", ref n);
        foreach (var key in dirty)
        {
            if (cache.TryGetValue(key, out int value))
            {
                Put(" ", ref n);
                Put(key, ref n);
                Put("=", ref n);
                Put(value, ref n);
            }
            else
            {
                Put(" ~", ref n);
                Put(key, ref n);
            }
        }
        return journalLine.AsSpan(0, n);
    }

    private void Put(ReadOnlySpan<char> text, ref int n)
    {
        Room(n + text.Length);
        text.CopyTo(journalLine.AsSpan(n));
        n += text.Length;
    }

    private void Put(long number, ref int n)
    {
        // Written as StringBuilder.Append writes a number (the current culture's digits and sign).
        Room(n + 20);
        number.TryFormat(journalLine.AsSpan(n), out int written);
        n += written;
    }

    private void Room(int length)
    {
        if (journalLine.Length < length) Array.Resize(ref journalLine, Math.Max(length, journalLine.Length * 2));
    }

    /// <summary>Every value held, as one line (for the log at open).</summary>
    public string Snapshot()
    {
        var sb = new StringBuilder("save ").Append(sequence).Append(" opened:");
        foreach (var kv in All()) sb.Append(' ').Append(kv.Key).Append('=').Append(kv.Value);
        return sb.ToString();
    }

    private void SetNotSaving(string reason)
    {
        if (NotSavingReason == reason) return;
        NotSavingReason = reason;
        SavingChanged?.Invoke(reason);
    }

    /// <summary>Every stored key and value, sorted by key.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> All()
    {
        var list = cache.ToList();
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    // ---- what the errors mean ----

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    private static bool IsStorageTrouble(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    /// <summary>The reason, naming the file really at fault when the trouble is a file that may not be written.</summary>
    private string Why(Exception e)
    {
        // A write that failed with a disk error, or with the file system's own error, on a disk with no room left.
        if (FilePath != null && (e is IOException || e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is 10 or 14) && DiskIsFull()) return "the disk is full";
        if (FilePath == null || !(e is SqliteException s && (s.SqliteErrorCode & 0xFF) == 8)) return Reason(e);
        if (!MayWrite(FilePath)) return "the save file is read-only";
        foreach (var side in SideFiles)
            if (File.Exists(FilePath + side) && !MayWrite(FilePath + side)) return $"the save's side file {FileName}{side} is read-only";
        return FolderMayBeWritten() ? "the save file is read-only" : "the data folder is read-only";
    }

    private static readonly string[] SideFiles = { "-wal", "-shm" };

    private bool DiskIsFull()
    {
        try
        {
            return new DriveInfo(Path.GetDirectoryName(Path.GetFullPath(FilePath!))!).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Whether this process may open the file to write (nothing is written).</summary>
    private static bool MayWrite(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return true; }
    }

    private bool FolderMayBeWritten()
    {
        string probe = Path.Combine(Path.GetDirectoryName(FilePath!)!, ".write-test-" + Environment.ProcessId);
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// SQLite makes its side files with the rights of the save: made while the save was read-only, they stay so after the
    /// player gives the save its rights back, and no write would work again. Before the file is opened (no connection
    /// of ours holds them, and the folder's lock keeps other copies of the game away), a side file of a save that may
    /// be written gets its owner's write right back; the index of the log, which SQLite makes again, is removed when that fails.
    /// </summary>
    private void MendSideFiles()
    {
        string path = FilePath!;
        if (OperatingSystem.IsWindows() || !File.Exists(path) || !MayWrite(path)) return;
        foreach (var side in SideFiles)
        {
            string file = path + side;
            if (!File.Exists(file) || MayWrite(file)) continue;
            try
            {
                File.SetUnixFileMode(file, File.GetUnixFileMode(file) | UnixFileMode.UserWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (side == "-shm") try { File.Delete(file); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>A reason a player can read, from what SQLite or the file system said.</summary>
    public static string Reason(Exception e)
    {
        if (e is SqliteException s)
        {
            return (s.SqliteErrorCode & 0xFF) switch
            {
                13 => "the disk is full",
                5 or 6 => "the save file is locked by another program",
                8 => "the save file is read-only",
                3 or 23 => "there is no permission to write the save file",
                14 => "the save file cannot be opened",
                10 => "the disk reported an error",
                _ => "the save file refused the write (" + s.Message + ")",
            };
        }
        if (e is UnauthorizedAccessException) return "there is no permission to write in the data folder";
        return "the save file cannot be written (" + e.Message + ")";
    }

    public void Dispose()
    {
        // A last attempt for values still in memory, whatever the retry pace; and a last look at the file, so that a
        // save removed or spoilt since the last commit is written anew before the game goes.
        batchDepth = 0;
        Commit(force: true);
        if (connection != null && FilePath != null && mayWrite && FileTrouble() is { } what) RewriteFromMemory(what);
        DropConnection();
    }
}

/// <summary>Receives the journal's line for a commit; the characters are the store's, valid only during the call.</summary>
public delegate void JournalWriter(ReadOnlySpan<char> line);

/// <summary>The save file is damaged or is not a save of this game.</summary>
public sealed class DamagedSaveException : Exception
{
    public DamagedSaveException(string damage) : base("The saved progress is damaged or not a save of this game: " + damage + ".") { }
}

/// <summary>Faults put into the store by tests: each hook may throw the exception the disk would give.</summary>
public sealed class StoreFaults
{
    public Action? AtOpen { get; set; }
    public Action? BeforeCommit { get; set; }
    public Action<string>? BeforeWrite { get; set; }

    /// <summary>The exception SQLite gives for a full disk.</summary>
    public static SqliteException DiskFull() => new("database or disk is full", 13);
    public static SqliteException ReadOnlyFile() => new("attempt to write a readonly database", 8);
    public static SqliteException Locked() => new("database is locked", 5);
}
