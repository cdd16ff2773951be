/*
 * Checks the game's sound data and arithmetic without opening a sound device: the shipped voice
 * files, the disk cache of synthesised clips, the library that renders them in the background, and
 * the volume mix with its limiter. Cache and library tests work on real files in a temporary
 * folder, and the library tests use SoundSynth.Render as the reference, so they rely on it giving
 * identical samples on each call. Several of them put one clip's bytes under another's name to
 * tell a clip read from disk from one rendered afresh.
 */
using System.Reflection;
using BatoArena.Audio;
using BatoArena.Desktop.Audio;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop.Tests;

public class VoiceAssetTests
{
    /// <summary>
    /// One case per clip name, so a failure names the clip and the other clips are still checked.
    /// </summary>
    public static TheoryData<string> Clips()
    {
        var d = new TheoryData<string>();
        foreach (var n in VoiceClips.Names) d.Add(n);
        return d;
    }

    [Fact]
    public void The_voice_clips_are_exactly_the_clip_fields_of_the_voice_component()
    {
        // Reflection takes the names from the component itself, so a clip field added there
        // without an entry in VoiceClips.Names fails here.
        var fields = typeof(forVoiceOver).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClipRef)).Select(f => f.Name);
        Assert.Equal(46, VoiceClips.Names.Count);
        // Both sides are sorted, so declaration order is free, but a missing, extra or duplicated
        // name still differs.
        Assert.Equal(fields.Order(), VoiceClips.Names.Order());
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public unsafe void Each_voice_clip_ships_small_decodes_and_is_heard(string clip)
    {
        string path = VoiceClips.PathOf(clip);
        Assert.True(File.Exists(path), $"{path} is missing");
        // The size is in bytes: the lower bound catches a stub, the upper one a clip shipped with
        // too little compression.
        Assert.InRange(new FileInfo(path).Length, 1_000, 20_000);

        var wave = Raylib.LoadWave(path);
        try
        {
            // Validity and the 16-bit size are asserted before the data pointer is read as shorts;
            // another sample size would make the span below misread memory.
            Assert.True(Raylib.IsWaveValid(wave), $"{clip} does not decode");
            Assert.Equal(16, (int)wave.SampleSize);
            double seconds = wave.SampleCount / (double)wave.SampleRate;
            Assert.InRange(seconds, 0.3, 4.0);
            // SampleCount counts per channel, hence the multiplication. The span points into
            // native memory and may be used only until UnloadWave; checked throws on overflow
            // instead of giving a wrong length.
            var s = new ReadOnlySpan<short>(wave.Data, checked((int)(wave.SampleCount * wave.Channels)));
            double sum = 0;
            int peak = 0;
            // Widened to int first, because Math.Abs on the short -32768 throws.
            foreach (short v in s) { sum += (double)v * v; peak = Math.Max(peak, Math.Abs((int)v)); }
            // Decibels relative to full scale, 32768: the -35 dB floor is an RMS of about 583, and
            // the -0.5 dB ceiling a peak of about 30,935.
            double rmsDb = 20 * Math.Log10(Math.Sqrt(sum / s.Length) / 32768.0);
            double peakDb = 20 * Math.Log10(peak / 32768.0);
            Assert.True(rmsDb > -35, $"{clip} is nearly silent ({rmsDb:F1} dB RMS)");
            Assert.True(peakDb < -0.5, $"{clip} is at full scale ({peakDb:F1} dB peak)");
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}

public class SynthCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets a folder of its own and
    /// cases cannot see each other's clips.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bato-cache-" + Guid.NewGuid().ToString("N"));
    private static readonly short[] clip = Enumerable.Range(0, 5000).Select(i => (short)(Math.Sin(i / 7.0) * 9000)).ToArray();

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_stored_clip_comes_back_the_same_and_a_missing_one_is_null()
    {
        var cache = new SynthCache(dir, "build1");
        Assert.Null(cache.Read("hit1"));
        cache.Write("hit1", clip);
        Assert.Equal(clip, cache.Read("hit1"));
        Assert.Null(cache.Read("hit2"));
    }

    [Theory]
    [InlineData("truncated", false)]
    [InlineData("one sample changed", true)]
    [InlineData("not ours", false)]
    [InlineData("empty", false)]
    public void A_damaged_file_is_ignored_so_the_clip_is_rendered_again(string damage, bool headerWhole)
    {
        var cache = new SynthCache(dir, "build1");
        cache.Write("hit1", clip);
        string path = cache.PathOf("hit1");
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // Ten bytes are cut from the end and the header stays intact, yet Holds must say no,
            // so it has to notice the length too.
            case "truncated": bytes = bytes[..^10]; break;
            // The flipped bit is near the end, away from the header, and the length is unchanged,
            // so only a check over the samples can find it.
            case "one sample changed": bytes[^101] ^= 0x40; break;
            case "not ours": bytes[0] = (byte)'X'; break;
            case "empty": bytes = Array.Empty<byte>(); break;
        }
        File.WriteAllBytes(path, bytes);
        Assert.Null(cache.Read("hit1"));
        // The quick look at the header alone sees all but a changed sample, which reading it finds.
        Assert.Equal(headerWhole, cache.Holds("hit1"));
    }

    [Fact]
    public void A_new_build_does_not_read_the_old_ones_clips_and_clears_them_when_it_stores_its_own()
    {
        new SynthCache(dir, "build1").Write("hit1", clip);
        var next = new SynthCache(dir, "build2");
        // Reading under the new build finds nothing even though the old file is still there; the
        // clearing is expected only after the write below.
        Assert.Null(next.Read("hit1"));
        next.Write("hit1", clip);
        Assert.Equal(new[] { Path.GetFileName(next.PathOf("hit1")) }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void The_synthesiser_renders_a_clip_once_and_later_runs_read_it_from_the_cache()
    {
        var cache = new SynthCache(dir, "build1");
        using (var first = new SynthLibrary(new[] { "cardSound" }, cache))
            Assert.Equal(SoundSynth.Render("cardSound"), first.Get("cardSound"));
        Assert.True(File.Exists(cache.PathOf("cardSound")));
        // The copy must be accepted under the other name, so a cache that tied a file's contents
        // to its clip name would break this proof.
        File.WriteAllBytes(cache.PathOf("hit1"), File.ReadAllBytes(cache.PathOf("cardSound")).ToArray());
        using var second = new SynthLibrary(Array.Empty<string>(), new SynthCache(dir, "build1"));
        // The stored "hit1" is really the card sound: proof that it came from the file, not the synthesiser.
        Assert.Equal(SoundSynth.Render("cardSound"), second.Get("hit1"));
        // Let go of (once the music stream has its own copy), a clip is loaded again when asked for.
        second.Forget("hit1");
        // Forgetting makes the clip not ready even though its file is still in the cache; the next
        // Get brings it back.
        Assert.False(second.IsReady("hit1"));
        Assert.Equal(SoundSynth.Render("cardSound"), second.Get("hit1"));
        Assert.True(second.IsReady("hit1"));
    }

    [Fact]
    public void With_a_cache_the_clips_rendered_at_start_wait_there_and_not_in_memory_until_they_are_asked_for()
    {
        var cache = new SynthCache(dir, "build1");
        var first = new[] { "cardSound", "hit1", "victory_music" };
        using (var fresh = new SynthLibrary(first, cache))
        {
            // Held is read as soon as the last clip reports ready, so a clip has to be out of
            // memory by the time it counts as ready.
            Assert.True(ReadyAndLetGo(fresh, first), "the rendered clips stayed in memory or were never ready");
            Assert.All(first, c => Assert.True(cache.Holds(c)));
            Assert.Equal(SoundSynth.Render("hit1"), fresh.Get("hit1"));
            Assert.Equal(SoundSynth.Render("victory_music"), fresh.Get("victory_music"));
        }
        // A later start finds them kept and reads none of them until asked.
        File.WriteAllBytes(cache.PathOf("hit1"), File.ReadAllBytes(cache.PathOf("cardSound")));
        using var later = new SynthLibrary(first, new SynthCache(dir, "build1"));
        Assert.True(ReadyAndLetGo(later, first), "the kept clips were not seen or were read at start");
        // Getting the card sound for "hit1" shows that the later start neither rendered the clip
        // again nor replaced the kept file.
        Assert.Equal(SoundSynth.Render("cardSound"), later.Get("hit1"));
    }

    [Fact]
    public void A_clip_asked_for_while_the_worker_keeps_it_is_waited_for_and_comes_whole()
    {
        var cache = new SynthCache(dir, "build1");
        using var library = new SynthLibrary(new[] { "MM_music" }, cache);
        // Asked for at once: the worker is making it (or has not begun, and it is made here).
        Assert.Equal(SoundSynth.Render("MM_music"), library.Get("MM_music"));
        // Checked with no wait, so the file must be complete by the time Get returns.
        Assert.True(cache.Holds("MM_music"));
        Assert.Equal(SoundSynth.Render("MM_music"), cache.Read("MM_music"));
    }

    [Fact]
    public void Renders_wait_for_the_go_and_then_take_the_clips_asked_for_first_in_the_order_they_were_asked()
    {
        // The worker is held back until Go, so the requests below are all queued before rendering
        // starts and the order does not depend on thread timing.
        using var library = new SynthLibrary(new[] { "hit1" }, cache: null, waitForGo: true);
        library.Hurry("lastHit");
        library.Hurry("crowd");
        // Asking again must not move the clip behind "crowd": the expected order stays lastHit,
        // crowd.
        library.Hurry("lastHit");
        library.Go();
        Assert.True(library.WaitUntilReady("crowd", TimeSpan.FromMinutes(2)));
        // The clip asked for first (and again later) was rendered before the one asked for after it.
        Assert.True(library.IsReady("lastHit"));
        Assert.Equal(SoundSynth.Render("crowd"), library.Get("crowd"));
    }

    /// <summary>Every clip becomes ready (the worker's renders finish) with none of them held in memory.</summary>
    private static bool ReadyAndLetGo(SynthLibrary library, string[] clips) =>
        clips.All(c => library.WaitUntilReady(c, TimeSpan.FromMinutes(2))) && library.Held == 0;
}

public class SoundMixTests
{
    [Theory]
    [InlineData(1f, 1f, false, 1f, 1f)]
    [InlineData(0.5f, 0.25f, false, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.25f, true, 0f, 0f)]
    [InlineData(0f, 1f, false, 0f, 1f)]
    [InlineData(1.5f, -0.2f, false, 1f, 0f)]
    [InlineData(float.NaN, 0.3f, false, 1f, 0.3f)]
    public void The_settings_scale_the_music_and_the_one_shots_apart_and_mute_silences_both(float music, float effects, bool muted, float musicLevel, float effectsLevel)
    {
        var mix = new SoundMix();
        // Levels are limited to 0 to 1, so 1.5 becomes 1 and -0.2 becomes 0; NaN counts as full
        // volume, and mute overrides both levels.
        mix.Apply(new GameSettings { MusicVolume = music, EffectsVolume = effects, Muted = muted });
        Assert.Equal((musicLevel, effectsLevel), (mix.MusicLevel, mix.EffectsLevel));
        // The game's own factors stay: a channel at 0.8 and a one-shot at 3.9575 scale with the player's levels.
        Assert.Equal(0.8f * musicLevel, mix.Music(0.8f), 5);
        // With effects at 0.25 this is 0.8 * 3.9575 * 0.25, about 0.79. At full level it is about
        // 3.17: the product is not capped at 1 here.
        Assert.Equal(0.8f * 3.9575f * effectsLevel, mix.OneShot(0.8f, 3.9575f), 5);
    }

    [Fact]
    public void A_change_made_in_the_game_applies_at_once_and_a_mix_that_stopped_following_ignores_it()
    {
        var settings = new GameSettings();
        var mix = new SoundMix();
        int changes = 0;
        // Subscribed before Follow, so the expected total of 2 takes in whatever following raises
        // as well as the change after it.
        mix.Changed += () => changes++;
        mix.Follow(settings);
        settings.Muted = true;
        settings.NotifyChanged();
        Assert.Equal((0f, 0f, 2), (mix.MusicLevel, mix.EffectsLevel, changes));
        mix.Unfollow();
        settings.Muted = false;
        settings.NotifyChanged();
        // The mix keeps its last levels after Unfollow: it stays silent although the settings are
        // no longer muted, and raises nothing more.
        Assert.Equal((0f, 2), (mix.MusicLevel, changes));
    }

    [Fact]
    public void The_limiter_leaves_quiet_sound_alone_and_never_lets_a_pile_of_loud_ones_reach_full_scale()
    {
        // Up to and including the 0.75 threshold the sample must come back exactly, not just
        // nearly.
        foreach (float x in new[] { 0f, 0.3f, -0.6f, 0.75f })
            Assert.Equal(x, Mix.SoftClip(x, 0.75f, 0.98f));
        float last = 0;
        // Up to twenty full-scale one-shots on top of each other.
        for (float x = 0.76f; x <= 20f; x += 0.01f)
        {
            float y = Mix.SoftClip(x, 0.75f, 0.98f);
            // The previous output is the lower bound, so the curve may flatten but never fall as
            // the input grows, and it stays within 0.98, about 32,113 in 16-bit samples.
            Assert.InRange(y, last, 0.98f);
            // Negative samples must mirror positive ones exactly.
            Assert.Equal(-y, Mix.SoftClip(-x, 0.75f, 0.98f));
            last = y;
        }
    }
}
