using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop.Audio;

/// <summary>
/// Plays the game's channels through Raylib. Each channel streams one music clip (seamless loop)
/// and mixes one-shot effects and voice lines over it. The synthesised clips render in the background
/// while the game starts; the voice lines load from their files when first spoken. The player's settings
/// scale the music and the one-shots separately, and a limiter on the final mix keeps stacked sounds from
/// clipping. Every Raylib call happens on the thread that owns this object (the main thread);
/// <see cref="Update"/> must be called once a frame.
/// </summary>
public sealed unsafe class RaylibAudioOutput : AudioOutput, IDisposable
{
    /// <summary>Voices per effect level, so quick repeats of one effect overlap.</summary>
    private const int VoicesPerLevel = 4;

    /// <summary>
    /// Pre-amplified copies of each effect: a one-shot louder than the channel picks the first copy
    /// at least as loud and turns it down. The louder copies are limited below full scale (the level
    /// dips smoothly at the peaks) instead of wrapping, since 16-bit samples cannot go past it.
    /// Each copy is made the first time a one-shot needs it.
    /// </summary>
    private static readonly float[] levels = { 1f, 1.7f, 2.8f, 4.3f, 6f };

    /// <summary>
    /// What to render straight away, in order: the menu music, the duel's and the climb's effects, and the music
    /// every duel ends with.
    /// The arenas' own music renders when a duel asks for it, in a few hundredths of a second, while the music
    /// before it plays on.
    /// </summary>
    private static readonly string[] renderFirst =
    {
        "MM_music", "buttonClip1", "buttonClip2", "cardSound", "sword_sound", "hit1", "criticalStrike", "lastHit",
        "levelUp", "crowd", "buySuccess", "notEnoughMoney", "flap", "hitWall", "hitLanding", "scoreSound",
        "alangPera", "nabiliSound", "gamePlayMusic_2", "lose_music", "victory_music",
    };

    private static readonly byte[] wavType = ".wav\0"u8.ToArray();

    private readonly Action<string> log;
    private readonly SynthLibrary synth;
    private readonly string? voiceFolder;
    private readonly Dictionary<string, NativeWav> wavs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EffectBank> banks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundVoices?> voiceBanks = new(StringComparer.Ordinal);
    private readonly List<Channel> channels = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private bool disposed;
    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    // What the game asked of its channels from another thread (it starts on one while the window opens), in order.
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> asked = new();

    /// <summary>Called off the owning thread: the call is to be kept, with <see cref="Defer"/>.</summary>
    private bool OffThread => Environment.CurrentManagedThreadId != ownerThread;

    /// <summary>Keeps a call, in order, for <see cref="TakeOver"/> (or the next <see cref="Update"/>) to make on the owning thread.</summary>
    private void Defer(Action call) => asked.Enqueue(call);

    /// <summary>Makes, on the owning thread and in order, the calls the game made from another thread; call before using the output again.</summary>
    public void TakeOver()
    {
        while (asked.TryDequeue(out var call)) call();
    }

    private RaylibAudioOutput(Action<string> log, string? cacheFolder, string? voiceFolder)
    {
        this.log = log;
        this.voiceFolder = voiceFolder;
        // The renders wait for the first frame: their work and their garbage would only slow the start.
        synth = new SynthLibrary(renderFirst, cacheFolder is null ? null : new SynthCache(cacheFolder), waitForGo: true);
        Volumes.Changed += () =>
        {
            if (disposed) return;
            foreach (var c in channels) c.ApplyVolume();
            // Mute means quiet now, not once the sounds already playing have ended.
            if (Volumes.EffectsLevel == 0) StopOneShots();
        };
    }

    /// <summary>The folder, inside the data folder, where rendered music is kept between runs.</summary>
    public const string CacheFolderName = "sound-cache";

