/*
 * Checks which voice clips are heard, by reading the events that the headless game's recording
 * audio output collects. The lines are reached in four ways: calling an operation of forVoiceOver,
 * playing an attack state on an animator, turning the fighter browser, and playing out a duel. The
 * record is cleared before the action under test, so that sounds from the start of the game or an
 * earlier step are not counted.
 */
using BatoArena.Audio;
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;
using BatoArena.Scene;

namespace BatoArena.Tests;

public class VoiceTests
{
    /// <summary>
    /// Lazy: the events are read when the result is enumerated, so callers collect the clips before
    /// the next Clear.
    /// </summary>
    private static IEnumerable<AudioEvent> Voice(RecordingAudioOutput audio) => audio.Events.Where(e => e.Channel == "voice");

    public static TheoryData<string, string> Operations()
    {
        // 15 names with three lines make 45, and bibengDuck, which breaks the pattern of name and
        // number, makes 46.
        var d = new TheoryData<string, string>();
        foreach (var k in new[] { "hylos", "pharsa", "golem", "zorvik", "dorven", "elsa", "ado", "dragon", "strange", "darna", "happy", "gaara", "cat", "maui", "emi" })
            for (int n = 1; n <= 3; n++) d.Add($"{k}Voice{n}", $"{k}{n}");
        d.Add("bibengDuck", "utot");
        return d;
    }

