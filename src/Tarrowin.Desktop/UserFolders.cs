namespace Tarrowin.Desktop;

/// <summary>Where saves, logs and analytics go: the given folder, or the user's data folder.</summary>
public static class UserFolders
{
    public static string SaveFolder(string? explicitFolder)
    {
        string dir = explicitFolder ?? DefaultFolder();
        Directory.CreateDirectory(dir);
        return Path.GetFullPath(dir);
    }

    private static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tarrowin");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tarrowin");
        return Path.Combine(home, ".local", "share", "tarrowin");
    }
}
