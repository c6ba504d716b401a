using Raylib_cs;
using Tarrowin.Engine.Input;

namespace Tarrowin.Desktop.Tests;

/// <summary>The window's keyboard fed into the engine, one frame at a time, from a keyboard told by hand.</summary>
public sealed class KeyMapTests
{
    /// <summary>One frame of the keyboard: the keys down now, those pressed since the last frame (let go again or not).</summary>
    private sealed class Keyboard : IKeyboardState
    {
        private readonly HashSet<KeyboardKey> _down = [], _before = [];
        private readonly Queue<KeyboardKey> _presses = new();

        public void Frame(KeyboardKey[] down, KeyboardKey[] presses)
        {
            _before.Clear();
            _before.UnionWith(_down);
            _down.Clear();
            _down.UnionWith(down);
            _presses.Clear();
            foreach (var k in presses) _presses.Enqueue(k);
        }

        public bool IsDown(KeyboardKey key) => _down.Contains(key);
        public bool IsPressed(KeyboardKey key) => _down.Contains(key) && !_before.Contains(key);
        public bool IsReleased(KeyboardKey key) => !_down.Contains(key) && _before.Contains(key);
        public KeyboardKey TakePress() => _presses.Count > 0 ? _presses.Dequeue() : KeyboardKey.Null;
    }

    /// <summary>Feeds the frames and tells, for each, what the engine saw of <paramref name="name"/>: "down", "held", "up" or "-".</summary>
    private static string[] Play(string name, params (KeyboardKey[] Down, KeyboardKey[] Presses)[] frames)
    {
        var keyboard = new Keyboard();
        var map = new KeyMap(keyboard);
        var input = new InputState();
        var seen = new List<string>();
        foreach (var (down, presses) in frames)
        {
            input.BeginFrame();
            keyboard.Frame(down, presses);
            map.Feed(input);
            seen.Add(input.GetKeyDown(name) && input.GetKeyUp(name) ? "down+up"
                : input.GetKeyDown(name) ? "down"
                : input.GetKeyUp(name) ? "up"
                : input.GetKey(name) ? "held" : "-");
        }
        return [.. seen];
    }

    private static readonly KeyboardKey[] None = [];

    [Fact]
    public void ATapBetweenTwoFramesIsAPressThatEndsOnTheNextFrame()
    {
        // F11 down and up again before the frame: raylib's states show nothing, its queue the press.
        Assert.Equal(["down", "up", "-"], Play("F11", ([], [KeyboardKey.F11]), (None, None), (None, None)));
        // Two taps on two frames in a row are two presses.
        Assert.Equal(["down", "down+up", "up"], Play("F11", ([], [KeyboardKey.F11]), ([], [KeyboardKey.F11]), (None, None)));
        // A tap ended, then the key pressed again and held: a second press, then held.
        Assert.Equal(["down", "down+up", "held"], Play("Escape", ([], [KeyboardKey.Escape]), ([KeyboardKey.Escape], [KeyboardKey.Escape]), ([KeyboardKey.Escape], None)));
    }

    [Fact]
    public void AHeldKeyIsPressedOnceAndReleasedWhenLetGo()
    {
        Assert.Equal(["down", "held", "held", "up", "-"], Play("A",
            ([KeyboardKey.A], [KeyboardKey.A]), ([KeyboardKey.A], None), ([KeyboardKey.A], None), (None, None), (None, None)));
    }

    [Fact]
    public void ATapOfOneShiftWhileTheOtherIsHeldLeavesShiftHeld()
    {
        Assert.Equal(["down", "held", "held", "up"], Play("Shift",
            ([KeyboardKey.RightShift], [KeyboardKey.RightShift]),
            ([KeyboardKey.RightShift], [KeyboardKey.LeftShift]),
            ([KeyboardKey.RightShift], None),
            (None, None)));
    }
}
