/*
 * Spoils or blocks saves on purpose and checks what the preference store keeps, reports and
 * writes. Saves supplies a played save, hand-made SQLite files, junk bytes and the probe, a second
 * process that can run with fewer rights. Most tests build a save, harm it or inject a fault, open
 * the store and read its report, then close it and open the folder again to see what reached the
 * disk. A damaged file is moved aside and a fresh one takes its place; a sound file that cannot be
 * written stays put, while new values wait in memory for a commit that works.
 */
using BatoArena.Characters;
using System.Diagnostics;
using BatoArena.Core;
using BatoArena.Platform;
using Microsoft.Data.Sqlite;

namespace BatoArena.Tests;

/// <summary>Saves made and spoilt on purpose, and a second process to open them.</summary>
public static class Saves
{
    /// <summary>A save of a player some way into the game: every key of the game, a few pages long.</summary>
    public static void Played(string dir)
    {
        using var store = PreferenceStore.Open(dir);
        // One batch turns several hundred writes into a single commit.
        using (store.Batch())
        {
            int i = 0;
            // Gives the game's keys 1 to 7 in turn (the first key 1, the seventh 7, the eighth 1)
            // and so no 0, which a lost key would also read as. The wallet is then set to 4321,
            // the figure many tests below look for.
            foreach (var key in PrefKeys.All()) store[key] = 1 + i++ % 7;
            store[PrefKeys.CurrentMoney] = 4321;
            // Enough rows that the table and its index run over several pages, as a long-played save does.
            for (int k = 0; k < 300; k++) store["filler_key_of_some_length_" + k] = k;
        }
    }

    /// <summary>
    /// Runs the SQL on a new database in a folder of its own and returns the finished file as
    /// bytes, so that a test can lay a save of any shape in the place of the real one.
    /// </summary>
    public static byte[] SqliteFile(string sql)
    {
        using var folder = new TempFolder("bato-shape-");
        string path = Path.Combine(folder.Path, "shape.db");
        // Without pooling, leaving this block really closes the file, so its bytes are complete
        // when read and the folder can be removed.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Writes over count bytes in place. The seed makes the junk the same in every run, so a
    /// failure can be repeated. The range has to lie inside the file, or the write would also
    /// lengthen it.
    /// </summary>
    public static void Overwrite(string path, long offset, int count, int seed = 5)
    {
        var junk = new byte[count];
        new Random(seed).NextBytes(junk);
        using var f = new FileStream(path, FileMode.Open, FileAccess.Write);
        f.Seek(offset, SeekOrigin.Begin);
        f.Write(junk);
    }

    /// <summary>The probe program, built with the tests, in the same configuration, beside this project.</summary>
    public static string ProbePath()
    {
        // The tests run from tests/BatoArena.Tests/bin/Debug/framework, for instance. The last two
        // names are the framework and configuration to reuse, and four steps up lies the tests
        // folder, where the probe's project sits beside this one.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name, configuration = output.Parent!.Name;
        var testsDir = output.Parent.Parent!.Parent!.Parent!.FullName;
        string probe = Path.Combine(testsDir, "BatoArena.StoreProbe", "bin", configuration, framework, "BatoArena.StoreProbe.dll");
        Assert.True(File.Exists(probe), "the store probe was not built: " + probe);
        return probe;
    }

    /// <summary>
    /// Goes by the user's name. It matters because root is not held back by file permissions, so a
    /// read-only file would still take root's writes.
    /// </summary>
    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>Runs the probe as the user nobody (when root) to its end; its standard output and error.</summary>
    public static string RunProbe(string dir, string mode)
    {
        using var probe = StartProbe(asNobody: true, dir, mode);
        // The output is read before the wait: a process that fills its pipe while nobody reads it
        // would not come to its end. The 30 seconds therefore count from the moment its output is
        // closed.
        string output = probe.StandardOutput.ReadToEnd() + probe.StandardError.ReadToEnd();
        Assert.True(probe.WaitForExit(30_000));
        return output;
    }

    /// <summary>Starts the probe; as root it runs as the user nobody, so that file permissions really hold.</summary>
    public static Process StartProbe(bool asNobody, params string[] args)
    {
        ProcessStartInfo start;
        // When the tests do not run as root, asNobody changes nothing and the probe runs as the
        // same user as the tests. Otherwise setpriv gives up root's user, group and extra groups,
        // and then starts dotnet.
        if (asNobody && IsRoot)
        {
            start = new ProcessStartInfo("setpriv");
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) start.ArgumentList.Add(a);
        }
        else start = new ProcessStartInfo("dotnet");
        start.RedirectStandardOutput = true;
        start.RedirectStandardInput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        // The probe would otherwise inherit the home folder of the user running the tests, which
        // the user nobody may not be able to use.
        start.Environment["HOME"] = Path.GetTempPath();
        // The order counts: setpriv's options and the word dotnet are already in the list, then
        // comes the program for dotnet to run, and after it the program's own arguments.
        start.ArgumentList.Add(ProbePath());
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }
}

