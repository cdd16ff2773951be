/*
 * Builds nine looping pieces of music from step patterns written as text. Every method here
 * follows one path: it creates a Song with tempo, bars, seed and the caller's buffers, queues
 * parts through Notes and Drums, and returns what Finish mixes. Only the first Notes call of each
 * song feeds the echo; chords, bass and drums stay dry. Notes and Drums throw when a pattern's
 * step count does not divide the song's, so the bar count limits which pattern lengths can be
 * used. The returned segment lies in the scratch buffer, so it must be read before the same
 * scratch renders another song.
 */
namespace BatoArena.Desktop.Audio;

/// <summary>The game's music loops, each with melody, bass and drums.</summary>
internal static class Songs
{
    /// <summary>Main menu: bright C major, bouncy bass, square-wave tune.</summary>
    public static ArraySegment<float> MainMenu(SynthScratch scratch)
    {
        // Eight bars at 124 bpm make 128 steps and a loop of 8 * 4 * 60 / 124 = 15.48 s. The echo
        // repeats after 3 steps (0.36 s) at 0.28, then after 6 steps at 0.28 * 0.28 = 0.078.
        var s = new Song(124, 8, 11, scratch) { EchoSteps = 3, EchoLevel = 0.28f };
        s.Notes(Instrument.SquareLead, 0.32f,
            "E5 - G5 - C6 - G5 - E5 - D5 - C5 - D5 - | D5 - - - B4 - D5 - G5 - - - F5 - E5 - | " +
            "C5 - E5 - A5 - - - G5 - E5 - C5 - E5 - | F5 - - - A5 - - - G5 - F5 - E5 - D5 - | " +
            "E5 - G5 - C6 - D6 - E6 - - - D6 - C6 - | B5 - - - G5 - - - D5 - G5 - B5 - D6 - | " +
            "C6 - A5 - F5 - A5 - B5 - G5 - D5 - B4 - | D5 - - - - - - - G4 - A4 - B4 - D5 -", echo: true);
        // PerBar writes one bar for each chord, so eight chords fill the eight bars. The gain
        // applies to each note of a chord, not to the chord as a whole: three notes at 0.13 add
        // up, which is why it is set well below the melody's.
        s.Notes(Instrument.Keys, 0.13f, Song.PerBar(". . {0} . . . {0} . . . {0} . . . {0} .",
            "C4+E4+G4 B3+D4+G4 C4+E4+A4 C4+F4+A4 C4+E4+G4 B3+D4+G4 C4+F4+A4 B3+D4+G4"));
        // The roots carry no octave because the template adds it: "C" becomes C2 and C3, an octave
        // apart.
        s.Notes(Instrument.Bass, 0.4f, Song.PerBar("{0}2 - . {0}3 . . {0}2 - . . {0}2 . {0}3 - . .", "C G A F C G F G"), transpose: 0);
        s.Drums(Drum.Kick, 0.75f, "x.......x..x....");
        s.Drums(Drum.Snare, 0.4f, "....x.......x...");
        s.Drums(Drum.Clap, 0.25f, "....x.......x...");
        s.Drums(Drum.ClosedHat, 0.22f, "..x...x...x...x.");
        s.Drums(Drum.Shaker, 0.12f, "oxoxoxoxoxoxoxox");
        // LastBar's count must match the song's bars: 7 * 16 rests and this bar make 128 steps. A
        // count of 4 would still divide 128, pass the check and play the fill twice a loop. The
        // hits here on steps 12 and 14 alternate with the low tom's on 13 and 15, counting from 0.
        s.Drums(Drum.MidTom, 0.3f, Song.LastBar(8, "............x.o."));
        s.Drums(Drum.LowTom, 0.35f, Song.LastBar(8, ".............x.x"));
        // Padded to all 128 steps so that the crash sounds once a loop; a bare one-bar pattern
        // would repeat it in every bar.
        s.Drums(Drum.Crash, 0.18f, "x" + new string('.', 127));
        return s.Finish();
    }