    [Fact]
    public void There_are_exactly_46_voice_operations()
    {
        // Picks the public void methods without parameters that forVoiceOver itself declares, so a
        // new one fails here until Operations lists it. Both sides are sorted because reflection
        // promises no order.
        var ops = typeof(forVoiceOver).GetMethods().Where(m => m.DeclaringType == typeof(forVoiceOver) && m.ReturnType == typeof(void)
            && m.GetParameters().Length == 0 && m.Name != nameof(forVoiceOver.Start)).Select(m => m.Name);
        Assert.Equal(Operations().Select(r => (string)r[0]).Order(), ops.Order());
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_voice_operation_plays_its_clip_once_on_the_voice_channel_and_leaves_the_music_alone(string operation, string clip)
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 7 });
        var audio = game.Audio!;
        audio.Clear();
        game.Component<forVoiceOver>().Operation(operation)();
        // The whole event list is compared, not just the voice channel, so a stop or restart of
        // the music would fail too.
        Assert.Equal(new[] { new AudioEvent("voice", "oneshot", clip, 0.7575f, false, game.Time) }, audio.Events);
        var music = game.Component<forMusic>().Channel;
        Assert.Equal(("MM_music", true, true), (music.Clip!.Name, music.Loop, music.IsPlaying));
        Assert.NotSame(music, game.Component<forVoiceOver>().Channel);
    }

    [Fact]
    public void The_same_line_twice_plays_twice_overlapping_over_the_arena_music()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 7 });
        var audio = game.Audio!;
        // Set before GamePlayMusic, which chooses its clip from it: 4 gives the snow music.
        game.Component<StartGame>().cntBG = 4;
        game.Component<forMusic>().GamePlayMusic();
        audio.Clear();
        var v = game.Component<forVoiceOver>();
        v.elsaVoice2();
        game.Advance(0.05);
        v.elsaVoice2();
        Assert.Equal(new[] { ("voice", "oneshot", "elsa2"), ("voice", "oneshot", "elsa2") }, audio.Events.Select(e => (e.Channel, e.Kind, e.Clip)));
        Assert.Equal(("gamePlayMusic_snow", true), (game.Component<forMusic>().Channel.Clip!.Name, game.Component<forMusic>().Channel.IsPlaying));
    }

    public static TheoryData<int> AllFighters()
    {
        var d = new TheoryData<int>();
        foreach (var f in Roster.All) d.Add(f.Index);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllFighters))]
    public void Attacks_on_both_sides_cry_out_and_taunt_and_the_fighters_without_lines_stay_silent(int index)
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 7 });
        // The index is used as a position in Roster.All, so a fighter's Index has to match its
        // place there.
        var f = Roster.All[index];
        var scene = game.Scene!;
        var heard = new List<string>();
        foreach (var animator in new[] { scene.playerAnimator, scene.enemyAnimator })
        {
            foreach (var attack in new[] { "Rock", "Paper", "Scissor" })
            {
                game.Audio!.Clear();
                animator.Play(f.Code + attack);
                game.Advance(0.02);
                heard.AddRange(Voice(game.Audio).Select(e => e.Clip));
            }
        }
        string[] expected = f.Key switch
        {
            "nyog" => Enumerable.Repeat("utot", 6).ToArray(),
            "abdul" or "panday" or "taba" => Array.Empty<string>(),
            _ => new[] { f.Key + "1", f.Key + "2", f.Key + "1", f.Key + "1", f.Key + "2", f.Key + "1" },
        };
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void Turning_the_browser_to_a_fighter_plays_its_taunt_and_a_silent_one_says_nothing()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 7 });
        Assert.Empty(Voice(game.Audio!));
        var heard = new List<string>();
        // With 19 fighters this makes 18 presses, and the press back adds the 19th entry. A silent
        // fighter adds an empty text, which keeps the places in line with the expected list.
        for (int i = 1; i < Roster.Count; i++)
        {
            game.Audio!.Clear();
            game.Press("rightArrow");
            game.Advance(0.05);
            heard.Add(string.Join(",", Voice(game.Audio).Select(e => e.Clip)));
        }
        game.Audio!.Clear();
        game.Press("leftArrow");
        game.Advance(0.05);
        heard.Add(string.Join(",", Voice(game.Audio).Select(e => e.Clip)));
        // Aboo Abdul first, then everyone in roster order to Taba, and back to Panday.
        Assert.Equal(new[]
        {
            "", "hylos2", "pharsa2", "golem2", "zorvik2", "dorven2", "elsa2", "ado2", "dragon2", "strange2", "darna2",
            "happy2", "gaara2", "cat2", "maui2", "emi2", "", "", "",
        }, heard);
    }

    [Fact]
    public void A_duel_hears_only_its_two_fighters_and_the_winner_has_the_last_word()
    {
        using var d = new DuelDriver();
        d.Game.Prefs["golem_character"] = 1;
        // The fourth step to the right is the golem, as in the browser test; its taunt there is
        // cleared before the turns begin.
        for (int i = 0; i < 4; i++) d.Game.Press("rightArrow");
        d.Advance(0.1);
        d.OpenDuel();
        d.Game.Audio!.Clear();
        var turns = d.PlayToKnockout(card: 0);
        d.AdvanceUntil(() => d.Scene.victoryBadge.Active || d.Scene.defeatBadge.Active, 20, "the result badge");
        var enemy = Roster.All[Roster.IndexOfCode(d.Scene.enemyCombatant.playerName)];
        var lines = Voice(d.Game.Audio).Select(e => e.Clip).ToList();

        string Line(Fighter f, int n) => f.Key == "nyog" ? "utot" : f.Key + n;
        var golem = Roster.ByKey("golem");
        var allowed = new[] { 1, 2, 3 }.SelectMany(n => new[] { Line(golem, n), Line(enemy, n) }).ToHashSet();
        Assert.All(lines, l => Assert.Contains(l, allowed));
        // Every turn the player won began with the golem's cry.
        Assert.Equal(turns.Count(won => won), lines.Count(l => l == "golem1"));
        // Without a won turn the count above could match as 0 = 0. A won turn also means that
        // lines is not empty when its last entry is read below.
        Assert.Contains(true, turns);
        var winner = d.Scene.victoryBadge.Active ? golem : enemy;
        // For a fighter without a win line the operation is null, and then there is no last word
        // to check.
        if (GameScene.VoiceOperation(winner, GameScene.VoiceLine.Win) != null) Assert.Equal(Line(winner, 3), lines[^1]);
    }
}