public class SaveDamageTests
{
    /// <summary>
    /// The extra 100 bytes make the cut fall inside a page: 40960 bytes would become 20580, five
    /// pages of 4096 and a piece. Offset 8192 is the start of the third such page. The tables show
    /// how strict the check of shape is: other column names or a second table make the file
    /// foreign, while a value column that merely allows NULL still passes as a save.
    /// </summary>
    public static TheoryData<string, Action<string>, bool> DamagedSaves => new()
    {
        // kind, what is done to a played save, whether the file is moved aside
        { "cut short", p => { using var f = new FileStream(p, FileMode.Open); f.SetLength(f.Length / 2 + 100); }, true },
        { "random bytes at the start", p => Saves.Overwrite(p, 0, 512), true },
        { "random bytes over a later page", p => Saves.Overwrite(p, 8192, 4096), true },
        { "a foreign table", p => File.WriteAllBytes(p, Saves.SqliteFile("CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES('ann', 5);")), true },
        { "our table beside a foreign one", p => File.WriteAllBytes(p, Saves.SqliteFile("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); CREATE TABLE notes(t TEXT);")), true },
        { "a prefs table of another shape", p => File.WriteAllBytes(p, Saves.SqliteFile("CREATE TABLE prefs(name TEXT, amount INTEGER); INSERT INTO prefs VALUES('CurrentMoney', 5);")), true },
        { "text, not a database", p => File.WriteAllText(p, "CurrentMoney=1500\n"), true },
        // A single bad value costs that key only: it reads as missing, and the rest of the progress stays.
        { "a NULL value", p => File.WriteAllBytes(p, Saves.SqliteFile("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER); INSERT INTO prefs VALUES('CurrentMoney', NULL), ('1stBattle', 12);")), false },
        { "a text value", p => File.WriteAllBytes(p, Saves.SqliteFile("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); INSERT INTO prefs VALUES('CurrentMoney', 'lots'), ('1stBattle', 12);")), false },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_is_moved_aside_byte_for_byte_and_a_bad_value_reads_as_missing(string kind, Action<string> spoil, bool movedAside)
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        Dictionary<string, int> saved;
        // The values are noted before the damage, through a read-only store that leaves the file
        // as it is, to compare with what is salvaged later.
        using (var before = PreferenceStore.ReadOnly(dir.Path)) saved = before.All().ToDictionary(kv => kv.Key, kv => kv.Value);
        spoil(dir.Prefs);
        // Taken before the store opens, because opening moves the file away from this path.
        var spoilt = File.ReadAllBytes(dir.Prefs);

        using (var store = PreferenceStore.Open(dir.Path))
        {
            Assert.True(store.IsSaving, kind + ": " + store.NotSavingReason);
            if (movedAside)
            {
                Assert.True(store.MovedAsideTo != null, kind + " was not moved aside");
                Assert.Equal(spoilt, File.ReadAllBytes(store.MovedAsideTo!));
                Assert.NotNull(store.Damage);
                // Whatever could still be read of a damaged save is what was saved; a file not ours gives nothing.
                Assert.All(store.All(), kv => Assert.Equal(saved[kv.Key], kv.Value));
                // Salvaged counts the values carried over into the fresh save, so it matches what
                // the store holds before anything new is written.
                Assert.Equal(store.All().Count, store.Salvaged);
                // These words pick rows by their descriptions, so renaming a row changes what is
                // checked. The foreign files have to give nothing; those cut short or overwritten
                // may give some values or none.
                if (kind.Contains("table") || kind.Contains("shape") || kind.Contains("not a database")) Assert.Empty(store.All());
            }
            else
            {
                Assert.Null(store.MovedAsideTo);
                // The bad value reads as 0 and its key counts as absent, while its neighbour in
                // the same table keeps its 12.
                Assert.Equal(0, store[PrefKeys.CurrentMoney]);
                Assert.False(store.HasKey(PrefKeys.CurrentMoney));
                Assert.Equal(12, store[PrefKeys.FirstBattle]);
                Assert.Contains(store.Problems, p => p.Contains("CurrentMoney") && p.Contains("not a whole number"));
            }
            // The fresh or mended save takes writes, and the game plays on with it at every later start.
            store[PrefKeys.CurrentMoney] = 10;
        }
        using var again = PreferenceStore.Open(dir.Path);
        Assert.Null(again.MovedAsideTo);
        // The problem was dealt with in the first session, so the second has nothing left to
        // report.
        Assert.Empty(again.Problems);
        Assert.Equal(10, again[PrefKeys.CurrentMoney]);
    }

