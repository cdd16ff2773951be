using System.Runtime.InteropServices;

namespace BatoArena.Desktop.Audio;

/// <summary>The basic waveforms of the synthesiser.</summary>
internal enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>Small deterministic noise source (xorshift), so every render gives the same samples.</summary>
internal struct Noise
{
    private uint state;
    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value in [-1, 1).</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A value in [0, 1).</summary>
    public float Next01() => (Next() + 1f) * 0.5f;
}

/// <summary>Sine from a table: the music renders millions of samples at start-up.</summary>
internal static class Sine
{
    private const int Size = 4096;
    private static readonly float[] table = Build();

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }

    /// <summary>Sine of a phase given in cycles (any real number).</summary>
    public static float Of(double phase)
    {
        double p = phase - Math.Floor(phase);
        double f = p * Size;
        int i = (int)f;
        float frac = (float)(f - i);
        return table[i] + (table[i + 1] - table[i]) * frac;
    }
}

/// <summary>A phase-accumulating oscillator with band-limited edges for square and saw.</summary>
internal struct Oscillator
{
    private double phase;

    public Oscillator(double startPhase) => phase = startPhase;

    public float Next(Waveform wave, double freq, ref Noise noise, float pulseWidth = 0.5f)
    {
        double dt = freq / SoundSynth.SampleRate;
        double p = phase;
        phase += dt;
        if (phase >= 1) phase -= Math.Floor(phase);
        switch (wave)
        {
            case Waveform.Sine:
                return Sine.Of(p);
            case Waveform.Saw:
                return (float)(2 * p - 1 - PolyBlep(p, dt));
            case Waveform.Square:
            {
                double v = p < pulseWidth ? 1 : -1;
                v += PolyBlep(p, dt);
                double q = p - pulseWidth; if (q < 0) q += 1;
                v -= PolyBlep(q, dt);
                return (float)(v - (2 * pulseWidth - 1)); // a narrow pulse has a DC offset: take it out
            }
            case Waveform.Triangle:
                // Its harmonics fall off fast enough that the plain shape does not alias audibly.
                return (float)(4 * Math.Abs(p - 0.5) - 1);
            default:
                return noise.Next();
        }
    }

    private static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

/// <summary>Attack, decay, sustain, release; times in seconds, the gate is the held length.</summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public float At(float t, float gate)
    {
        if (t < 0) return 0;
        if (t < gate) return Held(t);
        float r = t - gate;
        if (r >= Release) return 0;
        return Held(gate) * (1 - r / Release);
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1 - (1 - Sustain) * (t / Decay);
        return Sustain;
    }

    public int TotalSamples(float gate) => (int)((gate + Release) * SoundSynth.SampleRate) + 1;
}

/// <summary>Two-pole state-variable filter (trapezoidal), stable under fast cutoff changes.</summary>
internal struct Svf
{
    private float ic1, ic2, a1, a2, a3, k;
    public float Low, Band, High;

    public Svf(float cutoff, float q) : this() => Set(cutoff, q);

    public void Set(float cutoff, float q)
    {
        float fc = Math.Clamp(cutoff, 10f, SoundSynth.SampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / SoundSynth.SampleRate);
        k = 1f / Math.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = v2; Band = v1; High = x - k * v1 - v2;
    }
}

/// <summary>One-pole low-pass; <see cref="HighOf"/> gives the matching high-pass.</summary>
internal struct OnePole
{
    private float a, z;
    public OnePole(float cutoff) { a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / SoundSynth.SampleRate); z = 0; }
    public float Low(float x) { z += a * (x - z); return z; }
    public float HighOf(float x) { z += a * (x - z); return x - z; }
}

/// <summary>
/// The buffers a song is made in (its loop, the stretch its echo reads behind it and the sound of the note being added), kept
/// by the renderer that owns them and used again by its next note and its next song, so that rendering leaves
/// next to no garbage (a song's notes alone made some 4 MB of it). Let go with <see cref="Release"/> once the
/// renderer has no more to render. One renderer renders one clip at a time with them.
/// </summary>
internal sealed class SynthScratch
{
    private float[]? main;
    private float[]? delay;
    private float[]? note;

    /// <summary>The main bus, silent over its first <paramref name="length"/> samples.</summary>
    public float[] Bus(int length) => Take(ref main, length);

    /// <summary>The stretch of a song an echo still reads behind it, silent over its first <paramref name="length"/> samples.</summary>
    public float[] Delay(int length) => Take(ref delay, length);

    /// <summary>One note's sound, silent, <paramref name="length"/> samples long: a song adds it where it plays before making the next.</summary>
    public Span<float> Note(int length) => Take(ref note, length).AsSpan(0, length);

    private static float[] Take(ref float[]? kept, int length)
    {
        if (kept == null || kept.Length < length) kept = new float[length];
        else Array.Clear(kept, 0, length);
        return kept;
    }

    /// <summary>Lets go of the buffers; true if it held any.</summary>
    public bool Release()
    {
        bool held = main != null || delay != null || note != null;
        main = null;
        delay = null;
        note = null;
        return held;
    }
}

