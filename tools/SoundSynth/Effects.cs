/*
 * Renders each short effect from scratch as a finished mono buffer. Every effect follows the same
 * path: New makes a silent non-looping track, glides, noise bursts and notes are added into it,
 * and Finish adds room, cleans the ends and sets the level. Because Finish scales to a common
 * peak, the levels inside one effect only balance its parts against each other and don't make it
 * louder than another. Noise seeds are fixed, so a rerun gives the same samples.
 */
namespace SoundSynth;

/// <summary>Short, soft interface and party sounds.</summary>
public static class Effects
{
    /// <summary>
    /// The order matters: reverb comes first so its tail is faded too, DC removal precedes the
    /// fades so they still end at silence, and scaling is last so the peak really lands at -3 dB.
    /// With reverb 0 the track's own buffer is changed in place.
    /// </summary>
    private static float[] Finish(Track tr, double reverb = 0.12, double fadeOut = 0.03)
    {
        var x = reverb > 0 ? Reverb.Apply(tr.Data, reverb, loop: false) : tr.Data;
        Dsp.RemoveDc(x);
        Dsp.Fade(x, 0.002, fadeOut);
        Dsp.Normalise(x, -3);
        return x;
    }

    /// <summary>
    /// The length is a hard end, as a non-looping track drops samples past it. A bell rings for 1.4
    /// s after its hold, so in a 0.7 s effect it is cut there and the fade-out hides the cut.
    /// </summary>
    private static Track New(double sec) => new((int)(sec * Dsp.Rate), loop: false);

    /// <summary>A sine whose pitch glides from f0 to f1 (exponentially) with a smooth bump envelope.</summary>
    private static void Glide(Track tr, double start, double dur, double f0, double f1, double vel, double harm2 = 0.15)
    {
        int s0 = (int)(start * Dsp.Rate), n = (int)(dur * Dsp.Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double k = (double)i / n, t = (double)i / Dsp.Rate;
            // Equal ratios in equal times, so both frequencies must be above 0. Half way from 420
            // to 880 Hz it is at about 608, not 650.
            double f = f0 * Math.Pow(f1 / f0, k);
            // Phase is summed step by step because the frequency moves; computing it from f × t
            // would bend the pitch away from the intended glide.
            phase += 2 * Math.PI * f / Dsp.Rate;
            // Rises over 6 ms, and the falling power curve brings it to 0 at the end, so a glide
            // stops without a step.
            double env = Math.Min(1, t / 0.006) * Math.Pow(1 - k, 1.6);
            tr.Add(s0 + i, vel * env * (Math.Sin(phase) + harm2 * Math.Sin(2 * phase)));
        }
    }

    private static void NoiseBurst(Track tr, double start, double dur, Biquad.Kind kind, double f0, double f1, double q,
        double vel, ulong seed, double attack = 0.002, double decayPow = 2)
    {
        var noise = new Noise(seed);
        var filt = new Biquad(kind, f0, q);
        int s0 = (int)(start * Dsp.Rate), n = (int)(dur * Dsp.Rate);
        for (int i = 0; i < n; i++)
        {
            double k = (double)i / n, t = (double)i / Dsp.Rate;
            // Recomputing the filter costs a sine, a cosine and a power, so it is done every 32
            // samples, about 0.7 ms, which is fine enough for a sweep.
            if (i % 32 == 0) filt.Set(kind, f0 * Math.Pow(f1 / f0, k), q);
            // attack is a divisor and must be above 0. A higher decayPow dies sooner: half way
            // through, 2 leaves a quarter and 4 leaves a sixteenth.
            double env = Math.Min(1, t / attack) * Math.Pow(1 - k, decayPow);
            tr.Add(s0 + i, vel * env * filt.Run(noise.Next()));
        }
    }

    public static float[] PlayButtonClick()
    {
        var tr = New(0.7);
        tr.Note(Voice.Bell, 0, 0.05, 84, 0.5);      // C6
        tr.Note(Voice.Bell, 0.08, 0.05, 91, 0.5);   // G6
        Glide(tr, 0, 0.06, 500, 900, 0.3);
        return Finish(tr, 0.15, 0.15);
    }

    public static float[] ButtonClick()
    {
        var tr = New(0.16);
        Glide(tr, 0, 0.09, 620, 980, 0.6, 0.05);   // soft "tock" with a lift
        tr.Note(Voice.Marimba, 0, 0.03, 88, 0.15);
        // The marimba note would last 0.73 s but the buffer ends at 0.16 s, so the 40 ms fade
        // shapes its end.
        return Finish(tr, 0.05, 0.04);
    }

    public static float[] RightFeedback()
    {
        var tr = New(1.2);
        int[] up = [72, 76, 79, 84];
        for (int i = 0; i < up.Length; i++) tr.Note(Voice.Bell, i * 0.075, 0.05, up[i], 0.45);
        // 0.3 s is four steps of 0.075, so this closing pair lands one step after the last bell.
        tr.Note(Voice.Marimba, 0.3, 0.1, 88, 0.25);
        tr.Note(Voice.Marimba, 0.3, 0.1, 91, 0.2);
        return Finish(tr, 0.18, 0.3);
    }

