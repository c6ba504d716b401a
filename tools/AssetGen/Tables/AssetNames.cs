namespace Tarrowin.AssetGen.Tables;

/// <summary>One sound the Audio table names, with the folders it must be shipped in.</summary>
internal sealed record SoundEntry(int Id, string Name, bool InScene, bool InBgm);

/// <summary>
/// The pictures and sounds the game asks for: read from the tables where rows name them, plus the
/// names the code uses directly. Everything the generator makes comes from these lists.
/// </summary>
internal static class AssetNames
{
    /// <summary>Table columns whose cells are picture names under "Icon/" (a cell may hold several, "|"-joined).</summary>
    public static readonly (string Table, string Column)[] IconColumns =
    [
        ("UnlockBase", "Icon"), ("SpecialPlay", "Icon"), ("Wonder", "UnlockIcon"), ("Wonder", "ShowIcon"),
        ("Cloth", "Icon"), ("Weapon", "WeaponIcon"), ("Addition", "Icon"), ("MineLevel", "StoneIcon"),
        ("Mine", "StoneIcon"), ("ItemBase", "Icon"), ("StageBase", "Icon"), ("archives", "PicIId"),
        ("CharacterPrefab", "Icon"), ("Locus", "IconOne"), ("Locus", "IconTwo"),
    ];

    public static IReadOnlyList<string> FixedPictures => BrenvoGames.CodePictures.FixedPictures;


    public static IReadOnlyList<string> LetteredPictures => BrenvoGames.CodePictures.LetteredPictures;


    public static readonly string[] LanguageFolders = ["ChineseArtFont", "EnglishArtFont"];

    /// <summary>The wonder pictures that also ship as a dark silhouette, "black" + the name.</summary>
    public static IEnumerable<string> SilhouetteSources(string tableFolder) =>
        TableFile.Load(tableFolder, "Wonder").Column("ShowIcon").Where(c => c.Length > 0).Distinct();

    /// <summary>Every picture path under the UI atlas folder (without ".png"), each once, sorted.</summary>
    public static List<string> Pictures(string tableFolder)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var tables = new Dictionary<string, TableFile>();
        foreach (var (table, column) in IconColumns)
        {
            if (!tables.TryGetValue(table, out var file)) tables[table] = file = TableFile.Load(tableFolder, table);
            foreach (var cell in file.Column(column))
                foreach (var piece in cell.Split('|'))
                    if (piece.Trim().Length > 0) names.Add("Icon/" + piece.Trim());
        }
        foreach (var source in SilhouetteSources(tableFolder)) names.Add("Icon/black" + source);
        foreach (var picture in FixedPictures) names.Add(picture);
        foreach (var folder in LanguageFolders)
            foreach (var picture in LetteredPictures) names.Add(folder + "/" + picture);
        return [.. names];
    }

    /// <summary>
    /// The Audio rows. The "AL" column says the group ("Scene", "Bgm" or "Bgm+Scene"); the map music
    /// named by StageBase.Bgm always goes to the music folder whatever the row says.
    /// </summary>
    public static List<SoundEntry> Sounds(string tableFolder)
    {
        var stageMusic = new HashSet<int>();
        foreach (var cell in TableFile.Load(tableFolder, "StageBase").Column("Bgm"))
            foreach (var piece in cell.Split('|'))
                if (int.TryParse(piece, out var id)) stageMusic.Add(id);
        var result = new List<SoundEntry>();
        foreach (var row in TableFile.Load(tableFolder, "Audio").Rows())
        {
            int id = int.Parse(row("Id"));
            string name = row("AudioName");
            string group = row("AL");
            bool bgm = group.Contains("Bgm", StringComparison.Ordinal) || stageMusic.Contains(id);
            bool scene = group.Contains("Scene", StringComparison.Ordinal) || !bgm;
            result.Add(new SoundEntry(id, name, scene, bgm));
        }
        return result;
    }
}