/// <summary>Buffers, mixing and levels.</summary>
internal static class Mix
{
    public static int Samples(double seconds) => (int)Math.Round(seconds * SoundSynth.SampleRate);

    /// <summary>Adds a sound into a loop, wrapping past the end so the loop joins without a seam.</summary>
    public static void AddWrapped(Span<float> loop, ReadOnlySpan<float> sound, int start, float gain)
    {
        int n = loop.Length;
        int pos = ((start % n) + n) % n;
        for (int i = 0; i < sound.Length; i++)
        {
            loop[pos] += sound[i] * gain;
            if (++pos == n) pos = 0;
        }
    }

    /// <summary>Adds a sound into a buffer, cutting what falls outside.</summary>
    public static void Add(float[] into, float[] sound, int start, float gain)
    {
        int end = Math.Min(into.Length, start + sound.Length);
        for (int i = Math.Max(0, start); i < end; i++) into[i] += sound[i - start] * gain;
    }

    public static float Peak(ReadOnlySpan<float> data)
    {
        float p = 0;
        foreach (float v in data) { float a = Math.Abs(v); if (a > p) p = a; }
        return p;
    }

    /// <summary>Takes out any DC offset: the mean of a loop (exact and seamless), or a 15 Hz high-pass for a one-shot.</summary>
    public static void RemoveDc(Span<float> data, bool loop)
    {
        if (loop)
        {
            double sum = 0;
            foreach (float v in data) sum += v;
            float mean = (float)(sum / Math.Max(1, data.Length));
            for (int i = 0; i < data.Length; i++) data[i] -= mean;
            return;
        }
        var hp = new OnePole(15);
        for (int i = 0; i < data.Length; i++) data[i] = hp.HighOf(data[i]);
    }

    /// <summary>Scales to the given peak and converts to 16-bit PCM.</summary>
    public static short[] ToPcm(ReadOnlySpan<float> data, float peak)
    {
        float g = Gain(data, peak);
        var pcm = new short[data.Length];
        for (int i = 0; i < data.Length; i++) pcm[i] = Pcm(data[i], g);
        return pcm;
    }

    /// <summary>
    /// <see cref="ToPcm"/> written over the start of the samples' own memory (each sample is read before the
    /// half-as-wide one that overlaps it is written); the samples are gone afterwards.
    /// </summary>
    public static ReadOnlySpan<short> ToPcmInPlace(Span<float> data, float peak)
    {
        float g = Gain(data, peak);
        var pcm = MemoryMarshal.Cast<float, short>(data);
        for (int i = 0; i < data.Length; i++) pcm[i] = Pcm(data[i], g);
        return pcm[..data.Length];
    }

    private static float Gain(ReadOnlySpan<float> data, float peak)
    {
        float p = Peak(data);
        return p > 0 ? peak / p : 0;
    }

    private static short Pcm(float v, float g) => (short)Math.Clamp(MathF.Round(v * g * 32767f), -32767f, 32767f);

    /// <summary>Short fades at both ends of a one-shot, so it never starts or stops with a click.</summary>
    public static void FadeEnds(float[] data, float fadeIn = 0.001f, float fadeOut = 0.01f)
    {
        int a = Math.Min(data.Length / 2, Samples(fadeIn));
        int b = Math.Min(data.Length / 2, Samples(fadeOut));
        for (int i = 0; i < a; i++) data[i] *= (float)i / a;
        for (int i = 0; i < b; i++) data[data.Length - 1 - i] *= (float)i / b;
    }

    /// <summary>Linear below the knee, bends smoothly towards the ceiling above it.</summary>
    public static float SoftClip(float x, float knee, float ceiling)
    {
        float a = Math.Abs(x);
        if (a <= knee) return x;
        float room = ceiling - knee;
        float y = knee + room * MathF.Tanh((a - knee) / room);
        return x < 0 ? -y : y;
    }

    /// <summary>
    /// Makes a louder copy without harsh distortion: amplifies by <paramref name="gain"/> and turns the
    /// level down smoothly wherever it would pass <paramref name="ceiling"/> (the gain falls just before
    /// a peak and recovers over about 60 ms).
    /// </summary>
    public static void Louder(ReadOnlySpan<short> source, Span<short> target, float gain, float ceiling)
    {
        int n = source.Length;
        if (gain <= 1f)
        {
            for (int i = 0; i < n; i++) target[i] = (short)MathF.Round(source[i] * gain);
            return;
        }
        float limit = ceiling * 32767f;
        var g = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = Math.Abs(source[i]) * gain;
            g[i] = a > limit ? limit / a : 1f;
        }
        float attack = 1 - MathF.Exp(-1f / (0.002f * SoundSynth.SampleRate));
        float release = 1 - MathF.Exp(-1f / (0.06f * SoundSynth.SampleRate));
        float env = 1f;
        for (int i = n - 1; i >= 0; i--) { env = Math.Min(g[i], env + (1 - env) * attack); g[i] = env; }
        env = 1f;
        for (int i = 0; i < n; i++) { env = Math.Min(g[i], env + (1 - env) * release); g[i] = env; }
        for (int i = 0; i < n; i++)
            target[i] = (short)MathF.Round(Math.Clamp(source[i] * gain * g[i], -limit, limit));
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
