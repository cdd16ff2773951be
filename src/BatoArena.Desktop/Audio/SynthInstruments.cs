/*
 * Synthesises single notes and drum hits as float samples, one routine for each kind of sound,
 * with the enums here choosing the routine. A pitched note goes from its MIDI number to a
 * frequency in hertz, then to a voice that writes into the note buffer borrowed from the caller's
 * SynthScratch; a drum hit fills a newly allocated array. The seed starts the one noise source a
 * sound draws on, so the same arguments give the same samples. Sounds are not scaled to a common
 * peak here, and they end at or near zero, through their envelope or a closing fade.
 */
namespace BatoArena.Desktop.Audio;

/// <summary>The pitched voices the songs use.</summary>
internal enum Instrument
{
    /// <summary>
    /// A new value also needs a case in Voices.Note, which throws for any value it does not list.
    /// </summary>
    SquareLead, SawLead, SoftLead, Brass, Bell, Marimba, Pluck, Piano, Pad, Bass, PluckBass, Arp, Keys,
}

/// <summary>The unpitched drum and percussion hits.</summary>
internal enum Drum
{
    /// <summary>
    /// Each value maps in Voices.Hit to a routine and its settings; several drums share a routine
    /// and differ only in those numbers.
    /// </summary>
    Kick, Snare, ClosedHat, OpenHat, Clap, LowTom, MidTom, Timpani, MarchSnare, Crash,
    Doum, Tek, Riq, Shaker, Sleigh, Conga, Clave, SoftKick, Brush, Tick,
}

/// <summary>Renders one note or one drum hit into its own buffer, tail included.</summary>
internal static class Voices
{
    /// <summary>
    /// A float, so that i / Sr with an integer sample index gives fractional seconds instead of
    /// integer division.
    /// </summary>
    private const float Sr = SoundSynth.SampleRate;

    /// <summary>
    /// The returned span lies in the scratch's single note buffer, so the next Note call on the
    /// same scratch overwrites it: mix or copy it first. The gate is the held length in seconds,
    /// and the result runs on past it where the voice has a release. Marimba, Pluck and PluckBass
    /// do not take the gate and have a fixed length.
    /// </summary>
    public static Span<float> Note(Instrument ins, int midi, float gate, uint seed, SynthScratch scratch)
    {
        double f = Mix.MidiToHz(midi);
        // Noise is a struct, so it travels by ref: a copy would repeat the same values instead of
        // moving the sequence on. The voices mark the parameter scoped because they return a span,
        // which the compiler could otherwise assume refers to this local and refuse to let out.
        var noise = new Noise(seed);
        switch (ins)
        {
            case Instrument.SquareLead:
                return Subtractive(scratch, f, gate, new Adsr(0.005f, 0.12f, 0.6f, 0.12f), Waveform.Square, 0.35f, 2800, 900, 0.8f, 5.5f, 0.004f, ref noise);
            case Instrument.SawLead:
                return Subtractive(scratch, f, gate, new Adsr(0.004f, 0.1f, 0.7f, 0.1f), Waveform.Saw, 0.5f, 3200, 2200, 1.1f, 6f, 0.003f, ref noise, detune: 1.006);
            case Instrument.SoftLead:
                return Subtractive(scratch, f, gate, new Adsr(0.04f, 0.2f, 0.7f, 0.35f), Waveform.Triangle, 0.5f, 2400, 300, 0.7f, 5f, 0.006f, ref noise);
            case Instrument.Brass:
                return BrassVoice(scratch, f, gate, ref noise);
            case Instrument.Bell:
                return Fm(scratch, f, gate, 3.5, 3.2f, 1.6f, 1.4f, ref noise);
            case Instrument.Keys:
                return Fm(scratch, f, gate, 1.0, 1.2f, 0.9f, 0.45f, ref noise);
            case Instrument.Marimba:
                return MarimbaVoice(scratch, f, ref noise);
            case Instrument.Pluck:
                return KarplusStrong(scratch, f, 1.6f, 0.996f, 0.55f, ref noise);
            case Instrument.PluckBass:
                return KarplusStrong(scratch, f, 1.0f, 0.994f, 0.35f, ref noise);
            case Instrument.Piano:
                return PianoVoice(scratch, f, gate, ref noise);
            case Instrument.Pad:
                return Subtractive(scratch, f, gate, new Adsr(0.35f, 0.5f, 0.8f, 0.6f), Waveform.Saw, 0.5f, 1300, 0, 0.7f, 0.3f, 0.0f, ref noise, detune: 1.008, voices: 2);
            case Instrument.Bass:
                return BassVoice(scratch, f, gate, ref noise);
            case Instrument.Arp:
                return Subtractive(scratch, f, gate, new Adsr(0.002f, 0.09f, 0.25f, 0.08f), Waveform.Square, 0.25f, 3000, 1500, 1.4f, 0, 0, ref noise);
            default:
                throw new ArgumentOutOfRangeException(nameof(ins));
        }
    }