    [Fact]
    public void A_second_damaged_file_is_moved_under_yet_another_name()
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.Prefs, "garbage");
        string first;
        using (var store = PreferenceStore.Open(dir.Path)) first = store.MovedAsideTo!;
        // Clears away the fresh save and its side files but leaves the file moved aside, known by
        // "unreadable" in its name, so that the second round meets a name already taken.
        foreach (var f in Directory.GetFiles(dir.Path, PreferenceStore.FileName + "*").Where(f => !f.Contains("unreadable"))) File.Delete(f);
        File.WriteAllText(dir.Prefs, "more garbage");

        using var again = PreferenceStore.Open(dir.Path);
        Assert.NotEqual(first, again.MovedAsideTo);
        Assert.Equal("garbage", File.ReadAllText(first));
        Assert.Equal("more garbage", File.ReadAllText(again.MovedAsideTo!));
    }

    [Fact]
    public void Reading_to_print_changes_nothing_and_refuses_a_damaged_save()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        // The list of names is kept as well as the bytes, so that a side file or a moved save left
        // behind by reading would show.
        var before = Directory.GetFiles(dir.Path).Order().ToArray();
        var bytes = File.ReadAllBytes(dir.Prefs);

        using (var store = PreferenceStore.ReadOnly(dir.Path))
        {
            Assert.Equal(4321, store[PrefKeys.CurrentMoney]);
            store[PrefKeys.CurrentMoney] = 1; // held in memory only
        }
        Assert.Equal(before, Directory.GetFiles(dir.Path).Order().ToArray());
        Assert.Equal(bytes, File.ReadAllBytes(dir.Prefs));

        Saves.Overwrite(dir.Prefs, 8192, 4096);
        var spoilt = File.ReadAllBytes(dir.Prefs);
        // Opening to read refuses damage with an exception, where Open would move the file aside;
        // the checks below show that the spoilt file stays where it is.
        Assert.Throws<DamagedSaveException>(() => PreferenceStore.ReadOnly(dir.Path));
        Assert.Equal(before, Directory.GetFiles(dir.Path).Order().ToArray());
        Assert.Equal(spoilt, File.ReadAllBytes(dir.Prefs));

        using var empty = new TempDataDir();
        // A folder without a save reads as an empty store, and no file is made in it.
        using (var none = PreferenceStore.ReadOnly(empty.Path)) Assert.Empty(none.All());
        Assert.Empty(Directory.GetFiles(empty.Path));
    }
}

public class SaveTroubleTests
{
    public static TheoryData<string, string> OpenFaults => new()
    {
        { "full", "the disk is full" },
        { "read-only", "the save file is read-only" },
        { "locked", "locked by another program" },
    };

    /// <summary>
    /// "locked" is served by the last arm, so a new kind needs an arm of its own or it will act as
    /// a lock.
    /// </summary>
    private static SqliteException Fault(string kind) => kind switch
    {
        "full" => StoreFaults.DiskFull(),
        "read-only" => StoreFaults.ReadOnlyFile(),
        _ => StoreFaults.Locked(),
    };

