namespace BatoArena.Desktop.Audio;

/// <summary>
/// The climb's sounds: its own loop, which plays under the menu music while no one climbs (so it is an airy
/// bed of wind and chimes in the menu's key, with no beat to clash with), and its effects.
/// </summary>
internal static class ClimbSounds
{
    private const float Sr = SoundSynth.SampleRate;

    /// <summary>Twelve seconds of high wind, a soft open fifth on C and pentatonic chimes that drift in and out.</summary>
    public static ArraySegment<float> Music(SynthScratch scratch)
    {
        const double seconds = 12;
        // Made in the renderer's buffer for songs.
        int length = Mix.Samples(seconds);
        var loop = scratch.Bus(length);
        var outp = loop.AsSpan(0, length);
        var noise = new Noise(1401);
        var low = new Svf(500, 0.7f);
        var band = new Svf(900, 2.5f);
        // The wind: filtered noise whose colour and level swell three times a loop. It runs on a little past the
        // loop's end, and that tail fades in over the start, so the end flows straight into the beginning.
        int fade = Mix.Samples(0.5);
        for (int i = 0; i < length + fade; i++)
        {
            double t = i / (double)Sr;
            float swell = 0.55f + 0.45f * Sine.Of(t * 3 / seconds);
            if ((i & 31) == 0) band.Set(700 + 500 * swell, 2.5f);
            float n = noise.Next();
            low.Process(n);
            band.Process(n);
            float wind = (low.Low * 0.5f + band.Band * 0.35f) * swell * 0.22f;
            if (i < length)
            {
                float k = i < fade ? i / (float)fade : 1f;
                outp[i] = wind * k;
            }
            else
            {
                // The tail, over the start as that fades in.
                int at = i - length;
                outp[at] += wind * (1 - at / (float)fade);
            }
        }
        // The pad: C3 and G3 with slow beating, very quiet.
        double[] pad = { Mix.MidiToHz(48), Mix.MidiToHz(55), Mix.MidiToHz(60) };
        for (int i = 0; i < outp.Length; i++)
        {
            double t = i / (double)Sr;
            float v = 0;
            for (int k = 0; k < pad.Length; k++)
            {
                // Whole numbers of cycles a loop, so the pad joins without a step.
                double f = Math.Round(pad[k] * seconds) / seconds;
                v += Sine.Of(f * t) * 0.5f + Sine.Of((f + 1 / seconds) * t) * 0.5f;
            }
            outp[i] += v * 0.025f;
        }
        // The chimes: notes of C major pentatonic, two octaves up, at uneven moments; the last has died away
        // before the loop comes round, so only the soft wind and pad run through the join.
        int[] scale = { 84, 86, 88, 91, 93, 96 };
        var pick = new Noise(1402);
        for (double at = 0.4; at < seconds - 2.7; at += 1.1 + 1.4 * pick.Next01())
        {
            int midi = scale[(int)(pick.Next01() * scale.Length) % scale.Length];
            float gain = 0.25f + 0.25f * pick.Next01();
            Mix.AddWrapped(outp, Chime(Mix.MidiToHz(midi), scratch), Mix.Samples(at), gain);
            // A faint echo a dotted beat later.
            Mix.AddWrapped(outp, Chime(Mix.MidiToHz(midi), scratch), Mix.Samples(at + 0.36), gain * 0.3f);
        }
        return new ArraySegment<float>(loop, 0, length);
    }

