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
    private bool _pressedThisFrame;
    private bool _releasedThisFrame;
    private Vector2 _pressPosition;
    private readonly List<int> _typed = [];

    /// <summary>
    /// The on-screen stick that steers, if one exists: the last one enabled. What it steers reads
    /// its direction here, so it needs to know nothing of the screen that shows the stick.
    /// </summary>
    public VirtualJoystick? Stick { get; internal set; }

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Clears the per-frame flags; the host calls it before feeding a frame's events.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _typed.Clear();
        _pressedThisFrame = false;
        _releasedThisFrame = false;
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

    /// <summary>Whether the key went down this frame; the press is used up, so later readers in the frame do not see it.</summary>
    public bool TakeKeyDown(string key) => _pressed.Remove(key);

    // ---- the touch ----

    public void TouchDown(Vector2 position)
    {
        _touchDown = true;
        _touchEndedThisFrame = false;
        _touch = new Touch { FingerId = 0, Position = position, Phase = TouchPhase.Began };
        _pressedThisFrame = true;
        _pressPosition = position;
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
        _releasedThisFrame = true;
    }

    public int TouchCount => _touchDown ? 1 : 0;
    public Touch GetTouch(int index) => index == 0 && _touchDown ? _touch : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Whether the pointer (touch or mouse) is down.</summary>
    public bool PointerHeld => _touchDown && _touch.Phase != TouchPhase.Ended;
    public Vector2 PointerPosition => _touch.Position;

    /// <summary>The pointer went down this frame (also when it went up again in the same frame).</summary>
    public bool PointerPressedThisFrame => _pressedThisFrame;

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleasedThisFrame => _releasedThisFrame;

    /// <summary>Where the pointer last went down.</summary>
    public Vector2 PointerPressPosition => _pressPosition;

    /// <summary>Any key or the pointer is held this frame.</summary>
    public bool AnyKeyOrPointerHeld => _held.Count > 0 || PointerHeld;

    // ---- typed text (for input fields) ----

    /// <summary>A character the keyboard produced this frame (the host feeds them in typing order).</summary>
    public void TypeCharacter(int codepoint) => _typed.Add(codepoint);

    /// <summary>The characters typed this frame, in order.</summary>
    public IReadOnlyList<int> TypedCharacters => _typed;

    /// <summary>Whether multi-touch is allowed; the desktop has one pointer either way.</summary>
    public bool MultiTouchEnabled { get; set; } = true;
}