    [Theory]
    [MemberData(nameof(OpenFaults))]
    public void Trouble_at_open_keeps_the_file_plays_on_with_its_values_and_saves_once_it_can(string kind, string reason)
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        var bytes = File.ReadAllBytes(dir.Prefs);
        // Both faults are in force at first. BeforeCommit looks at this flag each time it is
        // called, so clearing it later lets commits through on the store that is already open.
        bool broken = true;
        var faults = new StoreFaults
        {
            AtOpen = () => throw Fault(kind),
            BeforeCommit = () => { if (broken) throw Fault(kind); },
        };

        using (var store = PreferenceStore.Open(dir.Path, faults))
        {
            // With no wait between tries, the next write may go to the file at once; the writes in
            // this test follow each other without a pause.
            store.LockRetrySeconds = 0;
            var said = new List<string?>();
            // Subscribed after the opening, so the trouble met there is not in the list. The
            // failed write adds no second report, and the return to saving gives the single null
            // expected below.
            store.SavingChanged += said.Add;
            Assert.Null(store.MovedAsideTo);
            Assert.Contains(reason, store.NotSavingReason);
            Assert.Equal(4321, store[PrefKeys.CurrentMoney]);
            // The store has read the values, yet the file is the same byte for byte: trouble in
            // writing does not count as damage.
            Assert.Equal(bytes, File.ReadAllBytes(dir.Prefs));

            store[PrefKeys.CurrentMoney] = 4400; // never throws; kept in memory
            Assert.Equal(4400, store[PrefKeys.CurrentMoney]);
            Assert.False(store.IsSaving);

            broken = false;
            // This write is for another key; the 4400 held in memory goes to the disk with it, as
            // the reopened store shows.
            store[PrefKeys.FirstBattle] = 99; // the next write that works takes the earlier one along
            Assert.True(store.IsSaving);
            Assert.Equal(new string?[] { null }, said);
        }
        using var again = PreferenceStore.Open(dir.Path);
        Assert.Equal(4400, again[PrefKeys.CurrentMoney]);
        Assert.Equal(99, again[PrefKeys.FirstBattle]);
    }

    [Fact]
    public void A_failed_write_in_a_batch_leaves_the_file_as_before_and_the_whole_batch_goes_in_later()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        bool full = true;
        // The fault strikes at one key, so the wallet's write has already gone through inside the
        // transaction when the next one fails.
        var faults = new StoreFaults { BeforeWrite = key => { if (full && key == "golem_character") throw StoreFaults.DiskFull(); } };
        using (var store = PreferenceStore.Open(dir.Path, faults))
        {
            string? said = "";
            store.SavingChanged += r => said = r;
            using (store.Batch())
            {
                store[PrefKeys.CurrentMoney] = 21;      // written first...
                store["golem_character"] = 1;           // ...and the disk fills up here
            }
            Assert.Equal("the disk is full", said);
            // A second store looks at the disk while the first is still open. The old 4321 there
            // shows that the wallet's write was undone with the rest of the batch.
            using (var look = PreferenceStore.ReadOnly(dir.Path))
            {
                Assert.Equal(4321, look[PrefKeys.CurrentMoney]);
                Assert.NotEqual(1, look["golem_character"]);
            }
            full = false;
            // A write outside the batch is enough to bring the two values held back from it to the
            // disk.
            store["trial"] = 10;
            Assert.Null(said);
        }
        using var again = PreferenceStore.Open(dir.Path);
        Assert.Equal((21, 1, 10), (again[PrefKeys.CurrentMoney], again["golem_character"], again["trial"]));
    }

    [Fact]
    public void A_save_locked_by_another_program_is_read_kept_and_written_once_the_lock_goes()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        // Without pooling, closing this connection really lets go of the file, which the store
        // needs in order to save again.
        using var other = new SqliteConnection($"Data Source={dir.Prefs};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            // Another program takes the file for itself and keeps it.
            hold.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value WHERE key = 'trial';";
            // The update changes no value, but it makes the transaction a writing one. It is left
            // open, so the lock holds while the store opens and tries to save.
            hold.ExecuteNonQuery();
        }

        using (var store = PreferenceStore.Open(dir.Path))
        {
            store.LockRetrySeconds = 0;
            Assert.Null(store.MovedAsideTo);
            Assert.Contains("locked", store.NotSavingReason);
            Assert.Equal(4321, store[PrefKeys.CurrentMoney]);
            store[PrefKeys.CurrentMoney] = 5000;
            Assert.False(store.IsSaving);

            // Ending the transaction is not enough in exclusive locking mode: SQLite drops the
            // lock at the next access to the file after the mode is set back, so the SELECT has to
            // follow.
            using (var release = other.CreateCommand()) { release.CommandText = "COMMIT; PRAGMA locking_mode=NORMAL; SELECT count(*) FROM prefs;"; release.ExecuteNonQuery(); }
            other.Close();
            store[PrefKeys.FirstBattle] = 77;
            Assert.True(store.IsSaving, store.NotSavingReason);
        }
        using var again = PreferenceStore.Open(dir.Path);
        Assert.Equal(5000, again[PrefKeys.CurrentMoney]);
    }

    /// <summary>
    /// Unix file modes are set here, a call that Windows does not support.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_save_is_kept_as_it_is_and_the_game_plays_on()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        // A folder others may write in, holding a save nobody may write.
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_111_111);
        // The folder stays open to writes by anyone, so it is the file's own mode that stops the
        // save.
        File.SetUnixFileMode(dir.Prefs, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var bytes = File.ReadAllBytes(dir.Prefs);

        using var probe = Saves.StartProbe(asNobody: true, dir.Path, "report");
        string output = probe.StandardOutput.ReadToEnd();
        string error = probe.StandardError.ReadToEnd();
        Assert.True(probe.WaitForExit(30_000));
        Assert.True(probe.ExitCode == 0, output + error);

        // The probe adds 1 to the wallet: 4321 as opened, 4322 as written. The new value is held
        // in memory with the reason unchanged, and the file below still has its old bytes.
        Assert.Contains("opened: CurrentMoney=4321 saving=the save file is read-only moved=no", output);
        Assert.Contains("written: CurrentMoney=4322 saving=the save file is read-only moved=no", output);
        Assert.Equal(bytes, File.ReadAllBytes(dir.Prefs));
    }

    /// <summary>
    /// The bits are read and write for owner, group and others, against read alone for the same
    /// three.
    /// </summary>
    private static readonly UnixFileMode Everyone = (UnixFileMode)0b110_110_110, ReadOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_save_saves_again_in_the_same_session_once_it_may_be_written()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(dir.Prefs, ReadOnly);

        using var probe = Saves.StartProbe(asNobody: true, dir.Path, "wait");
        var lines = new List<string>();
        // Collects lines up to "waiting", the probe's sign that it has stopped for input. Null
        // ends the loop too, so a probe that dies early leads to a failed check instead of an
        // endless wait.
        for (string? line; (line = probe.StandardOutput.ReadLine()) != null && line != "waiting";) lines.Add(line);
        Assert.Contains("written: CurrentMoney=4322 saving=the save file is read-only", lines);

        File.SetUnixFileMode(dir.Prefs, Everyone); // the player gives the save its rights back
        // Sent after the rights are given back, because this line lets the probe go on to its next
        // write.
        probe.StandardInput.WriteLine("go");
        probe.StandardInput.Flush();
        string rest = probe.StandardOutput.ReadToEnd() + probe.StandardError.ReadToEnd();
        Assert.True(probe.WaitForExit(30_000));
        // 4321 and two steps of 1 make 4323, so the write refused earlier still counts in the
        // value that is now saved.
        Assert.Contains("again: CurrentMoney=4323 saving=yes", rest);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_session_on_a_read_only_save_leaves_nothing_that_stops_the_next_from_saving()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(dir.Prefs, ReadOnly);
        // Its 4322 stays in memory and is lost with the process, so the next run starts from 4321
        // again. What it might leave behind is a side file that gets in the way of later saving.
        Saves.RunProbe(dir.Path, "report");
        File.SetUnixFileMode(dir.Prefs, Everyone);

        string output = Saves.RunProbe(dir.Path, "report");
        Assert.Contains("opened: CurrentMoney=4321 saving=yes", output);
        Assert.Contains("written: CurrentMoney=4322 saving=yes", output);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_side_file_that_cannot_be_mended_is_named_as_the_file_at_fault()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        // The log of changes belongs to someone else and may not be written: it holds changes, so it is never removed.
        using (var c = new SqliteConnection($"Data Source={dir.Prefs};Pooling=False"))
        {
            c.Open();
            using var hold = c.CreateCommand();
            // In WAL mode SQLite puts the change into the side file prefs.db-wal first and moves
            // it into the main file later.
            hold.CommandText = "PRAGMA journal_mode=WAL; UPDATE prefs SET value = 4400 WHERE key = 'CurrentMoney';";
            hold.ExecuteNonQuery();
            // Copied while the connection is open, because SQLite removes the log when the last
            // connection closes. The copy goes back under the right name once that has happened.
            File.Copy(dir.Prefs + "-wal", dir.Prefs + "-kept");
        }
        File.Move(dir.Prefs + "-kept", dir.Prefs + "-wal");
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(dir.Prefs, Everyone);
        File.SetUnixFileMode(dir.Prefs + "-wal", ReadOnly);
        if (!Saves.IsRoot) return; // the probe runs as the user nobody only as root; as its owner the file could be mended

        // The main file may be written here, so the reason has to name the side file and not the
        // save itself.
        string output = Saves.RunProbe(dir.Path, "report");
        Assert.Contains("saving=the save's side file prefs.db-wal is read-only", output);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_in_a_folder_nobody_may_write_is_read_and_kept()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        // Others may list and read the folder but not write in it, so the user nobody can create
        // no side file and move nothing aside.
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var files = Directory.GetFiles(dir.Path).Order().ToArray();

        using var probe = Saves.StartProbe(asNobody: true, dir.Path, "report");
        string output = probe.StandardOutput.ReadToEnd() + probe.StandardError.ReadToEnd();
        Assert.True(probe.WaitForExit(30_000));
        Assert.True(probe.ExitCode == 0, output);
        // The reason is left open, since the check cares that the value was read; the next line
        // rules out a claim that saving works.
        Assert.Contains("opened: CurrentMoney=4321 saving=", output);
        Assert.DoesNotContain("saving=yes", output);
        // The same names as before show that the probe left no file of its own in the folder.
        Assert.Equal(files, Directory.GetFiles(dir.Path).Order().ToArray());
    }
}

