/*
 * Keeps at most one device voice per component: Play replaces it, Stop and disabling end it, and
 * loudness is Volume times the system's master volume.
 */
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Audio;

/// <summary>Plays one clip at a time from its object (positional sound is not modelled).</summary>
public sealed class AudioSource : Component
{
    [FieldInfo("Sound asset key, for example Assets/GameAssets/Sounds/Click.ogg.")]
    public string? Clip;

    [FieldInfo("Volume from 0 to 1.")]
    public float Volume = 1f;

    [FieldInfo("Start again when the clip ends.")]
    public bool Loop;

    [FieldInfo("Start playing when the object first becomes active.")]
    public bool PlayOnAwake;

    /// <summary>
    /// Id of the last voice started, 0 when there is none. It stays set after a clip runs out, so
    /// IsPlaying also asks the device.
    /// </summary>
    private int _voice;

    private IAudioDevice Device => World.GetService<AudioSystem>().Device;

    public bool IsPlaying => _voice != 0 && Device.IsPlaying(_voice);

    public float CurrentVolume
    {
        get => Volume;
        // Clamps, so 1.5 is stored as 1, and updates the running voice at once; writing Volume
        // directly is heard only from the next Play.
        set
        {
            Volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Device.SetVolume(_voice, Volume * World.GetService<AudioSystem>().MasterVolume);
        }
    }

    public void Play()
    {
        // Comes before the clip checks, so Play with no clip still silences the old voice.
        Stop();
        if (string.IsNullOrEmpty(Clip)) return;
        var clip = Device.LoadClip(Clip, streamed: false);
        if (clip == null) return;
        _voice = Device.Play(clip, Volume * World.GetService<AudioSystem>().MasterVolume, Loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        Device.Stop(_voice);
        _voice = 0;
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake && Enabled) Play();
    }

    protected internal override void OnDisable() => Stop();
}
