using Raylib_cs;
using Tarrowin.Engine.Input;

namespace Tarrowin.Desktop;

/// <summary>The keyboard as the engine names its keys: "A"..."Z", "0"..."9", "Up", "Escape", "F1"..."F12"...</summary>
internal static class KeyMap
{
    private static readonly (KeyboardKey Key, string Name)[] Keys = Build();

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
    public static void Feed(InputState input)
    {
        foreach (var (key, name) in Keys)
        {
            if (Raylib.IsKeyPressed(key)) input.KeyDown(name);
            else if (Raylib.IsKeyReleased(key) && !AnotherHolds(key, name)) input.KeyUp(name);
        }
    }

    // Left and right shift are one engine key: it is up when both are.
    private static bool AnotherHolds(KeyboardKey released, string name)
    {
        foreach (var (key, n) in Keys)
            if (key != released && n == name && Raylib.IsKeyDown(key)) return true;
        return false;
    }

    public static void ReleaseAll(InputState input)
    {
        foreach (var (_, name) in Keys) input.KeyUp(name);
    }
}