public class SaveSalvageTests
{
    /// <summary>
    /// Reads what is on the disk through a store that neither mends nor moves the file, so calling
    /// it does not alter the save under test.
    /// </summary>
    private static Dictionary<string, int> Values(string dir)
    {
        using var store = PreferenceStore.ReadOnly(dir);
        return store.All().ToDictionary(kv => kv.Key, kv => kv.Value);
    }

    /// <summary>The page number of the first page of the named table or index.</summary>
    internal static (long Page, long PageSize) RootPage(string path, string type)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The index is found by its table because SQLite makes it by itself for the text primary
        // key. The page size comes in the same row, ready for turning a page number into an
        // offset.
        cmd.CommandText = $"SELECT rootpage, (SELECT page_size FROM pragma_page_size) FROM sqlite_master WHERE type = '{type}' AND tbl_name = 'prefs'";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        return (r.GetInt64(0), r.GetInt64(1));
    }

    /// <summary>Random bytes over the first page of the save's index.</summary>
    internal static void SpoilIndex(string path)
    {
        // SQLite numbers its pages from 1, so page 3 with a size of 4096 starts at byte 8192.
        var (page, size) = RootPage(path, "index");
        Saves.Overwrite(path, (page - 1) * size, (int)size);
    }

    [Fact]
    public void A_damaged_index_page_costs_nothing_every_value_goes_into_a_fresh_save_and_the_damaged_file_is_kept()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        var saved = Values(dir.Path);
        SpoilIndex(dir.Prefs);
        var spoilt = File.ReadAllBytes(dir.Prefs);

        using (var store = PreferenceStore.Open(dir.Path))
        {
            Assert.True(store.IsSaving, store.NotSavingReason);
            Assert.NotNull(store.MovedAsideTo);
            Assert.Equal(spoilt, File.ReadAllBytes(store.MovedAsideTo!));
            // The index repeats the keys for finding rows, while the rows themselves lie in the
            // table's own pages. Losing the index therefore costs no value, and the salvage counts
            // as complete.
            Assert.Equal(saved, store.All().ToDictionary(kv => kv.Key, kv => kv.Value));
            Assert.Equal(saved.Count, store.Salvaged);
            Assert.True(store.SalvagedAll);
        }
        // The fresh save holds it all, whole.
        Assert.Equal(saved, Values(dir.Path));
    }

    [Fact]
    public void A_damaged_table_page_keeps_every_row_that_can_still_be_read_and_says_some_could_not()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        var saved = Values(dir.Path);
        var (page, size) = RootPage(dir.Prefs, "table");
        // A leaf page of the table in the middle of the file: its rows are gone, the others stay.
        using (var c = new SqliteConnection($"Data Source={dir.Prefs};Mode=ReadOnly;Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA page_count";
            long pages = (long)cmd.ExecuteScalar()!;
            // Makes sure that the page spoilt below exists, so that the junk does not land past
            // the end of the file.
            Assert.True(pages > 4, "the save should run over several pages");
        }
        // This offset is the start of page number page + 2: with the table's first page at 2 and a
        // size of 4096 it is byte 12288, page 4. The first page itself stays whole, so the other
        // leaves can still be reached.
        Saves.Overwrite(dir.Prefs, (page + 1) * size, (int)size);

        using (var store = PreferenceStore.Open(dir.Path))
        {
            Assert.True(store.IsSaving, store.NotSavingReason);
            Assert.NotNull(store.MovedAsideTo);
            var kept = store.All();
            Assert.NotEmpty(kept);
            Assert.True(kept.Count < saved.Count);
            // Each value kept has to be the one saved: a row may be missing after the damage, but
            // not changed.
            Assert.All(kept, kv => Assert.Equal(saved[kv.Key], kv.Value));
            Assert.Equal(kept.Count, store.Salvaged);
            Assert.False(store.SalvagedAll);
        }
    }
}

