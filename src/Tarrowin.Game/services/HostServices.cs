using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace BrenvoSdk;

/// <summary>
/// What the program around the game supplies to one world: the host application behind the
/// bridge, the haptics device and the developer switch of the debug panel. Until a host is
/// installed the bridge talks to <see cref="DetachedHostBridge"/>, which has no videos, so a
/// request fails instead of waiting forever.
/// </summary>
public sealed class HostServices : IWorldService
{
    private IHostBridge _bridge = null!;
    private IHaptics _haptics = SilentHaptics.Instance;

    public void Attach(World world)
    {
        Inbox = world.GetService<HostInbox>();
        _bridge = new DetachedHostBridge(Inbox);
    }

    public static HostServices Of(World world) => world.GetService<HostServices>();

    /// <summary>Where the host posts its calls into the game.</summary>
    public HostInbox Inbox { get; private set; } = null!;

    public IHostBridge Bridge
    {
        get => _bridge;
        set => _bridge = value ?? new DetachedHostBridge(Inbox);
    }

    public IHaptics Haptics
    {
        get => _haptics;
        set => _haptics = value ?? SilentHaptics.Instance;
    }

    /// <summary>
    /// The developers' switch of the debug panel (--debug-tools): off unless the program turns it
    /// on, and never implied by the bridge's test mode.
    /// </summary>
    public bool DeveloperTools { get; set; }

    /// <summary>
    /// The program shows a window: a run that cannot go on then waits for the player to read why.
    /// Off in headless runs and tests, which end at once.
    /// </summary>
    public bool HasWindow { get; set; }
}