    /// <summary>Default duel: A minor, four on the floor, pumping octave bass, saw riff.</summary>
    public static ArraySegment<float> Duel(SynthScratch scratch)
    {
        // The seed (23) goes into the number from which each note and drum sound is made.
        var s = new Song(140, 8, 23, scratch) { EchoSteps = 3, EchoLevel = 0.22f };
        s.Notes(Instrument.SawLead, 0.26f,
            "A4 - C5 - E5 - A5 - G5 - E5 - C5 - E5 - | A5 - - - G5 - E5 - D5 - E5 - - - C5 - | " +
            "F5 - A5 - C6 - A5 - G5 - F5 - E5 - F5 - | G5 - - - D5 - G5 - B5 - - - A5 - G5 - | " +
            "A5 - C6 - E6 - C6 - B5 - A5 - G5 - A5 - | E6 - - - D6 - C6 - B5 - C6 - - - A5 - | " +
            "F5 - A5 - C6 - F6 - E6 - C6 - A5 - C6 - | B5 - - - G#5 - - - E5 - G#5 - B5 - D6 -", echo: true);
        // A chord held for 16 steps sounds for 0.92 of them with the default legato, so it lets go
        // shortly before the next bar's chord enters.
        s.Notes(Instrument.Pad, 0.12f, Song.PerBar("{0} - - - - - - - - - - - - - - -",
            "A3+C4+E4 A3+C4+E4 F3+A3+C4 G3+B3+D4 A3+C4+E4 A3+C4+E4 F3+A3+C4 E3+G#3+B3"));
        // Legato 0.7 cuts a one-step note to about 0.075 s of its 0.107 s. Legato is not part of
        // the key under which a sound is shared: for the same instrument, pitch and hold, the
        // value of the first call wins.
        s.Notes(Instrument.Bass, 0.42f, Song.PerBar("{0}1 . {0}2 . {0}1 {0}1 {0}2 . {0}1 . {0}2 . {0}1 {0}1 {0}2 {0}1",
            "A A F G A A F E"), legato: 0.7f);
        s.Drums(Drum.Kick, 0.8f, "x...x...x...x...");
        // A two-bar pattern, played four times; the soft hit on its last step leads into the next
        // pair of bars. Drums skips the '|' and, unlike Notes, does not check that a bar has 16
        // steps.
        s.Drums(Drum.Snare, 0.5f, "....x.......x...|....x.......x..o");
        s.Drums(Drum.ClosedHat, 0.2f, "xoxoxoxoxoxoxoxo");
        s.Drums(Drum.OpenHat, 0.14f, "..x...x...x...x.");
        s.Drums(Drum.MidTom, 0.22f, Song.LastBar(8, "........x.x.o..."));
        s.Drums(Drum.LowTom, 0.25f, Song.LastBar(8, "............x.o."));
        s.Drums(Drum.Crash, 0.3f, "x...............................................................................................................................");
        return s.Finish();
    }

    /// <summary>Sparta: D minor march, brass, snare rolls, toms and timpani.</summary>
    public static ArraySegment<float> Sparta(SynthScratch scratch)
    {
        // Six bars give 96 steps, so patterns of one, two, three or six bars fit, but one of four
        // bars (64 steps) throws. Four steps of echo are one whole beat, 0.56 s.
        var s = new Song(108, 6, 37, scratch) { EchoSteps = 4, EchoLevel = 0.18f };
        s.Notes(Instrument.Brass, 0.3f,
            "D4 - - - A4 - - - F4 - G4 - A4 - - - | D5 - - - C5 - A4 - F4 - - - E4 - F4 - | " +
            "D4 - - - F4 - Bb4 - D5 - - - C5 - Bb4 - | C5 - - - - - G4 - C5 - E5 - G5 - - - | " +
            "A5 - - - F5 - D5 - E5 - F5 - G5 - A5 - | A5 - - - - - - - C#5 - E5 - A4 - - -", echo: true);
        s.Notes(Instrument.Brass, 0.14f, Song.PerBar("{0} - - - - - - - {0} - - - - - - -",
            "D3+F3+A3 D3+F3+A3 D3+F3+Bb3 C3+E3+G3 D3+F3+A3 C#3+E3+A3"));
        s.Notes(Instrument.Bass, 0.4f, Song.PerBar("{0}2 - - - - - {0}2 . {0}2 - - - {0}1 - . .", "D D Bb C D A"));
        s.Drums(Drum.Timpani, 0.6f, "x.......x...x...|x.......x.x.x...");
        // Each 'r' becomes two hits half a step (0.07 s) apart, at 0.6 and 0.45 of the gain: 0.216
        // and 0.162 here.
        s.Drums(Drum.MarchSnare, 0.36f, "x.ox.ox.x.oxr.rr|x.ox.ox.xrxrxrxr");
        s.Drums(Drum.LowTom, 0.42f, "......x.......x.");
        s.Drums(Drum.MidTom, 0.3f, "...............x");
        s.Drums(Drum.Kick, 0.5f, "x.......x.......");
        s.Drums(Drum.Crash, 0.22f, "x...............................................................................................");
        return s.Finish();
    }

