namespace Tarrowin.Engine.Audio;

/// <summary>
/// The sound hardware as the engine sees it. Clips are loaded by asset key; a voice is one
/// playing instance of a clip. The desktop implements it over raylib; headless runs and
/// machines without a sound device use <see cref="SilentAudioDevice"/>.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Loads (or finds) a clip; null when the asset is missing or cannot be decoded.</summary>
    AudioClip? LoadClip(string assetKey, bool streamed);

    /// <summary>Starts a voice of a clip; returns its id (never 0).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void SetVolume(int voice, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);

    /// <summary>Once a frame: feeds streams and retires finished voices.</summary>
    void Update();
}

/// <summary>A loaded sound: its asset key and length in seconds.</summary>
public sealed class AudioClip(string assetKey, float length, object? handle = null)
{
    public string AssetKey { get; } = assetKey;
    public float Length { get; } = length;

    /// <summary>The device's own data for the clip.</summary>
    public object? Handle { get; } = handle;

    public override string ToString() => AssetKey;
}

/// <summary>
/// Plays nothing but keeps time: a voice "plays" for its clip's length (for ever when it
/// loops), so game code that waits for a sound behaves the same with and without a device.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (double End, bool Loop)> _voices = [];
    private readonly Func<double> _clock;
    private int _next;

    public SilentAudioDevice(Func<double>? clock = null)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        _clock = clock ?? (() => sw.Elapsed.TotalSeconds);
    }

    public AudioClip? LoadClip(string assetKey, bool streamed) => new(assetKey, 1f);

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        _voices[id] = (_clock() + clip.Length, loop);
        return id;
    }

    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || _clock() < v.End);
    public void Update() { }
    public void Dispose() => _voices.Clear();
}
