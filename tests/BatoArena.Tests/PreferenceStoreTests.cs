/*
 * Exercises the preference store from outside: whole numbers kept by key, a count of changes, a
 * journal of commits and the fate of a save that cannot be read. Tests that need a file take a
 * TempDataDir, close the first store by leaving its using block, and then open a second one on the
 * same folder to see what reached the disk; the others use a store in memory. One test kills a
 * second process in the middle of its writes, and the last runs a headless game over a garbage
 * file.
 */
using System.Diagnostics;
using BatoArena.Core;
using BatoArena.Platform;
using Microsoft.Data.Sqlite;

namespace BatoArena.Tests;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
public sealed class TempDataDir : IDisposable
{
    private readonly TempFolder folder = new("bato-prefs-");
    public string Path => folder.Path;
    /// <summary>
    /// Path is this class's own property here, so the library class has to be named in full.
    /// </summary>
    public string Prefs => System.IO.Path.Combine(Path, PreferenceStore.FileName);
    public void Dispose()
    {
        // SQLite's connection pools keep the files of closed connections open. They are emptied
        // first, since an open file would stop the folder's removal on Windows.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }
}

public class PreferenceStoreTests
{
    [Fact]
    public void A_missing_key_reads_0_and_written_values_survive_reopening()
    {
        using var dir = new TempDataDir();
        using (var store = PreferenceStore.Open(dir.Path))
        {
            Assert.Equal(0, store.GetInt("CurrentMoney"));
            Assert.False(store.HasKey("CurrentMoney"));
            store.SetInt("CurrentMoney", 1500);
            store["nyog_stats"] = 3;
            store["losestreak"] = int.MinValue;
            store["hScore"] = int.MaxValue;
            store["trial"] = 4;
            store["trial"] = 0; // a key written back to 0 is still kept
        }

        using var reopened = PreferenceStore.Open(dir.Path);
        Assert.Null(reopened.MovedAsideTo);
        Assert.Equal(1500, reopened["CurrentMoney"]);
        Assert.Equal(3, reopened.GetInt("nyog_stats"));
        Assert.Equal(int.MinValue, reopened["losestreak"]);
        Assert.Equal(int.MaxValue, reopened["hScore"]);
        Assert.True(reopened.HasKey("trial"));
        // Reading a key that was never written gives 0 and adds nothing: "never" is missing from
        // the list below, which comes sorted by key and not in the order of writing.
        Assert.Equal(0, reopened["never"]);
        Assert.Equal(new[] { "CurrentMoney", "hScore", "losestreak", "nyog_stats", "trial" }, reopened.All().Select(kv => kv.Key));
    }

    [Fact]
    public void The_count_of_changes_grows_with_every_value_set_or_removed_and_stands_while_only_read()
    {
        using var store = PreferenceStore.InMemory();
        // The count is compared with an earlier reading of itself and not with fixed numbers, so a
        // change may raise it by more than one.
        long at = store.Changes;
        store["hScore"] = 4;
        Assert.True(store.Changes > at, "a new value");
        at = store.Changes;
        Assert.Equal(4, store["hScore"]);
        Assert.True(store.HasKey("hScore"));
        Assert.Equal(at, store.Changes);
        store["hScore"] = 5;
        Assert.True(store.Changes > at, "a changed value");
        at = store.Changes;
        store.Remove("hScore");
        Assert.True(store.Changes > at, "a removed value");
        at = store.Changes;
        using (store.Batch()) store["trial"] = 1;
        Assert.True(store.Changes > at, "a value set in a batch");
    }

    [Fact]
    public void Keys_are_exact_and_case_sensitive()
    {
        using var store = PreferenceStore.InMemory();
        store["yourLevel"] = 4;
        Assert.Equal(0, store["yourlevel"]);
        Assert.Equal(0, store["yourLevel "]);
        Assert.Equal(4, store["yourLevel"]);
    }

