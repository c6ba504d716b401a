namespace Tarrowin.AssetGen.Audio;

/// <summary>
/// A mono buffer that voices are mixed into. A looping track is circular: whatever rings past the
/// end continues at the start, and its echo and reverb run until they are in steady state, so the
/// last sample flows into the first without a seam.
/// </summary>
internal sealed class Track(double seconds, bool loop)
{
    public float[] Data { get; } = new float[Synth.Samples(seconds)];
    public bool Loop { get; } = loop;
    public double Seconds => Data.Length / (double)Synth.Rate;

    public void Add(double at, float[] voice, float gain = 1f)
    {
        int start = Synth.Samples(at), n = Data.Length;
        for (int i = 0; i < voice.Length; i++)
        {
            int j = start + i;
            if (Loop) j = ((j % n) + n) % n;
            else if (j < 0 || j >= n) continue;
            Data[j] += voice[i] * gain;
        }
    }

    /// <summary>Adds f(t) for t in [0, length) seconds after at.</summary>
    public void Add(double at, double length, Func<double, float> f, float gain = 1f)
    {
        var voice = new float[Synth.Samples(length)];
        for (int i = 0; i < voice.Length; i++) voice[i] = f(i / (double)Synth.Rate);
        Add(at, voice, gain);
    }

    public void Mix(Track other, float gain = 1f) => Add(0, other.Data, gain);

    /// <summary>A feedback echo; mix is the level of the echoes against the dry sound.</summary>
    public void Echo(double delaySeconds, float feedback, float mix, double dampHz = 3500)
    {
        int d = Synth.Samples(delaySeconds);
        Process(input =>
        {
            var line = new float[input.Length];
            var damp = new Synth.Svf();
            var output = new float[input.Length];
            for (int i = 0; i < input.Length; i++)
            {
                float delayed = i >= d ? line[i - d] : 0f;
                float wet = damp.Step(delayed, dampHz).Low;
                line[i] = input[i] + wet * feedback;
                output[i] = input[i] + wet * mix;
            }
            return output;
        });
    }

    /// <summary>A small room: four damped feedback combs into two all-passes.</summary>
    public void Reverb(float mix, float size = 0.8f)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        int[] passes = [225, 556];
        Process(input =>
        {
            var wet = new float[input.Length];
            foreach (int length in combs)
            {
                var line = new float[length];
                float store = 0;
                int k = 0;
                for (int i = 0; i < input.Length; i++)
                {
                    float y = line[k];
                    store = y * 0.7f + store * 0.3f;
                    line[k] = input[i] + store * size;
                    wet[i] += y * 0.25f;
                    k = (k + 1) % length;
                }
            }
            foreach (int length in passes)
            {
                var line = new float[length];
                int k = 0;
                for (int i = 0; i < input.Length; i++)
                {
                    float b = line[k];
                    float y = -wet[i] + b;
                    line[k] = wet[i] + b * 0.5f;
                    wet[i] = y;
                    k = (k + 1) % length;
                }
            }
            var output = new float[input.Length];
            for (int i = 0; i < input.Length; i++) output[i] = input[i] + wet[i] * mix;
            return output;
        });
    }

    /// <summary>Runs a time-invariant effect; for a loop, over three turns of it, keeping the last.</summary>
    private void Process(Func<float[], float[]> effect)
    {
        int n = Data.Length;
        if (!Loop)
        {
            var result = effect(Data);
            Array.Copy(result, Data, n);
            return;
        }
        var turns = new float[n * 3];
        for (int t = 0; t < 3; t++) Array.Copy(Data, 0, turns, t * n, n);
        var processed = effect(turns);
        Array.Copy(processed, n * 2, Data, 0, n);
    }
}
