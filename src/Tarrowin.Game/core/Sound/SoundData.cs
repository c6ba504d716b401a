/*
 * Converts the two volumes to and from their stored JSON text; SoundVolumeModule saves after each
 * change and reads them back in GetData.
 */
using System.Text;

namespace BrenvoGames;

/// <summary>The player's volumes, stored as {"BgmVolume":f,"SoundVolume":f} under "SoundVolumeData".</summary>
public sealed class SoundData
{
    public float BgmVolume = 0.7f;
    public float SoundVolume = 0.7f;

    internal string ToJson() => new StringBuilder("{\"BgmVolume\":").Append(JsonWrite.Float(BgmVolume))
        .Append(",\"SoundVolume\":").Append(JsonWrite.Float(SoundVolume)).Append('}').ToString();

    /// <summary>
    /// On null, SoundVolumeModule.GetData keeps its current volumes and passes the text to
    /// Global.KeepCorrupt.
    /// </summary>
    internal static SoundData? FromJson(string text)
    {
        if (!JsonRead.TryParse(text, out var doc)) return null;
        using (doc)
        {
            var root = doc!.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object) return null;
            // Only reading clamps: a stored 1.5 becomes 1, while ToJson writes the fields
            // unchecked.
            return new SoundData
            {
                BgmVolume = Math.Clamp(JsonRead.Float(root, nameof(BgmVolume), 0.7f), 0f, 1f),
                SoundVolume = Math.Clamp(JsonRead.Float(root, nameof(SoundVolume), 0.7f), 0f, 1f),
            };
        }
    }
}
