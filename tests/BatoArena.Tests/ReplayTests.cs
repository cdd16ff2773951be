/*
 * Checks that a recorded session can be played again to the same end. Record starts a headless
 * game that writes its inputs to the test's one recording file, plays it and hands back the final
 * saves and log; Replay reads that file and hands back the same two for comparison. The recording
 * game has to be closed before its file is read, which Record's using sees to. The other tests
 * hand over files that are foreign, damaged, cut short or aimed at a folder in use, and check how
 * old recordings are cleared out.
 */
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Scene;
using BatoArena.Platform;
using BatoArena.Testing;

namespace BatoArena.Tests;

/// <summary>
/// A recorded session played back: the same seed, the same inputs at the same frames and the same answers from
/// outside bring the game to the same saves and the same log, whatever the session did.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private readonly TempFolder folder = new("bato-replay-");
    private string RecordingPath => Path.Combine(folder.Path, "session" + SessionRecorder.Extension);

    public void Dispose() => folder.Dispose();

    /// <summary>Plays a session as a player would while it is recorded; returns its saves and log.</summary>
    private (IReadOnlyList<KeyValuePair<string, int>> Save, List<string> Log) Record(Action<HeadlessGame> play, Action<PreferenceStore>? before = null, int seed = 11)
    {
        // The scene is held back so that before can fill the saves first, and the session starts
        // from them. The saves and a copy of the log are taken before the game is disposed on
        // return.
        using var game = HeadlessGame.Start(new GameOptions { Seed = seed, Recorder = SessionRecorder.ToFile(RecordingPath) }, startScene: false);
        before?.Invoke(game.Prefs);
        game.Host.StartScene();
        play(game);
        return (game.Prefs.All(), game.Log.Lines.ToList());
    }

    private static (IReadOnlyList<KeyValuePair<string, int>> Save, List<string> Log) Replay(string path)
    {
        // The options name no seed: it comes from the recording, as the starting saves and the
        // inputs do.
        using var game = SessionReplayer.Play(SessionRecording.Read(path), new GameOptions());
        return (game.Prefs.All(), game.Log.Lines.ToList());
    }

    /// <summary>A duel from the battle control to the return home, picking cards by a chance of its own and sometimes letting the clock run out.</summary>
    private static void PlayDuel(HeadlessGame game, int choices = 3)
    {
        // These choices are drawn apart from the game's own seed. A replay does not call this
        // method; it gets the resulting presses from the file.
        var pick = new Random(choices);
        var start = game.Component<StartGame>();
        // The loop below waits for this count to rise, which marks the duel as over; 5000 steps of
        // 0.13 to 0.43 s are the limit for one that does not end.
        int duels = game.Prefs.GetInt(PrefKeys.FirstBattle);
        game.Press("battleButton");
        for (int step = 0; step < 5000 && game.Prefs.GetInt(PrefKeys.FirstBattle) == duels; step++)
        {
            game.Advance(0.13 + pick.NextDouble() * 0.3);
            foreach (var control in new[] { "vicotryBadge", "defeatedBadge", "homeButton" })
                if (game.CanPress(control)) { game.Press(control); break; }
            // Cards are played while a turn is open. An available card is pressed three times in
            // four and the turn ended two times in three, so some turns are left for the clock to
            // end.
            if (!start.IsOnGame || start.IsEndTurn) continue;
            string card = new[] { "card_rock", "card_paper", "card_scissor" }[pick.Next(3)];
            if (game.CanPress(card) && pick.Next(4) > 0) game.Press(card);
            if (game.CanPress("endTurn") && pick.Next(3) > 0) game.Press("endTurn");
        }
        Assert.True(game.Prefs.GetInt(PrefKeys.FirstBattle) > duels, "the duel should have ended and gone home");
    }

    [Fact]
    public void A_recorded_duel_replays_to_the_same_saves_and_log()
    {
        var recorded = Record(g => PlayDuel(g));
        var replayed = Replay(RecordingPath);

        Assert.Equal(recorded.Save, replayed.Save);
        // Equal saves would also fit two sessions in which nothing happened; this shows that the
        // duel was fought and counted.
        Assert.Contains(recorded.Save, kv => kv.Key == PrefKeys.FirstBattle && kv.Value == 1);
        Assert.Equal(recorded.Log, replayed.Log);
        Assert.Contains("Successful leaderboard sent", replayed.Log);
    }

    [Fact]
    public void A_recorded_climb_replays_to_the_same_crash_and_saves()
    {
        var recorded = Record(g =>
        {
            g.Press("startButton");
            // Taps towards the next gap, as a steady player would, until the figure crashes; then home.
            for (int i = 0; i < 400 && !g.Component<StartGame>().isGameOver; i++)
            {
                g.Tap(ClimbRule.TapSide(g.Scene!) * 270);
                g.RunFrames(24);
            }
            // Waits up to 3600 frames for the way home to open; if it stays shut, the press below
            // throws and the test fails there.
            for (int i = 0; i < 3600 && !g.CanPress("homeButton"); i++) g.RunFrames(1);
            g.Press("homeButton");
        });
        var replayed = Replay(RecordingPath);

        Assert.Equal(recorded.Save, replayed.Save);
        Assert.True(recorded.Log.Count(l => l == "OPEN COLLIDER") >= 3, "the climb should have jumped a few times");
        Assert.Equal(recorded.Log, replayed.Log);
    }

    [Fact]
    public void A_session_with_a_purchase_a_typed_name_and_a_pause_replays_from_the_saves_it_started_with()
    {
        // The 5000 coins set through before have to travel in the recording: without them the
        // purchase would be refused in the replay and the saves would differ.
        var recorded = Record(g =>
        {
            // A name typed into the name window, with a slip taken back.
            g.Press("username_holder");
            var field = g.Scene!.nameInputField;
            g.Host.TypeInto(field, "Mang Kanorr");
            g.Host.Backspace(field);
            g.Press(g.Scene.submitNameNode.Name);
            g.Advance(1);
            // Page to the first fighter the wallet buys, and buy it.
            g.Press("rightArrow");
            g.Advance(0.4);
            g.Press("buy_button");
            g.Advance(0.5);
            PlayDuel(g, choices: 5);
            // The pause lies between two duels with different choices, so a replay that lost its
            // place while paused would go astray in the second.
            g.Pause(true);
            g.Advance(2);
            g.Pause(false);
            PlayDuel(g, choices: 6);
        }, before: p => p[PrefKeys.CurrentMoney] = 5000);
        var replayed = Replay(RecordingPath);

        Assert.Equal(recorded.Save, replayed.Save);
        Assert.Contains(recorded.Save, kv => kv.Key == Characters.Roster.All[1].OwnedKey && kv.Value == 1);
        Assert.Equal(recorded.Log, replayed.Log);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // what the file holds, what the one line says
        { "not a recording at all\n", "is not a recording of Bato Arena" },
        { "", "is not a recording of Bato Arena" },
        { SessionRecorder.Magic + "\n{\"build\":\"0123\",\"seed\":1,\"online\":true,\"settings\":\"{}\",\"save\":{}}\n", "recorded by another build" },
        { SessionRecorder.Magic + "\n{\"build\":\"" + GameBuild.Id + "\",\"seed\":1\n", "damaged: its header" },
        { SessionRecorder.Magic + "\n{\"build\":\"" + GameBuild.Id + "\",\"seed\":1,\"online\":true,\"settings\":\"{}\",\"save\":{}}\n[1,\"dt\",0.1]\n[2,\"press\"]\n", "damaged at line 4" },
        { SessionRecorder.Magic + "\n{\"build\":\"" + GameBuild.Id + "\",\"seed\":1,\"online\":true,\"settings\":\"{}\",\"save\":{}}\n[5,\"dt\",0.1]\n[2,\"press\",\"battleButton\"]\n", "damaged at line 4" },
        { SessionRecorder.Magic + "\n{\"build\":\"" + GameBuild.Id + "\",\"seed\":1,\"online\":true,\"settings\":\"{}\",\"save\":{}}\n[1,\"dt\",0.1]\n[2,\"press\",\"battleBu", "damaged at line 4" },
        { SessionRecorder.Magic + "\n{\"build\":\"" + GameBuild.Id + "\",\"seed\":1,\"online\":true,\"settings\":\"{}\",\"save\":{}}\n[1,\"reply\",0,\"maybe\"]\n", "damaged at line 3" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_foreign_or_damaged_recording_is_refused_in_one_line(string content, string says)
    {
        File.WriteAllText(RecordingPath, content);
        var e = Assert.Throws<RecordingRefusedException>(() => SessionRecording.Read(RecordingPath));
        Assert.Contains(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_recording_cut_short_by_a_crash_still_replays_what_it_holds()
    {
        var recorded = Record(g => PlayDuel(g));
        // The last lines were never written: the replay plays up to where the file ends.
        var lines = File.ReadAllLines(RecordingPath);
        // Cuts between lines and not inside one, which sets this file apart from the broken-off
        // row in Refusals: whole lines are played, half a line is refused.
        File.WriteAllLines(RecordingPath, lines[..(lines.Length / 2)]);
        using var game = SessionReplayer.Play(SessionRecording.Read(RecordingPath), new GameOptions());
        Assert.True(game.Host.Frame > 0);
        Assert.True(game.Prefs.GetInt(PrefKeys.FirstBattle) <= recorded.Save.First(kv => kv.Key == PrefKeys.FirstBattle).Value);
    }

    [Fact]
    public void A_replay_never_plays_into_a_data_folder_that_has_progress()
    {
        Record(g => g.Advance(1));
        string dir = Path.Combine(folder.Path, "player");
        // Starting and closing a game there is enough to make the folder count as one with
        // progress.
        using (HeadlessGame.Start(new GameOptions { DataDir = dir })) { }
        var e = Assert.Throws<RecordingRefusedException>(() => SessionReplayer.Play(SessionRecording.Read(RecordingPath), new GameOptions { DataDir = dir }));
        Assert.Contains("has saved progress already", e.Message);
    }

    [Fact]
    public void The_last_few_recordings_are_kept()
    {
        string dir = Path.Combine(folder.Path, SessionRecorder.FolderName);
        var at = new DateTime(2026, 5, 1, 12, 0, 0);
        var made = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // i / 2 is whole-number division, so the times run 0, 0, 1, 1, 2, 2, 3, 3 seconds and
            // two names share each second. The file is written before the next call, because
            // naming and clearing out go by what the folder holds.
            string path = SessionRecorder.NextInFolder(dir, at.AddSeconds(i / 2), keep: 5);
            File.WriteAllText(path, "x");
            made.Add(path);
        }
        var kept = Directory.GetFiles(dir).OrderBy(p => p, StringComparer.Ordinal).ToList();
        Assert.Equal(5, kept.Count);
        // Two sessions in the same second get names of their own; the newest five stay.
        Assert.Equal(made.Distinct().Count(), made.Count);
        Assert.Contains(made[^1], kept);
    }
}
