using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

// The soak: runs the game's headless autoplay on one data folder, kills it with SIGKILL at a random moment,
// again and again, and after every kill checks that the save is whole and that nothing the game had
// committed went back. What the game committed is in its own log: "save N opened: key=value ..." when a
// run opens the save, "save N: key=value ..." after each commit (N is kept in the file with the values).
//
//   dotnet run -c Release --project tools/soak -- [--kills 1000] [--data-dir DIR] [--min-ms 100] [--max-ms 2000] [--game PATH.dll] [--seed N]

var opts = Options.Parse(args);
var random = new Random(opts.Seed);
string dataDir = opts.DataDir ?? Directory.CreateTempSubdirectory("bato-soak-").FullName;
Directory.CreateDirectory(dataDir);
Console.WriteLine($"soak: {opts.Kills} kills of {opts.Game} in {dataDir}, each after {opts.MinMs}-{opts.MaxMs} ms");

var acked = new Dictionary<string, int>(StringComparer.Ordinal);
long ackedSeq = 0;
var highest = new Dictionary<string, int>(StringComparer.Ordinal); // monotone keys, highest value seen
int kills = 0, damaged = 0, lost = 0, halfLines = 0, runsThatCommitted = 0;
long commits = 0;
var clock = Stopwatch.StartNew();

for (int run = 1; run <= opts.Kills; run++)
{
    var psi = new ProcessStartInfo("dotnet")
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };
    foreach (var a in new[] { opts.Game, "--headless", "--autoplay", "100000000", "--data-dir", dataDir, "--seed", random.Next(1, int.MaxValue).ToString(CultureInfo.InvariantCulture) })
        psi.ArgumentList.Add(a);
    using var game = Process.Start(psi)!;
    var errors = new System.Text.StringBuilder();
    game.OutputDataReceived += (_, _) => { };
    game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
    game.BeginOutputReadLine();
    game.BeginErrorReadLine();
    Thread.Sleep(random.Next(opts.MinMs, opts.MaxMs + 1));
    if (game.HasExited)
    {
        Console.WriteLine($"run {run}: the game stopped by itself with exit code {game.ExitCode}: {errors}");
        damaged++;
        break;
    }
    game.Kill(); // SIGKILL: no clean close of anything
    game.WaitForExit();
    kills++;

    // 1. What the run committed, from its log (the log files are read whole and then removed, so each run's are its own).
    var lines = ReadRunLog(dataDir, ref halfLines);
    bool committed = false;
    foreach (var line in lines)
    {
        if (Journal.TryParse(line, out long seq, out bool opened, out var values))
        {
            if (opened)
            {
                // The run read the save: it must hold everything the last run committed.
                if (seq < ackedSeq) { lost += Math.Max(1, Differences(acked, values)); Console.WriteLine($"run {run}: opened commit {seq}, but {ackedSeq} was acknowledged"); }
                else if (seq == ackedSeq && Differences(acked, values) is int d and > 0) { lost += d; Console.WriteLine($"run {run}: {d} values differ from commit {seq} as acknowledged"); }
                acked = values;
                ackedSeq = seq;
            }
            else
            {
                foreach (var kv in values) acked[kv.Key] = kv.Value;
                ackedSeq = seq;
                commits++;
                committed = true;
            }
        }
        else if (line.Contains("kept aside as", StringComparison.Ordinal) || line.Contains("could not be read", StringComparison.Ordinal))
        {
            damaged++;
            Console.WriteLine($"run {run}: {line}");
        }
    }
    if (committed) runsThatCommitted++;

    // 2. The save itself, read from a copy so that nothing of it changes: whole, and at least as new as acknowledged.
    var (whole, fileSeq, fileValues, why) = Inspect(dataDir);
    if (!whole)
    {
        damaged++;
        Console.WriteLine($"run {run}: the save is damaged after the kill: {why}");
    }
    else
    {
        if (fileSeq < ackedSeq)
        {
            lost += Math.Max(1, Differences(acked, fileValues));
            Console.WriteLine($"run {run}: the save holds commit {fileSeq}, but {ackedSeq} was acknowledged");
        }
        else if (fileSeq == ackedSeq && Differences(acked, fileValues) is int d and > 0)
        {
            lost += d;
            Console.WriteLine($"run {run}: {d} values of commit {fileSeq} differ in the save");
        }
        // A commit made just before the kill, whose log line the kill cut off, is newer still: take the file as it is.
        if (fileSeq > ackedSeq) { acked = fileValues; ackedSeq = fileSeq; }
        // Counters that only ever go up: duels played, levels, fighters owned.
        foreach (var kv in fileValues)
        {
            if (!Monotone(kv.Key)) continue;
            if (highest.TryGetValue(kv.Key, out int top) && kv.Value < top)
            {
                lost++;
                Console.WriteLine($"run {run}: {kv.Key} went back from {top} to {kv.Value}");
            }
            else highest[kv.Key] = kv.Value;
        }
    }
    if (run % 50 == 0 || run == opts.Kills)
        Console.WriteLine($"after {run} kills: commit {ackedSeq}, {fileValues.GetValueOrDefault("1stBattle")} duels saved, {damaged} damaged, {lost} lost ({clock.Elapsed.TotalMinutes:0.0} min)");
}

