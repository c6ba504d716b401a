using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Localization;

namespace Tarrowin.Framework.Core;

/// <summary>
/// The framework's base settings: the editor-resource-mode switch, the package language (the
/// game's current language until the player picks one) and the game speed, the one factor
/// between real time and game time.
/// </summary>
public sealed class BaseComponent : FrameworkComponent
{
    [FieldInfo("Read assets straight from the data folder and skip the start-up resource checks.")]
    public bool EditorResourceMode = true;

    [FieldInfo("The game's language number until the player picks one (8 simplified Chinese, 14 English).")]
    public Language PackageLanguage = Language.English;

    /// <summary>Game seconds per real second; 0 stops game time while frames, real-time fades and the UI go on.</summary>
    public float GameSpeed
    {
        get => World.Time.TimeScale;
        set => World.Time.TimeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public void ResetNormalGameSpeed() => GameSpeed = 1f;
}
