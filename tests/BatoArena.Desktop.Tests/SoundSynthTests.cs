/*
 * Checks the game's synthesised sound clips as arrays of 16-bit samples, without playing them. Two
 * name lists sort the clips into looping music and short effects, and the theories run once per
 * name with bounds chosen by that kind. The level and loop tests read one shared set of rendered
 * clips, which the determinism and buffer-reuse tests also take as the reference for clips
 * rendered singly.
 */
using BatoArena.Desktop.Audio;

namespace BatoArena.Desktop.Tests;

public class SoundSynthTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; the whole set is
    /// rendered once, on first use. If rendering throws, Lazy keeps the exception and every test
    /// that reads the set fails with it.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, short[]>> all = new(SoundSynth.RenderAll);

    private static readonly string[] music =
    {
        "MM_music", "gamePlayMusic_2", "gamePlayMusic_sparta", "gamePlayMusic_snow", "gamePlayMusic_desert",
        "gamePlayMusic_isla", "victory_music", "lose_music", "fetchingMusic", "climbMusic",
    };

    private static readonly string[] effects =
    {
        "sword_sound", "hit1", "criticalStrike", "lastHit", "cardSound", "levelUp", "crowd", "buySuccess",
        "notEnoughMoney", "buttonClip1", "buttonClip2",
        "flap", "hitWall", "hitLanding", "scoreSound", "alangPera", "nabiliSound",
    };

    /// <summary>
    /// Gives 27 rows, 10 of music and 17 of effects; the flag selects the bounds and must agree
    /// with SoundSynth.IsMusic.
    /// </summary>
    public static TheoryData<string, bool> Clips()
    {
        var d = new TheoryData<string, bool>();
        foreach (var m in music) d.Add(m, true);
        foreach (var e in effects) d.Add(e, false);
        return d;
    }

    /// <summary>
    /// Both sides are sorted, so order is free, but a missing, extra or doubled name fails.
    /// </summary>
    [Fact]
    public void The_game_knows_exactly_the_clips_it_asks_for() =>
        Assert.Equal(music.Concat(effects).Order(), SoundSynth.ClipNames.Order());

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_audible_at_its_level_and_length(string name, bool isMusic)
    {
        short[] pcm = all.Value[name];
        double seconds = pcm.Length / (double)SoundSynth.SampleRate;
        // Widened to int first, since Math.Abs of the short -32768 throws. Music at -12 dB peaks
        // near 8231 of 32768, effects at -6 dB near 16423.
        double peakDb = 20 * Math.Log10(pcm.Max(s => Math.Abs((int)s)) / 32768.0);
        double rmsDb = 20 * Math.Log10(Math.Sqrt(pcm.Average(s => (double)s * s)) / 32768.0);

        Assert.InRange(seconds, isMusic ? 8.0 : 0.1, isMusic ? 16.0 : 1.5);
        Assert.InRange(peakDb, isMusic ? -12.5 : -6.5, isMusic ? -11.5 : -5.5);
        Assert.True(rmsDb > -40, $"{name} is nearly silent ({rmsDb:F1} dB RMS)");
        Assert.Equal(isMusic, SoundSynth.IsMusic(name));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Loops_join_without_a_click_and_effects_start_and_end_quiet(string name, bool isMusic)
    {
        short[] pcm = all.Value[name];
        int largestStep = 0;
        // Short subtraction is done in int, so even a full swing of 65535 does not overflow.
        for (int i = 1; i < pcm.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(pcm[i] - pcm[i - 1]));
        if (isMusic)
        {
            // Going from the last sample back to the first is no bigger a jump than the music makes anyway.
            Assert.True(Math.Abs(pcm[^1] - pcm[0]) <= largestStep / 4, $"{name} jumps {pcm[^1]} -> {pcm[0]} at the loop");
        }
        else
        {
            Assert.InRange(pcm[0], (short)-200, (short)200);
            Assert.InRange(pcm[^1], (short)-200, (short)200);
        }
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        foreach (var name in new[] { "crowd", "gamePlayMusic_desert" })
            Assert.Equal(all.Value[name], SoundSynth.Render(name));
    }

    [Fact]
    public void A_renderer_keeping_its_buffers_from_song_to_song_makes_each_as_afresh()
    {
        // Longest first, then shorter and longer ones, the climb's loop (its own lengths) and an effect between:
        // nothing of one song may be left in the buffers the next one is made in.
        string[] order = { "MM_music", "victory_music", "climbMusic", "hit1", "lose_music", "gamePlayMusic_2", "fetchingMusic" };
        var made = new Dictionary<string, short[]>();
        var scratch = new SynthScratch();
        // Comparison waits until all are rendered, so a clip overwritten by a later one would
        // show.
        foreach (var name in order) made[name] = SoundSynth.Render(name, scratch);
        Assert.True(scratch.Release());
        foreach (var name in order) Assert.Equal(all.Value[name], made[name]);
    }

    /// <summary>
    /// The last name differs from a real clip only in case, so lookup must be case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hit2")]
    [InlineData("MM_Music")]
    public void An_unknown_clip_is_an_argument_error(string name) =>
        Assert.Throws<ArgumentException>(() => SoundSynth.Render(name));
}