    public static float[] WrongFeedback()
    {
        // A round, low "boop-boop", falling a little: it says "try again", not "wrong".
        var tr = New(0.5);
        Glide(tr, 0, 0.17, 330, 300, 0.6, 0.2);
        // Starts exactly where the first glide has faded to 0, so the two tones stay apart. It
        // ends at 0.43 s, leaving 0.07 s for the room.
        Glide(tr, 0.17, 0.26, 262, 220, 0.6, 0.2);
        return Finish(tr, 0.08, 0.08);
    }

    public static float[] ItemPick()
    {
        var tr = New(0.2);
        Glide(tr, 0, 0.14, 420, 880, 0.6, 0.1);
        tr.Note(Voice.Marimba, 0.04, 0.03, 93, 0.12);
        return Finish(tr, 0.06, 0.05);
    }

    public static float[] Error()
    {
        // "Uh-oh": two soft falling notes with a lead voice.
        var tr = New(0.7);
        tr.Note(Voice.Lead, 0, 0.16, 64, 0.5);
        // Hold plus the lead's 0.2 s tail ends at 0.68 s, just inside the 0.7 s buffer.
        tr.Note(Voice.Lead, 0.22, 0.26, 59, 0.5);
        return Finish(tr, 0.1, 0.1);
    }

    public static float[] Pop()
    {
        var tr = New(0.14);
        Glide(tr, 0, 0.08, 1100, 260, 0.7, 0.1);
        NoiseBurst(tr, 0, 0.02, Biquad.Kind.BandPass, 2500, 1500, 1, 0.4, 7);
        return Finish(tr, 0.04, 0.03);
    }

    /// <summary>A garment snapping into place: a soft cloth flick and a bright little click on top.</summary>
    public static float[] DressClick()
    {
        var tr = New(0.3);
        NoiseBurst(tr, 0, 0.09, Biquad.Kind.BandPass, 1800, 900, 1.2, 0.45, 41, attack: 0.01);
        tr.Note(Voice.Bell, 0.03, 0.05, 88, 0.35);
        tr.Note(Voice.Bell, 0.08, 0.06, 95, 0.25);
        return Finish(tr, 0.08, 0.08);
    }

    /// <summary>Dressed from hat to shoes: a quick rising fanfare ending on a held chord.</summary>
    public static float[] Victory()
    {
        var tr = New(1.2);
        int[] run = [67, 72, 76, 79];
        for (int i = 0; i < run.Length; i++) tr.Note(Voice.Lead, i * 0.11, 0.1, run[i], 0.42);
        // Four notes sound at once, so each gets about half the level of a run note; otherwise the
        // chord would set the peak and push the run down.
        foreach (var m in new[] { 72, 76, 79, 84 }) tr.Note(Voice.Lead, 0.46, 0.45, m, 0.22);
        tr.Note(Voice.Bell, 0.46, 0.2, 96, 0.2);
        return Finish(tr, 0.2, 0.3);
    }

    public static float[] Whoosh()
    {
        var tr = New(0.6);
        // The slow attack and the decay overlap, so the swell peaks at about 0.23 s, before the
        // attack is complete, and at roughly 0.43 of full level.
        NoiseBurst(tr, 0, 0.58, Biquad.Kind.BandPass, 400, 2600, 2.2, 1.0, 21, attack: 0.25, decayPow: 1.5);
        return Finish(tr, 0.05, 0.1);
    }

    public static float[] Sparkle()
    {
        var tr = New(1.3);
        var rnd = new Noise(99);
        int[] penta = [84, 86, 88, 91, 93, 96, 98, 100];
        for (int i = 0; i < 10; i++)
        {
            // Maps -1..1 onto the eight entries: a draw of 0 gives index 4, note 93. Pitch and
            // timing share one generator, so an extra draw changes every later note.
            int m = penta[(int)((rnd.Next() + 1) * 0.5 * penta.Length) % penta.Length];
            // Each note is softer than the one before, from 0.28 down to about 0.13 for the tenth.
            tr.Note(Voice.Bell, i * 0.055 + rnd.Range(0, 0.02), 0.03, m, 0.28 * (1 - i * 0.06));
        }
        NoiseBurst(tr, 0, 0.5, Biquad.Kind.HighPass, 7000, 9000, 0.7, 0.05, 31, attack: 0.05);
        return Finish(tr, 0.25, 0.35);
    }

