using System.Numerics;

namespace BrenvoGames;

/// <summary>
/// The world's one door to the screens. The screens live in an assembly of their own above the
/// world, which fills this door when the game boots (<see cref="GameLauncher.BootGame"/>); the
/// world opens a screen, closes it, asks whether it is open or shows a tip through it, by the
/// screen's name in <see cref="ScreenNames"/>, and never names a screen type.
/// </summary>
public interface IScreenDoor
{
    /// <summary>Opens the screen of this name into the group, with what it is opened with.</summary>
    void Open(string name, string group, object? userData = null);

    /// <summary>Closes the screen of this name, when it is open.</summary>
    void Close(string name);

    /// <summary>Whether the screen of this name is open (or being opened).</summary>
    bool IsOpen(string name);

    /// <summary>Shows a special tip: to the open tip screen, or by opening it with the tip.</summary>
    void ShowSpecialTip(SpecialData tip);

    /// <summary>Takes a special tip off the screen before its time (its finish action does not run).</summary>
    void RemoveSpecialTip(SpecialData tip);

    /// <summary>Queues a plain tip, in the same way.</summary>
    void ShowTip(TipsData tip);

    /// <summary>Shows the common yes/no dialog, in the same way.</summary>
    void ShowDialog(CommonDialogData dialog);

    /// <summary>Hands a floating text to the floating-text screen when it is open; nothing otherwise.</summary>
    void ShowFloatingText(Vector3 pos, int value, int type);

    /// <summary>The screens' own step in the game's frame, after the game's timers (the Escape key).</summary>
    void Tick();
}

/// <summary>The door before the screens are filled in (a scene booted alone, a unit test): it opens nothing.</summary>
internal sealed class NoScreens : IScreenDoor
{
    public static readonly NoScreens Instance = new();

    public void Open(string name, string group, object? userData = null) { }
    public void Close(string name) { }
    public bool IsOpen(string name) => false;
    public void ShowSpecialTip(SpecialData tip) { }
    public void RemoveSpecialTip(SpecialData tip) { }
    public void ShowTip(TipsData tip) { }
    public void ShowDialog(CommonDialogData dialog) { }
    public void ShowFloatingText(Vector3 pos, int value, int type) { }
    public void Tick() { }
}
