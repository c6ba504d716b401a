/*
 * Keeps a group's volume and mute flag and folds them into the gain that SoundComponent multiplies
 * into each sound's volume. A setter that changes a value calls the owner's RefreshVolumes, which
 * updates the voices already started.
 */
namespace Tarrowin.Framework.Sound;

/// <summary>A named group of sounds sharing a volume; changing it changes every sound of the group at once.</summary>
public sealed class SoundGroup
{
    private readonly SoundComponent _owner;
    private float _volume;
    private bool _mute;

    internal SoundGroup(SoundComponent owner, string name, float volume, bool mute, bool streamed)
    {
        _owner = owner;
        Name = name;
        _volume = Math.Clamp(volume, 0f, 1f);
        _mute = mute;
        Streamed = streamed;
    }

    public string Name { get; }
    public bool Streamed { get; }

    public float Volume
    {
        get => _volume;
        set
        {
            // NaN and infinities become 0; Math.Clamp would let NaN through, and NaN equals
            // nothing, itself included.
            value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (_volume == value) return;
            _volume = value;
            _owner.RefreshVolumes(this);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            _owner.RefreshVolumes(this);
        }
    }

    /// <summary>
    /// Muting leaves the volume untouched, so a group at 0.4 returns to 0.4.
    /// </summary>
    internal float Gain => _mute ? 0f : _volume;

    public override string ToString() => Name;
}