/// <summary>
/// Test classes in the same xunit collection do not run at the same time as one another.
/// </summary>
[Collection("game")]
public class SaveValueMendingTests
{
    /// <summary>
    /// A fraction is cut towards 0, so -7.9 gives -7 and not -8. A number outside the range of int
    /// is held at the nearer end: 3000000000 becomes 2147483647.
    /// </summary>
    public static TheoryData<string, int, string> MendedValues => new()
    {
        // the value as SQL, what it reads as, what the line says
        { "2212.5", 2212, "was 2212.5, not a whole number; it keeps its whole part, 2212." },
        { "-7.9", -7, "was -7.9, not a whole number; it keeps its whole part, -7." },
        { "3000000000", int.MaxValue, "(3000000000) was too large and was cut to 2147483647" },
        { "-3000000000", int.MinValue, "(-3000000000) was too large and was cut to -2147483648" },
    };

    [Theory, MemberData(nameof(MendedValues))]
    public void A_value_that_does_not_fit_keeps_what_it_can_says_so_once_and_is_written_back_mended(string sql, int reads, string said)
    {
        using var dir = new TempDataDir();
        // SQLite does not hold a column strictly to its type: 2212.5 cannot become a whole number
        // without loss, so it stays a fraction in the INTEGER column and reaches the store like
        // that.
        File.WriteAllBytes(dir.Prefs, Saves.SqliteFile($"CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); INSERT INTO prefs VALUES('CurrentMoney', {sql}), ('1stBattle', 12);"));

        using (var store = PreferenceStore.Open(dir.Path))
        {
            Assert.Null(store.MovedAsideTo);
            Assert.Equal((reads, 12), (store[PrefKeys.CurrentMoney], store[PrefKeys.FirstBattle]));
            Assert.Contains(store.Problems, p => p.Contains("CurrentMoney") && p.Contains(said));
        }
        using var again = PreferenceStore.Open(dir.Path);
        // The test wrote nothing in between, so opening and closing the store must have put the
        // mended value into the file.
        Assert.Empty(again.Problems);
        Assert.Equal(reads, again[PrefKeys.CurrentMoney]);
    }