    /// <summary>Snow: festive G major, bell tune, sleigh bells, plucked bass.</summary>
    public static ArraySegment<float> Snow(SynthScratch scratch)
    {
        var s = new Song(128, 8, 41, scratch) { EchoSteps = 3, EchoLevel = 0.3f };
        s.Notes(Instrument.Bell, 0.3f,
            "D5 - G5 - B5 - D6 - B5 - G5 - A5 - B5 - | C6 - - - E6 - C6 - G5 - - - E5 - G5 - | " +
            "F#5 - A5 - D6 - A5 - F#5 - E5 - D5 - E5 - | G5 - - - - - - - B5 - A5 - G5 - D5 - | " +
            "E5 - G5 - B5 - E6 - D6 - B5 - G5 - B5 - | C6 - - - G5 - E5 - C6 - D6 - E6 - - - | " +
            "D6 - C6 - B5 - A5 - F#5 - A5 - D6 - - - | A5 - - - - - - - D5 - E5 - F#5 - A5 -", echo: true);
        s.Notes(Instrument.Keys, 0.11f, Song.PerBar(". . {0} . . . {0} . . . {0} . . . {0} .",
            "G4+B4+D5 G4+C5+E5 F#4+A4+D5 G4+B4+D5 G4+B4+E5 G4+C5+E5 F#4+A4+D5 F#4+A4+C5"));
        // Here the roots bring their own octave, as the bass moves between E2 and D3 and no single
        // octave in the template would suit.
        s.Notes(Instrument.PluckBass, 0.55f, Song.PerBar("{0} . . . . . . . {0} . . . . . . .", "G2 C3 D3 G2 E2 C3 D3 D3"));
        // Answers the line above on the second and fourth beats. Pitches found in both calls, such
        // as G2 and D3, have the same one-step hold, so their sound is made once and added at
        // either gain.
        s.Notes(Instrument.PluckBass, 0.4f, Song.PerBar(". . . . {0} . . . . . . . {0} . . .", "D3 G2 A2 D3 B2 G2 A2 A2"));
        s.Drums(Drum.Sleigh, 0.3f, "x.o.x.o.x.o.x.oo");
        s.Drums(Drum.Kick, 0.55f, "x.......x.......");
        s.Drums(Drum.Snare, 0.3f, "....x.......x...");
        s.Drums(Drum.ClosedHat, 0.1f, "..x...x...x...x.");
        // Adds to the steady sleigh part rather than replacing it: step 12 of the last bar gets
        // 0.3 + 0.25 = 0.55, while step 13, a rest above, gets 0.25.
        s.Drums(Drum.Sleigh, 0.25f, Song.LastBar(8, "............xxxx"));
        return s.Finish();
    }

    /// <summary>Desert: D with a raised third and lowered second, plucked oud, doum and tek.</summary>
    public static ArraySegment<float> Desert(SynthScratch scratch)
    {
        var s = new Song(96, 6, 53, scratch) { EchoSteps = 3, EchoLevel = 0.25f };
        s.Notes(Instrument.Pluck, 0.5f,
            "D5 - Eb5 - F#5 - - - G5 - F#5 - Eb5 - D5 - | A5 - - - G5 - F#5 - G5 - A5 - Bb5 - A5 - | " +
            "C6 - Bb5 - A5 - G5 - F#5 - - - Eb5 - F#5 - | D5 - - - - - - - A4 D5 Eb5 F#5 G5 - A5 - | " +
            "Bb5 A5 Bb5 A5 G5 - F#5 - G5 - F#5 - Eb5 - D5 - | Eb5 - D5 - C5 - Eb5 - D5 - - - - - - -", echo: true);
        // With no '|' in the pattern the 16-step bar check is skipped, so a note can be held
        // across a bar line; the total must still divide 96.
        s.Notes(Instrument.Pad, 0.13f, "D3+A3 - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - -");
        s.Notes(Instrument.PluckBass, 0.6f, "D2 . . . . . D2 . A1 . . . D2 . . .|D2 . . . . . D2 . C2 . . . D2 . A1 .");
        s.Drums(Drum.Doum, 0.7f, "x.......x.......");
        s.Drums(Drum.Tek, 0.35f, "..x...x.....x...|..x...x.....x.oo");
        // Quiet strokes of 0.12 * 0.5 = 0.06 on steps 3, 5, 9, 11 and 13, none of which the main
        // tek part uses.
        s.Drums(Drum.Tek, 0.12f, "...o.o...o.o.o..");
        s.Drums(Drum.Riq, 0.16f, "x.o.x.o.x.o.x.o.");
        return s.Finish();
    }

