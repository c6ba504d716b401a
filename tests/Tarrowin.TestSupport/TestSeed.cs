using System.Globalization;

namespace Tarrowin.TestSupport;

/// <summary>
/// The seed of the game's random draws in tests that boot the game (as a headless run, they
/// draw the same numbers every time). TARROWIN_TEST_SEED=N replays them with another seed; a
/// failure message that depends on the draws names it through <see cref="Note"/>.
/// </summary>
public static class TestSeed
{
    public static int Value { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("TARROWIN_TEST_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : Tarrowin.Engine.Hosting.RunOptions.HeadlessSeed;

    /// <summary>" (random seed N)", to end a failure message with.</summary>
    public static string Note => $" (random seed {Value})";
}