    /// <summary>
    /// Opens the sound device; without one, logs a single line and returns null. Rendered clips are kept in
    /// <paramref name="cacheFolder"/> when one is given; voice lines are read from <paramref name="voiceFolder"/>
    /// (the game's own assets by default).
    /// </summary>
    public static RaylibAudioOutput? TryOpen(Action<string> log, string? cacheFolder = null, string? voiceFolder = null, bool verbose = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        // Looking for a device that is not there makes the libraries complain at length; the game says it in one line.
        if (!verbose)
        {
            QuietAlsa.Apply();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        }
        Raylib.InitAudioDevice();
        if (!verbose) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log("No sound device: the game runs silent.");
            return null;
        }
        // Music streams hold two halves of this many frames (about 0.1 s each), so a slow frame
        // does not starve them before the next Update.
        Raylib.SetAudioStreamBufferSizeDefault(4096);
        Raylib.AttachAudioMixedProcessor(&Limit);
        return new RaylibAudioOutput(log, cacheFolder, voiceFolder);
    }

    /// <summary>The player's volumes and mute, applied to every channel as they change.</summary>
    public SoundMix Volumes { get; } = new();

    /// <summary>Waits until the synthesiser has the clip ready to play, or the limit has passed; true when it has.</summary>
    internal bool WaitUntilRendered(string clip, TimeSpan limit) => synth.WaitUntilReady(clip, limit);

    /// <summary>What the background renders have done about a clip so far (for tests that waited in vain).</summary>
    internal string RenderState(string clip) => synth.Describe(clip);

    /// <summary>Follows the player's settings from now on (applied at once, and live on every change).</summary>
    public void Follow(GameSettings s) => Volumes.Follow(s);

    public AudioChannel CreateChannel(string name)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var c = new Channel(this, name);
        channels.Add(c);
        return c;
    }

    /// <summary>
    /// Refills the music streams and starts music whose clip has just been rendered; call once a frame on the main
    /// thread, after the frame is shown: the first call lets the background renders begin.
    /// </summary>
    public void Update()
    {
        if (disposed) return;
        TakeOver();
        synth.Go();
        foreach (var c in channels) c.Update();
    }

    /// <summary>
    /// When set, <see cref="Dispose"/> leaves the device itself to the end of the process: closing it waits for
    /// the sound server to drain its buffer (well over a second with PulseAudio), which nobody needs to hear
    /// once the game is quitting. Everything the game loaded is still released, and the limiter detached.
    /// </summary>
    public bool LeaveDeviceToExit { get; set; }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Volumes.Unfollow();
        synth.Dispose();
        foreach (var c in channels) c.Unload();
        channels.Clear();
        foreach (var b in banks.Values) b.Unload();
        banks.Clear();
        foreach (var v in voiceBanks.Values) v?.Unload();
        voiceBanks.Clear();
        foreach (var w in wavs.Values) w.Free();
        wavs.Clear();
        Raylib.DetachAudioMixedProcessor(&Limit);
        if (!LeaveDeviceToExit) Raylib.CloseAudioDevice();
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
        if (synth.Knows(clip) || VoiceClips.IsVoice(clip)) return true;
        if (warned.Add(clip)) log($"Unknown sound clip \"{clip}\" is not played.");
        return false;
    }

    /// <summary>A music clip can start now: its stream's copy exists, or its samples are rendered.</summary>
    private bool CanStream(string clip) => wavs.ContainsKey(clip) || synth.IsReady(clip);

    private NativeWav Wav(string clip)
    {
        if (!wavs.TryGetValue(clip, out var w))
        {
            wavs[clip] = w = new NativeWav(synth.Get(clip));
            // The stream plays from its own copy; the samples need not be kept twice.
            synth.Forget(clip);
        }
        return w;
    }

    /// <summary>Plays a one-shot at a gain (1 is the clip's own level); a clip that will not load is logged once and skipped.</summary>
    private void PlayOneShot(string clip, float gain)
    {
        if (VoiceClips.IsVoice(clip))
        {
            Voice(clip)?.Play(Math.Min(1f, gain));
            return;
        }
        if (!banks.TryGetValue(clip, out var b)) banks[clip] = b = new EffectBank(synth.Get(clip));
        if (!b.Play(gain) && warned.Add(clip)) log($"Sound clip \"{clip}\" could not be loaded.");
    }

    /// <summary>A voice line's sounds, loaded from its file the first time it is spoken; null (logged once) if it will not load.</summary>
    private SoundVoices? Voice(string clip)
    {
        if (voiceBanks.TryGetValue(clip, out var v))
        {
            if (v != null) Used(clip);
            return v;
        }
        string path = VoiceClips.PathOf(clip, voiceFolder);
        Sound sound = default;
        if (File.Exists(path)) sound = Raylib.LoadSound(path);
        if (Raylib.IsSoundValid(sound)) v = new SoundVoices(sound, VoicesPerLevel);
        else
        {
            if (sound.FrameCount > 0) Raylib.UnloadSound(sound);
            log($"The voice line \"{clip}\" could not be loaded from {path}.");
        }
        voiceBanks[clip] = v;
        if (v != null) Used(clip);
        return v;
    }

    /// <summary>How many voice lines are loaded now (for tests).</summary>
    internal int VoicesLoaded => voiceBanks.Count(v => v.Value != null);

    /// <summary>Whether any effect or voice line is sounding (for tests).</summary>
    internal bool OneShotsPlaying => voiceBanks.Values.Any(v => v?.Playing == true) || banks.Values.Any(b => b.Playing);

    private void StopOneShots()
    {
        foreach (var b in banks.Values) b.Stop();
        foreach (var v in voiceBanks.Values) v?.Stop();
    }

    /// <summary>
    /// Voice lines kept loaded at most: a duel's two fighters and a stroll through the browser fit, and the
    /// one spoken longest ago (and not speaking) makes room, so a long session does not hold every line.
    /// </summary>
    private const int VoicesKept = 16;
    private readonly LinkedList<string> voiceUse = new();

    private void Used(string clip)
    {
        voiceUse.Remove(clip);
        voiceUse.AddFirst(clip);
        for (var node = voiceUse.Last; voiceUse.Count > VoicesKept && node != null;)
        {
            var before = node.Previous;
            if (voiceBanks.TryGetValue(node.Value, out var v) && v != null && !v.Playing)
            {
                v.Unload();
                voiceBanks.Remove(node.Value);
                voiceUse.Remove(node);
            }
            node = before;
        }
    }

    /// <summary>
    /// A music stream of a clip: read as it plays from its kept file when the cache holds it whole (nothing of
    /// it is held in memory), else from a copy of its samples.
    /// </summary>
    private Music OpenMusic(string clip)
    {
        StreamsOpened++;
        if (synth.StoredFile(clip) is { } file)
        {
            var m = Raylib.LoadMusicStream(file);
            if (Raylib.IsMusicValid(m))
            {
                StreamsFromFiles++;
                return m;
            }
        }
        return LoadMusic(Wav(clip));
    }

    /// <summary>How many music streams were opened (for tests).</summary>
    internal int StreamsOpened { get; private set; }

    /// <summary>How many music streams were opened on kept files rather than on samples in memory (for tests).</summary>
    internal int StreamsFromFiles { get; private set; }

    /// <summary>The music's samples held in memory now, in streams' copies or the synthesiser's (for tests).</summary>
    internal int ClipsInMemory => wavs.Count + synth.Held;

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
            Length = SynthCache.HeaderBytes + samples.Length * 2;
            Data = (byte*)NativeMemory.Alloc((nuint)Length);
            SynthCache.WriteHeader(new Span<byte>(Data, SynthCache.HeaderBytes), samples.Length, 0);
            MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(new Span<byte>(Data + SynthCache.HeaderBytes, samples.Length * 2));
        }

        public void Free()
        {
            if (Data == null) return;
            NativeMemory.Free(Data);
            Data = null;
        }
    }

    /// <summary>A few voices of one sound, played in turn so that quick repeats overlap.</summary>
    private sealed class SoundVoices
    {
        private readonly Sound[] v;
        private int next;

        public SoundVoices(Sound baseSound, int count)
        {
            v = new Sound[count];
            v[0] = baseSound;
            for (int k = 1; k < v.Length; k++) v[k] = Raylib.LoadSoundAlias(baseSound);
        }

        public bool Valid => v.All(x => Raylib.IsSoundValid(x));

        public bool Playing => v.Any(x => Raylib.IsSoundPlaying(x));

        public void Stop()
        {
            foreach (var x in v) Raylib.StopSound(x);
        }

        public void Play(float volume)
        {
            // A free voice if there is one, otherwise the one started longest ago.
            int pick = next;
            for (int k = 0; k < v.Length; k++)
            {
                int i = (next + k) % v.Length;
                if (!Raylib.IsSoundPlaying(v[i])) { pick = i; break; }
            }
            next = (pick + 1) % v.Length;
            Raylib.StopSound(v[pick]);
            Raylib.SetSoundVolume(v[pick], volume);
            Raylib.PlaySound(v[pick]);
        }

        public void Unload()
        {
            for (int k = v.Length - 1; k >= 1; k--) Raylib.UnloadSoundAlias(v[k]);
            Raylib.UnloadSound(v[0]);
        }
    }

    /// <summary>One effect at the pre-amplified levels, each level made the first time a one-shot needs it.</summary>
    private sealed class EffectBank
    {
        private readonly short[] samples;
        private readonly SoundVoices?[] voices = new SoundVoices?[levels.Length];
        private readonly bool[] broken = new bool[levels.Length];

        public EffectBank(short[] samples) => this.samples = samples;

        /// <summary>False if the level it needs would not load.</summary>
        public bool Play(float gain)
        {
            int l = 0;
            while (l < levels.Length - 1 && levels[l] < gain) l++;
            var v = voices[l] ??= Load(l);
            if (v == null) return false;
            v.Play(Math.Min(1f, gain / levels[l]));
            return true;
        }

        private SoundVoices? Load(int level)
        {
            if (broken[level]) return null;
            var scaled = new short[samples.Length];
            Mix.Louder(samples, scaled, levels[level], 0.98f);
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
            if (!Raylib.IsSoundValid(baseSound)) { broken[level] = true; return null; }
            var v = new SoundVoices(baseSound, VoicesPerLevel);
            if (!v.Valid) { v.Unload(); broken[level] = true; return null; }
            return v;
        }

        public void Stop()
        {
            foreach (var v in voices) v?.Stop();
        }

        public bool Playing => voices.Any(v => v?.Playing == true);

        public void Unload()
        {
            foreach (var v in voices) v?.Unload();
        }
    }

    private sealed class Channel : AudioChannel
    {
        private readonly RaylibAudioOutput owner;
        private readonly Dictionary<string, Music> streams = new(StringComparer.Ordinal);
        private string? current;
        // A clip asked for before it was rendered: it starts, from the beginning, as soon as it is ready.
        private string? waiting;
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
                ApplyVolume();
            }
        }

        public void ApplyVolume()
        {
            if (current != null && !owner.disposed) Raylib.SetMusicVolume(streams[current], owner.Volumes.Music(volume));
        }

        public bool IsPlaying => playing && !owner.disposed && (waiting != null || current != null && Raylib.IsMusicStreamPlaying(streams[current]));

        public void Play()
        {
            if (owner.OffThread) { DeferPlay(Clip); return; }
            if (owner.disposed) return;
            var clip = Clip?.Name;
            if (clip == null || !owner.Known(clip) || !owner.synth.Knows(clip))
            {
                if (clip != null && VoiceClips.IsVoice(clip) && owner.warned.Add(clip)) owner.log($"Sound clip \"{clip}\" cannot be streamed.");
                StopCurrent();
                return;
            }
            playing = true;
            if (streams.ContainsKey(clip) || owner.CanStream(clip))
            {
                StopCurrent();
                playing = true;
                Start(clip);
            }
            else
            {
                // What plays now goes on until the new clip is ready, so the change leaves no silence.
                waiting = clip;
                owner.synth.Hurry(clip);
            }
        }

        private void Start(string clip)
        {
            waiting = null;
            if (!streams.TryGetValue(clip, out var m))
            {
                m = owner.OpenMusic(clip);
                if (!Raylib.IsMusicValid(m))
                {
                    playing = false;
                    if (owner.warned.Add(clip)) owner.log($"Sound clip \"{clip}\" could not be streamed.");
                    return;
                }
                streams[clip] = m;
            }
            m.Looping = Loop;
            streams[clip] = m;
            current = clip;
            Raylib.SetMusicVolume(m, owner.Volumes.Music(volume));
            Raylib.PlayMusicStream(m);
            Raylib.UpdateMusicStream(m);
        }

        // Apart, so that the kept call is only made when there is one to keep.
        private void DeferPlay(AudioClipRef? clip) => owner.Defer(() => { Clip = clip; Play(); });
        private void DeferOneShot(AudioClipRef clip, float volumeScale) => owner.Defer(() => PlayOneShot(clip, volumeScale));

        public void Stop()
        {
            if (owner.OffThread) { owner.Defer(Stop); return; }
            if (owner.disposed) return;
            StopCurrent();
        }

        public void PlayOneShot(AudioClipRef clip, float volumeScale)
        {
            ArgumentNullException.ThrowIfNull(clip);
            if (owner.OffThread) { DeferOneShot(clip, volumeScale); return; }
            if (owner.disposed || !owner.Known(clip.Name)) return;
            float gain = owner.Volumes.OneShot(volume, volumeScale);
            if (!(gain > 0.0001f)) return;
            owner.PlayOneShot(clip.Name, gain);
        }

        public void Update()
        {
            if (!playing) return;
            if (waiting is { } next && owner.CanStream(next))
            {
                StopCurrent();
                playing = true;
                Start(next);
            }
            if (current == null) return;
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
            waiting = null;
            playing = false;
        }

        private void StopCurrent()
        {
            if (current != null) Raylib.StopMusicStream(streams[current]);
            current = null;
            waiting = null;
            playing = false;
        }
    }
}
