/*
 * Holds the sample-level tools the synthesizer is built from, working on mono float buffers at one
 * fixed rate. The buffer methods of Dsp change the array they are given, while Reverb returns a
 * new one. Noise and Biquad carry state from sample to sample, so each separate sound needs its
 * own instance and must call it once per sample, in order. Filters and reverb can shift the peak,
 * so levelling belongs after them and before WriteWav, which clips whatever is beyond ±1.
 */
namespace SoundSynth;

/// <summary>Small building blocks: noise, filters, envelopes, reverb, WAV output.</summary>
public static class Dsp
{
    public const int Rate = 44100;

    /// <summary>
    /// Note 69 is 440 Hz and every 12 steps double it, so 81 gives 880 Hz. Fractions give pitches
    /// between the keys.
    /// </summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Attack-decay-sustain-release; the gate closes at <paramref name="hold"/> seconds.</summary>
    public static double Adsr(double t, double hold, double a, double d, double s, double r)
    {
        // The divisions by a and d run only when t lies inside that phase, so either may be 0; r
        // divides unconditionally after the gate and must be above 0.
        double level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1 - (1 - s) * ((t - a) / d);
        else level = s;
        if (t < hold) return level;
        // Release from whatever level the gate closed at, so short notes do not jump.
        double atHold = hold < a ? hold / a : hold < a + d ? 1 - (1 - s) * ((hold - a) / d) : s;
        double k = (t - hold) / r;
        return k >= 1 ? 0 : atHold * (1 - k) * (1 - k);
    }

    /// <summary>Raised-cosine fades at both ends so a sound never starts or stops with a click.</summary>
    public static void Fade(float[] x, double inSec, double outSec)
    {
        // At least one sample, so the divisions below never meet 0. At i = 0 the factor is 0,
        // which makes the first and last samples silent.
        int fi = Math.Max(1, (int)(inSec * Rate)), fo = Math.Max(1, (int)(outSec * Rate));
        for (int i = 0; i < Math.Min(fi, x.Length); i++) x[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        for (int i = 0; i < Math.Min(fo, x.Length); i++) x[x.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
    }

    public static void Normalise(float[] x, double peakDb)
    {
        double peak = 0;
        foreach (var v in x) peak = Math.Max(peak, Math.Abs(v));
        // A silent or empty buffer has no peak to scale by and is left as it is.
        if (peak <= 0) return;
        // Decibels to a linear factor: -3 dB aims for a peak of about 0.708. Quiet buffers are
        // raised as well as loud ones lowered.
        double g = Math.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < x.Length; i++) x[i] = (float)(x[i] * g);
    }

    public static void RemoveDc(float[] x)
    {
        // One-pole high-pass at ~20 Hz keeps low thumps but drops offset.
        double prevIn = 0, prevOut = 0, r = 1 - 2 * Math.PI * 20 / Rate;
        for (int i = 0; i < x.Length; i++)
        {
            double y = x[i] - prevIn + r * prevOut;
            // The raw input has to be saved before x[i] is overwritten, because the next step
            // needs the unfiltered difference.
            prevIn = x[i]; prevOut = y; x[i] = (float)y;
        }
    }

    public static void WriteWav(string path, float[] x)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int bytes = x.Length * 2;
        // The RIFF size leaves out its own first 8 bytes, so the 44 byte header counts as 36. The
        // u8 literals write bare bytes, where a string would get a length prefix.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        // The casts set the field width: BinaryWriter writes 2 bytes for a short and 4 for an int.
        // The fields say PCM, one channel, 2 bytes per sample frame and 16 bits.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var v in x) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767));
    }
}

/// <summary>Deterministic xorshift noise so every run renders the same files.</summary>
public sealed class Noise(ulong seed)
{
    /// <summary>
    /// Zero is replaced because xorshift turns 0 into 0 again and would stay silent for good.
    /// </summary>
    private ulong _s = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public double Next()
    {
        _s ^= _s << 13; _s ^= _s >> 7; _s ^= _s << 17;
        // The top 53 bits fill a double exactly, giving 0 up to but not including 1, then
        // stretched to -1 up to but not including 1.
        return (_s >> 11) * (1.0 / (1UL << 53)) * 2 - 1;
    }

    public double Range(double lo, double hi) => lo + (Next() + 1) * 0.5 * (hi - lo);
}

/// <summary>RBJ biquad; coefficients can be changed per sample for sweeps.</summary>
public sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public enum Kind { LowPass, HighPass, BandPass }

    public Biquad(Kind kind, double hz, double q) => Set(kind, hz, q);

    public void Set(Kind kind, double hz, double q)
    {
        // Keeps the frequency between 10 Hz and 19845 Hz, below half the sample rate, whatever a
        // sweep asks for.
        double w = 2 * Math.PI * Math.Clamp(hz, 10, Dsp.Rate * 0.45) / Dsp.Rate;
        double alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w), a0 = 1 + alpha;
        (double b0, double b1, double b2) = kind switch
        {
            Kind.LowPass => ((1 - c) / 2, 1 - c, (1 - c) / 2),
            Kind.HighPass => ((1 + c) / 2, -(1 + c), (1 + c) / 2),
            _ => (alpha, 0.0, -alpha),
        };
        // Only coefficients change here; the sample history stays, so a sweep carries on without a
        // restart in the sound.
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = -2 * c / a0; _a2 = (1 - alpha) / a0;
    }

    public double Run(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older values must move first, or both delays would hold the same sample.
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>A small comb/all-pass room. For loops the input is run twice so the tail wraps to the start.</summary>
public static class Reverb
{
    public static float[] Apply(float[] dry, double mix, bool loop, double size = 1.0)
    {
        int[] combLen = [1557, 1617, 1491, 1422, 1277, 1356];
        int[] apLen = [225, 556, 441];
        // Only the combs scale with size, which must leave each at least one sample long. At size
        // 1 the shortest, 1277 samples, returns its first echo after about 29 ms.
        var combs = combLen.Select(l => new float[(int)(l * size)]).ToArray();
        var combPos = new int[combs.Length];
        var combLp = new double[combs.Length];
        var aps = apLen.Select(l => new float[l]).ToArray();
        var apPos = new int[aps.Length];
        int passes = loop ? 2 : 1;
        var outp = new float[dry.Length];
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < dry.Length; i++)
            {
                double x = dry[i] * 0.015, acc = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    double y = buf[combPos[c]];
                    combLp[c] = y * 0.7 + combLp[c] * 0.3; // damping: darker tail
                    // Reads the old sample before writing the new one, so the delay is the
                    // buffer's length. The 0.82 feedback is below 1, so the echoes die away.
                    buf[combPos[c]] = (float)(x + combLp[c] * 0.82);
                    combPos[c] = (combPos[c] + 1) % buf.Length;
                    acc += y;
                }
                for (int a = 0; a < aps.Length; a++)
                {
                    var buf = aps[a];
                    double b = buf[apPos[a]];
                    buf[apPos[a]] = (float)(acc + b * 0.5);
                    acc = b - acc * 0.5;
                    apPos[a] = (apPos[a] + 1) % buf.Length;
                }
                // In a loop the first pass only fills the delay lines, and the second is kept with
                // that tail already sounding. The dry signal stays at full level; mix only adds to
                // it.
                if (pass == passes - 1) outp[i] = (float)(dry[i] + mix * acc * 3);
            }
        }
        return outp;
    }
}
