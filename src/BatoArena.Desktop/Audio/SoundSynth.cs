namespace BatoArena.Desktop.Audio;

/// <summary>
/// Every sound of the game, made by our own synthesiser: mono 16-bit PCM at 44100 Hz.
/// Music loops peak at about -12 dBFS and effects at about -6 dBFS, leaving room for loud one-shots.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Peak of a music loop (-12 dBFS).</summary>
    public const float MusicPeak = 0.2512f;
    /// <summary>Peak of an effect (-6 dBFS).</summary>
    public const float EffectPeak = 0.5012f;

    private static readonly (string Name, bool Music, Func<SynthScratch, ArraySegment<float>> Make)[] clips =
    {
        ("MM_music", true, Songs.MainMenu),
        ("gamePlayMusic_2", true, Songs.Duel),
        ("gamePlayMusic_sparta", true, Songs.Sparta),
        ("gamePlayMusic_snow", true, Songs.Snow),
        ("gamePlayMusic_desert", true, Songs.Desert),
        ("gamePlayMusic_isla", true, Songs.Isla),
        ("victory_music", true, Songs.Victory),
        ("lose_music", true, Songs.Lose),
        ("fetchingMusic", true, Songs.Fetching),
        ("sword_sound", false, _ => Effects.SwordDraw()),
        ("hit1", false, _ => Effects.Hit()),
        ("criticalStrike", false, _ => Effects.CriticalStrike()),
        ("lastHit", false, _ => Effects.LastHit()),
        ("cardSound", false, _ => Effects.Card()),
        ("levelUp", false, _ => Effects.LevelUp()),
        ("crowd", false, _ => Effects.Crowd()),
        ("buySuccess", false, _ => Effects.BuySuccess()),
        ("notEnoughMoney", false, _ => Effects.NotEnoughMoney()),
        ("buttonClip1", false, _ => Effects.ButtonSoft()),
        ("buttonClip2", false, _ => Effects.ButtonWood()),
        ("climbMusic", true, ClimbSounds.Music),
        ("flap", false, _ => ClimbSounds.Flap()),
        ("hitWall", false, _ => ClimbSounds.HitWall()),
        ("hitLanding", false, _ => ClimbSounds.HitLanding()),
        ("scoreSound", false, _ => ClimbSounds.ScoreSound()),
        ("alangPera", false, _ => ClimbSounds.AlangPera()),
        ("nabiliSound", false, _ => ClimbSounds.NabiliSound()),
    };

    public static IReadOnlyList<string> ClipNames { get; } = Array.AsReadOnly(clips.Select(c => c.Name).ToArray());

    /// <summary>True for the music loops, false for the one-shot effects.</summary>
    public static bool IsMusic(string clipName) => clips[IndexOf(clipName)].Music;

    /// <summary>Renders a clip; the same name always gives the same samples.</summary>
    public static short[] Render(string clipName) => Render(clipName, new SynthScratch());

    /// <param name="scratch">The mixing buffers to make it in: a renderer with more to do keeps its own for its next song, and lets them go with <see cref="SynthScratch.Release"/>.</param>
    internal static short[] Render(string clipName, SynthScratch scratch)
    {
        var (data, peak) = Mixed(clipName, scratch);
        return Mix.ToPcm(data, peak);
    }

    /// <summary>
    /// Renders a clip straight into the cache: its samples are made in place of the mix they come from, so no copy
    /// of them is made here; false if the cache could not keep it. The renderer's mixing buffers are kept.
    /// </summary>
    internal static bool RenderInto(string clipName, SynthCache cache, SynthScratch scratch)
    {
        var (data, peak) = Mixed(clipName, scratch);
        return cache.Write(clipName, Mix.ToPcmInPlace(data, peak));
    }

    /// <summary>A clip's mix without its DC offset, and the peak it is scaled to.</summary>
    private static (ArraySegment<float> Data, float Peak) Mixed(string clipName, SynthScratch scratch)
    {
        var c = clips[IndexOf(clipName)];
        var data = c.Make(scratch);
        Mix.RemoveDc(data, c.Music);
        return (data, c.Music ? MusicPeak : EffectPeak);
    }

    /// <summary>Renders every clip, spread over the cores.</summary>
    public static IReadOnlyDictionary<string, short[]> RenderAll()
    {
        var result = new short[clips.Length][];
        Parallel.For(0, clips.Length, i => result[i] = Render(clips[i].Name));
        var map = new Dictionary<string, short[]>(StringComparer.Ordinal);
        for (int i = 0; i < clips.Length; i++) map[clips[i].Name] = result[i];
        return map;
    }

    private static int IndexOf(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        for (int i = 0; i < clips.Length; i++)
            if (clips[i].Name == clipName) return i;
        throw new ArgumentException($"No sound clip is called \"{clipName}\".", nameof(clipName));
    }
}
