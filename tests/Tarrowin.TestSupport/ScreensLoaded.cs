using System.Runtime.CompilerServices;
using BrenvoGames;

namespace Tarrowin.TestSupport;

/// <summary>
/// The screens' assembly is loaded as soon as the test support is, as a host that boots the game
/// has it loaded: files that place a form or a screen's component then find it in the component
/// registry, whichever test loads them first.
/// </summary>
internal static class ScreensLoaded
{
#pragma warning disable CA2255 // the test support is loaded by test assemblies only
    [ModuleInitializer]
    internal static void Load() => RuntimeHelpers.RunClassConstructor(typeof(ScreenDoor).TypeHandle);
#pragma warning restore CA2255
}
