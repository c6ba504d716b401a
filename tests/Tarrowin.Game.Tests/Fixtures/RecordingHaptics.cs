/*
 * Turns each haptics call into a line of text, in call order and even while disabled, so tests can
 * compare strings.
 */
using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>A haptics device that writes down what it plays.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<string> Played { get; } = [];
    /// <summary>
    /// Null until the first SetEnabled call, so "never set" differs from "switched off".
    /// </summary>
    public bool? Enabled { get; private set; }

    public void SetEnabled(bool enabled) => Enabled = enabled;
    /// <summary>
    /// Invariant formatting writes 0.5 with a point under any culture.
    /// </summary>
    public void Continuous(float intensity, float sharpness, float duration, VibrateType fallbackPreset) => Played.Add(FormattableString.Invariant($"continuous {intensity} {sharpness} {duration} {fallbackPreset}"));
    public void Transient(float intensity, float sharpness) => Played.Add(FormattableString.Invariant($"transient {intensity} {sharpness}"));
    public void Preset(VibrateType preset) => Played.Add($"preset {preset}");
}
