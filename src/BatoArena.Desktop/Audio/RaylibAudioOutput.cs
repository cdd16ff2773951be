using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop.Audio;

/// <summary>
/// Plays the game's channels through Raylib. Each channel streams one music clip (seamless loop)
/// and mixes one-shot effects over it. Every Raylib call happens on the thread that owns this
/// object (the main thread); <see cref="Update"/> must be called once a frame.
/// </summary>
public sealed unsafe class RaylibAudioOutput : AudioOutput, IDisposable
{
    /// <summary>Voices per effect level, so quick repeats of one effect overlap.</summary>
    private const int VoicesPerLevel = 4;

    /// <summary>
    /// Pre-amplified copies of each effect: a one-shot louder than the channel picks the first copy
    /// at least as loud and turns it down. The louder copies are limited below full scale (the level
    /// dips smoothly at the peaks) instead of wrapping, since 16-bit samples cannot go past it.
    /// </summary>
    private static readonly float[] levels = { 1f, 1.7f, 2.8f, 4.3f, 6f };

    private static readonly byte[] wavType = ".wav\0"u8.ToArray();

    private readonly Action<string> log;
    /// <summary>Every clip renders on the thread pool as soon as the device opens; a clip is waited for only if it is needed before it is ready.</summary>
    private readonly Dictionary<string, Task<short[]>> pcm = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NativeWav> wavs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EffectBank> banks = new(StringComparer.Ordinal);
    private readonly List<Channel> channels = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private bool limiterAttached;
    private bool disposed;

    private RaylibAudioOutput(Action<string> log)
    {
        this.log = log;
        // Effects first (they load straight away), then the music in the order the game first wants it.
        foreach (string name in SoundSynth.ClipNames.OrderBy(SoundSynth.IsMusic))
        {
            string n = name;
            pcm[n] = Task.Run(() => SoundSynth.Render(n));
        }
    }