Console.WriteLine($"soak: kills={kills} damaged={damaged} lost={lost} (commits checked {commits}, runs that committed {runsThatCommitted}, half lines left by kills {halfLines})");
if (opts.DataDir == null) Directory.Delete(dataDir, recursive: true);
return damaged == 0 && lost == 0 && kills == opts.Kills ? 0 : 1;

static bool Monotone(string key) => key == "1stBattle" || key.EndsWith("_stats", StringComparison.Ordinal) || key.EndsWith("_character", StringComparison.Ordinal);

static int Differences(Dictionary<string, int> expected, Dictionary<string, int> found)
{
    int n = 0;
    foreach (var kv in expected) if (found.GetValueOrDefault(kv.Key) != kv.Value) n++;
    foreach (var kv in found) if (!expected.ContainsKey(kv.Key) && kv.Value != 0) n++;
    return n;
}

static List<string> ReadRunLog(string dir, ref int halfLines)
{
    var lines = new List<string>();
    string log = Path.Combine(dir, "bato-arena.log");
    var files = new List<string>();
    for (int i = 9; i >= 1; i--) if (File.Exists(log + "." + i)) files.Add(log + "." + i);
    if (File.Exists(log)) files.Add(log);
    foreach (var f in files)
    {
        string text = File.ReadAllText(f);
        var parts = text.Split('\n');
        // A line the kill cut in half is the last one and has no end: it does not count as written.
        if (parts[^1].Length > 0) halfLines++;
        for (int i = 0; i < parts.Length - 1; i++) lines.Add(parts[i]);
        File.Delete(f);
    }
    return lines;
}

static (bool Whole, long Seq, Dictionary<string, int> Values, string? Why) Inspect(string dir)
{
    var values = new Dictionary<string, int>(StringComparer.Ordinal);
    string prefs = Path.Combine(dir, "prefs.db");
    if (Directory.GetFiles(dir, "prefs.db.unreadable-*").Length > 0) return (false, 0, values, "the game moved a save aside");
    if (!File.Exists(prefs)) return (true, 0, values, null);
    var temp = Directory.CreateTempSubdirectory("bato-soak-check-");
    try
    {
        string copy = Path.Combine(temp.FullName, "prefs.db");
        File.Copy(prefs, copy);
        if (File.Exists(prefs + "-wal")) File.Copy(prefs + "-wal", copy + "-wal");
        using var c = new SqliteConnection($"Data Source={copy};Pooling=False");
        c.Open();
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            if (check.ExecuteScalar() as string is var ok && ok != "ok") return (false, 0, values, ok);
        }
        long seq;
        using (var v = c.CreateCommand()) { v.CommandText = "PRAGMA user_version"; seq = (long)v.ExecuteScalar()!; }
        using (var read = c.CreateCommand())
        {
            read.CommandText = "SELECT key, value FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read()) values[r.GetString(0)] = (int)r.GetInt64(1);
        }
        return (true, seq, values, null);
    }
    catch (SqliteException e)
    {
        return (false, 0, values, e.Message);
    }
    finally
    {
        SqliteConnection.ClearAllPools();
        temp.Delete(recursive: true);
    }
}

static class Journal
{
    public static bool TryParse(string line, out long seq, out bool opened, out Dictionary<string, int> values)
    {
        seq = 0; opened = false; values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!line.StartsWith("save ", StringComparison.Ordinal)) return false;
        int colon = line.IndexOf(':');
        if (colon < 0) return false;
        var head = line[5..colon].Split(' ');
        if (!long.TryParse(head[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out seq)) return false;
        opened = head.Length > 1 && head[1] == "opened";
        foreach (var pair in line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A removed key ("~key") reads 0 from then on.
            if (pair.StartsWith('~')) { values[pair[1..]] = 0; continue; }
            int eq = pair.LastIndexOf('=');
            if (eq <= 0 || !int.TryParse(pair[(eq + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return false;
            values[pair[..eq]] = v;
        }
        return true;
    }
}

sealed class Options
{
    public int Kills = 1000, MinMs = 100, MaxMs = 2000, Seed = 1;
    public string? DataDir;
    public string Game = DefaultGame();

    private static string DefaultGame()
    {
        // The game built beside this tool, Release first.
        string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        foreach (var config in new[] { "Release", "Debug" })
        {
            string dll = Path.Combine(root, "src", "BatoArena.Desktop", "bin", config, "net10.0", "BatoArena.Desktop.dll");
            if (File.Exists(dll)) return dll;
        }
        return Path.Combine(root, "src", "BatoArena.Desktop", "bin", "Debug", "net10.0", "BatoArena.Desktop.dll");
    }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--kills": o.Kills = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--min-ms": o.MinMs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--max-ms": o.MaxMs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--game": o.Game = Path.GetFullPath(Next()); break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        return o;
    }
}
