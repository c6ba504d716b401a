/*
 * Collects the names of pictures, sounds and models from the table rows, the code's picture lists
 * and the scene and template files, then looks each one up in the asset store. The picture and
 * sound tests turn a name into a store key and read the first bytes of the file, which is enough
 * to tell its format without decoding it. The model test works in both directions, from file to
 * name and from name to file. These tests gather their findings in a list and assert once at the
 * end, so a single run shows what is missing together. The tables and the store come from the
 * class fixture and are only read here.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tarrowin.Game.Tests;

/// <summary>
/// Checks that every picture and sound the tables and the code name is shipped, in the folder the
/// game loads it from, as a file that a decoder would accept. The files are made by tools/AssetGen;
/// a failure here usually means a table names something the generator has not been run for.
/// </summary>
public sealed class GeneratedAssetTests(DataSet data) : IClassFixture<DataSet>
{
    /// <summary>
    /// Keys are made by plain joining, so the closing slash of both folders is needed.
    /// </summary>
    private const string Atlas = "Assets/GameAssets/UI/UIAtlas/";
    private const string Sounds = "Assets/GameAssets/Sounds/";

    // Stage-show music: played from the music folder; 22 and 23 are also the fish-reward jingles.
    private static readonly int[] StageMusic = [22, 23, 24, 25, 26];
    /// <summary>
    /// These ids are in the music set as well, so each needs two files: one under "Bgm/" and one
    /// directly in the sounds folder.
    /// </summary>
    private static readonly int[] AlsoEffects = [22, 23];

    /// <summary>
    /// Each entry is a path below the atlas folder without its extension, and it is used as
    /// written.
    /// </summary>
    private static readonly IReadOnlyList<string> CodePictures = BrenvoGames.CodePictures.FixedPictures;

    /// <summary>
    /// These names carry no language folder; each is looked for once under "ChineseArtFont/" and
    /// once under "EnglishArtFont/".
    /// </summary>
    private static readonly IReadOnlyList<string> LetteredPictures = BrenvoGames.CodePictures.LetteredPictures;

    /// <summary>Every "Icon/" name a table cell gives, with the table and column it came from.</summary>
    private IEnumerable<(string Icon, string From)> TableIcons()
    {
        // A cell may hold several names parted by '|': "a|b" gives two icons, and an empty cell
        // gives none because empty parts are dropped.
        IEnumerable<(string, string)> Cells<T>(IEnumerable<T> rows, string from, Func<T, string> cell) =>
            rows.SelectMany(r => cell(r).Split('|')).Where(c => c.Length > 0).Select(c => (c, from));
        // The silhouette of a wonder has no column of its own: its name is "black" put before
        // ShowIcon. An empty ShowIcon must stay empty there, or a picture called just "black"
        // would be asked for.
        return Cells(data.Unlocks.Rows, "UnlockBase.Icon", r => r.Icon)
            .Concat(Cells(data.SpecialPlays.Rows, "SpecialPlay.Icon", r => r.Icon))
            .Concat(Cells(data.Wonders.Rows, "Wonder.UnlockIcon", r => r.UnlockIcon))
            .Concat(Cells(data.Wonders.Rows, "Wonder.ShowIcon", r => r.ShowIcon))
            .Concat(Cells(data.Wonders.Rows, "Wonder.ShowIcon (silhouette)", r => r.ShowIcon.Length > 0 ? "black" + r.ShowIcon : ""))
            .Concat(Cells(data.Cloths.Rows, "Cloth.Icon", r => r.Icon))
            .Concat(Cells(data.Weapons.Rows, "Weapon.WeaponIcon", r => r.WeaponIcon))
            .Concat(Cells(data.Additions.Rows, "Addition.Icon", r => r.Icon))
            .Concat(Cells(data.MineLevels.Rows, "MineLevel.StoneIcon", r => r.StoneIcon))
            .Concat(Cells(data.Mines.Rows, "Mine.StoneIcon", r => r.StoneIcon))
            .Concat(Cells(data.Items.Rows, "ItemBase.Icon", r => r.Icon))
            .Concat(Cells(data.Stages.Rows, "StageBase.Icon", r => r.Icon))
            .Concat(Cells(data.Archives.Rows, "archives.PicIId", r => r.PicIId))
            .Concat(Cells(data.CharacterPrefabs.Rows, "CharacterPrefab.Icon", r => r.Icon))
            .Concat(Cells(data.Locus.Rows, "Locus.IconOne", r => r.IconOne))
            .Concat(Cells(data.Locus.Rows, "Locus.IconTwo", r => r.IconTwo));
    }

    [Fact]
    public void EveryPictureTheTablesAndTheCodeNameIsARgbaPng()
    {
        // Maps each picture to the place that first named it. TryAdd keeps that first place, so a
        // picture named by several columns is checked and reported once.
        var wanted = new Dictionary<string, string>();
        foreach (var (icon, from) in TableIcons()) wanted.TryAdd("Icon/" + icon, from);
        foreach (var picture in CodePictures) wanted.TryAdd(picture, "the code");
        foreach (var folder in new[] { "ChineseArtFont/", "EnglishArtFont/" })
            foreach (var picture in LetteredPictures) wanted.TryAdd(folder + picture, "the code (lettered art)");

        var problems = new List<string>();
        // Ordinal order keeps the report in the same order from run to run.
        foreach (var (picture, from) in wanted.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            string key = Atlas + picture + ".png";
            if (!data.Store.Exists(key)) { problems.Add($"{key} (named by {from}) is missing"); continue; }
            if (ReadPngHeader(data.Store.ReadBytes(key)) is not { } png) { problems.Add($"{key} is not a PNG"); continue; }
            if (png.Width <= 0 || png.Height <= 0 || png.Width > 1024 || png.Height > 1024)
                problems.Add($"{key} has the odd size {png.Width} x {png.Height}");
            // In a PNG header, colour type 6 is true colour with an alpha channel.
            if (png.BitDepth != 8 || png.ColourType != 6)
                problems.Add($"{key} is not 8-bit RGBA (depth {png.BitDepth}, colour type {png.ColourType})");
            if (picture.StartsWith("Icon/", StringComparison.Ordinal) && (png.Width != png.Height || (png.Width != 128 && png.Width != 256)))
                problems.Add($"{key} is {png.Width} x {png.Height}; icons are square, 128 or 256");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // With no names collected the loop above would find no problems and the test would pass,
        // so a lower limit guards the collecting itself.
        Assert.True(wanted.Count > 100, $"only {wanted.Count} pictures were collected: the table columns were not read");
    }

    [Fact]
    public void EverySoundOfTheAudioTableIsAnOggVorbisFileInTheFolderOfItsGroup()
    {
        // An id counts as music if it is listed above or if a stage row uses it as its Bgm.
        var music = new HashSet<int>(StageMusic);
        foreach (var stage in data.Stages.Rows) music.Add(stage.Bgm);
        var problems = new List<string>();
        foreach (var row in data.Audio.Rows)
        {
            var keys = new List<string>();
            // Row 24 needs only the "Bgm/" file, row 22 needs that and the plain one, and a row
            // outside the music set needs only the plain one.
            if (music.Contains(row.Id)) keys.Add(Sounds + "Bgm/" + row.AudioName + ".ogg");
            if (!music.Contains(row.Id) || AlsoEffects.Contains(row.Id)) keys.Add(Sounds + row.AudioName + ".ogg");
            foreach (var key in keys)
            {
                if (!data.Store.Exists(key)) { problems.Add($"{key} (Audio row {row.Id}) is missing"); continue; }
                if (!IsOggVorbis(data.Store.ReadBytes(key))) problems.Add($"{key} is not an Ogg Vorbis file");
            }
        }
        // The loop above walks the Audio rows, so a music id without a row would go unseen there.
        foreach (int id in music)
            if (!data.Audio.Has(id)) problems.Add($"music id {id} has no Audio row");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheUiClickSoundIsAPcmWave()
    {
        var bytes = data.Store.ReadBytes("Assets/GameAssets/UI/UISounds/click.wav");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        // Byte 20 holds the format tag when the "fmt " chunk comes first, straight after the
        // 12-byte RIFF header.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));  // PCM
        // 44 bytes is the size of the plain PCM header; the rest must be more than 1000 bytes.
        Assert.True(bytes.Length > 44 + 1000, "the click holds almost no samples");
    }

    [Fact]
    public void EveryModelIsNamedByAnAuthoredFileAndStaysLowPoly()
    {
        // Names are found by a text search, not by parsing, so it depends on the files writing
        // "MeshAsset": with exactly one space before the value.
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "Assets/GameAssets/Scenes", "Assets/GameAssets/Templates" })
            foreach (var key in data.Store.List(folder, ".json", recursive: true))
                foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(data.Store.ReadText(key), "\"MeshAsset\": \"([^\"]+)\""))
                    named.Add(m.Groups[1].Value);
        var problems = new List<string>();
        var models = data.Store.List("Assets/GameAssets/Models", ".json");
        foreach (var key in models)
        {
            if (!named.Contains(key)) problems.Add($"{key} is named by no scene or template (made by tools/AssetGen but never placed)");
            var model = Tarrowin.Engine.Rendering.ModelLibrary.Load(data.Store, key);
            // The software rasteriser draws every vertex of a prop in view each frame.
            if (model.TriangleCount > 4000) problems.Add($"{key} has {model.TriangleCount} triangles");
        }
        // The loop above starts from the files on disk; this one catches a name that has no file
        // behind it.
        foreach (var key in named)
            if (!models.Contains(key)) problems.Add($"{key} is named but not under Assets/GameAssets/Models");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Without models and names both loops would be empty and pass.
        Assert.NotEmpty(models);
    }

    /// <summary>
    /// Returns null for anything that does not start as a PNG. The 33 bytes asked for are the
    /// 8-byte signature and the whole IHDR chunk: 4 for length, 4 for type, 13 of data and 4 of
    /// checksum.
    /// </summary>
    private static (int Width, int Height, int BitDepth, int ColourType)? ReadPngHeader(byte[] bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) return null;
        if (Encoding.ASCII.GetString(bytes, 12, 4) != "IHDR") return null;
        // The IHDR data starts at byte 16: width, then height at 20, both big-endian, then one
        // byte each for bit depth and colour type.
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)), bytes[24], bytes[25]);
    }

    // An Ogg stream whose first packet is a Vorbis identification header.
    private static bool IsOggVorbis(byte[] bytes) =>
        bytes.Length > 64 && Encoding.ASCII.GetString(bytes, 0, 4) == "OggS" && bytes.AsSpan(0, 64).IndexOf("\u0001vorbis"u8) >= 0;
}