    [Fact]
    public void The_menu_says_mended_values_were_mended_not_that_they_start_again_from_0()
    {
        using var dir = new TempDataDir();
        File.WriteAllBytes(dir.Prefs, Saves.SqliteFile("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); INSERT INTO prefs VALUES('CurrentMoney', 2212.5);"));
        using var game = HeadlessGame.Start(new GameOptions { DataDir = dir.Path, Seed = 3, Online = false });
        // The label shows the whole part that was kept, so the mending is done before the menu
        // fills its texts.
        Assert.Equal("2212", game.Component<StartGame>().moneyText.text);
        Assert.Equal(SaveNotice.ValuesMendedText, game.Scene!.saveNotice.message.text);
        Assert.Contains(game.Log.Lines, l => l.Contains("it keeps its whole part, 2212."));
    }

    [Fact]
    public void A_salvaged_save_says_on_the_menu_how_much_was_recovered()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        SaveSalvageTests.SpoilIndex(dir.Prefs);
        using var game = HeadlessGame.Start(new GameOptions { DataDir = dir.Path, Seed = 3, Online = false });
        Assert.Equal("4321", game.Component<StartGame>().moneyText.text);
        // The count follows the bracket and depends on how many keys the game has, so the check
        // stops before it.
        Assert.StartsWith("Your saved progress was damaged.\nAll of it (", game.Scene!.saveNotice.message.text);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("The saved progress was damaged (") && l.Contains("values were recovered into a new save, every one it held"));
    }
}

