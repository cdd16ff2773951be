using System.Globalization;

namespace BatoArena.Desktop.Audio;

/// <summary>
/// A tiny step sequencer: sixteen steps a bar, the whole song renders into one loop buffer and
/// every tail wraps around to the start, so the loop joins without a seam.
/// Note patterns are words, one per step: "C5", "F#4", "Bb3", chords "C4+E4+G4", "-" holds the
/// previous note, "." rests, "|" separates bars (each bar must have 16 steps).
/// Drum patterns are characters, one per step: "x" hit, "X" accent, "o" soft, "r" roll, "." rest.
/// A pattern shorter than the song repeats.
/// </summary>
internal sealed class Song
{
    // The loop: the first `length` samples of the renderer's scratch buffer.
    private readonly float[] mainBuffer;
    private readonly int length;
    private readonly int steps;
    private readonly double stepSamples;
    // Every note the song plays, by its sound: each sound is made once, in the renderer's note buffer, and added
    // wherever it plays before the next is made, so a render never holds all its notes' sounds at once.
    private readonly Dictionary<(Instrument Ins, int Midi, int Hold), NoteUses> notes = new();
    private readonly Dictionary<Drum, float[]> drums = new();
    // The drums' hits, added once the melody's echo is made (the echo is made from the melody alone).
    private readonly List<(float[] Hit, int At, float Gain)> drumHits = new();
    private readonly uint seed;
    // The renderer's buffers the song is made in.
    private readonly SynthScratch scratch;

    public Song(double bpm, int bars, uint seed, SynthScratch scratch)
    {
        this.scratch = scratch;
        steps = bars * 16;
        length = Mix.Samples(bars * 4 * 60.0 / bpm);
        mainBuffer = scratch.Bus(length);
        stepSamples = length / (double)steps;
        this.seed = seed;
    }

    /// <summary>Echo of the melody bus: delay in steps and feedback level.</summary>
    public int EchoSteps { get; set; } = 3;
    public float EchoLevel { get; set; } = 0.3f;

    private double StepSeconds => stepSamples / SoundSynth.SampleRate;

    public Song Notes(Instrument ins, float gain, string pattern, int transpose = 0, bool echo = false, float legato = 0.92f)
    {
        var words = Words(pattern);
        if (steps % words.Count != 0)
            throw new InvalidOperationException($"A pattern of {words.Count} steps does not fit {steps} steps.");
        for (int rep = 0; rep < steps / words.Count; rep++)
        {
            for (int i = 0; i < words.Count; i++)
            {
                string w = words[i];
                if (w == "-" || w == ".") continue;
                int hold = 1;
                while (i + hold < words.Count && words[i + hold] == "-") hold++;
                int start = (int)Math.Round((rep * words.Count + i) * stepSamples);
                // Notes on the beat a little stronger than those between, as a player would.
                float g = gain * (i % 4 == 0 ? 1f : i % 2 == 0 ? 0.9f : 0.82f);
                foreach (string part in w.Split('+'))
                {
                    int midi = ParseNote(part) + transpose;
                    var key = (ins, midi, hold);
                    // A sound is made as first asked for: the same note held as long sounds alike all through the song.
                    if (!notes.TryGetValue(key, out var uses)) notes[key] = uses = new NoteUses(legato);
                    uses.At.Add((start, g, echo));
                }
            }
        }
        return this;
    }

    public Song Drums(Drum drum, float gain, string pattern)
    {
        var cells = pattern.Where(c => c != ' ' && c != '|').ToArray();
        if (cells.Length == 0 || steps % cells.Length != 0)
            throw new InvalidOperationException($"A drum pattern of {cells.Length} steps does not fit {steps} steps.");
        if (!drums.TryGetValue(drum, out var hit))
            drums[drum] = hit = Voices.Hit(drum, seed * 31 + (uint)drum * 7919u + 1);
        for (int rep = 0; rep < steps / cells.Length; rep++)
        {
            for (int i = 0; i < cells.Length; i++)
            {
                double at = (rep * cells.Length + i) * stepSamples;
                switch (cells[i])
                {
                    case 'x': drumHits.Add((hit, (int)Math.Round(at), gain)); break;
                    case 'X': drumHits.Add((hit, (int)Math.Round(at), gain * 1.3f)); break;
                    case 'o': drumHits.Add((hit, (int)Math.Round(at), gain * 0.5f)); break;
                    case 'r':
                        drumHits.Add((hit, (int)Math.Round(at), gain * 0.6f));
                        drumHits.Add((hit, (int)Math.Round(at + stepSamples * 0.5), gain * 0.45f));
                        break;
                    case '.': break;
                    default: throw new InvalidOperationException($"Unknown drum step '{cells[i]}'.");
                }
            }
        }
        return this;
    }

