using Raylib_cs;
using Tarrowin.Engine.Input;

namespace Tarrowin.Desktop;

/// <summary>The keys the game reads, by the engine's key names.</summary>
internal static class KeyMap
{
    private static readonly (KeyboardKey Key, string Name)[] Keys =
    [
        (KeyboardKey.W, "W"), (KeyboardKey.A, "A"), (KeyboardKey.S, "S"), (KeyboardKey.D, "D"),
        (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"), (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"),
        (KeyboardKey.Escape, "Escape"), (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Enter"),
        (KeyboardKey.F12, "F12"), (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Tab, "Tab"),
    ];

    public static void Feed(InputState input)
    {
        foreach (var (key, name) in Keys)
        {
            if (Raylib.IsKeyPressed(key)) input.KeyDown(name);
            else if (Raylib.IsKeyReleased(key)) input.KeyUp(name);
        }
    }
}
