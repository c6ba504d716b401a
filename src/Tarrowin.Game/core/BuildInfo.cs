using System.Text.Json;

namespace BrenvoGames;

/// <summary>The build-information record, read from the first scene's JSON asset by member name.</summary>
public sealed class BuildInfo
{
    public string GameVersion = "";
    public int InternalGameVersion;
    public string CheckVersionUrl = "";
    public string WindowsAppUrl = "";
    public string AndroidAppUrl = "";

    /// <summary>The record in a JSON text; null when the text is not a JSON object. Missing members read as empty.</summary>
    public static BuildInfo? Parse(string text)
    {
        if (!JsonRead.TryParse(text, out var doc)) return null;
        using (doc)
        {
            var root = doc!.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            return new BuildInfo
            {
                GameVersion = JsonRead.Text(root, nameof(GameVersion)),
                InternalGameVersion = JsonRead.Int(root, nameof(InternalGameVersion)),
                CheckVersionUrl = JsonRead.Text(root, nameof(CheckVersionUrl)),
                WindowsAppUrl = JsonRead.Text(root, nameof(WindowsAppUrl)),
                AndroidAppUrl = JsonRead.Text(root, nameof(AndroidAppUrl)),
            };
        }
    }
}
