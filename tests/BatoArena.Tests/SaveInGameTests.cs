/*
 * Runs a headless game against a temporary data folder and breaks its saving from outside:
 * injected store errors, a second owner of the folder, deleted files, out-of-range values. Tests
 * compare two views of the same keys, the running game's preferences in memory and a separate
 * read-only store opened on the folder, so a value held only in memory shows up as a difference.
 * Faults are armed by flipping a flag after the game has started, and values planted in the file
 * must be written before the game starts.
 */
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Desktop;
using BatoArena.Desktop.Tools;
using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>The save under trouble while the game runs: nothing half-written, nothing lost, the player told on the menu.</summary>
public class SaveInGameTests
{
    /// <summary>
    /// The lambda reads Full at each commit, not when the object is built, so a test can fill and
    /// empty the disk under a running game. It throws before the commit, after the individual
    /// writes have been accepted.
    /// </summary>
    private sealed class Disk
    {
        public bool Full;
        public readonly StoreFaults Faults;
        public Disk() => Faults = new StoreFaults { BeforeCommit = () => { if (Full) throw StoreFaults.DiskFull(); } };
    }

    /// <summary>
    /// The fixed seed and offline mode keep runs repeatable. Without faults the store writes
    /// normally.
    /// </summary>
    private static HeadlessGame Start(string dir, StoreFaults? faults = null) =>
        HeadlessGame.Start(new GameOptions { DataDir = dir, Seed = 3, Online = false, SaveFaults = faults });

    /// <summary>
    /// Reads what is on disk, independent of the game's memory. Callers dispose it at once when the
    /// game goes on writing afterwards.
    /// </summary>
    private static PreferenceStore OnDisk(string dir) => PreferenceStore.ReadOnly(dir);

    [Fact]
    public void A_purchase_that_fails_between_its_writes_leaves_coins_and_fighter_in_the_file_as_before()
    {
        // Using declarations are disposed in reverse order, so the game closes before its folder
        // goes; keep the folder declared first.
        using var dir = new TempDataDir();
        var golem = Roster.All.First(f => f.Key == "golem");
        bool full = false;
        // Only the write of the ownership key fails, so the coin write of the same purchase is let
        // through. The file can stay unchanged only if both writes stand or fall together.
        var faults = new StoreFaults { BeforeWrite = key => { if (full && key == golem.OwnedKey) throw StoreFaults.DiskFull(); } };
        using var game = Start(dir.Path, faults);
        // The 7 coins over the price make the result exact: price + 7 before the purchase, 7 after
        // it.
        game.Prefs[PrefKeys.CurrentMoney] = golem.Price + 7;
        var browser = game.Component<ChangePlayer>();
        while (browser.ShownIndex < Array.IndexOf(Roster.All.ToArray(), golem)) game.Press("rightArrow");

        full = true;
        game.Press("buy_button");

        // The game goes on with the fighter bought; the file has neither half of the purchase.
        Assert.Equal((7, 1), (game.Prefs[PrefKeys.CurrentMoney], game.Prefs[golem.OwnedKey]));
        using (var file = OnDisk(dir.Path)) Assert.Equal((golem.Price + 7, 0), (file[PrefKeys.CurrentMoney], file[golem.OwnedKey]));
        Assert.True(game.Node("saveNotice").ActiveInHierarchy);
        Assert.Contains("not being saved", game.Scene!.saveNotice.message.text);
        Assert.Contains("the disk is full", game.Scene.saveNotice.message.text);
        // While the notice is up, both the buttons and the keyboard must be blocked.
        Assert.False(game.CanPress("rightArrow"));
        Assert.False(game.CanPress("battleButton"));
        Assert.False(game.Key("Right"));

        full = false;
        game.Press("saveNoticeOk");
        // An unrelated key is written on purpose: the purchase is not repeated, so the 7 coins and
        // the fighter can reach the file only if the failed values were kept for the next write.
        game.Prefs[PrefKeys.HighScore] = 5; // the next write takes the purchase along
        using (var file = OnDisk(dir.Path)) Assert.Equal((7, 1), (file[PrefKeys.CurrentMoney], file[golem.OwnedKey]));
        Assert.Contains("Progress is being saved again.", game.Log.Lines);
        Assert.Equal(SaveNotice.SavingAgainText, game.Scene.saveNotice.message.text);
    }

