using System.Numerics;

namespace Tarrowin.Engine.Input;

/// <summary>The phase of a touch in the current frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One touch (the desktop's left mouse button is touch 0).</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>
/// Input as the host feeds it once a frame: keys held and pressed, touches with screen
/// positions (pixels, origin at the bottom left as the UI expects), the screen size.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _held = [];
    private readonly HashSet<string> _pressed = [];
    private readonly HashSet<string> _released = [];
    private Touch _touch;
    private bool _touchDown;
    private bool _touchEndedThisFrame;

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Clears the per-frame flags; the host calls it before feeding a frame's events.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        if (_touchEndedThisFrame) { _touchDown = false; _touchEndedThisFrame = false; }
        if (_touchDown)
        {
            _touch.Phase = TouchPhase.Stationary;
            _touch.DeltaPosition = Vector2.Zero;
        }
    }

    // ---- keys (names as in "W", "A", "Up", "Escape", "F12") ----

    public void KeyDown(string key)
    {
        if (_held.Add(key)) _pressed.Add(key);
    }

    public void KeyUp(string key)
    {
        if (_held.Remove(key)) _released.Add(key);
    }

    public bool GetKey(string key) => _held.Contains(key);
    public bool GetKeyDown(string key) => _pressed.Contains(key);
    public bool GetKeyUp(string key) => _released.Contains(key);

    // ---- the touch ----

    public void TouchDown(Vector2 position)
    {
        _touchDown = true;
        _touchEndedThisFrame = false;
        _touch = new Touch { FingerId = 0, Position = position, Phase = TouchPhase.Began };
    }

    public void TouchMove(Vector2 position)
    {
        if (!_touchDown) return;
        var delta = position - _touch.Position;
        if (delta == Vector2.Zero) return;
        _touch.DeltaPosition += delta;
        _touch.Position = position;
        if (_touch.Phase != TouchPhase.Began) _touch.Phase = TouchPhase.Moved;
    }

    public void TouchUp(Vector2 position)
    {
        if (!_touchDown) return;
        _touch.DeltaPosition += position - _touch.Position;
        _touch.Position = position;
        _touch.Phase = TouchPhase.Ended;
        _touchEndedThisFrame = true;
    }

    public int TouchCount => _touchDown ? 1 : 0;
    public Touch GetTouch(int index) => index == 0 && _touchDown ? _touch : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Whether the pointer (touch or mouse) is down.</summary>
    public bool PointerHeld => _touchDown && _touch.Phase != TouchPhase.Ended;
    public Vector2 PointerPosition => _touch.Position;

    /// <summary>Whether multi-touch is allowed; the desktop has one pointer either way.</summary>
    public bool MultiTouchEnabled { get; set; } = true;
}
