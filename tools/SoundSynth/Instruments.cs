/*
 * Turns notes and drum hits into samples added into one mono buffer. Each method computes its
 * sound sample by sample and passes it to Add, which alone decides what happens at the buffer's
 * ends. Sounds are summed, so the order of calls hardly matters and overlaps are free, but the sum
 * may pass ±1 and has to be levelled afterwards. Oscillators and filters start anew on each call,
 * so hits share nothing but the buffer.
 */
namespace SoundSynth;

/// <summary>
/// Note picks both a tail length and a waveform by voice. A member added here needs a case in both
/// switches, or it gets the pad's waveform with a tail of only 0.15 s.
/// </summary>
public enum Voice { Lead, Bell, Marimba, Bass, Pad, MusicBox }

/// <summary>A mono buffer that notes are added into. In loop mode, tails past the end wrap to the start.</summary>
public sealed class Track(int length, bool loop)
{
    public readonly float[] Data = new float[length];
    public readonly bool Loop = loop;

    public void Add(int index, double v)
    {
        // The second step handles negative indices, as % keeps the sign: with length 100, -5
        // becomes 95 and 105 becomes 5.
        if (Loop) index = ((index % Data.Length) + Data.Length) % Data.Length;
        else if (index < 0 || index >= Data.Length) return;
        Data[index] += (float)v;
    }

    /// <summary>Additive tone: each voice is a sum of sine partials with its own envelope.</summary>
    public void Note(Voice voice, double startSec, double holdSec, double midi, double vel)
    {
        double f = Dsp.MidiToHz(midi);
        // Time rendered after the hold. For lead, bass and pad it is longer than their release
        // (0.2 against 0.14 s for the lead), so they reach 0 before the loop stops. The struck
        // voices fade on their own and use the hold only to lengthen the rendering.
        double tail = voice switch
        {
            Voice.Pad => 0.9, Voice.Bell or Voice.MusicBox => 1.4, Voice.Marimba => 0.7, Voice.Lead => 0.2, _ => 0.15,
        };
        int n = (int)((holdSec + tail) * Dsp.Rate);
        int start = (int)Math.Round(startSec * Dsp.Rate);
        double phase = 0, phase2 = 0, phase3 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate, s;
            switch (voice)
            {
                case Voice.Lead:
                {
                    // Soft ocarina-like tone; vibrato fades in so short notes stay clean.
                    double vib = 1 + 0.004 * Math.Min(1, t / 0.25) * Math.Sin(2 * Math.PI * 5.2 * t);
                    phase += 2 * Math.PI * f * vib / Dsp.Rate;
                    s = Math.Sin(phase) + 0.22 * Math.Sin(2 * phase) + 0.08 * Math.Sin(3 * phase);
                    s *= Dsp.Adsr(t, holdSec, 0.025, 0.12, 0.72, 0.14);
                    break;
                }
                case Voice.Bell:
                    phase += 2 * Math.PI * f / Dsp.Rate;
                    // Higher partials die faster, so the strike is bright and the ring plain. The
                    // phase is left to grow, since wrapping it at 2π would make the 3.01 and 4.2
                    // partials jump.
                    s = Math.Sin(phase) * Math.Exp(-t * 3.0)
                        + 0.35 * Math.Sin(2 * phase) * Math.Exp(-t * 5)
                        + 0.18 * Math.Sin(3.01 * phase) * Math.Exp(-t * 8)
                        + 0.10 * Math.Sin(4.2 * phase) * Math.Exp(-t * 12);
                    s *= Math.Min(1, t / 0.002);
                    break;
                case Voice.MusicBox:
                    phase += 2 * Math.PI * f / Dsp.Rate;
                    s = Math.Sin(phase) * Math.Exp(-t * 2.2)
                        + 0.25 * Math.Sin(3 * phase) * Math.Exp(-t * 7)
                        + 0.12 * Math.Sin(5.4 * phase) * Math.Exp(-t * 14);
                    s *= Math.Min(1, t / 0.003);
                    break;
                case Voice.Marimba:
                    phase += 2 * Math.PI * f / Dsp.Rate;
                    s = Math.Sin(phase) * Math.Exp(-t * 5.5)
                        + 0.3 * Math.Sin(4 * phase) * Math.Exp(-t * 25)
                        + 0.06 * Math.Sin(9.9 * phase) * Math.Exp(-t * 60);
                    s *= Math.Min(1, t / 0.003);
                    break;
                case Voice.Bass:
                    phase += 2 * Math.PI * f / Dsp.Rate;
                    s = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.08 * Math.Sin(3 * phase);
                    s *= Dsp.Adsr(t, holdSec, 0.006, 0.18, 0.55, 0.09);
                    break;
                default: // Pad: three slightly detuned soft saws, slow swell
                {
                    phase += 2 * Math.PI * f / Dsp.Rate;
                    // A detune of 0.4% either way makes the copies drift against each other: at
                    // 440 Hz they sit about 1.8 Hz from the middle one.
                    phase2 += 2 * Math.PI * f * 1.004 / Dsp.Rate;
                    phase3 += 2 * Math.PI * f * 0.996 / Dsp.Rate;
                    s = 0;
                    for (int h = 1; h <= 5; h++)
                    {
                        double a = 1.0 / (h * h);
                        s += a * (Math.Sin(h * phase) + Math.Sin(h * phase2) + Math.Sin(h * phase3));
                    }
                    // 0.33 brings the three summed oscillators back to about the level of one.
                    s *= 0.33 * Dsp.Adsr(t, holdSec, 0.35, 0.3, 0.8, 0.8);
                    break;
                }
            }
            Add(start + i, s * vel);
        }
    }

    public void Kick(double startSec, double vel)
    {
        int start = (int)(startSec * Dsp.Rate), n = (int)(0.3 * Dsp.Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            // The pitch drops from 128 Hz towards 48 Hz and is already near 52 Hz after 0.1 s,
            // which gives the thump.
            double f = 48 + 80 * Math.Exp(-t * 30);
            phase += 2 * Math.PI * f / Dsp.Rate;
            Add(start + i, vel * Math.Sin(phase) * Math.Exp(-t * 14) * Math.Min(1, t / 0.002));
        }
    }

    public void Shaker(double startSec, double vel, ulong seed)
    {
        // The same seed gives the same hit, so repeated hits need different seeds to vary.
        var noise = new Noise(seed);
        var hp = new Biquad(Biquad.Kind.HighPass, 6500, 0.7);
        int start = (int)(startSec * Dsp.Rate), n = (int)(0.09 * Dsp.Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            // The decay leaves under 2% at the 0.09 s end, so stopping there is barely heard.
            double env = Math.Min(1, t / 0.008) * Math.Exp(-t * 45);
            Add(start + i, vel * hp.Run(noise.Next()) * env);
        }
    }

    public void Snare(double startSec, double vel, ulong seed, double decay = 18)
    {
        var noise = new Noise(seed);
        var bp = new Biquad(Biquad.Kind.BandPass, 2000, 0.8);
        int start = (int)(startSec * Dsp.Rate), n = (int)(0.25 * Dsp.Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            phase += 2 * Math.PI * 190 / Dsp.Rate;
            double body = Math.Sin(phase) * Math.Exp(-t * 30) * 0.6;
            // decay shapes only the noise, while the 190 Hz body keeps its own rate of 30. At the
            // 0.25 s end a decay of 18 leaves about 1%, and 10 about 8%.
            double env = Math.Min(1, t / 0.002) * Math.Exp(-t * decay);
            Add(start + i, vel * (bp.Run(noise.Next()) * 1.6 * env + body));
        }
    }
}
