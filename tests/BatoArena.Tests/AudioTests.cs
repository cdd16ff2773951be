/*
 * Checks which clips the game's music component starts, on a headless game whose audio output
 * records events instead of playing them. Looping music shows up as "play" events and replaces the
 * channel's clip, while effects are "oneshot" events that leave the clip alone. Starting the game
 * already records the menu music, so most tests clear the events just before the call under test
 * and can then compare the whole list.
 */
using BatoArena.Audio;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class AudioTests
{
    /// <summary>
    /// The caller has to dispose the returned game; the music component and the recorder both
    /// belong to it.
    /// </summary>
    private static (HeadlessGame Game, forMusic Music, RecordingAudioOutput Audio) Start()
    {
        var game = HeadlessGame.Start(new GameOptions { Seed = 7 });
        return (game, game.Component<forMusic>(), game.Audio!);
    }

    [Fact]
    public void The_menu_music_loops_from_scene_start()
    {
        var (game, music, audio) = Start();
        using var _ = game;
        // The events are not cleared here, because the play event from the scene start is the one
        // under test.
        var first = audio.Events.First(e => e.Kind == "play");
        Assert.Equal(("music", "MM_music", true), (first.Channel, first.Clip, first.Loop));
        Assert.Equal(("MM_music", true, true), (music.Channel.Clip!.Name, music.Channel.Loop, music.Channel.IsPlaying));
    }

    [Theory]
    [InlineData(0, "gamePlayMusic_2")]
    [InlineData(1, "gamePlayMusic_2")]
    [InlineData(2, "gamePlayMusic_sparta")]
    [InlineData(3, "gamePlayMusic_2")]
    [InlineData(4, "gamePlayMusic_snow")]
    [InlineData(5, "gamePlayMusic_desert")]
    [InlineData(6, "gamePlayMusic_isla")]
    [InlineData(7, "gamePlayMusic_2")]
    [InlineData(8, "fetchingMusic")] // no arena: the current clip starts over
    [InlineData(-1, "fetchingMusic")]
    public void The_match_music_follows_the_chosen_arena(int arena, string clip)
    {
        var (game, music, audio) = Start();
        using var _ = game;
        // Gives the channel a known clip first. For arenas 8 and -1, which have no music of their
        // own, the expected event is this same clip started again.
        music.Play_FetchingMusic();
        game.Component<StartGame>().cntBG = arena;
        audio.Clear();
        music.GamePlayMusic();
        Assert.Equal(new[] { ("play", clip, true) }, audio.Events.Select(e => (e.Kind, e.Clip, e.Loop)));
    }

    /// <summary>
    /// Checks both sides of the delay: at 2.29 seconds only the knockout sound has been recorded,
    /// and at 2.29 + 0.02 = 2.31 seconds the victory music has started.
    /// </summary>
    [Fact]
    public void The_victory_music_comes_2_3_seconds_after_the_knockout_while_the_arena_music_goes_on()
    {
        var (game, music, audio) = Start();
        using var _ = game;
        game.Component<StartGame>().cntBG = 2;
        music.GamePlayMusic();
        audio.Clear();
        // Only schedules the music: it records no event now, so the one-shot from the next call is
        // the only one until the delay is over.
        music.Play_Victory_music();
        music.sound_LastHit();
        game.Advance(2.29);
        Assert.Equal(new[] { ("oneshot", "lastHit") }, audio.Events.Select(e => (e.Kind, e.Clip)));
        Assert.Equal("gamePlayMusic_sparta", music.Channel.Clip!.Name);
        game.Advance(0.02);
        Assert.Equal(("play", "victory_music", true), (audio.Events[^1].Kind, audio.Events[^1].Clip, audio.Events[^1].Loop));
    }

    /// <summary>
    /// Play_Victory_musicTodelay starts its clip at once; the wait belongs to Play_Victory_music,
    /// which is tested above.
    /// </summary>
    [Theory]
    [InlineData(nameof(forMusic.Play_MM_music), "MM_music")]
    [InlineData(nameof(forMusic.Play_Lose_music), "lose_music")]
    [InlineData(nameof(forMusic.Play_FetchingMusic), "fetchingMusic")]
    [InlineData(nameof(forMusic.Play_Victory_musicTodelay), "victory_music")]
    public void Music_operations_start_their_clip_from_the_beginning_looping(string operation, string clip)
    {
        var (game, music, audio) = Start();
        using var _ = game;
        audio.Clear();
        // Looks the operation up by name and calls it. The names come from nameof, so renaming a
        // method without its row fails to compile.
        music.Operation(operation)();
        Assert.Equal(new[] { ("play", clip, true) }, audio.Events.Select(e => (e.Kind, e.Clip, e.Loop)));
    }

    [Theory]
    [InlineData(nameof(forMusic.Play_Sword_music), "sword_sound", 1.2f)]
    [InlineData(nameof(forMusic.sound_hit), "hit1", 0.2f)]
    [InlineData(nameof(forMusic.sound_criticalStrike), "criticalStrike", 0.79f)]
    [InlineData(nameof(forMusic.sound_LastHit), "lastHit", 3.9575f)]
    [InlineData(nameof(forMusic.cardPickSound), "cardSound", 1.975f)]
    [InlineData(nameof(forMusic.sound_LevelUp), "levelUp", 0.9575f)]
    [InlineData(nameof(forMusic.sound_InsufficientFund), "notEnoughMoney", 0.7575f)]
    [InlineData(nameof(forMusic.sound_BuySuccess), "buySuccess", 0.7575f)]
    [InlineData(nameof(forMusic.sound_Crowd), "crowd", 0.9575f)]
    [InlineData(nameof(forMusic.button_Clip1), "buttonClip1", 5.7575f)]
    [InlineData(nameof(forMusic.button_Clip2), "buttonClip2", 5.7575f)]
    public void Effects_play_once_over_the_music_at_their_own_scale(string operation, string clip, float scale)
    {
        var (game, music, audio) = Start();
        using var _ = game;
        audio.Clear();
        music.Operation(operation)();
        // Compares the whole event, so the volume scale has to match exactly. It may exceed 1, as
        // in the 5.7575 of the buttons. No time has passed since the call, so game.Time is also
        // the event's time.
        Assert.Equal(new[] { new AudioEvent("music", "oneshot", clip, scale, false, game.Time) }, audio.Events);
        Assert.Equal(("MM_music", true), (music.Channel.Clip!.Name, music.Channel.IsPlaying));
    }
}
