namespace BrenvoGames;

/// <summary>A haptics device that plays nothing (headless runs, tests).</summary>
public sealed class SilentHaptics : IHaptics
{
    public static readonly SilentHaptics Instance = new();

    public void SetEnabled(bool enabled) { }
    public void Continuous(float intensity, float sharpness, float duration, VibrateType fallbackPreset) { }
    public void Transient(float intensity, float sharpness) { }
    public void Preset(VibrateType preset) { }
}
