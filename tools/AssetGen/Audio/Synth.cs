namespace Tarrowin.AssetGen.Audio;

/// <summary>Oscillators, envelopes, filters and noise for the sound recipes. All mono float.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float MidiToHz(double note) => (float)(440.0 * Math.Pow(2, (note - 69) / 12.0));

    // ---- waveforms of a phase in cycles (0..1)

    public static float Sine(double phase) => (float)Math.Sin(phase * 2 * Math.PI);

    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>A soft square: a few odd harmonics only, so it stays round rather than buzzy.</summary>
    public static float SoftSquare(double phase) =>
        (float)((Math.Sin(phase * 2 * Math.PI) + Math.Sin(phase * 6 * Math.PI) / 3 + Math.Sin(phase * 10 * Math.PI) / 6) * 0.8);

    /// <summary>A mellow saw from its first harmonics.</summary>
    public static float SoftSaw(double phase)
    {
        double s = 0;
        for (int k = 1; k <= 6; k++) s += Math.Sin(phase * 2 * Math.PI * k) / k * (k % 2 == 0 ? -1 : 1);
        return (float)(s * 0.55);
    }

    // ---- envelopes (time in seconds)

    /// <summary>A smooth rise over attack seconds then an exponential fall with the given time constant.</summary>
    public static float Perc(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) { double x = t / attack; return (float)(x * x * (3 - 2 * x)); }
        return (float)Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Rise, hold at one, and a smooth fall to zero exactly at length.</summary>
    public static float Gate(double t, double length, double attack, double release)
    {
        if (t < 0 || t >= length) return 0;
        double up = attack > 0 ? Math.Min(1, t / attack) : 1, down = release > 0 ? Math.Min(1, (length - t) / release) : 1;
        double x = Math.Min(up, down);
        return (float)(x * x * (3 - 2 * x));
    }

    /// <summary>Zero at 0 and at length, one in the middle: for swells and whooshes.</summary>
    public static float Hump(double t, double length, double peakAt = 0.5)
    {
        if (t <= 0 || t >= length) return 0;
        double x = t / length;
        double y = x < peakAt ? x / peakAt : (1 - x) / (1 - peakAt);
        return (float)(y * y * (3 - 2 * y));
    }

    // ---- noise

    /// <summary>Deterministic white noise (xorshift), so every run writes the same files.</summary>
    public sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }

        public double Uniform() => (Next() + 1) / 2;
    }

    // ---- filters

    /// <summary>A state-variable filter (Chamberlin, two passes per sample for stability at high cutoffs).</summary>
    public sealed class Svf
    {
        private double _low, _band;

        /// <summary>Returns (low, band, high) for one input sample.</summary>
        public (float Low, float Band, float High) Step(float input, double cutoffHz, double q = 0.7)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(cutoffHz, Rate / 6.0) / (Rate * 2));
            double damp = 1 / q;
            double high = 0;
            for (int i = 0; i < 2; i++)
            {
                high = input - _low - damp * _band;
                _band += f * high;
                _low += f * _band;
            }
            return ((float)_low, (float)_band, (float)high);
        }
    }

    public static float[] LowPass(float[] x, Func<int, double> cutoff, double q = 0.7)
    {
        var f = new Svf();
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = f.Step(x[i], cutoff(i), q).Low;
        return y;
    }

    public static float[] BandPass(float[] x, Func<int, double> centre, double q = 1.5)
    {
        var f = new Svf();
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = f.Step(x[i], centre(i), q).Band;
        return y;
    }

    public static float[] HighPass(float[] x, double cutoff)
    {
        var f = new Svf();
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = f.Step(x[i], cutoff).High;
        return y;
    }

    // ---- whole-buffer helpers

    public static float Peak(float[] x)
    {
        float p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static void Normalize(float[] x, double dbfs)
    {
        float peak = Peak(x);
        if (peak <= 0) return;
        float gain = (float)(Math.Pow(10, dbfs / 20) / peak);
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    /// <summary>Removes a constant offset, so a sound starts and ends around zero.</summary>
    public static void RemoveDc(float[] x)
    {
        double mean = 0;
        foreach (var v in x) mean += v;
        mean /= Math.Max(1, x.Length);
        for (int i = 0; i < x.Length; i++) x[i] -= (float)mean;
    }

    /// <summary>Short fades at both ends of a one-shot sound (never for a loop: they would make it pulse).</summary>
    public static void FadeEnds(float[] x, double inSeconds = 0.002, double outSeconds = 0.02)
    {
        int a = Math.Min(x.Length, Samples(inSeconds)), b = Math.Min(x.Length, Samples(outSeconds));
        for (int i = 0; i < a; i++) x[i] *= (float)i / a;
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= (float)i / b;
    }
}
