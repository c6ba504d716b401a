/*
 * Every IHaptics call becomes one debug log line and nothing else, so callers need no special case
 * for a desktop run and no state is kept between calls.
 */
using System.Globalization;
using BrenvoGames;
using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Desktop.Host;

/// <summary>A desktop has nothing to vibrate: the haptics only appear in the debug log.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public void SetEnabled(bool enabled) => Log.Debug($"haptics {(enabled ? "on" : "off")}");

    /// <summary>
    /// Invariant formatting writes 0.5 with a point under every system language, never as 0,5.
    /// </summary>
    public void Continuous(float intensity, float sharpness, float duration, VibrateType fallbackPreset) =>
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"haptic continuous {intensity}/{sharpness} for {duration} s (fallback {fallbackPreset})"));

    public void Transient(float intensity, float sharpness) =>
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"haptic transient {intensity}/{sharpness}"));

    public void Preset(VibrateType preset) => Log.Debug($"haptic preset {preset}");
}
