using System.Numerics;
using Tarrowin.Engine.Input;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The joystick screen ("JoystickUI", lowest group): it shows the on-screen stick. The stick
/// covers the whole screen under every other screen, so a press and drag anywhere that no
/// button covers steers; W, A, S, D and the arrows steer as well. The stick is the engine's
/// input: the player reads it there each frame (<see cref="Player.SteerByInput"/>), so this
/// screen knows nothing of the player.
/// </summary>
public sealed class JoystickForm : UGuiForm
{
    public const string FormName = ScreenNames.JoystickUI;

    // It stands beside play: Escape goes on to the screens below.
    public override bool TakesEscape => false;

    private VirtualJoystick? _joystick;

    public VirtualJoystick? Joystick => _joystick;

    /// <summary>
    /// Where the thumb rests on the stick (screen pixels, y up): the lower two fifths of the screen,
    /// a sixth in from either side. Nothing that must be read stands there.
    /// </summary>
    public static Rect ThumbRest(Vector2 screen) => new(screen.X / 6, 0, screen.X * 2 / 3, screen.Y * 0.4f);

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        ScreenReadable.Mark(SceneObject, ReadableKind.Unread);
        _joystick = Transform.Find("Joystick")?.SceneObject.GetComponent<VirtualJoystick>();
    }
}