    /// <summary>Isla: tropical C major, marimba tune and off-beat chords, clave and congas.</summary>
    public static ArraySegment<float> Isla(SynthScratch scratch)
    {
        var s = new Song(112, 6, 67, scratch) { EchoSteps = 3, EchoLevel = 0.3f };
        s.Notes(Instrument.Marimba, 0.42f,
            "E5 . G5 . A5 - G5 . E5 . D5 . C5 - - . | F5 . A5 . C6 - A5 . G5 . F5 . A5 - - . | " +
            "G5 . B5 . D6 - B5 . A5 . G5 . D5 - - . | E5 G5 C6 . E6 . D6 . C6 . G5 . E5 - - . | " +
            "A5 . C6 . A5 . F5 . G5 . A5 . C6 - D6 . | D6 . B5 . G5 . A5 . B5 . D6 . G5 - - .", echo: true);
        // Steps 2, 6, 10 and 14 fall between the beats and play at 0.9 of the gain; the extra
        // chord on step 15 plays at 0.82 and pushes into the next bar.
        s.Notes(Instrument.Marimba, 0.16f, Song.PerBar(". . {0} . . . {0} . . . {0} . . . {0} {0}",
            "C4+E4+G4 C4+F4+A4 B3+D4+G4 C4+E4+G4 C4+F4+A4 B3+D4+G4"));
        s.Notes(Instrument.Bass, 0.4f, Song.PerBar("{0}2 - . {0}2 . . {0}3 - . . {0}2 . {0}3 . . .", "C F G C F G"), legato: 0.8f);
        s.Drums(Drum.SoftKick, 0.6f, "x.....x...x.....");
        s.Drums(Drum.Clave, 0.22f, "x..x..x...x.x...");
        s.Drums(Drum.Conga, 0.32f, "..x.....o.x.x.o.");
        s.Drums(Drum.Shaker, 0.16f, "xoxoxoxoxoxoxoxo");
        // Sounds on top of the regular conga bar, so steps 10 and 12 of the last bar reach 0.32 +
        // 0.3 = 0.62.
        s.Drums(Drum.Conga, 0.3f, Song.LastBar(6, "..........x.xoxx"));
        return s.Finish();
    }

    /// <summary>Victory: a brass fanfare in C over timpani and cymbals.</summary>
    public static ArraySegment<float> Victory(SynthScratch scratch)
    {
        var s = new Song(120, 4, 79, scratch) { EchoSteps = 4, EchoLevel = 0.2f };
        s.Notes(Instrument.Brass, 0.32f,
            "G4 - G4 G4 C5 - - - E5 - - - G5 - - - | A5 - - - G5 - F5 - A5 - - - C6 - - - | " +
            "B5 - - - A5 - G5 - D5 - G5 - B5 - D6 - | C6 - - - - - - - G5 - E5 - G5 - - -", echo: true);
        // The chord is struck three times a bar, held for 8, 4 and 4 steps. Hold length is part of
        // a sound's key, so each pitch needs two sounds, not three.
        s.Notes(Instrument.Brass, 0.15f, Song.PerBar("{0} - - - - - - - {0} - - - {0} - - -", "C4+E4+G4 C4+F4+A4 B3+D4+G4 C4+E4+G4"));
        s.Notes(Instrument.Bass, 0.4f, Song.PerBar("{0}2 - - - {0}2 - - - {0}2 - - - {0}1 - - -", "C F G C"));
        // The closing "rrr" gives six hits 0.0625 s apart, running straight into the first stroke
        // as the loop starts over.
        s.Drums(Drum.Timpani, 0.6f, "x.......x...x.x.|x.......x...xrrr");
        s.Drums(Drum.MarchSnare, 0.3f, "x.xxx.x.x.xxx.x.");
        s.Drums(Drum.Crash, 0.35f, "x...............................x...............................");
        return s.Finish();
    }

