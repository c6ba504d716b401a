using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarrowin.Desktop.Graphics;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Audio;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;

namespace Tarrowin.Desktop.Audio;

/// <summary>
/// Sound through raylib. An Ogg file is walked page by page before raylib reads it, and a
/// damaged one stays silent with one line (<see cref="OggPages"/>). Effects (OGG or WAV) are
/// decoded whole; each voice plays on a copy that shares the samples (an alias), so one clip
/// can sound several times at once. Music is streamed from its file and fed once a frame by
/// <see cref="Update"/>. Looping effects restart when they end; looping music wraps inside the
/// stream.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>At most this many voices of one clip sound together; a further play takes over the oldest.</summary>
    public const int MaxVoicesPerClip = 8;

    private sealed class ClipData(string key, bool streamed)
    {
        public readonly string Key = key;
        public readonly bool Streamed = streamed;
        public readonly List<Sound> Sounds = [];   // [0] owns the samples, the rest are aliases
        public readonly List<Music> Streams = [];
        public readonly List<int> Owners = [];     // the voice on each slot, 0 when free
    }

    private struct Voice
    {
        public ClipData Clip;
        public int Slot;
        public bool Loop;
    }

    private readonly AssetStore _store;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private int _nextVoice;

    private RaylibAudioDevice(AssetStore store) => _store = store;

    /// <summary>The raylib device, or a silent one (with one log line) when no sound device opens.</summary>
    public static IAudioDevice OpenOrSilent(AssetStore store, Func<double> clock)
    {
        try
        {
            // The library reports a missing device in several lines of its own; ours is enough.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            QuietAlsa(true);
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice(store);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug($"audio: {e.Message}");
        }
        finally
        {
            QuietAlsa(false);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        Log.Warning("no audio device could be opened: the game runs without sound");
        return new SilentAudioDevice(clock);
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(IntPtr handler);

    // ALSA's error handler takes variable arguments after these; a handler that reads none of
    // them is safe to call that way.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    /// <summary>On Linux, keeps ALSA from printing its own lines while the device is tried (null restores its default).</summary>
    private static void QuietAlsa(bool quiet)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler = &IgnoreAlsaError;
            SetAlsaErrorHandler(quiet ? (IntPtr)handler : IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public AudioClip? LoadClip(string assetKey, bool streamed)
    {
        string cacheKey = streamed ? "stream:" + assetKey : assetKey;
        if (_clips.TryGetValue(cacheKey, out var known)) return known;
        if (!_store.TryResolve(assetKey, out var path, out var reason) || !File.Exists(path))
        {
            if (_missing.Add(assetKey)) Log.Warning($"sound not found: {assetKey}{(reason.Length > 0 ? " (" + reason + ")" : "")}");
            return null;
        }
        if (OggProblem(path) is { } damage)
        {
            if (_missing.Add(assetKey)) Log.Warning($"sound cannot be decoded: {assetKey}: {damage}");
            return null;
        }
        var data = new ClipData(assetKey, streamed);
        float length;
        if (streamed)
        {
            var music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(music)) return Unreadable(assetKey);
            data.Streams.Add(music);
            NativeResources.Made(NativeKind.Sound, 0);
            length = Raylib.GetMusicTimeLength(music);
        }
        else
        {
            var sound = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(sound)) return Unreadable(assetKey);
            data.Sounds.Add(sound);
            NativeResources.Made(NativeKind.Sound, NativeSizes.Sound(sound));
            length = sound.Stream.SampleRate > 0 ? (float)sound.FrameCount / sound.Stream.SampleRate : 0f;
        }
        data.Owners.Add(0);
        var clip = new AudioClip(assetKey, length, data);
        _clips[cacheKey] = clip;
        return clip;
    }

    /// <summary>The largest sound file read: far above any real one (the longest piece of music is 350 kB).</summary>
    private const long MaxSoundBytes = 64L * 1024 * 1024;

    /// <summary>What is wrong with an Ogg file before raylib's decoder reads it (see <see cref="OggPages"/>); null for a WAV.</summary>
    private static string? OggProblem(string path)
    {
        if (!path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) return null;
        try
        {
            InputFile.Check(path, MaxSoundBytes);
            return OggPages.Problem(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    private AudioClip? Unreadable(string key)
    {
        if (_missing.Add(key)) Log.Warning($"sound cannot be decoded (OGG or WAV expected): {key}");
        return null;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.Handle is not ClipData data) throw new ArgumentException($"the clip {clip} was not loaded by this device", nameof(clip));
        int slot = FreeSlot(data);
        int id = ++_nextVoice;
        if (id == 0) id = ++_nextVoice;
        data.Owners[slot] = id;
        _voices[id] = new Voice { Clip = data, Slot = slot, Loop = loop };
        volume = Math.Clamp(volume, 0f, 1f);
        if (data.Streamed)
        {
            var music = data.Streams[slot];
            music.Looping = loop;
            data.Streams[slot] = music;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SeekMusicStream(music, 0);
            Raylib.PlayMusicStream(music);
        }
        else
        {
            var sound = data.Sounds[slot];
            Raylib.SetSoundVolume(sound, volume);
            Raylib.PlaySound(sound);
        }
        return id;
    }

    /// <summary>A slot whose voice is over, a new alias or stream, or the oldest voice's slot taken over.</summary>
    private int FreeSlot(ClipData data)
    {
        for (int i = 0; i < data.Owners.Count; i++)
        {
            int owner = data.Owners[i];
            if (owner == 0 || !_voices.ContainsKey(owner) || !SlotPlaying(data, i, _voices[owner].Loop)) { Retire(owner); return i; }
        }
        if (data.Owners.Count < MaxVoicesPerClip)
        {
            if (data.Streamed)
            {
                if (!_store.TryResolve(data.Key, out var path, out _)) return Oldest(data);
                var music = Raylib.LoadMusicStream(path);
                if (!Raylib.IsMusicValid(music)) return Oldest(data);
                data.Streams.Add(music);
            }
            else data.Sounds.Add(Raylib.LoadSoundAlias(data.Sounds[0]));
            NativeResources.Made(NativeKind.Sound, 0);
            data.Owners.Add(0);
            return data.Owners.Count - 1;
        }
        return Oldest(data);
    }

    private int Oldest(ClipData data)
    {
        int slot = 0;
        for (int i = 1; i < data.Owners.Count; i++)
            if (data.Owners[i] < data.Owners[slot]) slot = i;
        StopSlot(data, slot);
        Retire(data.Owners[slot]);
        return slot;
    }

    private static bool SlotPlaying(ClipData data, int slot, bool loop) =>
        data.Streamed ? Raylib.IsMusicStreamPlaying(data.Streams[slot]) : loop || Raylib.IsSoundPlaying(data.Sounds[slot]);

    private static void StopSlot(ClipData data, int slot)
    {
        if (data.Streamed) Raylib.StopMusicStream(data.Streams[slot]);
        else Raylib.StopSound(data.Sounds[slot]);
    }

    private void Retire(int voice)
    {
        if (voice == 0 || !_voices.Remove(voice, out var v)) return;
        if (v.Slot < v.Clip.Owners.Count && v.Clip.Owners[v.Slot] == voice) v.Clip.Owners[v.Slot] = 0;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.Clip.Streamed) Raylib.SetMusicVolume(v.Clip.Streams[v.Slot], volume);
        else Raylib.SetSoundVolume(v.Clip.Sounds[v.Slot], volume);
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        StopSlot(v.Clip, v.Slot);
        Retire(voice);
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && SlotPlaying(v.Clip, v.Slot, v.Loop);

    /// <summary>Feeds the music streams, restarts looping effects that ended and retires finished voices.</summary>
    public void Update()
    {
        foreach (var (id, v) in _voices)
        {
            if (v.Clip.Streamed)
            {
                var music = v.Clip.Streams[v.Slot];
                Raylib.UpdateMusicStream(music);
                if (!Raylib.IsMusicStreamPlaying(music)) _finished.Add(id);
            }
            else if (!Raylib.IsSoundPlaying(v.Clip.Sounds[v.Slot]))
            {
                if (v.Loop) Raylib.PlaySound(v.Clip.Sounds[v.Slot]);
                else _finished.Add(id);
            }
        }
        foreach (var id in _finished) Retire(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, clip) in _clips)
        {
            var data = (ClipData)clip.Handle!;
            for (int i = data.Sounds.Count - 1; i >= 0; i--)
            {
                Raylib.StopSound(data.Sounds[i]);
                NativeResources.Freed(NativeKind.Sound, i > 0 ? 0 : NativeSizes.Sound(data.Sounds[i]));
                if (i > 0) Raylib.UnloadSoundAlias(data.Sounds[i]);
                else Raylib.UnloadSound(data.Sounds[i]);
            }
            foreach (var music in data.Streams)
            {
                Raylib.StopMusicStream(music);
                Raylib.UnloadMusicStream(music);
                NativeResources.Freed(NativeKind.Sound, 0);
            }
        }
        _clips.Clear();
        _voices.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