    /// <summary>The finished loop, in the renderer's scratch buffer: read it before the thread renders another song.</summary>
    public ArraySegment<float> Finish()
    {
        var main = mainBuffer.AsSpan(0, length);
        // First the notes that feed the echo, alone: the loop holds exactly what the echo repeats.
        AddNotes(main, echoed: true);
        int n = length;
        int d = (int)Math.Round(EchoSteps * stepSamples);
        if (EchoLevel > 0)
        {
            // Two repeats read around the loop, so the echo of the last bar lands on the first;
            // the darkening filter runs over the loop's end first so it joins the start smoothly.
            // The echo is added in place as the loop is walked: what it still has to read behind the
            // walk (two delays' worth) is kept aside before the echo goes over it.
            var lp = new OnePole(2500);
            int warm = Math.Min(n, 2048);
            int behind = Math.Min(n, 2 * d) + 1;
            var kept = scratch.Delay(behind);
            for (int i = n - warm; i < n + n; i++)
            {
                int at = i % n;
                bool adding = i >= n;
                int one = ((at - d) % n + n) % n, two = ((at - 2 * d) % n + 2 * n) % n;
                float first = adding && one < at ? kept[one % behind] : main[one];
                float second = adding && two < at ? kept[two % behind] : main[two];
                float e = EchoLevel * first + EchoLevel * EchoLevel * second;
                float y = lp.Low(e);
                if (adding)
                {
                    kept[at % behind] = main[at];
                    main[at] += y;
                }
            }
        }
        AddNotes(main, echoed: false);
        notes.Clear();
        foreach (var (hit, at, gain) in drumHits) Mix.AddWrapped(main, hit, at, gain);
        drumHits.Clear();
        return new ArraySegment<float>(mainBuffer, 0, length);
    }

    /// <summary>Adds the notes that feed the echo, or the others: each sound made once, wherever it plays.</summary>
    private void AddNotes(Span<float> main, bool echoed)
    {
        foreach (var (key, uses) in notes)
        {
            if (!uses.At.Exists(u => u.Echo == echoed)) continue;
            var sound = NoteSound(key.Ins, key.Midi, key.Hold, uses.Legato);
            foreach (var (start, gain, echo) in uses.At)
                if (echo == echoed) Mix.AddWrapped(main, sound, start, gain);
        }
    }

    private Span<float> NoteSound(Instrument ins, int midi, int hold, float legato)
    {
        float gate = (float)(hold * StepSeconds * legato);
        return Voices.Note(ins, midi, gate, seed ^ (uint)(midi * 2654435761u) ^ (uint)ins * 97u, scratch);
    }

    /// <summary>Where a note's sound plays in the song, at what gain, and whether it feeds the echo.</summary>
    private sealed class NoteUses(float legato)
    {
        public readonly float Legato = legato;
        public readonly List<(int Start, float Gain, bool Echo)> At = new();
    }

    private static List<string> Words(string pattern)
    {
        var words = new List<string>();
        int inBar = 0;
        bool bars = pattern.Contains('|');
        foreach (string w in pattern.Replace("|", " | ").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (w == "|")
            {
                if (inBar != 16) throw new InvalidOperationException($"A bar of {inBar} steps in \"{pattern}\".");
                inBar = 0;
                continue;
            }
            words.Add(w);
            inBar++;
        }
        if (bars && inBar != 16) throw new InvalidOperationException($"A last bar of {inBar} steps in \"{pattern}\".");
        return words;
    }

    /// <summary>"C4" is MIDI 60; sharps with '#', flats with 'b'.</summary>
    public static int ParseNote(string s)
    {
        int[] semis = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G
        char letter = char.ToUpperInvariant(s[0]);
        if (letter < 'A' || letter > 'G') throw new InvalidOperationException($"Bad note \"{s}\".");
        int n = semis[letter - 'A'];
        int i = 1;
        while (i < s.Length && (s[i] == '#' || s[i] == 'b'))
        {
            n += s[i] == '#' ? 1 : -1;
            i++;
        }
        int octave = int.Parse(s.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + n;
    }

    /// <summary>A drum part that plays only in the last of <paramref name="bars"/> bars: fills into the loop's start.</summary>
    public static string LastBar(int bars, string bar) => new string('.', (bars - 1) * 16) + bar;

    /// <summary>Repeats a one-bar template for each root: "{0}2 . {0}3 ." with roots "C G A F".</summary>
    public static string PerBar(string template, string roots) =>
        string.Join(" | ", roots.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => string.Format(CultureInfo.InvariantCulture, template, r)));
}
