namespace Tarrowin.Framework.Core;

/// <summary>The per-user folder for saves and logs: $XDG_DATA_HOME/tarrowin, else ~/.local/share/tarrowin.</summary>
public static class UserDataFolder
{
    public const string ApplicationFolderName = "tarrowin";

    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable);

    /// <summary>The same, reading the environment through the given lookup (tests pass their own).</summary>
    public static string Resolve(Func<string, string?> environment)
    {
        // The XDG rules say a relative value is to be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, ApplicationFolderName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", ApplicationFolderName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ApplicationFolderName);
    }
}
