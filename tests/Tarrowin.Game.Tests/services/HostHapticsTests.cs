/*
 * Checks that VibrateManager turns a row of the vibration table into the right call on the haptics
 * device. The constructor installs a recording device and loads a small table through the game's
 * own data table code; each test then calls Init, asks for rows by id and compares the lines the
 * device wrote down.
 */
using BrenvoGames;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public sealed class HostHapticsTests : IDisposable
{
    /// <summary>
    /// Tab-separated, with an empty first column in data rows. VibrationType picks the columns that
    /// count: 2 plays intensity and perception, 3 the preset in Encapsulated, 1 uses intensity,
    /// perception, time and Encapsulated together.
    /// </summary>
    private const string Table =
        "#\tId\tName\tVibrationType\tVibrationIntensity\tVibrationPerception\tVibrationTime\tEncapsulated\n" +
        "\t1001\ttake\t2\t0.4\t0.5\t0.05\t1\n" +
        "\t1004\tvideo failed\t3\t0.6\t0.5\t0.2\t3\n" +
        "\t1005\tno money\t3\t0.7\t0.7\t0.2\t4\n" +
        "\t1007\theavy hit\t1\t0.9\t0.8\t0.15\t5\n" +
        "\t1009\tunknown kind\t7\t1\t1\t1\t1\n";

    private readonly BridgeWorld _w = new(("Assets/GameAssets/Configs/Tables/VibrationBase.txt", Table));
    private readonly RecordingHaptics _device = new();

    public HostHapticsTests()
    {
        // The device has to be in place before Init, which enables it.
        _w.Services.Haptics = _device;
        var table = GameEntry.DataTable!.CreateDataTable<TBVibrationBase>();
        table.ReadData(AssetUtility.GetDataTableAsset("VibrationBase", false));
        Assert.True(_w.StepsUntil(() => table.Count > 0, frames: 2)); // read with the frame after it is asked for
    }

    public void Dispose() => _w.Dispose();

    private static VibrateManager Haptics => VibrateManager.Instance;

    [Theory]
    [InlineData(1001, "transient 0.4 0.5")]
    [InlineData(1004, "preset Failure")]
    [InlineData(1007, "continuous 0.9 0.8 0.15 MediumImpact")]
    [InlineData(1009, null)] // a kind that is not 1, 2 or 3
    [InlineData(4242, null)] // no such row
    public void ARowPlaysAsItsKind(int id, string? played)
    {
        Haptics.Init();
        Assert.True(_device.Enabled);
        Assert.True(Haptics.Vibrate); // first start: nothing stored, vibration on
        Haptics.Vibration(id);
        Assert.Equal(played == null ? [] : [played], _device.Played);
    }

    [Fact]
    public void TheSwitchIsSavedAtOnceAndSilencesEveryRow()
    {
        Haptics.Init();
        Haptics.Vibrate = false;
        Haptics.Vibration(1005);
        // The default passed is the opposite of the expected value, so the answer can only come
        // from the store; the later check with false works the same way.
        Assert.False(GameEntry.Setting!.GetBool(VibrateManager.VibrateSetting, true));
        Assert.Empty(_device.Played);
        Haptics.Vibrate = true;
        Haptics.Vibration(1005);
        Assert.Equal(["preset LightImpact"], _device.Played);
        Assert.True(GameEntry.Setting.GetBool(VibrateManager.VibrateSetting, false));

        Haptics.Vibrate = false;
        // Drops the manager's own state while the settings stay, which imitates a restart.
        VibrateManager.ResetForTests();
        Haptics.Init(); // the next run reads the stored switch
        Assert.False(Haptics.Vibrate);
    }

    [Fact]
    public void TheDebugRecordReplacesOnlyTheRowWithItsId()
    {
        Haptics.Init();
        Haptics.VibrationBase = new VibreaTestClass();
        Haptics.Vibration(1001); // the fresh record (id -1) changes nothing
        Haptics.VibrationBase.Id = 1001;
        // The record now has row 1001's id but kind 3, so its preset is played in place of the
        // row's transient. Row 1004 has another id and still plays its own preset.
        Haptics.VibrationBase.VibrationType = 3;
        Haptics.VibrationBase.Encapsulated = (int)VibrateType.HeavyImpact;
        Haptics.Vibration(1001);
        Haptics.Vibration(1004);
        Haptics.VibrationBase.Id = 5000; // an id without a row plays the record too
        Haptics.Vibration(5000);
        Assert.Equal(["transient 0.4 0.5", "preset HeavyImpact", "preset Failure", "preset HeavyImpact"], _device.Played);
    }
}