    [Fact]
    public void A_full_disk_at_the_knockout_and_the_return_home_loses_nothing_and_the_notice_waits_for_the_menu()
    {
        using var dir = new TempDataDir();
        var disk = new Disk();
        using var game = Start(dir.Path, disk.Faults);
        // With shopping off no coins are spent, which the closing check that the second duel
        // raised the total relies on.
        var player = new Autoplayer(game, 2, seed: 4) { Shop = false };
        var start = game.Component<StartGame>();

        bool noticeInDuel = false;
        // Advances to whichever comes first, the game's next event or the player's next action:
        // with 0.2 and 0.7 seconds left it moves 0.2. If both are infinite it moves 0.5, so time
        // still passes and the 3000 limit ends a stuck run.
        void Step()
        {
            player.Tick();
            double step = Math.Min(game.Host.TimeToNextEvent(), player.NextActionIn);
            game.Host.Update(double.IsPositiveInfinity(step) ? 0.5 : step);
            Assert.True(game.Time < 3000, "the duels did not finish");
            // Checked after every step and latched with |=, so a notice that shows only briefly
            // during a duel or on the score board still fails the test.
            if (start.IsOnGame || game.Scene!.scoreBoard.ActiveInHierarchy) noticeInDuel |= game.Node("saveNotice").ActiveInHierarchy;
        }
        while (!start.IsOnGame) Step();
        disk.Full = true; // from the duel's first turn on, through the knockout and the return home
        while (player.Duels.Count < 1) Step();

        Assert.False(noticeInDuel);
        Assert.True(game.Node("saveNotice").ActiveInHierarchy, "the notice shows once the menu is back");
        Assert.Contains(game.Log.Lines, l => l == "Progress is not being saved: the disk is full.");
        int coins = game.Prefs[PrefKeys.CurrentMoney];
        Assert.True(coins > 0);
        Assert.Equal(1, game.Prefs[PrefKeys.FirstBattle]);
        // Memory holds the coins and the first battle, while the file still reads 0 for both.
        using (var file = OnDisk(dir.Path)) Assert.Equal((0, 0), (file[PrefKeys.CurrentMoney], file[PrefKeys.FirstBattle]));

        // Space again: the second duel's first write takes the first duel's results with it.
        disk.Full = false;
        while (player.Duels.Count < 2) Step();
        Assert.False(noticeInDuel);
        Assert.Contains("Progress is being saved again.", game.Log.Lines);
        using var after = OnDisk(dir.Path);
        Assert.Equal(2, after[PrefKeys.FirstBattle]);
        Assert.Equal(game.Prefs[PrefKeys.CurrentMoney], after[PrefKeys.CurrentMoney]);
        Assert.True(after[PrefKeys.CurrentMoney] > coins);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_a_killed_copy_blocks_nothing()
    {
        using var dir = new TempDataDir();
        using (Start(dir.Path))
        {
            // The first game is still open here, so the refusal comes from a living owner within
            // the same process.
            var refused = Assert.Throws<DataFolderInUseException>(() => Start(dir.Path));
            Assert.Contains("already running with the data folder", refused.Message);
        }
        using (Start(dir.Path)) { } // the lock went with the first game

        // The holder is a separate process, because a kill cannot be tried on a game inside the
        // test's own process. Reading its "locked" line waits until it owns the folder; without
        // that, the next start could win the race.
        using var holder = Saves.StartProbe(asNobody: false, dir.Path, "lock");
        try
        {
            Assert.Equal("locked", holder.StandardOutput.ReadLine());
            Assert.Throws<DataFolderInUseException>(() => Start(dir.Path));
        }
        finally
        {
            holder.Kill(); // SIGKILL: the lock file stays behind
            holder.WaitForExit();
        }
        // The leftover file proves that its mere existence does not block a start; only a living
        // holder does.
        Assert.True(File.Exists(Path.Combine(dir.Path, DataFolderLock.FileName)));
        using var next = Start(dir.Path);
        Assert.Equal("0", next.Component<StartGame>().moneyText.text);
    }

    [Fact]
    public void A_save_deleted_while_the_game_runs_is_written_anew_and_the_player_is_told_on_the_menu()
    {
        using var dir = new TempDataDir();
        using (var game = Start(dir.Path))
        {
            game.Prefs.FileCheckSeconds = 0;
            game.Prefs[PrefKeys.CurrentMoney] = 2212;
            // The pattern also takes files whose names continue after prefs.db, so no companion
            // file is left to restore from.
            foreach (var f in Directory.GetFiles(dir.Path, "prefs.db*")) File.Delete(f);
            game.Prefs[PrefKeys.HighScore] = 9;
            game.Advance(1);

            Assert.True(game.Node("saveNotice").ActiveInHierarchy);
            Assert.Contains("removed", game.Scene!.saveNotice.message.text);
            Assert.Contains("Everything was written to a new one", game.Scene.saveNotice.message.text);
            Assert.Contains(game.Log.Lines, l => l.StartsWith("The save file was removed while the game ran") && l.Contains("everything was written to a new one"));
        }
        using var file = OnDisk(dir.Path);
        // 2212 was stored before the deletion and never set again, so its presence shows that the
        // new file was filled from memory and not just with the key written last.
        Assert.Equal((2212, 9), (file[PrefKeys.CurrentMoney], file[PrefKeys.HighScore]));
    }

    /// <summary>
    /// Each row is key, saved value, expected value. The rows go past both ends of the level range
    /// 1 to 10 (0 becomes 1, 11 becomes 10), above 1 and below 0 for the character flags, and below
    /// 0 for the counters.
    /// </summary>
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { "golem_stats", 0, 1 },
        { "golem_stats", 11, 10 },
        { "nyog_stats", 57, 10 },
        { "nyog_stats", -3, 1 },
        { "golem_character", 2, 1 },
        { "abdulAsul_character", -1, 0 },
        { "winCount", -4, 0 },
        { "1stBattle", -1, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_saved_value_out_of_its_range_is_set_to_the_nearest_end_once_at_load(string key, int saved, int repaired)
    {
        using var dir = new TempDataDir();
        // The store is closed before the game starts, so the bad value is already in the file at
        // load.
        using (var store = PreferenceStore.Open(dir.Path)) store[key] = saved;

        using (var game = Start(dir.Path))
        {
            Assert.Equal(repaired, game.Prefs[key]);
            Assert.Contains(game.Log.Lines, l => l.StartsWith($"The saved {key} was {saved}, ") && l.EndsWith($"it is now {repaired}."));
        }
        using (var file = OnDisk(dir.Path)) Assert.Equal(repaired, file[key]);
        // A second start that logs no repair shows that the corrected value was saved, not merely
        // clamped in memory at each load.
        using var again = Start(dir.Path);
        Assert.DoesNotContain(again.Log.Lines, l => l.StartsWith("The saved "));
    }

    [Fact]
    public void A_fighter_saved_at_level_57_fights_at_level_10_with_its_stats()
    {
        using var dir = new TempDataDir();
        using (var store = PreferenceStore.Open(dir.Path)) store["nyog_stats"] = 57;
        using var game = Start(dir.Path);
        var browser = game.Component<ChangePlayer>();
        // No arrow is pressed first, so this relies on nyog being the fighter shown at the start.
        // The saved 57 is cut to 10 at load, and the label and stats follow from that.
        Assert.Equal("LEVEL10", browser.levelText.text);
        Assert.True(browser.p_health > 0 && browser.p_attack > 0);
    }
}
