namespace BrenvoGames;

/// <summary>
/// The camera tours of the run for the report ("cameraTours"): how many took the camera from
/// the player and how many gave it back, so a script can wait for a tour to end before it steers.
/// </summary>
public static class CameraTourFigures
{
    private static int _started, _ended;

    static CameraTourFigures() => ResetRegistry.Register(typeof(CameraTourFigures), ResetForTests);

    internal static void Started() => _started++;
    internal static void Ended() => _ended++;

    public static Dictionary<string, int> Figure() => new()
    {
        ["started"] = _started,
        ["ended"] = _ended,
        ["running"] = Scene.Current?.RunningTourCount ?? 0,
    };

    internal static void ResetForTests() => _started = _ended = 0;
}
