using Microsoft.Data.Sqlite;

namespace BatoArena.Platform;

/// <summary>
/// The player's saved progress: 32-bit integers by key in a SQLite file. A missing key reads 0.
/// Every write is committed before the call returns.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter upsertKey, upsertValue;
    private readonly Dictionary<string, int> cache = new(StringComparer.Ordinal);

    private PreferenceStore(SqliteConnection connection, string? path)
    {
        this.connection = connection;
        FilePath = path;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        upsertKey = upsert.Parameters.Add("$k", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$v", SqliteType.Integer);
        upsert.Prepare();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            long v = r.GetInt64(1);
            cache[r.GetString(0)] = (int)Math.Clamp(v, int.MinValue, int.MaxValue);
        }
    }

    /// <summary>The file behind the store, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Where an unreadable file was moved, when opening found one.</summary>
    public string? MovedAsideTo { get; private set; }

    public const string FileName = "prefs.db";

    /// <summary>
    /// Opens the store in the data folder. A file that cannot be opened as a store is moved aside under
    /// a new name (never overwritten) and a fresh store is started; <see cref="MovedAsideTo"/> says where.
    /// </summary>
    public static PreferenceStore Open(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        try
        {
            return new PreferenceStore(Connect(path), path);
        }
        catch (SqliteException)
        {
            SqliteConnection.ClearAllPools();
            string aside = FreeName(path);
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
            var store = new PreferenceStore(Connect(path), path) { MovedAsideTo = aside };
            return store;
        }
    }

    /// <summary>A store that lives only as long as the process (for benchmarks and throwaway runs).</summary>
    public static PreferenceStore InMemory()
    {
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        Prepare(c);
        return new PreferenceStore(c, null);
    }

    private static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            c.Open();
            Prepare(c);
            using var check = c.CreateCommand();
            check.CommandText = "SELECT typeof(key), typeof(value) FROM prefs LIMIT 1";
            using var r = check.ExecuteReader();
            while (r.Read()) { }
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private static void Prepare(SqliteConnection c)
    {
        // Look before writing anything: a file of another shape is moved aside exactly as it was found.
        using (var shape = c.CreateCommand())
        {
            shape.CommandText = "SELECT count(*), count(CASE WHEN name IN ('key','value') THEN 1 END) FROM pragma_table_info('prefs')";
            using var r = shape.ExecuteReader();
            r.Read();
            long columns = r.GetInt64(0), ours = r.GetInt64(1);
            if (columns != 0 && (columns != 2 || ours != 2))
                throw new SqliteException("The prefs table has another shape.", 26);
        }
        using var cmd = c.CreateCommand();
        // WAL with NORMAL sync survives a killed process: a write is in the log before the call returns.
        cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
                          "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL);";
        cmd.ExecuteNonQuery();
    }

    private static string FreeName(string path)
    {
        for (int i = 1; ; i++)
        {
            string candidate = $"{path}.unreadable-{i}";
            if (!File.Exists(candidate)) return candidate;
        }
    }

    public int GetInt(string key) => cache.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => cache.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (cache.TryGetValue(key, out var old) && old == value) return;
        upsertKey.Value = key;
        upsertValue.Value = value;
        upsert.ExecuteNonQuery();
        cache[key] = value;
    }

    public int this[string key]
    {
        get => GetInt(key);
        set => SetInt(key, value);
    }

    /// <summary>Every stored key and value, sorted by key.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> All()
    {
        var list = cache.ToList();
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void Dispose()
    {
        upsert.Dispose();
        connection.Dispose();
    }
}
