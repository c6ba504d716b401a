using System.Text;
using BrenvoGames;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Game.Tests;

/// <summary>
/// A damaged stored value is logged with its key, kept under key + ".corrupt" and replaced by its
/// default; every other key stays as a clean start leaves it.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class DamagedRecordTests : SaveFolderTest
{
    private const string Progress1 = """{"UnlockedList":[101],"stageID":1,"currentLockList":{}}""";
    private const string Progress2 = """{"UnlockedList":[201],"stageID":2,"currentLockList":{}}""";

    /// <summary>A finished game on two maps, on map 2; one key's entry replaced by raw file text.</summary>
    private void WriteSave(string? key, string? rawEntry)
    {
        var store = new SettingStore(Saves);
        store.SetInt("Orrilane.GuideStape", 7);
        store.SetInt("Tarrowin.Version", 1);
        store.SetString("Tarrowin.UnlockScene", "[1,2]");
        store.SetInt("Tarrowin.CurrentSceneId", 2);
        store.SetString("Player_Golds", "{\"2\":700,\"3\":4}");
        store.SetString("Skins", "[10001,20001]");
        store.SetString("SkinVideos", "{\"10003\":2}");
        store.SetString(LockingData.Key(1), Progress1);
        store.SetString(LockingData.Key(2), Progress2);
        store.SetInt("1_50001_cash", 34);
        if (key != null) store.SetString(key, "@@damage@@");
        store.Save();
        if (key == null) return;
        var text = File.ReadAllText(store.FilePath, Encoding.UTF8);
        File.WriteAllText(store.FilePath, text.Replace("{\"string\":\"@@damage@@\"}", rawEntry), new UTF8Encoding(false));
    }

    private Dictionary<string, string> BootAndRead(out string[] errors)
    {
        using var log = new LogCapture();
        var run = GameRun.Boot(Data, Saves);
        Assert.True(run.RunUntilMain(), "the start-up did not reach the main procedure");
        run.World.RunFrame(GameRun.Frame);
        run.Quit();
        errors = log.Errors;
        var disk = OnDisk();
        return disk.GetAllSettingNames().ToDictionary(k => k, k => Describe(disk, k));
    }

    private static string Describe(SettingStore s, string key) => s.KindOf(key) switch
    {
        SettingKind.Bool => s.GetBool(key).ToString(),
        SettingKind.Int => s.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingKind.Float => s.GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "\"" + s.GetString(key) + "\"",
    };

    [Theory]
    [InlineData("Skins", "{\"string\":\"\\ud800\"}", "[10001]")]                      // a lone surrogate escape
    [InlineData("Player_Golds", "{\"string\":\"\"}", "{\"2\":500,\"3\":0}")]             // empty: the starting cash
    [InlineData("Player_Golds", "{\"string\":\"{\\\"2\\\":99999999999}\"}", "{\"2\":500,\"3\":0}")] // beyond 32 bits
    [InlineData("Player_Golds", "{\"string\":\"{\\\"2\\\":-5}\"}", "{\"2\":500,\"3\":0}")] // negative cash
    [InlineData("LockingData1", "{\"string\":\"{\\\"UnlockedList\\\":[99999999999,101]}\"}", null)] // a point beyond 32 bits
    [InlineData("LockingData1", "{\"string\":\"\"}", null)]                              // empty: the map's progress
    [InlineData("1_50001_cash", "{\"int\":99999999999}", null)]                          // an int beyond 32 bits
    [InlineData("1_50001_cash", "{\"int\":-3}", null)]
    [InlineData("1_50001_cash", "{\"string\":\"34\"}", null)]                            // the wrong type
    [InlineData("Tarrowin.FirstShowMeatShop", "{\"int\":1}", null)]
    [InlineData("PlayerAdd1", "{\"float\":\"\\ud800\"}", null)]                         // a float as a lone surrogate escape
    [InlineData("Player.IllustratedHandbook", "{\"string\":\"\"}", null)]                  // empty: the game never writes an empty record
    [InlineData("1_Mountains", "{\"string\":\"\"}", null)]
    [InlineData("1DropCash", "{\"string\":\"\"}", null)]
    public void ADamagedValueIsLoggedKeptAsideAndReplacedByItsDefaultAndNoOtherKeyChanges(string key, string raw, string? expected)
    {
        WriteSave(null, null);
        var clean = BootAndRead(out _);
        WriteSave(key, raw);
        var damaged = BootAndRead(out var errors);

        Assert.Contains(errors, e => e.Contains($"\"{key}\"", StringComparison.Ordinal) || e.Contains($"'{key}'", StringComparison.Ordinal));
        Assert.True(damaged.ContainsKey(key + ".corrupt"), $"{key} was not kept aside");
        if (expected != null) Assert.Equal("\"" + expected + "\"", damaged[key]);
        else Assert.False(damaged.TryGetValue(key, out var now) && now == clean[key] && key != "Tarrowin.FirstShowMeatShop", $"{key} kept its damaged value");
        foreach (var (k, v) in clean)
            if (k != key && StoredKeys.Find(k)?.Kind != StoredKeys.Kind.Epoch) Assert.True(damaged.TryGetValue(k, out var d) && d == v, $"{k} changed: {v} became {(d ?? "absent")}");
    }

    [Theory]
    [InlineData("{\"string\":\"seven\"}")]
    [InlineData("{\"int\":99999999999}")]
    [InlineData("{\"string\":\"\"}")]
    public void ADamagedTutorialStepNeverWipesAGameWithProgress(string raw)
    {
        WriteSave("Orrilane.GuideStape", raw);
        var after = BootAndRead(out var errors);
        Assert.Contains(errors, e => e.Contains("Orrilane.GuideStape", StringComparison.Ordinal));
        Assert.Equal("7", after["Orrilane.GuideStape"]);
        Assert.Equal("\"{\"2\":700,\"3\":4}\"", after["Player_Golds"]);
        Assert.Equal("\"" + Progress1 + "\"", after["LockingData1"]);
        Assert.Equal("34", after["1_50001_cash"]);
    }

    [Theory]
    [InlineData("{\"int\":-1000}")]
    [InlineData("{\"int\":77}")] // no such map
    public void ABadCurrentMapFallsBackToTheLastMapWithProgress(string raw)
    {
        WriteSave("Tarrowin.CurrentSceneId", raw);
        var after = BootAndRead(out var errors);
        Assert.Contains(errors, e => e.Contains("Tarrowin.CurrentSceneId", StringComparison.Ordinal));
        Assert.Equal("2", after["Tarrowin.CurrentSceneId"]);
        Assert.True(after.ContainsKey("Tarrowin.CurrentSceneId.corrupt"));
        Assert.Contains("\"UnlockedList\":[201]", after["LockingData2"], StringComparison.Ordinal);
    }
}

/// <summary>Every key the game stores is declared, so the start-up check and the damaged-record generator cover it.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class StoredKeyListTests
{
    [Fact]
    public void EveryKeyAGameOnBothMapsStoresIsDeclared()
    {
        using var run = new WorldRun();
        run.Scene.GMUnlockById(10001);
        run.Seconds(1f);
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(60));
        run.Seconds(1f);
        run.Game.SwitchScene(1, true);
        Assert.True(run.RunUntilLoaded(60));
        run.Seconds(1f);
        var store = GameEntry.Setting!;
        var undeclared = store.GetAllSettingNames()
            .Where(k => !k.StartsWith(Global.HostSettingPrefix, StringComparison.Ordinal) && !k.EndsWith(".corrupt", StringComparison.Ordinal) && StoredKeys.Find(k) == null)
            .ToArray();
        Assert.Empty(undeclared);
    }
}
