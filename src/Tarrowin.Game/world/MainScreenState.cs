namespace BrenvoGames;

/// <summary>
/// Whether the main screen shows, as the main screen tells the world when it opens and closes.
/// A world rule that waits for it (the grasshoppers' warning is told once it shows) reads this,
/// never the screens.
/// </summary>
public static class MainScreenState
{
    static MainScreenState() => ResetRegistry.Register(typeof(MainScreenState), static () => IsShown = false);

    public static bool IsShown { get; private set; }

    public static void Opened() => IsShown = true;

    public static void Closed() => IsShown = false;
}
