using System.Text.Json;
using Tarrowin.Engine.Assets;

namespace BrenvoGames;

/// <summary>The build-information record, read from the first scene's JSON asset by member name.</summary>
public sealed class BuildInfo
{
    public string GameVersion = "";
    public int InternalGameVersion;
    public string CheckVersionUrl = "";
    public string WindowsAppUrl = "";
    public string AndroidAppUrl = "";

    /// <summary>
    /// The record in a JSON text, read as every asset file is (a key written twice is refused);
    /// null and why when it does not read or is not a JSON object. Missing members read as empty.
    /// </summary>
    public static BuildInfo? Parse(string text, out string problem)
    {
        JsonDocument doc;
        try { doc = AssetJson.ParseDocument(text); }
        catch (FormatException e)
        {
            problem = e.Message;
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            problem = root.ValueKind == JsonValueKind.Object ? "" : "it is not a JSON object";
            if (problem.Length > 0) return null;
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