    /// <summary>Oscillators through a resonant low-pass whose cutoff follows the envelope.</summary>
    private static Span<float> Subtractive(SynthScratch scratch, double f, float gate, Adsr env, Waveform wave, float pw, float cutoff, float envCut, float q,
        float vibRate, float vibDepth, scoped ref Noise noise, double detune = 1.0, int voices = 1)
    {
        var outp = scratch.Note(env.TotalSamples(gate));
        // Any detune other than 1 doubles the count: the pad, with two voices, runs four
        // oscillators, and the saw lead two.
        var osc = new Oscillator[voices * (detune != 1.0 ? 2 : 1)];
        // Random start phases keep the oscillators from all beginning in step. They are drawn
        // before anything else, so changing the number of oscillators changes the later draws for
        // the same seed.
        for (int i = 0; i < osc.Length; i++) osc[i] = new Oscillator(noise.Next01());
        var filt = new Svf(cutoff, q);
        float norm = 1f / osc.Length;
        var spread = new double[osc.Length];
        // Spreads the pitches evenly in ratio around f, so the note stays in tune as a whole. Four
        // oscillators get the exponents -1.5, -0.5, 0.5 and 1.5; two get -0.5 and 0.5.
        for (int v = 0; v < osc.Length; v++) spread[v] = osc.Length == 1 ? 1 : Math.Pow(detune, v - (osc.Length - 1) * 0.5);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            float e = env.At(t, gate);
            // Set computes a tangent, so the cutoff is refreshed only every 32 samples, starting
            // with the first. It leaves the filter's memory alone, so the sound carries on through
            // each change. For the square lead the cutoff peaks at 2800 + 900 = 3700 Hz and
            // sustains at 2800 + 900 * 0.6 = 3340 Hz.
            if ((i & 31) == 0) filt.Set(cutoff + envCut * e, q);
            // Vibrato scales the frequency, and its depth grows from nothing to full over the
            // first third of a second, so short notes stay steady.
            double vib = 1 + vibDepth * Sine.Of(t * vibRate) * Math.Min(1, t * 3);
            float s = 0;
            for (int v = 0; v < osc.Length; v++)
                s += osc[v].Next(wave, f * vib * spread[v], ref noise, pw);
            filt.Process(s * norm);
            // Low holds the result of the Process call just above, so the order matters. The
            // envelope reaches zero at the end of its release, which is why this voice needs no
            // FadeTail.
            outp[i] = filt.Low * e;
        }
        return outp;
    }

    private static Span<float> BrassVoice(SynthScratch scratch, double f, float gate, scoped ref Noise noise)
    {
        var env = new Adsr(0.06f, 0.25f, 0.75f, 0.18f);
        var outp = scratch.Note(env.TotalSamples(gate));
        var a = new Oscillator(noise.Next01());
        var b = new Oscillator(noise.Next01());
        var filt = new Svf(400, 0.9f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            float e = env.At(t, gate);
            // The "blat": the filter opens faster than the level rises, then settles.
            float bright = Math.Min(1, t / 0.08f) * (0.75f + 0.25f * MathF.Exp(-t * 4));
            // The cutoff follows both brightness and level: on a long held note it settles towards
            // 300 + 3200 * 0.75 * 0.75 = 2100 Hz, and it closes to 300 Hz with the release.
            if ((i & 31) == 0) filt.Set(300 + 3200 * bright * e, 0.9f);
            double vib = 1 + 0.004 * Sine.Of(t * 5.2) * Math.Min(1, t * 2);
            // The second saw is 0.4% sharp, so the pair beats slowly: about 1.8 times a second at
            // 440 Hz. The sum is halved before the filter to make up for there being two.
            float s = a.Next(Waveform.Saw, f * vib, ref noise) + b.Next(Waveform.Saw, f * vib * 1.004, ref noise);
            filt.Process(s * 0.5f);
            outp[i] = filt.Low * e;
        }
        return outp;
    }

    /// <summary>Two-operator FM: bells (odd ratio) and electric keys (ratio 1).</summary>
    private static Span<float> Fm(SynthScratch scratch, double f, float gate, double ratio, float index, float decay, float hold, scoped ref Noise noise)
    {
        // A short gate still rings for the hold time plus one and a half decays: at least 1.4 +
        // 2.4 = 3.8 s for the bell. A longer gate only lengthens the buffer; it does not slow the
        // decay.
        float len = Math.Max(gate, hold) + decay * 1.5f;
        var outp = scratch.Note(Mix.Samples(len));
        double pc = noise.Next01(), pm = 0;
        double dc = f / Sr, dm = f * ratio / Sr;
        // Decays as running products: one multiply a sample instead of an exponential.
        float amp = 1, idx = index;
        // Per-sample factors: after one decay time the level is down to e^-3, about 5%, and the
        // modulation to e^-4, about 2%. The modulation dies first, so the tone turns purer as it
        // fades.
        float kAmp = MathF.Exp(-3f / decay / Sr), kIdx = MathF.Exp(-4f / decay / Sr);
        int attack = Mix.Samples(0.002);
        for (int i = 0; i < outp.Length; i++)
        {
            float m = Sine.Of(pm) * idx;
            float a = i < attack ? amp * i / attack : amp;
            // The modulation index is in radians while Sine.Of counts cycles, hence the division
            // by 2 pi.
            outp[i] = Sine.Of(pc + m / (2 * MathF.PI)) * a;
            pc += dc; pm += dm;
            amp *= kAmp; idx *= kIdx;
        }
        FadeTail(outp, 0.05f);
        return outp;
    }

    /// <summary>
    /// A struck bar built from three sines that fade at very different rates (7, 28 and 120 per
    /// second), so the bright strike is gone quickly and the fundamental is left ringing.
    /// </summary>
    private static Span<float> MarimbaVoice(SynthScratch scratch, double f, scoped ref Noise noise)
    {
        var outp = scratch.Note(Mix.Samples(0.7));
        double p = noise.Next01();
        float body = 1, over = 0.35f, knock = 0.2f;
        float kb = MathF.Exp(-7f / Sr), ko = MathF.Exp(-28f / Sr), kk = MathF.Exp(-120f / Sr);
        int attack = Mix.Samples(0.0015);
        for (int i = 0; i < outp.Length; i++)
        {
            double t = i / (double)Sr;
            float s = body * Sine.Of(p + f * t) + over * Sine.Of(f * 3.93 * t) + knock * Sine.Of(f * 9.2 * t);
            outp[i] = i < attack ? s * i / attack : s;
            body *= kb; over *= ko; knock *= kk;
        }
        FadeTail(outp, 0.03f);
        return outp;
    }

    /// <summary>Plucked string: a noise burst circulating in a damped delay line.</summary>
    private static Span<float> KarplusStrong(SynthScratch scratch, double f, float length, float feedback, float brightness, scoped ref Noise noise)
    {
        var outp = scratch.Note(Mix.Samples(length));
        // One trip round the line is one cycle of the note, so the pitch is set by a whole number
        // of samples. The minimum of 2 keeps the line usable at very high frequencies.
        int period = Math.Max(2, (int)Math.Round(Sr / f));
        var line = new float[period];
        // Brightness acts twice: here it sets how much treble the starting burst has (0.55 gives
        // 4800 Hz), and in the loop how little is lost on each pass.
        var pre = new OnePole(1500 + 6000 * brightness);
        for (int i = 0; i < period; i++) line[i] = pre.Low(noise.Next());
        int pos = 0;
        float prev = 0;
        for (int i = 0; i < outp.Length; i++)
        {
            float cur = line[pos];
            // Averaging with the previous sample wears down the treble first. At brightness 0.55
            // the weights are 0.775 for cur and 0.225 for prev; they add up to 1, so feedback
            // alone bounds the loop gain, and it must stay below 1 for the string to die away.
            float avg = feedback * (brightness * cur + (1 - brightness) * 0.5f * (cur + prev));
            prev = cur;
            line[pos] = avg;
            // The 40-sample ramp softens the onset in the output only; the line keeps the full
            // value.
            outp[i] = cur * Math.Min(1, i / 40f);
            if (++pos == period) pos = 0;
        }
        FadeTail(outp, 0.08f);
        return outp;
    }

    /// <summary>
    /// Four slightly stretched harmonics, the higher ones quieter and quicker to fade. The extra
    /// 1.2 s after the gate leaves room for the damper.
    /// </summary>
    private static Span<float> PianoVoice(SynthScratch scratch, double f, float gate, scoped ref Noise noise)
    {
        float len = gate + 1.2f;
        var outp = scratch.Note(Mix.Samples(len));
        double p = noise.Next01();
        float h1 = 1, h2 = 0.45f, h3 = 0.2f, h4 = 0.08f, damp = 1;
        float k1 = MathF.Exp(-1.1f / Sr), k2 = MathF.Exp(-2.2f / Sr), k3 = MathF.Exp(-3.5f / Sr), k4 = MathF.Exp(-6f / Sr);
        float kd = MathF.Exp(-5f / Sr);
        int release = Mix.Samples(gate), attack = Mix.Samples(0.003);
        for (int i = 0; i < outp.Length; i++)
        {
            // Kept in double because f * t is a phase counted from the start of the note, and
            // float rounding would grow coarser as it climbs.
            double t = i / (double)Sr;
            float s = h1 * Sine.Of(p + f * t) + h2 * Sine.Of(2 * f * t * 1.0005)
                    + h3 * Sine.Of(3 * f * t * 1.001) + h4 * Sine.Of(4 * f * t * 1.002);
            outp[i] = s * damp * (i < attack ? (float)i / attack : 1);
            h1 *= k1; h2 *= k2; h3 *= k3; h4 *= k4;
            // Releasing the key adds a second decay on top of the harmonics' own; by the end of
            // the 1.2 s it alone is down to e^-6, about 0.25%.
            if (i >= release) damp *= kd;
        }
        FadeTail(outp, 0.05f);
        return outp;
    }

    /// <summary>
    /// A filtered saw over a sine at the same pitch, which keeps the fundamental solid as the
    /// filter closes. Both start at phase 0, where each gives zero. Neither waveform draws noise,
    /// so the seed does not alter this voice.
    /// </summary>
    private static Span<float> BassVoice(SynthScratch scratch, double f, float gate, scoped ref Noise noise)
    {
        var env = new Adsr(0.004f, 0.15f, 0.7f, 0.06f);
        var outp = scratch.Note(env.TotalSamples(gate));
        var saw = new Oscillator(0);
        var sub = new Oscillator(0);
        var filt = new Svf(500, 1.0f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            float e = env.At(t, gate);
            // The cutoff drops from 1620 Hz at the start to about 565 Hz after 0.1 s, which gives
            // the note its plucked edge.
            if ((i & 31) == 0) filt.Set(220 + 1400 * MathF.Exp(-t * 14), 1.1f);
            filt.Process(saw.Next(Waveform.Saw, f, ref noise));
            outp[i] = (filt.Low * 0.7f + 0.6f * sub.Next(Waveform.Sine, f, ref noise)) * e;
        }
        return outp;
    }

    /// <summary>
    /// Fades linearly to exactly zero on the last sample: with n = 4 the last four are scaled by
    /// 0.75, 0.5, 0.25 and 0. A buffer shorter than the fade is faded over its whole length, and an
    /// empty one is left alone.
    /// </summary>
    private static void FadeTail(Span<float> data, float seconds)
    {
        int n = Math.Min(data.Length, Mix.Samples(seconds));
        for (int i = 0; i < n; i++) data[data.Length - 1 - i] *= (float)i / n;
    }

    // ---- drums ----

    public static float[] Hit(Drum drum, uint seed)
    {
        // Unlike Note, each call returns an array of its own, so the caller may keep it across
        // further calls.
        var noise = new Noise(seed);
        switch (drum)
        {
            case Drum.Kick: return Thump(0.38f, 48, 120, 32, 7.5f, 0.35f, ref noise);
            case Drum.SoftKick: return Thump(0.4f, 46, 70, 25, 8f, 0.08f, ref noise);
            case Drum.Doum: return Thump(0.5f, 92, 40, 30, 6f, 0.15f, ref noise);
            case Drum.LowTom: return Thump(0.45f, 95, 50, 18, 7f, 0.12f, ref noise);
            case Drum.MidTom: return Thump(0.4f, 150, 70, 18, 8f, 0.12f, ref noise);
            case Drum.Conga: return Thump(0.3f, 210, 40, 30, 13f, 0.25f, ref noise);
            case Drum.Snare: return SnareHit(0.26f, 185, 14f, 1800, 0.8f, ref noise);
            case Drum.MarchSnare: return SnareHit(0.22f, 240, 18f, 3200, 1.0f, ref noise);
            case Drum.Brush: return NoiseHit(0.3f, 0.03f, 9f, 2500, 0.7f, false, ref noise);
            case Drum.ClosedHat: return NoiseHit(0.07f, 0.0005f, 55f, 8000, 0.8f, true, ref noise);
            case Drum.OpenHat: return NoiseHit(0.35f, 0.0005f, 9f, 7500, 0.8f, true, ref noise);
            case Drum.Shaker: return NoiseHit(0.09f, 0.012f, 45f, 6000, 0.9f, true, ref noise);
            case Drum.Riq: return Jingle(0.12f, 4200, 30f, ref noise);
            case Drum.Sleigh: return Jingle(0.16f, 5600, 22f, ref noise);
            case Drum.Tek: return TekHit(ref noise);
            case Drum.Clap: return ClapHit(ref noise);
            case Drum.Timpani: return TimpaniHit(ref noise);
            case Drum.Crash: return CrashHit(ref noise);
            case Drum.Clave: return Ping(0.08f, 2500, 50f, ref noise);
            case Drum.Tick: return Ping(0.04f, 3800, 90f, ref noise);
            default: throw new ArgumentOutOfRangeException(nameof(drum));
        }
    }

    /// <summary>A sine whose pitch falls fast: kicks, toms, hand drums.</summary>
    public static float[] Thump(float len, float baseHz, float sweepHz, float sweepRate, float decay, float click, ref Noise noise)
    {
        var outp = new float[Mix.Samples(len)];
        double phase = 0;
        var lp = new OnePole(3000);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            // The pitch falls from baseHz + sweepHz towards baseHz: the kick goes from 168 Hz to
            // about 53 Hz in 0.1 s. Because it moves, the phase is summed step by step rather than
            // taken as hz * t.
            double hz = baseHz + sweepHz * Math.Exp(-t * sweepRate);
            phase += hz / Sr;
            float body = Sine.Of(phase) * MathF.Exp(-t * decay);
            float c = click * lp.Low(noise.Next()) * MathF.Exp(-t * 300);
            outp[i] = (body + c) * Math.Min(1, t / 0.0008f);
        }
        FadeTail(outp, 0.02f);
        return outp;
    }

    private static float[] SnareHit(float len, float toneHz, float decay, float noiseHz, float wires, ref Noise noise)
    {
        var outp = new float[Mix.Samples(len)];
        var hp = new Svf(noiseHz, 0.7f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            // The drum head starts at 1.3 times toneHz and settles to it within a fraction of a
            // second. Its fade is fixed at 25 per second; decay shapes only the wires' noise
            // below.
            float tone = Sine.Of(toneHz * t * (1 + 0.3 * Math.Exp(-t * 40))) * MathF.Exp(-t * 25) * 0.6f;
            hp.Process(noise.Next());
            float n = (hp.High * 0.6f + hp.Band * 0.5f) * MathF.Exp(-t * decay) * wires;
            outp[i] = (tone + n) * Math.Min(1, t / 0.0005f);
        }
        FadeTail(outp, 0.02f);
        return outp;
    }

    /// <summary>
    /// The attack must be above zero, since the first sample would otherwise divide zero by zero.
    /// The high flag picks the filter's high-pass output, as for hats and shaker, or its band-pass,
    /// as for the brush.
    /// </summary>
    private static float[] NoiseHit(float len, float attack, float decay, float cutoff, float q, bool high, ref Noise noise)
    {
        var outp = new float[Mix.Samples(len)];
        var f = new Svf(cutoff, q);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            f.Process(noise.Next());
            float env = Math.Min(1, t / attack) * MathF.Exp(-t * decay);
            outp[i] = (high ? f.High : f.Band) * env;
        }
        FadeTail(outp, 0.01f);
        return outp;
    }

    /// <summary>Metal jingles: a few inharmonic high partials and bright noise, shaken twice.</summary>
    private static float[] Jingle(float len, float centre, float decay, ref Noise noise)
    {
        var outp = new float[Mix.Samples(len)];
        var f = new Svf(centre * 1.3f, 0.8f);
        float[] partials = { centre, centre * 1.37f, centre * 1.71f, centre * 2.13f };
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            // The second shake enters at 25 ms, at half strength and with a faster fade. For the
            // riq the level has sunk to about 0.47 by then and jumps back to about 0.97.
            float env = MathF.Exp(-t * decay) + 0.5f * (t > 0.025f ? MathF.Exp(-(t - 0.025f) * decay * 1.3f) : 0);
            f.Process(noise.Next());
            float ring = 0;
            foreach (float p in partials) ring += Sine.Of(p * t);
            outp[i] = (f.High * 0.7f + ring * 0.12f) * env * Math.Min(1, t / 0.001f);
        }
        FadeTail(outp, 0.01f);
        return outp;
    }

    private static float[] TekHit(ref Noise noise)
    {
        var outp = new float[Mix.Samples(0.12)];
        var f = new Svf(3500, 2.0f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            f.Process(noise.Next());
            outp[i] = (f.Band * 1.6f * MathF.Exp(-t * 45) + 0.5f * Sine.Of(720 * t) * MathF.Exp(-t * 60)) * Math.Min(1, t / 0.0004f);
        }
        FadeTail(outp, 0.01f);
        return outp;
    }

    private static float[] ClapHit(ref Noise noise)
    {
        var outp = new float[Mix.Samples(0.3)];
        var f = new Svf(1300, 1.2f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            f.Process(noise.Next());
            float env = 0;
            for (int k = 0; k < 3; k++)
            {
                // Bursts start 11 ms apart, each falling to about 6% before the next one jumps
                // back to full. Taking the maximum instead of a sum keeps the envelope from
                // passing 1.
                float tk = t - k * 0.011f;
                if (tk >= 0 && tk < 0.011f) env = Math.Max(env, MathF.Exp(-tk * 250));
            }
            // From 22 ms a much slower decay takes over as the tail of the clap.
            if (t >= 0.022f) env = Math.Max(env, MathF.Exp(-(t - 0.022f) * 16));
            outp[i] = f.Band * 2.2f * env;
        }
        FadeTail(outp, 0.02f);
        return outp;
    }

    private static float[] TimpaniHit(ref Noise noise)
    {
        var outp = new float[Mix.Samples(1.2)];
        var lp = new OnePole(900);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            // The pitch begins 4% sharp, near 85 Hz, and relaxes to 82 Hz; the upper partials
            // follow it because they are multiples of hz.
            float hz = 82 * (1 + 0.04f * MathF.Exp(-t * 10));
            float s = Sine.Of(hz * t) * MathF.Exp(-t * 2.6f)
                    + 0.4f * Sine.Of(hz * 1.51 * t) * MathF.Exp(-t * 3.5f)
                    + 0.25f * Sine.Of(hz * 1.99 * t) * MathF.Exp(-t * 4.5f)
                    + 0.6f * lp.Low(noise.Next()) * MathF.Exp(-t * 40);
            outp[i] = s * Math.Min(1, t / 0.002f);
        }
        FadeTail(outp, 0.05f);
        return outp;
    }

    /// <summary>Cymbal: detuned square partials and high noise, a long shimmer.</summary>
    private static float[] CrashHit(ref Noise noise)
    {
        var outp = new float[Mix.Samples(1.6)];
        float[] hz = { 296f, 413f, 538f, 761f, 897f, 1205f };
        var ph = new double[hz.Length];
        var f = new Svf(6500, 0.6f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            float metal = 0;
            for (int k = 0; k < hz.Length; k++)
            {
                ph[k] += hz[k] / Sr;
                // Each partial adds 1 in the first half of its cycle and -1 in the second, so the
                // six together stay within -6 and 6, or 0.48 either way after the scaling below.
                metal += ph[k] - Math.Floor(ph[k]) < 0.5 ? 1 : -1;
            }
            f.Process(noise.Next() * 0.8f + metal * 0.08f);
            // Two decays add up: a fast one for the strike and a slow one for the shimmer, from
            // 1.4 at the start to about 0.71 after 0.1 s, by which time the slow part carries
            // nearly all of it.
            outp[i] = f.High * (MathF.Exp(-t * 2.4f) * 0.8f + 0.6f * MathF.Exp(-t * 20)) * Math.Min(1, t / 0.001f);
        }
        FadeTail(outp, 0.1f);
        return outp;
    }

    /// <summary>
    /// Two sines in a ratio of 1.48 sound like struck wood rather than a chord. The clave has
    /// decayed only to about 2% when its buffer ends, so the closing fade is needed to avoid a
    /// click.
    /// </summary>
    private static float[] Ping(float len, float hz, float decay, ref Noise noise)
    {
        var outp = new float[Mix.Samples(len)];
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            outp[i] = (Sine.Of(hz * t) + 0.4f * Sine.Of(hz * 1.48 * t) + 0.1f * noise.Next()) * MathF.Exp(-t * decay) * Math.Min(1, t / 0.0003f);
        }
        FadeTail(outp, 0.005f);
        return outp;
    }
}
