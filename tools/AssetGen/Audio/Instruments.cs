/*
 * Builds notes as mono float buffers at Synth.Rate from the oscillators, envelopes, noise and
 * filters in Synth. Most voices hand a per-sample function to Render, and some then filter or
 * scale the buffer it returns; Pluck runs its own loop over a ring of samples. Several voices add
 * up a phase in a captured local, so their result depends on Render calling the function once per
 * sample in time order. Nothing is kept between calls, and noise is seeded from the arguments, so
 * equal arguments give equal samples.
 */
using static Tarrowin.AssetGen.Audio.Synth;

namespace Tarrowin.AssetGen.Audio;

/// <summary>The voices the effects and the music are built from. Each returns a finished note.</summary>
internal static class Instruments
{
    private static float[] Render(double seconds, Func<double, float> f)
    {
        var x = new float[Samples(seconds)];
        for (int i = 0; i < x.Length; i++) x[i] = f(i / (double)Rate);
        return x;
    }

    /// <summary>A plucked string (Karplus-Strong): ukulele and guitar-like.</summary>
    public static float[] Pluck(float hz, double seconds, float brightness = 0.5f, uint seed = 1)
    {
        // Mixing the pitch into the seed gives different notes different noise even when the
        // caller leaves the seed at 1.
        var noise = new Noise(seed + (uint)(hz * 10));
        // The ring length sets the pitch, rounded to whole samples: 440 Hz gives 44100 / 440 =
        // 100.2, so 100.
        int period = Math.Max(2, (int)Math.Round(Rate / hz));
        var line = new float[period];
        var soft = new Svf();
        // Brightness decides how much treble the starting noise holds: 0.5 filters it at 4500 Hz.
        for (int i = 0; i < period; i++) line[i] = soft.Step(noise.Next(), 1500 + brightness * 6000).Low;
        var x = new float[Samples(seconds)];
        int k = 0;
        float previous = 0;
        float decay = 0.996f;
        for (int i = 0; i < x.Length; i++)
        {
            float v = line[k];
            // Averaging neighbours wears high partials away faster than low ones, and the 0.996
            // makes the whole string fade on each trip round the ring.
            float next = (v + previous) * 0.5f * decay;
            previous = v;
            line[k] = next;
            k = (k + 1) % period;
            x[i] = v * Gate(i / (double)Rate, seconds, 0.002, 0.05);
        }
        return x;
    }

    /// <summary>Two-operator FM bell; ratio 3.5 gives a glassy chime, 4 a marimba when short.</summary>
    public static float[] Bell(float hz, double seconds, float ratio = 3.5f, float index = 2.5f, double decay = 0.5)
    {
        double pc = 0, pm = 0;
        return Render(seconds, t =>
        {
            float env = Perc(t, 0.003, decay);
            pm += hz * ratio / Rate;
            pc += hz / Rate;
            // The modulation fades with 0.4 of the note's time constant: at the default 0.5 s the
            // overtones die over 0.2 s and leave a purer tone ringing.
            double mod = Math.Sin(pm * 2 * Math.PI) * index * Math.Exp(-t / (decay * 0.4));
            return (float)Math.Sin(pc * 2 * Math.PI + mod) * env * Gate(t, seconds, 0, 0.03);
        });
    }

    public static float[] Marimba(float hz, double seconds = 0.5) =>
        Mix(Bell(hz, seconds, 4f, 1.4f, 0.22), Render(seconds, t => Sine(hz * t) * Perc(t, 0.002, 0.3) * Gate(t, seconds, 0, 0.03)), 0.6f);

    /// <summary>A rounded lead with a gentle, late vibrato; the note is held for its length.</summary>
    public static float[] Lead(float hz, double seconds, float vibrato = 0.004f, Func<double, float>? wave = null)
    {
        wave ??= SoftSquare;
        double phase = 0;
        // The extra 0.12 s is the release: the gate starts to fall at the requested length, so the
        // buffer is longer than the seconds asked for.
        var raw = Render(seconds + 0.12, t =>
        {
            // Vibrato depth climbs from nothing to full over the first 0.25 s, so short notes
            // hardly waver.
            double vib = 1 + vibrato * Math.Sin(t * 2 * Math.PI * 5.5) * Math.Min(1, t / 0.25);
            phase += hz * vib / Rate;
            return wave(phase) * Gate(t, seconds + 0.12, 0.02, 0.12) * (0.8f + 0.2f * Perc(t, 0.01, 0.2));
        });
        return LowPass(raw, _ => hz * 5);
    }

    public static float[] Bass(float hz, double seconds)
    {
        double phase = 0;
        return Render(seconds, t =>
        {
            phase += hz / Rate;
            float body = Sine(phase) * 0.8f + Triangle(phase * 2) * 0.15f;
            return body * Perc(t, 0.006, 0.45) * Gate(t, seconds, 0, 0.04);
        });
    }

    /// <summary>A soft pad: detuned mellow saws through a low-pass, slow attack and release.</summary>
    public static float[] Pad(float hz, double seconds)
    {
        double a = 0, b = 0;
        var raw = Render(seconds, t =>
        {
            // The two saws sit 0.3% above and below the pitch, so they beat slowly: at 440 Hz they
            // differ by 2.64 Hz.
            a += hz * 1.003 / Rate;
            b += hz * 0.997 / Rate;
            return (SoftSaw(a) + SoftSaw(b)) * 0.5f * Gate(t, seconds, 0.15, 0.3);
        });
        return LowPass(raw, _ => hz * 3);
    }