    private static Span<float> Chime(double f, SynthScratch scratch)
    {
        var outp = scratch.Note(Mix.Samples(2.2));
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            float env = Math.Min(1, t / 0.003f) * MathF.Exp(-t * 2.2f);
            outp[i] = (Sine.Of(f * t) + 0.35f * Sine.Of(f * 2.76 * t) * MathF.Exp(-t * 5) + 0.15f * Sine.Of(f * 5.4 * t) * MathF.Exp(-t * 9)) * env;
        }
        return outp;
    }

    /// <summary>A jump: a quick rising whoosh of air with a soft flutter.</summary>
    public static float[] Flap()
    {
        var noise = new Noise(1411);
        var outp = new float[Mix.Samples(0.26)];
        var bp = new Svf(600, 2f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            if ((i & 15) == 0) bp.Set(500 + 2600 * (t / 0.26f), 2f);
            bp.Process(noise.Next());
            float env = Math.Min(1, t / 0.02f) * MathF.Exp(-t * 14);
            float flutter = 0.7f + 0.3f * Sine.Of(t * 38);
            outp[i] = bp.Band * 2.2f * env * flutter;
        }
        Mix.FadeEnds(outp, 0.002f, 0.03f);
        return outp;
    }

    /// <summary>A bump against stone or candy: a dull knock with a short gritty crack.</summary>
    public static float[] HitWall()
    {
        var noise = new Noise(1421);
        var outp = Voices.Thump(0.4f, 70, 140, 40, 11f, 0.25f, ref noise);
        var hp = new Svf(2500, 0.8f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            hp.Process(noise.Next());
            outp[i] += hp.High * 0.8f * MathF.Exp(-t * 60);
        }
        Mix.FadeEnds(outp, 0.0005f, 0.03f);
        return outp;
    }

    /// <summary>Landing on the cushion: a soft, deep pump and a springy wobble down in pitch.</summary>
    public static float[] HitLanding()
    {
        var noise = new Noise(1431);
        var outp = new float[Mix.Samples(0.7)];
        Mix.Add(outp, Voices.Thump(0.35f, 55, 50, 20, 9f, 0f, ref noise), 0, 0.8f);
        double phase = 0;
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            double f = 180 + 120 * MathF.Exp(-t * 6) + 25 * Sine.Of(t * 9) * MathF.Exp(-t * 3);
            phase += f / Sr;
            float env = Math.Min(1, t / 0.01f) * MathF.Exp(-t * 5.5f);
            outp[i] += Sine.Of(phase) * 0.6f * env;
        }
        Mix.FadeEnds(outp, 0.001f, 0.05f);
        return outp;
    }

    /// <summary>A checkpoint: two bright rising bell notes and a sparkle.</summary>
    public static float[] ScoreSound()
    {
        var outp = new float[Mix.Samples(0.6)];
        double[] notes = { Mix.MidiToHz(88), Mix.MidiToHz(95) };
        for (int k = 0; k < notes.Length; k++)
        {
            int start = Mix.Samples(k * 0.08);
            for (int i = start; i < outp.Length; i++)
            {
                float t = (i - start) / Sr;
                float env = Math.Min(1, t / 0.002f) * MathF.Exp(-t * 7);
                outp[i] += (Sine.Of(notes[k] * t) + 0.3f * Sine.Of(notes[k] * 3.01 * t) * MathF.Exp(-t * 14)) * env * 0.6f;
            }
        }
        var noise = new Noise(1441);
        var hp = new Svf(6000, 0.9f);
        for (int i = 0; i < Mix.Samples(0.2); i++)
        {
            float t = i / Sr;
            hp.Process(noise.Next());
            outp[i] += hp.High * 0.15f * MathF.Exp(-t * 25);
        }
        Mix.FadeEnds(outp, 0.001f, 0.05f);
        return outp;
    }

    /// <summary>Not enough coins: a falling two-note "uh-oh" on a muted reed.</summary>
    public static float[] AlangPera()
    {
        var noise = new Noise(1451);
        var outp = new float[Mix.Samples(0.55)];
        double[] notes = { Mix.MidiToHz(62), Mix.MidiToHz(57) };
        for (int k = 0; k < notes.Length; k++)
        {
            int start = Mix.Samples(k * 0.22);
            int n = Mix.Samples(0.24);
            var osc = new Oscillator(0);
            var lp = new Svf(1200, 1.5f);
            for (int i = 0; i < n && start + i < outp.Length; i++)
            {
                float t = i / Sr;
                float env = Math.Min(1, t / 0.01f) * (t > 0.2f ? MathF.Max(0, 1 - (t - 0.2f) / 0.04f) : 1);
                lp.Process(osc.Next(Waveform.Saw, notes[k] * (1 - 0.02 * t), ref noise));
                outp[start + i] += lp.Low * env * 0.8f;
            }
        }
        Mix.FadeEnds(outp, 0.001f, 0.02f);
        return outp;
    }

    /// <summary>Bought: a little coin dropping into a jar and a warm ding.</summary>
    public static float[] NabiliSound()
    {
        var noise = new Noise(1461);
        var outp = new float[Mix.Samples(0.7)];
        float[] bounces = { 0f, 0.09f, 0.15f, 0.19f, 0.22f };
        for (int b = 0; b < bounces.Length; b++)
        {
            int start = Mix.Samples(bounces[b]);
            double f = 2800 + 900 * noise.Next01();
            float gain = 0.5f * MathF.Pow(0.7f, b);
            for (int i = 0; i < Mix.Samples(0.08); i++)
            {
                float t = i / Sr;
                outp[start + i] += (Sine.Of(f * t) + 0.5f * Sine.Of(f * 1.63 * t)) * MathF.Exp(-t * 45) * gain;
            }
        }
        int ding = Mix.Samples(0.26);
        double d = Mix.MidiToHz(84);
        for (int i = ding; i < outp.Length; i++)
        {
            float t = (i - ding) / Sr;
            outp[i] += (Sine.Of(d * t) + 0.25f * Sine.Of(d * 2 * t)) * Math.Min(1, t / 0.002f) * MathF.Exp(-t * 6) * 0.7f;
        }
        Mix.FadeEnds(outp, 0.001f, 0.04f);
        return outp;
    }
}