public class SaveSpoiltWhilePlayingTests
{
    /// <summary>
    /// The first two rows leave a file with content, which has to be kept aside. An empty or
    /// missing file leaves nothing worth keeping, so there no path is reported. The emptied row
    /// allows sharing because the store still has the file open.
    /// </summary>
    public static TheoryData<string, Action<string>, bool> Spoilings => new()
    {
        // what is done to the save while the game has it open, whether something is left to keep aside
        { "overwritten with garbage", p => File.WriteAllBytes(p, new byte[5000]), true },
        { "replaced by another file", p => { File.WriteAllText(p + ".x", "not a save at all"); File.Move(p + ".x", p, overwrite: true); }, true },
        { "emptied", p => { using var f = new FileStream(p, FileMode.Open, FileAccess.Write, FileShare.ReadWrite); f.SetLength(0); }, false },
        { "deleted", File.Delete, false },
        { "deleted with its side files", p => { foreach (var f in Directory.GetFiles(Path.GetDirectoryName(p)!, "prefs.db*")) File.Delete(f); }, false },
    };

    [Theory, MemberData(nameof(Spoilings))]
    public void A_save_spoilt_under_the_running_game_is_noticed_at_the_next_commit_and_everything_held_goes_into_a_fresh_file(string kind, Action<string> spoil, bool keptAside)
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        using (var store = PreferenceStore.Open(dir.Path))
        {
            // With no time between checks, the very next commit looks at the file; otherwise the
            // damage might be noticed too late for this test.
            store.FileCheckSeconds = 0;
            var told = new List<(string What, string? Aside)>();
            store.Rewritten += (what, aside) => told.Add((what, aside));
            store[PrefKeys.CurrentMoney] = 5000;
            spoil(dir.Prefs);
            // Read before the next write, because that write replaces the file and moves these
            // bytes elsewhere. It stays null where the file was deleted.
            byte[]? spoilt = File.Exists(dir.Prefs) ? File.ReadAllBytes(dir.Prefs) : null;

            store[PrefKeys.FirstBattle] = 21;

            // The write above has to raise Rewritten exactly once, whichever way the file was
            // harmed.
            var (what, aside) = Assert.Single(told);
            Assert.Contains("while the game ran", what);
            Assert.True(store.IsSaving, kind + ": " + store.NotSavingReason);
            if (keptAside) Assert.Equal(spoilt, File.ReadAllBytes(aside!));
            else Assert.Null(aside);
        }
        using var again = PreferenceStore.Open(dir.Path);
        Assert.Null(again.MovedAsideTo);
        // 5000 was committed before the damage, 21 set off the rewrite, and the filler key was not
        // touched in this session. Together they show that the fresh file gets everything in
        // memory and not just the latest changes.
        Assert.Equal((5000, 21, 4), (again[PrefKeys.CurrentMoney], again[PrefKeys.FirstBattle], again["filler_key_of_some_length_4"]));
    }

    [Fact]
    public void Closing_the_game_right_after_the_save_was_deleted_still_writes_everything()
    {
        using var dir = new TempDataDir();
        Saves.Played(dir.Path);
        using (var store = PreferenceStore.Open(dir.Path))
        {
            // This value is committed before the files go, and no write follows, so closing the
            // store is the one chance left to notice the loss and write everything again.
            store[PrefKeys.CurrentMoney] = 77;
            foreach (var f in Directory.GetFiles(dir.Path, "prefs.db*")) File.Delete(f);
        }
        using var again = PreferenceStore.Open(dir.Path);
        Assert.Equal((77, 4), (again[PrefKeys.CurrentMoney], again["filler_key_of_some_length_4"]));
    }
}
