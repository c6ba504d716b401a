/*
 * Carries the values that SoundComponent's Awake copies into a new SoundGroup through
 * AddSoundGroup; changing an entry afterwards does not affect that group.
 */
using Tarrowin.Engine.Scene;

namespace Tarrowin.Framework.Sound;

/// <summary>A sound group as the first scene configures it.</summary>
public sealed class SoundGroupSetting
{
    [FieldInfo("The group's name, by which sounds are played in it.")]
    public string Name = "";

    /// <summary>
    /// Not checked here: the SoundGroup constructor clamps it, so 1.5 plays as 1.
    /// </summary>
    [FieldInfo("The group's volume from 0 to 1.")]
    public float Volume = 1f;

    [FieldInfo("A muted group plays silently.")]
    public bool Mute;

    [FieldInfo("Clips of this group are streamed (music) rather than loaded whole.")]
    public bool Streamed;

    public SoundGroupSetting() { }

    public SoundGroupSetting(string name, float volume = 1f, bool streamed = false)
    {
        Name = name;
        Volume = volume;
        Streamed = streamed;
    }
}
