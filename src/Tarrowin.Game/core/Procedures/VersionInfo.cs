/*
 * Turns a version reply's JSON text into a filled object, or gives null when the text does not
 * parse or its root is not an object.
 */
using System.Text.Json;

namespace BrenvoGames;

/// <summary>The version server's reply, read by member name.</summary>
public sealed class VersionInfo
{
    public bool ForceUpdateGame;
    public string LatestGameVersion = "";
    public int InternalGameVersion;
    public int InternalResourceVersion;
    public string UpdatePrefixUri = "";
    public int VersionListLength;
    public int VersionListHashCode;
    /// <summary>
    /// ResourceVersionUpdater.UpdateVersionList takes lists served uncompressed, so it fails unless
    /// this pair equals the plain length and hash above.
    /// </summary>
    public int VersionListCompressedLength;
    public int VersionListCompressedHashCode;

    public static VersionInfo? Parse(string text)
    {
        if (!JsonRead.TryParse(text, out var doc)) return null;
        using (doc)
        {
            var r = doc!.RootElement;
            // Valid JSON can still have another root: "[1]" parses but ends here as null.
            if (r.ValueKind != JsonValueKind.Object) return null;
            // The keys come from nameof, so renaming a field also changes the key looked up in the
            // reply.
            return new VersionInfo
            {
                ForceUpdateGame = JsonRead.Bool(r, nameof(ForceUpdateGame)),
                LatestGameVersion = JsonRead.Text(r, nameof(LatestGameVersion)),
                InternalGameVersion = JsonRead.Int(r, nameof(InternalGameVersion)),
                InternalResourceVersion = JsonRead.Int(r, nameof(InternalResourceVersion)),
                UpdatePrefixUri = JsonRead.Text(r, nameof(UpdatePrefixUri)),
                VersionListLength = JsonRead.Int(r, nameof(VersionListLength)),
                VersionListHashCode = JsonRead.Int(r, nameof(VersionListHashCode)),
                VersionListCompressedLength = JsonRead.Int(r, nameof(VersionListCompressedLength)),
                VersionListCompressedHashCode = JsonRead.Int(r, nameof(VersionListCompressedHashCode)),
            };
        }
    }
}
