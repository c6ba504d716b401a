namespace BrenvoGames;

/// <summary>The device that plays haptic feedback.</summary>
public interface IHaptics
{
    /// <summary>The device's global switch.</summary>
    void SetEnabled(bool enabled);

    /// <summary>A haptic held for <paramref name="duration"/> seconds; a device that cannot hold one plays the fallback preset.</summary>
    void Continuous(float intensity, float sharpness, float duration, VibrateType fallbackPreset);

    /// <summary>A single short tap.</summary>
    void Transient(float intensity, float sharpness);

    void Preset(VibrateType preset);
}