    public static float[] Cheer()
    {
        // A small crowd of voices singing "yaaay" (pulse trains through moving vowel formants) over clapping.
        const double dur = 1.9;
        var tr = New(dur);
        var rnd = new Noise(5150);
        for (int v = 0; v < 14; v++)
        {
            // All voices and claps draw from one generator in this order, so reordering the draws
            // changes the whole crowd. The latest voice ends by 0.12 + 1.5 = 1.62 s, inside the
            // buffer.
            double f0 = rnd.Range(260, 480), start = rnd.Range(0, 0.12), len = rnd.Range(1.1, 1.5);
            var f1 = new Biquad(Biquad.Kind.BandPass, 800, 5);
            var f2 = new Biquad(Biquad.Kind.BandPass, 1250, 6);
            var f3 = new Biquad(Biquad.Kind.BandPass, 2600, 7);
            int s0 = (int)(start * Dsp.Rate), n = (int)(len * Dsp.Rate);
            double phase = 0, vibRate = rnd.Range(4.5, 6.5);
            for (int i = 0; i < n; i++)
            {
                double k = (double)i / n, t = (double)i / Dsp.Rate;
                // Pitch rises into the "yay" and falls off at the end.
                double f = f0 * (1 + 0.25 * Math.Sin(Math.PI * Math.Min(1, k * 1.6)) - 0.12 * k) * (1 + 0.01 * Math.Sin(2 * Math.PI * vibRate * t));
                // This phase counts cycles, not radians; the factor 2π comes in with the
                // harmonics.
                phase += f / Dsp.Rate;
                double src = 0;
                // Twelve harmonics at 1/h give a buzzy source for the filters to shape. The
                // highest stays near 7 kHz, well below half the sample rate.
                for (int h = 1; h <= 12; h++) src += Math.Sin(2 * Math.PI * h * phase) / h;
                if (i % 64 == 0)
                {
                    // The vowel change is complete at k = 0.71, with the filters at 500 and 2050
                    // Hz. The third stays put.
                    double ay = Math.Clamp(k * 1.4, 0, 1); // "a" to "e" vowel
                    f1.Set(Biquad.Kind.BandPass, 800 - 300 * ay, 5);
                    f2.Set(Biquad.Kind.BandPass, 1250 + 800 * ay, 6);
                }
                double env = Math.Min(1, t / 0.08) * Math.Pow(1 - k, 1.2);
                tr.Add(s0 + i, 0.06 * env * (f1.Run(src) + 0.7 * f2.Run(src) + 0.3 * f3.Run(src)));
            }
        }
        for (int c = 0; c < 40; c++)
        {
            double at = rnd.Range(0.05, dur - 0.3);
            // A seed per clap keeps the noise from repeating. Claps thin out with time: one at
            // 0.95 s has half of the 0.25 level.
            NoiseBurst(tr, at, 0.05, Biquad.Kind.BandPass, rnd.Range(1200, 2200), 1200, 1.2, 0.25 * (1 - at / dur), (ulong)(c + 300));
        }
        return Finish(tr, 0.2, 0.3);
    }

    public static float[] DrumRoll()
    {
        var tr = New(2.4);
        double t = 0;
        int i = 0;
        while (t < 1.6)
        {
            double k = t / 1.6;
            tr.Snare(t, 0.12 + 0.35 * k, (ulong)(i + 500), decay: 40);
            // k stays below 1 inside the loop, so the gap shrinks from 75 ms to no less than 40 ms
            // and the loop always ends.
            t += 0.075 - 0.035 * k; // the roll speeds up
            i++;
        }
        tr.Kick(1.65, 0.9);
        // The slower decay of 10, against 40 in the roll, lets the final hit ring on under the
        // noise.
        tr.Snare(1.65, 0.7, 999, decay: 10);
        NoiseBurst(tr, 1.65, 0.7, Biquad.Kind.HighPass, 5000, 7000, 0.7, 0.35, 1000, decayPow: 3);
        return Finish(tr, 0.15, 0.2);
    }

    public static float[] CameraShutter()
    {
        var tr = New(0.3);
        NoiseBurst(tr, 0, 0.03, Biquad.Kind.BandPass, 3500, 2500, 1.5, 0.9, 61, decayPow: 3);
        Glide(tr, 0, 0.02, 1800, 900, 0.2, 0);
        // The second click comes 90 ms after the first, lower and softer, so the two are heard as
        // a pair.
        NoiseBurst(tr, 0.09, 0.05, Biquad.Kind.BandPass, 2200, 1600, 1.5, 0.7, 62, decayPow: 3);
        Glide(tr, 0.09, 0.03, 1200, 700, 0.15, 0);
        return Finish(tr, 0.06, 0.05);
    }

    public static float[] BalloonPump()
    {
        // One stroke of a hand pump: a breathy "fff" rising as the balloon fills.
        var tr = New(0.5);
        NoiseBurst(tr, 0, 0.45, Biquad.Kind.BandPass, 500, 1400, 3, 1.0, 71, attack: 0.08, decayPow: 1.2);
        Glide(tr, 0.05, 0.35, 180, 320, 0.1, 0.3);
        return Finish(tr, 0.05, 0.08);
    }

    public static float[] BalloonPop()
    {
        var tr = New(0.45);
        // The attack is about 22 samples, close to instant; the 2 ms fade-in in Finish then
        // softens it a little.
        NoiseBurst(tr, 0, 0.12, Biquad.Kind.LowPass, 6000, 1500, 0.7, 1.0, 81, attack: 0.0005, decayPow: 4);
        Glide(tr, 0, 0.12, 220, 70, 0.6, 0);
        // A cheerful squeak after the bang keeps it friendly.
        tr.Note(Voice.Bell, 0.06, 0.03, 96, 0.12);
        return Finish(tr, 0.15, 0.1);
    }
}