    /// <summary>Defeat: slow A minor, piano falling over a pad, soft kick and brush.</summary>
    public static ArraySegment<float> Lose(SynthScratch scratch)
    {
        // Three bars are 48 steps, so a two-bar pattern (32 steps) would throw; parts here are one
        // bar or three. At this tempo 6 steps of echo are 1.32 s.
        var s = new Song(68, 3, 83, scratch) { EchoSteps = 6, EchoLevel = 0.3f };
        s.Notes(Instrument.Piano, 0.38f,
            "E5 - - - - - D5 - C5 - - - B4 - A4 - | F5 - - - E5 - D5 - A4 - - - - - - - | " +
            "G#4 - - - B4 - - - D5 - C5 - B4 - - -", echo: true);
        s.Notes(Instrument.Pad, 0.16f, Song.PerBar("{0} - - - - - - - - - - - - - - -", "A3+C4+E4 A3+D4+F4 G#3+B3+E4"));
        // Written out bar by bar because the octave changes within the last bar, E2 to E1, which
        // one PerBar template for the three roots could not express.
        s.Notes(Instrument.Bass, 0.36f, "A1 - - - - - - - A1 - - - - - - - | D2 - - - - - - - D2 - - - - - - - | E2 - - - - - - - E1 - - - - - - -");
        s.Drums(Drum.SoftKick, 0.5f, "x.......x.......");
        s.Drums(Drum.Brush, 0.3f, "....x.......x...");
        s.Drums(Drum.ClosedHat, 0.05f, "x.o.x.o.x.o.x.o.");
        return s.Finish();
    }

    /// <summary>Finding an opponent: E minor suspense, ticking clock, pulsing bass, arpeggio.</summary>
    public static ArraySegment<float> Fetching(SynthScratch scratch)
    {
        var s = new Song(104, 4, 97, scratch) { EchoSteps = 3, EchoLevel = 0.35f };
        // With no holds or rests, all 64 steps start a note; pitches that recur, such as E4, reuse
        // one sound, since their holds are equal.
        s.Notes(Instrument.Arp, 0.16f,
            "E4 G4 B4 D5 E5 D5 B4 G4 E4 G4 B4 D5 E5 D5 B4 G4 | C4 E4 G4 B4 C5 B4 G4 E4 C4 E4 G4 B4 C5 B4 G4 E4 | " +
            "A3 C4 E4 G4 A4 G4 E4 C4 A3 C4 E4 G4 A4 G4 E4 C4 | B3 D#4 F#4 A4 B4 A4 F#4 D#4 B3 D#4 F#4 A4 B4 A4 F#4 D#4", echo: true);
        // Left out of the echo, so only the arpeggio is repeated behind these long notes.
        s.Notes(Instrument.SoftLead, 0.22f,
            "B5 - - - - - - - A5 - - - G5 - - - | G5 - - - - - - - E5 - - - F#5 - - - | " +
            "E5 - - - - - - - C5 - - - D5 - - - | D#5 - - - - - - - F#5 - - - B4 - - -");
        s.Notes(Instrument.Pad, 0.12f, Song.PerBar("{0} - - - - - - - - - - - - - - -", "E3+B3+F#4 C3+G3+E4 A2+E3+C4 B2+F#3+D#4"));
        // Plays on every other step, and legato 0.6 shortens each note to about 0.087 s, leaving a
        // clear gap before the next.
        s.Notes(Instrument.Bass, 0.36f, Song.PerBar("{0} . {0} . {0} . {0} . {0} . {0} . {0} . {0} .", "E2 C2 A1 B1"), legato: 0.6f);
        s.Drums(Drum.Tick, 0.2f, "x.o.x.o.x.o.x.o.");
        s.Drums(Drum.SoftKick, 0.6f, "x..x............");
        s.Drums(Drum.Brush, 0.12f, "........x.......");
        return s.Finish();
    }
}
