using Tarrowin.Engine.Audio;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Sound;

/// <summary>
/// Sounds by asset key in named groups, over the engine's audio device. <see cref="PlaySound"/>
/// returns a serial id at once; the clip is loaded at frame step 4.6 of a later frame and
/// starts then, fading in when asked. Fades advance on real time at frame step 4.5, so they
/// run whatever the game speed. Stopping a sound that is still loading cancels it.
/// </summary>
public sealed class SoundComponent : FrameworkComponent
{
    /// <summary>The fade-out of a stop that names none: the sound ends at once.</summary>
    public const float DefaultFadeOutSeconds = 0f;

    [FieldInfo("The sound groups with their volumes.")]
    public List<SoundGroupSetting> SoundGroups =
    [
        new("Bgm", 1f, streamed: true),
        new("Scene"),
        new("UI"),
    ];

    private enum Phase { Loading, Playing, FadingOut }

    private sealed class ActiveSound
    {
        public int SerialId;
        public string AssetName = "";
        public SoundGroup Group = null!;
        public bool Loop;
        public float Volume;
        public float FadeInSeconds;
        public Phase Phase;
        public int Voice;
        public float Fade;          // 0..1 multiplier of the fades
        public float FadeRate;      // change of Fade per real second
        public ActionCompletion? Load;
        public bool Finished;
    }

    private readonly List<SoundGroup> _groups = [];
    private readonly List<ActiveSound> _sounds = [];
    private int _nextSerialId;

    private IAudioDevice Device => World.GetService<AudioSystem>().Device;

    protected override void Awake()
    {
        base.Awake();
        foreach (var g in SoundGroups) AddSoundGroup(g.Name, g.Volume, g.Mute, g.Streamed);
    }

    // ---- groups ----

    public int SoundGroupCount => _groups.Count;

    public bool AddSoundGroup(string name, float volume = 1f, bool mute = false, bool streamed = false)
    {
        if (string.IsNullOrEmpty(name) || HasSoundGroup(name)) return false;
        _groups.Add(new SoundGroup(this, name, volume, mute, streamed));
        return true;
    }

    public bool HasSoundGroup(string name) => GetSoundGroup(name) != null;

    /// <summary>The group of a name, or null for an unknown name.</summary>
    public SoundGroup? GetSoundGroup(string name)
    {
        foreach (var g in _groups) if (g.Name == name) return g;
        return null;
    }

    public SoundGroup[] GetAllSoundGroups() => _groups.ToArray();

    // ---- playing ----

    /// <summary>
    /// Plays a sound in a group; the serial id is unique for the run. 0 and an error line for an
    /// unknown group.
    /// </summary>
    public int PlaySound(string soundAssetName, string soundGroupName, bool loop = false, float fadeInSeconds = 0f, float volumeInSoundGroup = 1f)
    {
        ArgumentNullException.ThrowIfNull(soundAssetName);
        var group = GetSoundGroup(soundGroupName);
        if (group == null)
        {
            Log.Error($"cannot play {soundAssetName}: no sound group named '{soundGroupName}'");
            return 0;
        }
        var sound = new ActiveSound
        {
            SerialId = ++_nextSerialId,
            AssetName = soundAssetName,
            Group = group,
            Loop = loop,
            Volume = Math.Clamp(volumeInSoundGroup, 0f, 1f),
            FadeInSeconds = Math.Max(0f, fadeInSeconds),
            Phase = Phase.Loading,
        };
        sound.Load = Root.Completions.Add(new ActionCompletion($"sound {soundAssetName}", () => Begin(sound)));
        _sounds.Add(sound);
        return sound.SerialId;
    }

    private void Begin(ActiveSound sound)
    {
        sound.Load = null;
        if (sound.Finished) return;
        var store = Root.Setup.Assets;
        AudioClip? clip = null;
        if (store == null || store.Exists(sound.AssetName)) clip = Device.LoadClip(sound.AssetName, sound.Group.Streamed);
        if (clip == null)
        {
            Log.Warning($"sound {sound.AssetName} cannot be played: the asset is missing or unreadable");
            sound.Finished = true;
            return;
        }
        sound.Phase = Phase.Playing;
        if (sound.FadeInSeconds > 0f) { sound.Fade = 0f; sound.FadeRate = 1f / sound.FadeInSeconds; }
        else { sound.Fade = 1f; sound.FadeRate = 0f; }
        sound.Voice = Device.Play(clip, VolumeOf(sound), sound.Loop);
    }

