using Raylib_cs;
using Tarrowin.Engine.Input;

namespace Tarrowin.Desktop;

/// <summary>What the keyboard did since the last frame, as raylib tells it.</summary>
public interface IKeyboardState
{
    bool IsDown(KeyboardKey key);

    /// <summary>Down now and up at the last frame.</summary>
    bool IsPressed(KeyboardKey key);

    /// <summary>Up now and down at the last frame.</summary>
    bool IsReleased(KeyboardKey key);

    /// <summary>The next key pressed since the last frame, also one already let go again; <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey TakePress();
}

/// <summary>The keyboard of the window.</summary>
public sealed class RaylibKeyboard : IKeyboardState
{
    public static readonly RaylibKeyboard Instance = new();

    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool IsPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public bool IsReleased(KeyboardKey key) => Raylib.IsKeyReleased(key);
    public KeyboardKey TakePress() => (KeyboardKey)Raylib.GetKeyPressed();
}

/// <summary>
/// The keyboard as the engine names its keys: "A"..."Z", "0"..."9", "Up", "Escape", "F1"..."F12"...
/// A key pressed and released between two frames (a short tap on a slow frame) counts as a
/// press: it goes down in the frame that sees it and up in the next, as a click of the mouse does.
/// </summary>
public sealed class KeyMap(IKeyboardState keyboard)
{
    private static readonly (KeyboardKey Key, string Name)[] Keys = Build();

    private readonly HashSet<KeyboardKey> _tapped = [];
    private readonly HashSet<string> _releasePending = [];

    private static (KeyboardKey, string)[] Build()
    {
        var keys = new List<(KeyboardKey, string)>();
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++) keys.Add((k, k.ToString()));
        for (int d = 0; d <= 9; d++) keys.Add((KeyboardKey.Zero + d, d.ToString()));
        for (int f = 1; f <= 12; f++) keys.Add((KeyboardKey.F1 + f - 1, "F" + f));
        keys.AddRange(
        [
            (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"), (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"),
            (KeyboardKey.Escape, "Escape"), (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.KpEnter, "Enter"),
            (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Tab, "Tab"), (KeyboardKey.Delete, "Delete"),
            (KeyboardKey.LeftShift, "Shift"), (KeyboardKey.RightShift, "Shift"),
            (KeyboardKey.LeftControl, "Control"), (KeyboardKey.RightControl, "Control"),
            (KeyboardKey.LeftAlt, "Alt"), (KeyboardKey.RightAlt, "Alt"),
        ]);
        return keys.ToArray();
    }

    /// <summary>Turns this frame's presses and releases into key events (held keys are the engine's to remember).</summary>
    public void Feed(InputState input)
    {
        // raylib compares key states frame to frame, so a key down and up again between two
        // frames looks untouched there; only its queue of presses still has it.
        _tapped.Clear();
        for (var key = keyboard.TakePress(); key != KeyboardKey.Null; key = keyboard.TakePress()) _tapped.Add(key);

        // Last frame's taps end first, so a key pressed again now is a new press.
        foreach (var name in _releasePending) input.KeyUp(name);
        _releasePending.Clear();

        foreach (var (key, name) in Keys)
        {
            if (keyboard.IsPressed(key) || (_tapped.Contains(key) && !input.GetKey(name)))
            {
                input.KeyDown(name);
                if (!keyboard.IsDown(key) && !AnyHolds(name)) _releasePending.Add(name);
            }
            else if (keyboard.IsReleased(key) && !AnyHolds(name)) input.KeyUp(name);
        }
    }

    // Left and right shift are one engine key: it is up when both are.
    private bool AnyHolds(string name)
    {
        foreach (var (key, n) in Keys)
            if (n == name && keyboard.IsDown(key)) return true;
        return false;
    }

    public void ReleaseAll(InputState input)
    {
        _releasePending.Clear();
        foreach (var (_, name) in Keys) input.KeyUp(name);
    }
}