    /// <summary>Opens the sound device; without one, logs a single line and returns null.</summary>
    public static RaylibAudioOutput? TryOpen(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log("No sound device: the game runs silent.");
            return null;
        }
        var output = new RaylibAudioOutput(log);
        try
        {
            output.Load();
            return output;
        }
        catch (InvalidOperationException e)
        {
            output.Dispose();
            log($"Sound could not start ({e.Message}): the game runs silent.");
            return null;
        }
    }

    private void Load()
    {
        // Music streams hold two halves of this many frames (about 0.1 s each), so a slow frame
        // does not starve them before the next Update.
        Raylib.SetAudioStreamBufferSizeDefault(4096);
        foreach (string name in SoundSynth.ClipNames)
            if (!SoundSynth.IsMusic(name) && Bank(name) == null)
                throw new InvalidOperationException($"the sound \"{name}\" did not load");
        Raylib.AttachAudioMixedProcessor(&Limit);
        limiterAttached = true;
    }

    public AudioChannel CreateChannel(string name)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var c = new Channel(this, name);
        channels.Add(c);
        return c;
    }

    /// <summary>Refills the music streams; call once a frame on the main thread.</summary>
    public void Update()
    {
        if (disposed) return;
        foreach (var c in channels) c.Update();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var c in channels) c.Unload();
        channels.Clear();
        foreach (var b in banks.Values) b.Unload();
        banks.Clear();
        foreach (var w in wavs.Values) w.Free();
        wavs.Clear();
        if (limiterAttached) Raylib.DetachAudioMixedProcessor(&Limit);
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Runs on the audio thread over the final stereo mix: below the knee nothing changes, above it
    /// the peaks bend smoothly towards just under full scale, so stacked loud sounds never clip hard.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Limit(void* buffer, uint frames)
    {
        var s = new Span<float>(buffer, checked((int)frames * 2));
        for (int i = 0; i < s.Length; i++) s[i] = Mix.SoftClip(s[i], 0.75f, 0.98f);
    }

    private bool Known(string clip)
    {
        if (pcm.ContainsKey(clip)) return true;
        if (warned.Add(clip)) log($"Unknown sound clip \"{clip}\" is not played.");
        return false;
    }

    private NativeWav Wav(string clip)
    {
        if (!wavs.TryGetValue(clip, out var w)) wavs[clip] = w = new NativeWav(pcm[clip].Result);
        return w;
    }

    /// <summary>The clip's one-shot voices, loaded on first use; null (logged once) if Raylib refused them.</summary>
    private EffectBank? Bank(string clip)
    {
        if (!banks.TryGetValue(clip, out var b))
        {
            b = new EffectBank(pcm[clip].Result);
            banks[clip] = b; // kept even when broken, so Dispose unloads whatever did load
        }
        if (b.Valid) return b;
        if (warned.Add(clip)) log($"Sound clip \"{clip}\" could not be loaded.");
        return null;
    }

    private static Music LoadMusic(NativeWav wav)
    {
        fixed (byte* type = wavType)
        {
            return Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Length);
        }
    }

    /// <summary>A clip as WAV bytes in native memory: Raylib streams music straight from it.</summary>
    private sealed class NativeWav
    {
        public byte* Data { get; private set; }
        public int Length { get; }

        public NativeWav(short[] samples)
        {
            Length = 44 + samples.Length * 2;
            Data = (byte*)NativeMemory.Alloc((nuint)Length);
            var h = new Span<byte>(Data, 44);
            "RIFF"u8.CopyTo(h);
            BitConverter.TryWriteBytes(h[4..], Length - 8);
            "WAVEfmt "u8.CopyTo(h[8..]);
            BitConverter.TryWriteBytes(h[16..], 16);
            BitConverter.TryWriteBytes(h[20..], (short)1);
            BitConverter.TryWriteBytes(h[22..], (short)1);
            BitConverter.TryWriteBytes(h[24..], SoundSynth.SampleRate);
            BitConverter.TryWriteBytes(h[28..], SoundSynth.SampleRate * 2);
            BitConverter.TryWriteBytes(h[32..], (short)2);
            BitConverter.TryWriteBytes(h[34..], (short)16);
            "data"u8.CopyTo(h[36..]);
            BitConverter.TryWriteBytes(h[40..], samples.Length * 2);
            MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(new Span<byte>(Data + 44, samples.Length * 2));
        }

        public void Free()
        {
            if (Data == null) return;
            NativeMemory.Free(Data);
            Data = null;
        }
    }

    /// <summary>One effect at every pre-amplified level, each with a few voices played in turn.</summary>
    private sealed class EffectBank
    {
        private readonly Sound[][] voices = new Sound[levels.Length][];
        private readonly int[] next = new int[levels.Length];
        private bool? valid;

        public bool Valid => valid ??= ValidNow();
        private bool ValidNow() => voices.All(v => v != null && v.All(x => Raylib.IsSoundValid(x)));

        public EffectBank(short[] samples)
        {
            var scaled = new short[samples.Length];
            for (int l = 0; l < levels.Length; l++)
            {
                Mix.Louder(samples, scaled, levels[l], 0.98f);
                Sound baseSound;
                fixed (short* p = scaled)
                {
                    var wave = new Wave
                    {
                        SampleCount = (uint)scaled.Length,
                        SampleRate = SoundSynth.SampleRate,
                        SampleSize = 16,
                        Channels = 1,
                        Data = p,
                    };
                    baseSound = Raylib.LoadSoundFromWave(wave); // copies the samples
                }
                var v = new Sound[VoicesPerLevel];
                v[0] = baseSound;
                for (int k = 1; k < v.Length; k++) v[k] = Raylib.LoadSoundAlias(baseSound);
                voices[l] = v;
            }
        }

        public void Play(float gain)
        {
            int l = 0;
            while (l < levels.Length - 1 && levels[l] < gain) l++;
            float volume = Math.Min(1f, gain / levels[l]);
            var v = voices[l];
            // A free voice if there is one, otherwise the one started longest ago.
            int pick = next[l];
            for (int k = 0; k < v.Length; k++)
            {
                int i = (next[l] + k) % v.Length;
                if (!Raylib.IsSoundPlaying(v[i])) { pick = i; break; }
            }
            next[l] = (pick + 1) % v.Length;
            Raylib.StopSound(v[pick]);
            Raylib.SetSoundVolume(v[pick], volume);
            Raylib.PlaySound(v[pick]);
        }

        public void Unload()
        {
            foreach (var v in voices)
            {
                if (v == null) continue;
                for (int k = v.Length - 1; k >= 1; k--) Raylib.UnloadSoundAlias(v[k]);
                Raylib.UnloadSound(v[0]);
            }
        }
    }

    private sealed class Channel : AudioChannel
    {
        private readonly RaylibAudioOutput owner;
        private readonly Dictionary<string, Music> streams = new(StringComparer.Ordinal);
        private string? current;
        private bool playing;
        private float volume = 1f;

        public Channel(RaylibAudioOutput owner, string name) { this.owner = owner; Name = name; }

        public string Name { get; }
        public AudioClipRef? Clip { get; set; }
        public bool Loop { get; set; }

        public float Volume
        {
            get => volume;
            set
            {
                volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
                if (current != null && !owner.disposed) Raylib.SetMusicVolume(streams[current], volume);
            }
        }

        public bool IsPlaying => playing && current != null && !owner.disposed && Raylib.IsMusicStreamPlaying(streams[current]);

        public void Play()
        {
            if (owner.disposed) return;
            StopCurrent();
            var clip = Clip?.Name;
            if (clip == null || !owner.Known(clip)) return;
            if (!streams.TryGetValue(clip, out var m))
            {
                m = LoadMusic(owner.Wav(clip));
                if (!Raylib.IsMusicValid(m))
                {
                    if (owner.warned.Add(clip)) owner.log($"Sound clip \"{clip}\" could not be streamed.");
                    return;
                }
                streams[clip] = m;
            }
            m.Looping = Loop;
            streams[clip] = m;
            current = clip;
            playing = true;
            Raylib.SetMusicVolume(m, volume);
            Raylib.PlayMusicStream(m);
            Raylib.UpdateMusicStream(m);
        }

        public void Stop()
        {
            if (owner.disposed) return;
            StopCurrent();
        }

        public void PlayOneShot(AudioClipRef clip, float volumeScale)
        {
            ArgumentNullException.ThrowIfNull(clip);
            if (owner.disposed || !owner.Known(clip.Name)) return;
            float gain = volume * volumeScale;
            if (!(gain > 0.0001f)) return;
            owner.Bank(clip.Name)?.Play(gain);
        }

        public void Update()
        {
            if (!playing || current == null) return;
            var m = streams[current];
            if (m.Looping != Loop) { m.Looping = Loop; streams[current] = m; }
            if (Raylib.IsMusicStreamPlaying(m))
            {
                Raylib.UpdateMusicStream(m);
            }
            else if (Loop)
            {
                // A loop should never stop by itself; if the stream ran dry, start it again.
                Raylib.PlayMusicStream(m);
                Raylib.UpdateMusicStream(m);
            }
            else
            {
                playing = false;
            }
        }

        public void Unload()
        {
            foreach (var m in streams.Values)
            {
                Raylib.StopMusicStream(m);
                Raylib.UnloadMusicStream(m);
            }
            streams.Clear();
            current = null;
            playing = false;
        }

        private void StopCurrent()
        {
            if (current != null) Raylib.StopMusicStream(streams[current]);
            current = null;
            playing = false;
        }
    }
}