    public static float[] Kick(float gain = 1f)
    {
        double phase = 0;
        return Render(0.28, t =>
        {
            // The pitch drops from 138 Hz towards 48 Hz and is near 81 Hz after 30 ms.
            double hz = 48 + 90 * Math.Exp(-t / 0.03);
            phase += hz / Rate;
            return Sine(phase) * Perc(t, 0.002, 0.09) * gain * Gate(t, 0.28, 0, 0.02);
        });
    }

    public static float[] Clap(uint seed, float gain = 1f)
    {
        var noise = new Noise(seed);
        var raw = Render(0.2, t =>
        {
            // Three dips in the first 30 ms imitate several hands. The cosine is back at 1 at 0.03
            // s, so the change to a constant causes no step.
            double bursts = t < 0.03 ? 0.6 + 0.4 * Math.Cos(t * 2 * Math.PI * 100) : 1;
            return noise.Next() * Perc(t, 0.002, 0.05) * (float)bursts;
        });
        var tone = Render(0.2, t => Sine(190 * t) * Perc(t, 0.002, 0.04) * 0.4f);
        return Mix(BandPass(raw, _ => 1600, 0.9), tone, gain);
    }

    public static float[] Shaker(uint seed, float gain = 1f)
    {
        var noise = new Noise(seed);
        var raw = Render(0.07, t => noise.Next() * Perc(t, 0.008, 0.018));
        var y = HighPass(raw, 6000);
        for (int i = 0; i < y.Length; i++) y[i] *= gain;
        return y;
    }

    /// <summary>A coin: a short high note that jumps up a fourth, both sine-bright.</summary>
    public static float[] Coin(float hz = 1319f, double gap = 0.06, double length = 0.45)
    {
        return Render(length, t =>
        {
            float first = t < gap + 0.01 ? (Sine(hz * t) + 0.3f * Sine(hz * 2 * t)) * Perc(t, 0.002, 0.05) * Gate(t, gap + 0.01, 0, 0.008) : 0;
            // The second note runs on its own clock, so its phase and attack start from zero at
            // the gap, while the first note overlaps it by 10 ms.
            double u = t - gap;
            float second = u > 0 ? (Sine(hz * 1.335 * u) + 0.25f * Sine(hz * 2.67 * u)) * Perc(u, 0.002, 0.12) : 0;
            return (first + second) * 0.6f * Gate(t, length, 0, Math.Min(0.05, length * 0.4));
        });
    }

    /// <summary>A tiny metallic tick.</summary>
    public static float[] Tick(float hz = 3200f, double decay = 0.012) =>
        Render(0.06, t => (Sine(hz * t) + 0.5f * Sine(hz * 1.51 * t)) * Perc(t, 0.0008, decay));

    /// <summary>Band-passed noise whose centre moves from one frequency to another under a hump.</summary>
    public static float[] Whoosh(double seconds, double fromHz, double toHz, uint seed, double peakAt = 0.4, double q = 1.2)
    {
        var noise = new Noise(seed);
        var raw = Render(seconds, _ => noise.Next());
        int n = raw.Length;
        // Equal times cover equal musical intervals: from 400 to 1600 Hz the centre is at 800
        // halfway. Both frequencies must be above zero.
        var y = BandPass(raw, i => fromHz * Math.Pow(toHz / fromHz, i / (double)n), q);
        for (int i = 0; i < n; i++) y[i] *= Hump(i / (double)Rate, seconds, peakAt);
        return y;
    }

    /// <summary>A pitched thump that falls from one pitch to another.</summary>
    public static float[] Thump(double seconds, double fromHz, double toHz, double decay)
    {
        double phase = 0;
        return Render(seconds, t =>
        {
            // The fall's time constant is a quarter of the length, so under 2% of the pitch drop
            // remains at the end.
            double hz = toHz + (fromHz - toHz) * Math.Exp(-t / (seconds * 0.25));
            phase += hz / Rate;
            return Sine(phase) * Perc(t, 0.003, decay) * Gate(t, seconds, 0, 0.03);
        });
    }

    /// <summary>A sine whose pitch glides (exponentially) from one frequency to another.</summary>
    public static float[] Glide(double seconds, double fromHz, double toHz, double attack = 0.005, double release = 0.05, Func<double, float>? wave = null)
    {
        wave ??= Sine;
        double phase = 0;
        return Render(seconds, t =>
        {
            // The momentary frequency is summed into a phase; multiplying it by t instead would
            // bend the pitch beyond the intended glide.
            phase += fromHz * Math.Pow(toHz / fromHz, t / seconds) / Rate;
            return wave(phase) * Gate(t, seconds, attack, release);
        });
    }

    /// <summary>
    /// Both buffers start together and the result has the longer length. Only b is scaled, and sums
    /// may go beyond 1.
    /// </summary>
    public static float[] Mix(float[] a, float[] b, float gainB = 1f)
    {
        var y = new float[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < a.Length; i++) y[i] += a[i];
        for (int i = 0; i < b.Length; i++) y[i] += b[i] * gainB;
        return y;
    }

    public static float[] Scale(float[] x, float gain)
    {
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i] * gain;
        return y;
    }
}
