namespace BatoArena.Platform;

/// <summary>A sound clip known by name; the output decides what it sounds like.</summary>
public sealed class AudioClipRef
{
    public AudioClipRef(string name) => Name = name;
    public string Name { get; }
    public override string ToString() => Name;
}

/// <summary>One sound source: a music clip that may loop, with one-shots mixed over it.</summary>
public interface AudioChannel
{
    /// <summary>The channel's own clip (music). Setting it does not start it.</summary>
    AudioClipRef? Clip { get; set; }
    bool Loop { get; set; }
    /// <summary>The channel's own level, 0 to 1; one-shot scales multiply it.</summary>
    float Volume { get; set; }
    bool IsPlaying { get; }
    /// <summary>Starts <see cref="Clip"/> from the beginning.</summary>
    void Play();
    void Stop();
    /// <summary>Plays a clip once over whatever the channel plays, at the channel level times the scale (scales above 1 are louder).</summary>
    void PlayOneShot(AudioClipRef clip, float volumeScale);
}

/// <summary>Makes the channels of a game; the desktop plays them, tests record them.</summary>
public interface AudioOutput
{
    AudioChannel CreateChannel(string name);
}

/// <summary>What happened on a recording channel, in order.</summary>
public readonly record struct AudioEvent(string Channel, string Kind, string Clip, float Volume, bool Loop, double Time);

/// <summary>An output that plays nothing and remembers every call, for tests and headless play.</summary>
public sealed class RecordingAudioOutput : AudioOutput
{
    private readonly List<AudioEvent> events = new(1024);
    private readonly Func<double> clock;
    public RecordingAudioOutput(Func<double>? clock = null) => this.clock = clock ?? (() => 0);
    public IReadOnlyList<AudioEvent> Events => events;
    public bool Keep { get; set; } = true;
    public void Clear() => events.Clear();
    public AudioChannel CreateChannel(string name) => new Channel(this, name);

    private void Add(AudioEvent e) { if (Keep) events.Add(e); }

    private sealed class Channel : AudioChannel
    {
        private readonly RecordingAudioOutput owner;
        private readonly string name;
        public Channel(RecordingAudioOutput owner, string name) { this.owner = owner; this.name = name; }
        public AudioClipRef? Clip { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        public bool IsPlaying { get; private set; }
        public void Play() { IsPlaying = true; owner.Add(new AudioEvent(name, "play", Clip?.Name ?? "", Volume, Loop, owner.clock())); }
        public void Stop() { IsPlaying = false; owner.Add(new AudioEvent(name, "stop", Clip?.Name ?? "", Volume, Loop, owner.clock())); }
        public void PlayOneShot(AudioClipRef clip, float volumeScale) =>
            owner.Add(new AudioEvent(name, "oneshot", clip.Name, volumeScale, false, owner.clock()));
    }
}

/// <summary>An output that plays nothing, for a machine without a sound device.</summary>
public sealed class SilentAudioOutput : AudioOutput
{
    public AudioChannel CreateChannel(string name) => new Channel();
    private sealed class Channel : AudioChannel
    {
        public AudioClipRef? Clip { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        public bool IsPlaying { get; private set; }
        public void Play() => IsPlaying = true;
        public void Stop() => IsPlaying = false;
        public void PlayOneShot(AudioClipRef clip, float volumeScale) { }
    }
}
