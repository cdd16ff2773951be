/*
 * Synthesises one-shot sound effects, each method filling and returning a new float buffer.
 * Methods layer decaying sines, filtered noise and Voices.Thump hits, with t as the time in
 * seconds since the start of the buffer or of the layer. Noise sources are created inside the
 * method with fixed seeds, so a method gives the same samples at each call and shares no state
 * with its neighbours. A noise stream is used up in call order, so adding, removing or moving a
 * draw changes what comes after it. Mix.FadeEnds runs last, on the finished sum, and brings both
 * ends down to zero.
 */
namespace BatoArena.Desktop.Audio;

/// <summary>The short sound effects: hits, cards, shop, menus.</summary>
internal static class Effects
{
    /// <summary>
    /// Typed as float so that dividing an integer sample index by it gives a fractional time in
    /// seconds.
    /// </summary>
    private const float Sr = SoundSynth.SampleRate;

    /// <summary>A blade drawn from its sheath: a rising scrape, then a long metallic ring.</summary>
    public static float[] SwordDraw()
    {
        var noise = new Noise(101);
        var outp = new float[Mix.Samples(1.1)];
        var bp = new Svf(2000, 3f);
        float[] ring = { 2210f, 3473f, 5190f, 6970f, 8420f };
        float[] ringDecay = { 2.2f, 3.0f, 3.8f, 5f, 7f };
        const float scrapeEnd = 0.28f;
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            float s = 0;
            if (t < scrapeEnd + 0.05f)
            {
                // The centre climbs from 1800 Hz at the start to 8300 Hz at scrapeEnd. Set works
                // out a tangent, so it runs on one sample in 16; the filter keeps its state across
                // the change, which avoids a click.
                if ((i & 15) == 0) bp.Set(1800 + 6500 * (t / scrapeEnd), 3f);
                bp.Process(noise.Next());
                // Past scrapeEnd the level falls as exp(-60t), so when the enclosing test drops
                // the scrape 0.05 s later it is down to about 5% and the cut is not heard as a
                // step.
                float env = Math.Min(1, t / 0.04f) * (t < scrapeEnd ? 0.6f + 0.4f * t / scrapeEnd : MathF.Exp(-(t - scrapeEnd) * 60));
                // A little grain: the scrape catches on the sheath.
                float grain = 0.75f + 0.25f * Sine.Of(t * 140);
                s += bp.Band * 1.8f * env * grain;
            }
            if (t >= scrapeEnd - 0.02f)
            {
                // The ring starts 20 ms before the scrape ends so that the two overlap. It has its
                // own clock, tr, because its attack and decays must count from that moment.
                float tr = t - (scrapeEnd - 0.02f);
                float atk = Math.Min(1, tr / 0.004f);
                float r = 0;
                // Higher partials start quieter (weights 0.67, 0.4, 0.29, 0.22, 0.18) and die
                // sooner, so the ring mellows with time. The slow wobble scales the phase rather
                // than the frequency, so the pitch swing widens as tr grows.
                for (int k = 0; k < ring.Length; k++)
                    r += Sine.Of(ring[k] * tr * (1 + 0.0015 * Sine.Of(tr * 6.1))) * MathF.Exp(-tr * ringDecay[k]) / (k + 1.5f);
                s += r * 0.9f * atk;
            }
            outp[i] = s;
        }
        Mix.FadeEnds(outp, 0.002f, 0.08f);
        return outp;
    }

    /// <summary>A punchy body hit: a low thump with a short slap of noise.</summary>
    public static float[] Hit()
    {
        var noise = new Noise(202);
        // The pitch falls from 62 + 160 = 222 Hz towards 62 Hz. With a click of 0 Thump still
        // draws one noise value a sample, so its length decides where in the stream the slap below
        // begins.
        var outp = Voices.Thump(0.26f, 62, 160, 35, 16f, 0f, ref noise);
        var lp = new Svf(2200, 0.8f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            lp.Process(noise.Next());
            outp[i] = outp[i] + lp.Low * 1.1f * MathF.Exp(-t * 45);
        }
        Mix.FadeEnds(outp, 0.0005f, 0.02f);
        return outp;
    }

    /// <summary>A heavier hit with a bright crack on top and a sparkle that rings after it.</summary>
    public static float[] CriticalStrike()
    {
        var noise = new Noise(303);
        var outp = new float[Mix.Samples(0.65)];
        // Thump covers the first 0.4 s only; the rest of the 0.65 s buffer is left to the sparkle.
        Mix.Add(outp, Voices.Thump(0.4f, 60, 190, 28, 10f, 0f, ref noise), 0, 1f);
        var hp = new Svf(3500, 0.7f);
        var lp = new Svf(1500, 0.8f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            // One draw feeds both filters, so the crack and the duller body are two bands of the
            // same noise and strike together.
            float n = noise.Next();
            hp.Process(n);
            lp.Process(n);
            outp[i] += hp.High * 1.6f * MathF.Exp(-t * 90) + lp.Low * 0.9f * MathF.Exp(-t * 25);
        }
        // Sparkle: little high pings scattered after the impact.
        float[] sparkle = { 2637f, 3136f, 3951f, 5274f, 4186f, 6272f };
        for (int k = 0; k < sparkle.Length; k++)
        {
            // Pings start 45 ms apart, from 0.05 s to 0.275 s, and run on to the end of the
            // buffer, so they overlap each other.
            int start = Mix.Samples(0.05 + k * 0.045);
            for (int i = start; i < outp.Length; i++)
            {
                float t = (i - start) / Sr;
                outp[i] += 0.22f * Sine.Of(sparkle[k] * t) * MathF.Exp(-t * 14) * Math.Min(1, t / 0.001f);
            }
        }
        Mix.FadeEnds(outp, 0.0005f, 0.05f);
        return outp;
    }

    /// <summary>The finishing blow: crack, heavy hit and a long sub boom with rumble.</summary>
    public static float[] LastHit()
    {
        var noise = new Noise(404);
        var outp = new float[Mix.Samples(1.45)];
        // The boom is driven a little into saturation: its overtones carry it on small speakers.
        var boom = Voices.Thump(1.4f, 44, 150, 10, 2.8f, 0f, ref noise);
        // Dividing by tanh(2) keeps a full-scale input at 1 while quieter samples are lifted: 0.5
        // becomes tanh(1) / tanh(2), about 0.79.
        for (int i = 0; i < boom.Length; i++) boom[i] = MathF.Tanh(boom[i] * 2f) / MathF.Tanh(2f);
        Mix.Add(outp, boom, 0, 0.9f);
        // A shorter, higher thump over the boom gives the blow its punch. It must stay after the
        // boom's Thump to get the same noise values, as both draw from one stream.
        Mix.Add(outp, Voices.Thump(0.35f, 82, 220, 35, 12f, 0f, ref noise), 0, 0.7f);
        var hp = new Svf(3000, 0.7f);
        var rumble = new Svf(260, 0.9f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            float n = noise.Next();
            hp.Process(n);
            rumble.Process(n);
            // The crack is gone within some 50 ms, while the rumble takes 20 ms to come in and
            // then decays 20 times more slowly, so the two do not mask each other at the start.
            outp[i] += hp.High * 1.7f * MathF.Exp(-t * 60) + rumble.Low * 2.6f * MathF.Exp(-t * 3.0f) * Math.Min(1, t / 0.02f);
        }
        Mix.FadeEnds(outp, 0.0005f, 0.15f);
        return outp;
    }

    /// <summary>A card flicked onto the table: a short papery snap.</summary>
    public static float[] Card()
    {
        var noise = new Noise(505);
        var outp = new float[Mix.Samples(0.13)];
        var bp = new Svf(2500, 1.4f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            // The band slides down from 4200 Hz to 2000 Hz over 60 ms and then stays there.
            if ((i & 15) == 0) bp.Set(4200 - 2200 * Math.Min(1, t / 0.06f), 1.4f);
            bp.Process(noise.Next());
            // Two snaps in one envelope: the first peaks after about 2 ms, the second comes in at
            // 35 ms at half level and dies faster.
            float env = Math.Min(1, t / 0.002f) * MathF.Exp(-t * 38) + 0.5f * (t > 0.035f ? MathF.Exp(-(t - 0.035f) * 90) : 0);
            outp[i] = bp.Band * env + 0.25f * Sine.Of(320 * t) * MathF.Exp(-t * 70);
        }
        Mix.FadeEnds(outp, 0.0005f, 0.02f);
        return outp;
    }

    /// <summary>Level up: a rising major arpeggio with a sparkle on top.</summary>
    public static float[] LevelUp()
    {
        var noise = new Noise(606);
        var outp = new float[Mix.Samples(1.0)];
        // MIDI note numbers; 72 is about 523 Hz, and adding 12 doubles the frequency.
        int[] notes = { 72, 76, 79, 84, 88, 91 };
        for (int k = 0; k < notes.Length; k++)
        {
            double f = Mix.MidiToHz(notes[k]);
            int start = Mix.Samples(k * 0.075);
            var osc = new Oscillator(0);
            var osc2 = new Oscillator(0.25);
            // The last note is held longer and decays more slowly. It starts at 0.375 s and lasts
            // 0.6 s, so it ends at 0.975 s, just inside the buffer.
            float len = k == notes.Length - 1 ? 0.6f : 0.4f;
            int n = Mix.Samples(len);
            for (int i = 0; i < n && start + i < outp.Length; i++)
            {
                float t = i / Sr;
                // The 3 ms attack is needed because both oscillators start at full level: the
                // triangle at phase 0 and the square at phase 0.25 are each at their top.
                float env = Math.Min(1, t / 0.003f) * MathF.Exp(-t * (k == notes.Length - 1 ? 5f : 9f))
                          * Math.Min(1, (n - i) / (0.04f * Sr)); // each note dies away instead of stopping
                // The square sounds an octave above the triangle. Neither waveform draws from
                // noise, so the stream is still untouched when the sparkle loop picks its pitches.
                float s = 0.6f * osc.Next(Waveform.Triangle, f, ref noise) * 3f + 0.25f * osc2.Next(Waveform.Square, f * 2, ref noise);
                outp[start + i] += s * env * 0.4f;
            }
        }
        for (int k = 0; k < 10; k++)
        {
            double f = 3000 + 4000 * noise.Next01();
            int start = Mix.Samples(0.3 + 0.05 * k);
            for (int i = start; i < outp.Length; i++)
            {
                float t = (i - start) / Sr;
                outp[i] += 0.12f * Sine.Of(f * t) * MathF.Exp(-t * 18) * Math.Min(1, t / 0.001f);
            }
        }
        Mix.FadeEnds(outp, 0.001f, 0.08f);
        return outp;
    }

    /// <summary>A cheering crowd: vowel-shaped noise swelling up and down, scattered claps.</summary>
    public static float[] Crowd()
    {
        var noise = new Noise(707);
        var outp = new float[Mix.Samples(1.5)];
        float[] formants = { 500f, 900f, 1400f, 2600f };
        float[] gains = { 1f, 0.8f, 0.5f, 0.25f };
        var f = new Svf[formants.Length];
        // The filters are structs worked on in place through f[k]; copying one to a local would
        // lose its state from sample to sample.
        for (int k = 0; k < f.Length; k++) f[k] = new Svf(formants[k], 3f);
        var wobble = new OnePole(6);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            float swell = MathF.Sin(MathF.PI * Math.Min(1, t / 1.5f)) * (0.8f + 0.2f * MathF.Sin(t * 9));
            float n = noise.Next();
            // Noise smoothed to below about 6 Hz is tiny, so it is scaled up by 40 to make a
            // useful random drift. The filter must run on each sample, although its result is read
            // on one in 64.
            float w = wobble.Low(noise.Next()) * 40;
            float s = 0;
            for (int k = 0; k < f.Length; k++)
            {
                // Adding k to the sine's angle moves the formants out of step with each other, so
                // the crowd does not sweep as one voice.
                if ((i & 63) == 0) f[k].Set(formants[k] * (1 + 0.15f * w + 0.1f * MathF.Sin(t * 3 + k)), 3f);
                f[k].Process(n);
                s += f[k].Band * gains[k];
            }
            outp[i] = s * swell;
        }
        // Claps have a source of their own, so changes to the crowd noise leave their timing
        // alone. Each clap draws its start, its gain and its pitch in that order before its
        // samples.
        var clapNoise = new Noise(708);
        for (int c = 0; c < 26; c++)
        {
            // Starts fall between 0.1 s and 1.35 s.
            int start = Mix.Samples(0.1 + 1.25 * clapNoise.Next01());
            float g = 0.35f + 0.35f * clapNoise.Next01();
            var bp = new Svf(1100 + 900 * clapNoise.Next01(), 1.5f);
            int n = Mix.Samples(0.05);
            for (int i = 0; i < n && start + i < outp.Length; i++)
            {
                float t = i / Sr;
                bp.Process(clapNoise.Next());
                outp[start + i] += bp.Band * 2.5f * g * MathF.Exp(-t * 90);
            }
        }
        Mix.FadeEnds(outp, 0.02f, 0.1f);
        return outp;
    }

    /// <summary>Coins clinking into the till and the register's bell.</summary>
    public static float[] BuySuccess()
    {
        var noise = new Noise(809);
        var outp = new float[Mix.Samples(0.9)];
        float[] times = { 0f, 0.06f, 0.11f, 0.19f };
        foreach (float at in times)
        {
            float f1 = 3200 + 1800 * noise.Next01();
            float f2 = f1 * 1.47f;
            // The inner loop has no bounds check and relies on the table: the last coin ends at
            // 0.19 + 0.18 = 0.37 s of 0.9 s. A time beyond about 0.72 s would index past the end.
            int start = Mix.Samples(at);
            int n = Mix.Samples(0.18);
            for (int i = 0; i < n; i++)
            {
                float t = i / Sr;
                float env = Math.Min(1, t / 0.0005f) * MathF.Exp(-t * 30);
                outp[start + i] += (Sine.Of(f1 * t) + 0.7f * Sine.Of(f2 * t) + 0.3f * noise.Next() * MathF.Exp(-t * 300)) * env * 0.5f;
            }
        }
        int ding = Mix.Samples(0.25);
        for (int i = ding; i < outp.Length; i++)
        {
            float t = (i - ding) / Sr;
            double f = 1760;
            // The modulator runs at 2.76 times the bell's pitch, which gives inharmonic overtones.
            // Its depth decays faster than the level, so the bell starts bright and ends nearly
            // pure.
            float m = Sine.Of(f * 2.76 * t) * 1.6f * MathF.Exp(-t * 8);
            float env = Math.Min(1, t / 0.001f) * MathF.Exp(-t * 4.5f);
            // Sine.Of takes cycles, so the modulation in radians is divided by 2 pi.
            outp[i] += (Sine.Of(f * t + m / (2 * MathF.PI)) + 0.3f * Sine.Of(f * 2.01 * t)) * env * 0.8f;
        }
        Mix.FadeEnds(outp, 0.0005f, 0.06f);
        return outp;
    }

    /// <summary>Not enough money: two low, dull buzzes.</summary>
    public static float[] NotEnoughMoney()
    {
        var noise = new Noise(910);
        var outp = new float[Mix.Samples(0.48)];
        for (int b = 0; b < 2; b++)
        {
            // The buzzes span 0 to 0.19 s and 0.24 to 0.43 s, inside the 0.48 s buffer, which is
            // why the inner loop needs no bounds check.
            int start = Mix.Samples(b * 0.24);
            int n = Mix.Samples(0.19);
            // New oscillators and a new filter on each pass make the second buzz the same as the
            // first.
            var osc = new Oscillator(0);
            var osc2 = new Oscillator(0.3);
            var lp = new Svf(900, 1.2f);
            for (int i = 0; i < n; i++)
            {
                float t = i / Sr;
                // The closing ramp starts at 0.16 s and reaches zero at 0.19 s, where the loop
                // stops; changing n means changing this too.
                float env = Math.Min(1, t / 0.006f) * (t > 0.16f ? 1 - (t - 0.16f) / 0.03f : 1);
                lp.Process(osc.Next(Waveform.Square, 110, ref noise, 0.4f) * 0.6f + osc2.Next(Waveform.Saw, 110 * 1.012, ref noise) * 0.5f);
                outp[start + i] += lp.Low * env;
            }
        }
        Mix.FadeEnds(outp, 0.001f, 0.01f);
        return outp;
    }

    /// <summary>A soft, round button click.</summary>
    public static float[] ButtonSoft()
    {
        var noise = new Noise(1011);
        var outp = new float[Mix.Samples(0.1)];
        var hp = new Svf(4000, 0.7f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            hp.Process(noise.Next());
            // The pitch drops from 1690 Hz to 1300 Hz within some 20 ms, which rounds the start of
            // the click.
            float f = 1300 * (1 + 0.3f * MathF.Exp(-t * 200));
            outp[i] = Sine.Of(f * t) * MathF.Exp(-t * 55) + 0.25f * hp.High * MathF.Exp(-t * 600);
        }
        Mix.FadeEnds(outp, 0.0003f, 0.01f);
        return outp;
    }

    /// <summary>A lower, woody "tock" for the second kind of button.</summary>
    public static float[] ButtonWood()
    {
        var noise = new Noise(1112);
        var outp = new float[Mix.Samples(0.12)];
        var bp = new Svf(1800, 2f);
        for (int i = 0; i < outp.Length; i++)
        {
            float t = i / Sr;
            bp.Process(noise.Next());
            // The overtone at 1728 Hz dies twice as fast as the 640 Hz body, and the noise is gone
            // in about 10 ms.
            float s = Sine.Of(640 * t) * MathF.Exp(-t * 45) + 0.5f * Sine.Of(640 * 2.7 * t) * MathF.Exp(-t * 90)
                    + 0.4f * bp.Band * MathF.Exp(-t * 400);
            outp[i] = s;
        }
        Mix.FadeEnds(outp, 0.0003f, 0.01f);
        return outp;
    }
}