    private float VolumeOf(ActiveSound s) => s.Volume * s.Fade * s.Group.Gain * World.GetService<AudioSystem>().MasterVolume;

    /// <summary>Stops a sound with the default fade-out; an unknown or finished serial does nothing.</summary>
    public bool StopSound(int serialId) => StopSound(serialId, DefaultFadeOutSeconds);

    public bool StopSound(int serialId, float fadeOutSeconds)
    {
        var sound = Find(serialId);
        if (sound == null) return false;
        Stop(sound, fadeOutSeconds);
        return true;
    }

    private void Stop(ActiveSound sound, float fadeOutSeconds)
    {
        if (sound.Phase == Phase.Loading)
        {
            if (sound.Load != null) sound.Load.Cancelled = true;
            sound.Finished = true;
            return;
        }
        if (fadeOutSeconds <= 0f || sound.Fade <= 0f)
        {
            Device.Stop(sound.Voice);
            sound.Finished = true;
            return;
        }
        sound.Phase = Phase.FadingOut;
        sound.FadeRate = -sound.Fade / fadeOutSeconds;
    }

    /// <summary>Cancels every sound that is still loading.</summary>
    public void StopAllLoadingSounds()
    {
        foreach (var s in _sounds) if (!s.Finished && s.Phase == Phase.Loading) Stop(s, 0f);
    }

    /// <summary>Stops every playing sound with the given fade-out.</summary>
    public void StopAllLoadedSounds(float fadeOutSeconds = DefaultFadeOutSeconds)
    {
        foreach (var s in _sounds) if (!s.Finished && s.Phase != Phase.Loading) Stop(s, fadeOutSeconds);
    }

    public bool IsLoadingSound(int serialId) => Find(serialId) is { Phase: Phase.Loading };

    /// <summary>True while the sound is loading, playing or fading out.</summary>
    public bool IsPlayingSound(int serialId) => Find(serialId) != null;

    /// <summary>The sound's current volume with its fade and its group's volume, 0 when unknown.</summary>
    public float GetCurrentVolume(int serialId)
    {
        var s = Find(serialId);
        return s == null || s.Phase == Phase.Loading ? 0f : VolumeOf(s);
    }

    private ActiveSound? Find(int serialId)
    {
        foreach (var s in _sounds) if (s.SerialId == serialId && !s.Finished) return s;
        return null;
    }

    internal void RefreshVolumes(SoundGroup group)
    {
        if (SceneObject == null) return;
        foreach (var s in _sounds)
            if (s.Group == group && !s.Finished && s.Phase != Phase.Loading) Device.SetVolume(s.Voice, VolumeOf(s));
    }

    /// <summary>Frame step 4.5: fades, finished voices, the device's streams.</summary>
    internal void UpdateSounds(float realElapseSeconds)
    {
        bool anyFinished = false;
        var device = Device;
        for (int i = 0; i < _sounds.Count; i++)
        {
            var s = _sounds[i];
            if (s.Finished) { anyFinished = true; continue; }
            if (s.Phase == Phase.Loading) continue;
            if (s.FadeRate != 0f)
            {
                s.Fade = Math.Clamp(s.Fade + s.FadeRate * realElapseSeconds, 0f, 1f);
                if (s.Phase == Phase.FadingOut && s.Fade <= 0f)
                {
                    device.Stop(s.Voice);
                    s.Finished = true;
                    anyFinished = true;
                    continue;
                }
                if (s.Phase == Phase.Playing && s.Fade >= 1f) s.FadeRate = 0f;
                device.SetVolume(s.Voice, VolumeOf(s));
            }
            if (!s.Loop && !device.IsPlaying(s.Voice))
            {
                s.Finished = true;
                anyFinished = true;
            }
        }
        if (anyFinished) _sounds.RemoveAll(static s => s.Finished);
        device.Update();
    }
}
