/*
 * Renders two looping themes and a short jingle into sample buffers from tunes and chord charts
 * kept as strings. Melody and Chart turn the text into events measured in beats, and Chord and
 * ParseNote turn names into MIDI numbers. Each theme method multiplies beats by spb (seconds per
 * beat) to place the notes on a Track of its own. All layers must be on the track before reverb
 * runs, and levelling comes last.
 */
namespace SoundSynth;

/// <summary>The two loops and the splash jingle, written as note text plus chord charts.</summary>
public static class Music
{
    /// <summary>
    /// Semitones above C for the natural notes; ParseNote applies sharps and flats on top.
    /// </summary>
    private static readonly Dictionary<char, int> Pc = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>
    /// Takes a capital letter, an optional # or b, then the octave, with C4 as 60. E5 gives 12 * 6
    /// + 4 = 76 and Bb4 gives 60 + 11 - 1 = 70. A rest "r" is not in the table and would throw, so
    /// Melody filters rests out first.
    /// </summary>
    public static int ParseNote(string n)
    {
        int pc = Pc[n[0]], i = 1;
        if (n[i] == '#') { pc++; i++; }
        else if (n[i] == 'b') { pc--; i++; }
        return 12 * (int.Parse(n[i..]) + 1) + pc;
    }

    /// <summary>"E5:1 r:0.5 G5:0.5" → (beat, length, midi) with midi -1 for rests dropped.</summary>
    public static List<(double Beat, double Len, int Midi)> Melody(string text)
    {
        var list = new List<(double, double, int)>();
        double beat = 0;
        foreach (var tok in text.Split((char[])[' ', '\n', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tok.Split(':');
            // Invariant culture keeps "1.5" as one and a half on machines whose decimal separator
            // is a comma.
            double len = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            // A rest adds no entry, but its length still moves the beat on, so later notes keep
            // their place.
            if (parts[0] != "r") list.Add((beat, len, ParseNote(parts[0])));
            beat += len;
        }
        return list;
    }

    /// <summary>Root (as a bass note in octave 2) and triad tones of a chord name like "Am", "Bb", "G".</summary>
    public static (int Root, int[] Triad) Chord(string name)
    {
        bool minor = name.EndsWith('m');
        string root = minor ? name[..^1] : name;
        // "Am" becomes A2 = 45 with triad 45, 48, 52. Everything sits in octave 2, so callers add
        // 12, 24 or 36 to lift a part above the bass.
        int r = ParseNote(root + "2");
        return (r, [r, r + (minor ? 3 : 4), r + 7]);
    }

    /// <summary>Chart "C:4 G:4 F:2 G:2" → (beat, length, chord).</summary>
    public static List<(double Beat, double Len, string Name)> Chart(string text)
    {
        var list = new List<(double, double, string)>();
        double beat = 0;
        foreach (var tok in text.Split((char[])[' ', '\n', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var p = tok.Split(':');
            double len = double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
            list.Add((beat, len, p[0]));
            beat += len;
        }
        return list;
    }

    /// <summary>
    /// Offset and note lengths are in beats. Legato is the share of its length a note sounds: at
    /// 0.9 a one-beat note leaves a tenth of a beat of silence before the next, without shifting
    /// any start.
    /// </summary>
    private static void PlayMelody(Track tr, Voice v, string text, double offsetBeats, double spb, double vel, double legato = 0.9, int transpose = 0)
    {
        foreach (var (b, len, m) in Melody(text))
            tr.Note(v, (offsetBeats + b) * spb, len * spb * legato, m + transpose, vel);
    }

    // Menu loop: C major, 112 bpm, 32 bars (A B A' B').
    private const string MainA =
        "E5:1 G5:1 E5:0.5 D5:0.5 C5:1 | D5:1 B4:0.5 C5:0.5 D5:1 G4:1 | C5:1 E5:1 A5:1 G5:0.5 E5:0.5 | F5:1.5 E5:0.5 D5:1 C5:1 |" +
        "E5:1 G5:1 C6:1 G5:1 | A5:0.5 G5:0.5 F5:0.5 E5:0.5 D5:2 | C5:1 A5:1 G5:1 B4:1 | C5:3 r:1";
    /// <summary>
    /// Each tune section must total 32 beats, as the themes start sections at fixed beats 0, 32, 64
    /// and 96. The trailing bar sign also separates the joined string pieces, which have no space
    /// between them.
    /// </summary>
    private const string MainB =
        "A5:1 A5:0.5 G5:0.5 F5:1 A5:1 | G5:1.5 E5:0.5 C5:2 | D5:0.5 E5:0.5 F5:0.5 G5:0.5 B5:1 G5:1 | A5:1 C6:1 B5:0.5 A5:0.5 E5:1 |" +
        "F5:1 A5:1 C6:1 A5:1 | G5:1 E5:1 G5:1 C6:1 | D6:1 C6:0.5 B5:0.5 A5:1 B5:1 | C6:2 G5:1 r:1";
    /// <summary>
    /// Charts must total 32 beats too: they are joined end to end, so a wrong length would push
    /// later chords out of step with the tune.
    /// </summary>
    private const string MainChartA = "C:4 G:4 Am:4 F:4 C:4 G:4 F:2 G:2 C:4";
    private const string MainChartB = "F:4 C:4 G:4 Am:4 F:4 C:4 Dm:2 G:2 C:4";
    // A quiet bell answer for the second half: long notes in the gaps of the tune.
    private const string MainCounter =
        "r:3 A5:1 | r:3 E6:1 | r:3 D6:1 | r:2 A5:1 C6:1 | r:3 C6:1 | r:2 E6:1 G6:1 | r:4 | E6:1 D6:1 C6:1 G5:1";

    public static float[] MainTheme()
    {
        const double bpm = 112, spb = 60 / bpm;
        const int bars = 32;
        // 128 beats at 60/112 s each is about 68.57 s, rounded to a whole number of samples.
        var tr = new Track((int)Math.Round(bars * 4 * spb * Dsp.Rate), loop: true);
        string chart = string.Join(" ", MainChartA, MainChartB, MainChartA, MainChartB);
        PlayMelody(tr, Voice.Lead, MainA, 0, spb, 0.34);
        PlayMelody(tr, Voice.Lead, MainB, 32, spb, 0.34);
        PlayMelody(tr, Voice.Lead, MainA, 64, spb, 0.30);
        PlayMelody(tr, Voice.Bell, MainA, 64, spb, 0.10, transpose: 12);
        PlayMelody(tr, Voice.Lead, MainB, 96, spb, 0.34);
        PlayMelody(tr, Voice.Bell, MainCounter, 96, spb, 0.12);
        foreach (var (beat, len, name) in Chart(chart))
        {
            var (root, triad) = Chord(name);
            bool second = beat >= 64;
            for (double b = 0; b < len; b += 1)
            {
                // Bouncy bass: root on the strong beats, fifth on the weak ones.
                int note = ((int)b % 2 == 0) ? root : root + 7;
                tr.Note(Voice.Bass, (beat + b) * spb, spb * 0.55, note, 0.30);
            }
            // Up and back down the triad two octaves above the bass: C gives 60, 64, 67, 64. At
            // two notes a beat, a four-beat chord plays it twice and a two-beat chord once.
            int[] arp = [triad[0] + 24, triad[1] + 24, triad[2] + 24, triad[1] + 24];
            for (int k = 0; k < len * 2; k++)
                tr.Note(Voice.Marimba, (beat + k * 0.5) * spb, spb * 0.4, arp[k % 4], k % 2 == 0 ? 0.12 : 0.08);
            if (second)
                foreach (var t in triad) tr.Note(Voice.Pad, beat * spb, len * spb * 0.95, t + 12, 0.035);
        }
        // Kick falls on beats 1 and 3 of the bar, snare on 2 and 4. The ulong is derived from the
        // beat, so it repeats from run to run, and the odd and even shaker formulas never give two
        // shaker hits the same value.
        for (int beat = 0; beat < bars * 4; beat++)
        {
            bool down = beat % 2 == 0;
            if (down) tr.Kick(beat * spb, 0.32);
            else tr.Snare(beat * spb, 0.07, (ulong)(beat + 11), decay: 22);
            tr.Shaker(beat * spb, 0.05, (ulong)(beat * 2 + 1));
            tr.Shaker((beat + 0.5) * spb, 0.08, (ulong)(beat * 2 + 2));
        }
        // Reverb changes the level, so Normalise has to follow it; it alters outp in place.
        var outp = Reverb.Apply(tr.Data, 0.18, loop: true);
        Dsp.Normalise(outp, -5);
        return outp;
    }

    // Play loop: F major, 100 bpm, 32 bars; music box tune over a pad, softer and sparser.
    private const string PlayA =
        "C5:1.5 A4:0.5 F4:1 A4:1 | D5:2 A4:1 F4:1 | Bb4:1 D5:1 F5:1 D5:1 | C5:3 r:1 |" +
        "A4:1 C5:1 F5:1.5 E5:0.5 | E5:1 C5:1 A4:2 | Bb4:1 D5:1 C5:1 E5:1 | F5:3 r:1";
    private const string PlayB =
        "D5:1 F5:1 D5:1 Bb4:1 | C5:1.5 A4:0.5 F4:2 | G4:1 Bb4:1 D5:1 G5:1 | E5:2 D5:1 C5:1 |" +
        "D5:1 C5:0.5 Bb4:0.5 D5:1 F5:1 | C5:1 A4:1 C5:1 F5:1 | G5:1 F5:1 E5:1 G5:1 | F5:3 r:1";
    private const string PlayChartA = "F:4 Dm:4 Bb:4 C:4 F:4 Am:4 Bb:2 C:2 F:4";
    private const string PlayChartB = "Bb:4 F:4 Gm:4 C:4 Bb:4 F:4 Gm:2 C:2 F:4";

    public static float[] PlayTheme()
    {
        const double bpm = 100, spb = 60 / bpm;
        const int bars = 32;
        var tr = new Track((int)Math.Round(bars * 4 * spb * Dsp.Rate), loop: true);
        PlayMelody(tr, Voice.MusicBox, PlayA, 0, spb, 0.30);
        PlayMelody(tr, Voice.MusicBox, PlayB, 32, spb, 0.30);
        PlayMelody(tr, Voice.Lead, PlayA, 64, spb, 0.22, legato: 0.95);
        PlayMelody(tr, Voice.MusicBox, PlayA, 64, spb, 0.10, transpose: 12);
        PlayMelody(tr, Voice.MusicBox, PlayB, 96, spb, 0.30);
        string chart = string.Join(" ", PlayChartA, PlayChartB, PlayChartA, PlayChartB);
        foreach (var (beat, len, name) in Chart(chart))
        {
            var (root, triad) = Chord(name);
            // One bass note per two beats: a four-beat chord gets root then fifth, a two-beat
            // chord only the root.
            for (double b = 0; b < len; b += 2)
                tr.Note(Voice.Bass, (beat + b) * spb, spb * 1.6, b == 0 ? root : root + 7, 0.24);
            foreach (var t in triad) tr.Note(Voice.Pad, beat * spb, len * spb * 0.97, t + 12, 0.045);
            // Gentle rolling arpeggio on the off beats.
            int[] arp = [triad[0] + 24, triad[2] + 24, triad[1] + 36, triad[2] + 24];
            // Before beat 64 only odd steps sound, and both odd slots of arp hold the same note,
            // so an F chord just repeats 72. From beat 64 on, the full 65, 72, 81, 72 figure
            // plays.
            for (int k = 0; k < len * 2; k++)
                if (k % 2 == 1 || beat >= 64)
                    tr.Note(Voice.Marimba, (beat + k * 0.5) * spb, spb * 0.4, arp[k % 4], 0.06);
        }
        for (int beat = 0; beat < bars * 4; beat++)
            tr.Shaker((beat + 0.5) * spb, 0.035, (ulong)(beat + 101));
        var outp = Reverb.Apply(tr.Data, 0.25, loop: true);
        Dsp.Normalise(outp, -5);
        return outp;
    }

    /// <summary>
    /// "Happy Birthday to You" (public domain), its second line on bells, then a bright chord: about as long as the
    /// splash intro, so the menu music that follows never plays over it.
    /// </summary>
    public static float[] Splash()
    {
        const double bpm = 150, spb = 60 / bpm;
        // The tune lasts 6 beats of 0.4 s, ending at 2.4 s; the remaining 0.9 s holds the final
        // chord and its tail.
        var tr = new Track((int)(3.3 * Dsp.Rate), loop: false);
        const string tune = "G4:0.75 G4:0.25 A4:1 G4:1 D5:1 C5:2";
        PlayMelody(tr, Voice.Bell, tune, 0, spb, 0.45, transpose: 12);
        PlayMelody(tr, Voice.Lead, tune, 0, spb, 0.18, legato: 0.85);
        double end = 6 * spb;
        string[] chords = ["G:3", "C:2"];
        double b0 = 1; // after the pickup
        foreach (var c in chords)
        {
            // Only the name before the colon is used; the step to the next chord is the fixed 3
            // beats below. G starts at beat 1 and C at beat 4, whose last marimba note lands on
            // beat 6 with the final chord.
            var (root, triad) = Chord(c.Split(':')[0]);
            tr.Note(Voice.Bass, b0 * spb, spb * 0.8, root + 12, 0.25);
            tr.Note(Voice.Marimba, (b0 + 1) * spb, spb * 0.5, triad[1] + 24, 0.10);
            tr.Note(Voice.Marimba, (b0 + 2) * spb, spb * 0.5, triad[2] + 24, 0.10);
            b0 += 3;
        }
        // Final chord with a sparkle run on top.
        foreach (var m in new[] { 48, 60, 64, 67, 72 }) tr.Note(Voice.Pad, end, 0.7, m, 0.08);
        foreach (var m in new[] { 72, 76, 79, 84 }) tr.Note(Voice.Bell, end, 0.1, m, 0.2);
        int[] run = [84, 88, 91, 96, 91, 96, 100];
        for (int i = 0; i < run.Length; i++) tr.Note(Voice.Bell, end + 0.08 + i * 0.06, 0.05, run[i], 0.09);
        tr.Kick(end, 0.3);
        var outp = Reverb.Apply(tr.Data, 0.22, loop: false);
        // Fading after the reverb shapes its tail as well, and levelling comes last because both
        // steps change the peak.
        Dsp.Fade(outp, 0.002, 0.6);
        Dsp.Normalise(outp, -3);
        return outp;
    }
}