    [Fact]
    public void Every_commit_is_journalled_with_its_number_and_values_and_the_number_is_kept_in_the_file()
    {
        using var dir = new TempDataDir();
        var lines = new List<string>();
        string longKey = "unlocked_" + new string('x', 300); // longer than the journal's first line has room for
        using (var store = PreferenceStore.Open(dir.Path))
        {
            store.Journal = line => lines.Add(line.ToString());
            store["CurrentMoney"] = 1500;
            store["CurrentMoney"] = 1500; // unchanged: nothing to commit
            // Three writes in one batch make one commit and one journal line, in the order of
            // writing. The repeated 1500 above used up no number, so this is save 2.
            using (store.Batch())
            {
                store["losestreak"] = int.MinValue;
                store[longKey] = 7;
                store["CurrentMoney"] = -2;
            }
        }
        Assert.Equal(new[] { "save 1: CurrentMoney=1500", $"save 2: losestreak=-2147483648 {longKey}=7 CurrentMoney=-2" }, lines);

        using var reopened = PreferenceStore.Open(dir.Path);
        Assert.Equal(2, reopened.Sequence);
        Assert.Equal((-2, 7), (reopened["CurrentMoney"], reopened[longKey]));
    }

    [Fact]
    public void Every_acknowledged_write_survives_a_process_killed_without_warning()
    {
        using var dir = new TempDataDir();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Saves.ProbePath());
        start.ArgumentList.Add(dir.Path);

        int lastAck = 0;
        using (var probe = Process.Start(start)!)
        {
            try
            {
                string? line;
                // Stops at acknowledgement 200, or at null when the probe closes its output, so a
                // probe that dies early ends the loop and fails the check on lastAck below. The
                // line "ack 57" gives 57.
                while (lastAck < 200 && (line = probe.StandardOutput.ReadLine()) != null)
                    lastAck = int.Parse(line["ack ".Length..]);
            }
            finally
            {
                probe.Kill(); // SIGKILL: no flushing, no clean close
                probe.WaitForExit();
            }
            Assert.True(lastAck >= 200, "the probe stopped early: " + probe.StandardError.ReadToEnd());
        }

        using var reopened = PreferenceStore.Open(dir.Path);
        Assert.Null(reopened.MovedAsideTo);
        // The probe may have committed more after the last line read here, so 200 acknowledged may
        // meet 203 in the file; less than 200 would be a lost write.
        Assert.True(reopened["CurrentMoney"] >= lastAck, $"acknowledged {lastAck}, found {reopened["CurrentMoney"]}");
    }

}

public class UnreadableSaveTests
{
    [Fact]
    public void The_game_starts_fresh_says_so_in_the_log_and_shows_the_notice_on_the_menu()
    {
        using var dir = new TempDataDir();
        File.WriteAllBytes(dir.Prefs, "garbage that is not a save"u8.ToArray());

        // The block closes the first game, so that the next start below reads what this one left
        // on the disk.
        using (var game = HeadlessGame.Start(new GameOptions { DataDir = dir.Path, Seed = 7, Online = false }))
        {
            string aside = game.Context.SaveMovedAsideTo!;
            Assert.True(File.Exists(aside));
            Assert.Contains(game.Log.Lines, l => l.Contains("could not be read") && l.Contains(aside));
            Assert.True(game.Node("saveNotice").ActiveInHierarchy);
            Assert.Contains(Path.GetFileName(aside), game.Scene!.saveNotice.message.text);
            Assert.Equal("0", game.Component<StartGame>().moneyText.text);

            game.Press("saveNoticeOk");
            Assert.False(game.Node("saveNotice").Active);
        }

        // The fresh save is a good one: the next start shows no notice.
        using var next = HeadlessGame.Start(new GameOptions { DataDir = dir.Path, Seed = 7, Online = false });
        Assert.Null(next.Context.SaveMovedAsideTo);
        Assert.False(next.Node("saveNotice").Active);
    }
}
