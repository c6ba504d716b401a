/*
 * Plays grasshopper waves in a booted world and checks the manager's state, the stored caches and
 * what a wave does to insects, farms and cash. A test usually calls TurnOn to set the unlock flag,
 * then steps frames through UntilWave and UntilLanded until the state it needs is there, and only
 * then touches insects or lets time pass. Tests of a restart end the first run through
 * StopWithTwoInsectsLeft, which hands back the save folder, and put a second WorldRun on that
 * folder into _run. The Wave property reads through _run, so it follows both a restart and a
 * change of map.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The grasshopper waves of map 1 (areas "LocustArea_Orchard" then "LocustArea_Corn", four
/// target points each, 2 to 3 insects, 30 s of warning, 240 s of cool-down, no thief in its
/// last 40 s), with the waves turned on as the registry does once their point is unlocked.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class GrasshopperWaveTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart tests replace it. xUnit builds a new instance of the class
    /// for each test, so each one begins with its own world, and Dispose ends whichever run is held
    /// last.
    /// </summary>
    private WorldRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Looked up afresh on each use. A manager kept in a variable would still be the old one after
    /// a restart or a change of map.
    /// </summary>
    private GrasshopperWaveManager Wave => _run.Scene.CurrentGrasshopperWave!;

    private void TurnOn()
    {
        // The flag alone changes nothing on screen: the frame that follows lets the manager see it
        // and start the warning.
        GamePlayManager.Instance.IsGrasshopperBuildingUnlock = true;
        _run.World.RunFrame(GameRun.Frame);
    }

    private void UntilWave()
    {
        // The limit of 2400 frames is 40 s at 60 frames a second, more than the 30 s of warning.
        // Without it a wave that never comes would hang the test instead of failing the assertion
        // below.
        for (int i = 0; i < 60 * 40 && !Wave.HasGrasshopperInScene; i++) _run.World.RunFrame(GameRun.Frame);
        Assert.True(Wave.HasGrasshopperInScene);
    }

    /// <summary>Runs until every insect has landed on its point.</summary>
    private void UntilLanded()
    {
        // With no insects at all the condition is false at once and the check below passes too, so
        // callers run UntilWave first.
        for (int i = 0; i < 600 && Wave.Insects.Any(g => g.IsFlying); i++) _run.World.RunFrame(GameRun.Frame);
        Assert.DoesNotContain(Wave.Insects, g => g.IsFlying);
    }

    private static string ShownModel(Grasshopper g)
    {
        var model = g.Transform.Find("Model")!;
        // Lists every model that is switched on, not just the first. A result of "3" therefore
        // also proves that models 1 and 2 are hidden, while two shown together would give "2,3"
        // and fail the comparison.
        var shown = Enumerable.Range(1, 3).Where(i => model.Find(i.ToString(System.Globalization.CultureInfo.InvariantCulture))!.SceneObject.ActiveSelf).ToList();
        return string.Join(",", shown);
    }

    [Fact]
    public void TheCycleRunsWarningWaveAndCoolDownAndTakesTheAreasInTurn()
    {
        Assert.False(Wave.HasWarningInScene);
        TurnOn();
        Assert.True(Wave.HasWarningInScene);
        Assert.Equal("LocustArea_Orchard", Wave.CurrentRow!.Prefab);
        Assert.True(Wave.SonicWaveOnShow);
        _run.World.RunFrame(GameRun.Frame);
        Assert.True(Wave.IsPlayingGrasshopper);
        Assert.True(Global.Instance.GetBoolCache("1HasWarningInScene", false));

        // These two steps bracket the 30 s of warning: after 29.5 s no insect may be there, and
        // 0.6 s more brings the total to just over 30 s.
        _run.Seconds(29.5f);
        Assert.False(Wave.HasGrasshopperInScene);
        _run.Seconds(0.6f);
        Assert.True(Wave.HasGrasshopperInScene);
        Assert.False(Wave.SonicWaveOnShow);
        Assert.InRange(Wave.Insects.Count, 2, 3);
        Assert.True(Global.Instance.GetBoolCache("1_HasGrasshopperInScene", false));
        _run.Seconds(0.3f);
        Assert.True(Wave.InsecticideOnShow);

        // Ending the wave by hand starts the cool-down of 240 s at a known moment, from which the
        // steps below count.
        Wave.EndGrasshopper(false);
        Assert.False(Wave.HasGrasshopperInScene || Wave.HasWarningInScene);
        Assert.False(Wave.InsecticideOnShow);
        _run.Seconds(1f);
        Assert.False(Wave.IsPlayingGrasshopper); // 239 s of cool-down left, more than the last 40
        // 240 - 1 - 199.5 leaves 39.5 s, just inside the last 40. The 40 s that follow carry the
        // cool-down past zero and into the next warning.
        _run.Seconds(199.5f);
        Assert.True(Wave.IsPlayingGrasshopper); // the last 40 s: no thief
        _run.Seconds(40f);
        Assert.True(Wave.HasWarningInScene);
        Assert.Equal("LocustArea_Corn", Wave.CurrentRow!.Prefab);
        // The stored index counts from 0, so 1 is the second area, the one the row above names.
        Assert.Equal(1, Global.Instance.GetIntCache("1CurrentAreaIndex", 0));
    }

    [Fact]
    public void WithoutInsecticideAnInsectTakesThreeTouchesShowingModels321AndWithItOneTouchIsEnough()
    {
        TurnOn();
        UntilWave();
        UntilLanded();
        // At most 3 insects share four points, so at least one point is free when a touched insect
        // takes off.
        Assert.True(Wave.Insects.Count < Wave.Targets.Count);
        var insect = Wave.Insects[0];
        // The model is read only while the insect sits: once here before any touch, then after
        // each new landing, which gives three readings for two touches.
        var models = new List<string> { ShownModel(insect) };
        for (int touch = 0; touch < 2; touch++)
        {
            Wave.HitGrasshopper(insect);
            Assert.True(insect.IsFlying);
            _run.Seconds(0.4f);
            Assert.True(insect.IsFlying); // half a second before it takes off again
            UntilLanded();
            models.Add(ShownModel(insect));
        }
        Assert.Equal(["3", "2", "1"], models);
        // The third touch uses up the last hit point. The insect leaves the list after a short
        // delay, not within the call, hence the wait before the check.
        Wave.HitGrasshopper(insect);
        _run.Seconds(0.6f);
        Assert.DoesNotContain(insect, Wave.Insects);

        Wave.HaveInsecticide = true;
        // Goes over a copy, since hits take insects out of the live list and changing a list while
        // it is enumerated throws.
        foreach (var other in Wave.Insects.ToList()) Wave.HitGrasshopper(other);
        _run.Seconds(0.6f);
        Assert.Empty(Wave.Insects);
        Assert.False(Wave.HasGrasshopperInScene);
        // The insecticide lasts for one wave: clearing the last insect ends the wave and takes the
        // insecticide away as well.
        Assert.False(Wave.HaveInsecticide);
        Assert.Equal(1, GrasshopperWaveManager.WavesCleared);
    }

    [Fact]
    public void AnInsectSittingThreeSecondsWithersThePointsActiveFarmAndTheEndOfTheWaveHealsIt()
    {
        var orchard = (Farm)_run.Scene.GetBuildingById(11001)!;
        // Only an active farm can be withered, so the farm is switched on before the wave reaches
        // its point.
        orchard.SceneObject.SetActive(true);
        TurnOn();
        UntilWave();
        // Waits for the first point that reports _canCetch, the moment from which the three
        // seconds are measured. 2.8 s later the farm must still be healthy, and at 3.2 s it must
        // be ill.
        for (int i = 0; i < 600 && !Wave.Targets.Any(p => p._canCetch); i++) _run.World.RunFrame(GameRun.Frame);
        Assert.Equal(HealthState.healthy, orchard.healthState);
        _run.Seconds(2.8f);
        Assert.Equal(HealthState.healthy, orchard.healthState);
        _run.Seconds(0.4f);
        Assert.Equal(HealthState.illness, orchard.healthState);
        Assert.Contains(Wave.Targets, p => p.IsSick);

        // One touch each is now enough, so the wave ends within the 0.6 s below, and it is that
        // end which heals the farm and clears the points' IsSick.
        Wave.HaveInsecticide = true;
        foreach (var insect in Wave.Insects.ToList()) Wave.HitGrasshopper(insect);
        _run.Seconds(0.6f);
        Assert.Equal(HealthState.healthy, orchard.healthState);
        Assert.DoesNotContain(Wave.Targets, p => p.IsSick);
    }

    [Fact]
    public void TheBoughtSonicWaveRepelsTheWholeWave()
    {
        TurnOn();
        var player = _run.Scene.GetPlayer()!;
        // Standing on the row's defence point is what buys the sonic wave. The 2 s give the pad
        // time to take its price.
        player.GetRoot()!.Position = Tool.GetPointFromString(Wave.CurrentRow!.DefensePoint);
        _run.Seconds(2f);
        Assert.False(Wave.SonicWaveOnShow);
        // The default passed is true, so a record that was never written fails here just as a
        // wrong one would.
        Assert.False(Global.Instance.GetBoolCache("fristTimeSonicWave", true));
        UntilNoWarning();
        Assert.False(Wave.HasGrasshopperInScene);
        Assert.Empty(Wave.Insects);
        // The warning runs out without a wave, so nothing is counted as started, and the full
        // cool-down begins. The loop stopped on the frame the warning ended, which is why 240
        // still holds to one decimal.
        Assert.Equal(0, GrasshopperWaveManager.WavesStarted);
        Assert.Equal(240, Wave.CoolDownLeft, 1);
    }

    private void UntilNoWarning()
    {
        for (int i = 0; i < 60 * 40 && Wave.HasWarningInScene; i++) _run.World.RunFrame(GameRun.Frame);
        Assert.False(Wave.HasWarningInScene);
    }

    [Fact]
    public void AnAreaWithFewerThanTwoTargetPointsStartsNoWave()
    {
        var area = _run.World.Find("Locust")!.Transform.Find("LocustArea_Orchard")!;
        // Leaves one point of the four, one short of the two a wave needs. The argument true also
        // finds inactive points, and the points go before the warning starts.
        foreach (var point in area.SceneObject.GetComponentsInChildren<GrasshopperTargetPoint>(true).Skip(1)) point.World.Destroy(point);
        TurnOn();
        UntilNoWarning();
        Assert.False(Wave.HasGrasshopperInScene);
        Assert.Empty(Wave.Insects);
        // A second later the manager is in a normal cool-down with about 239 s left, so thieves
        // are free to come again.
        _run.Seconds(1f);
        Assert.False(Wave.IsPlayingGrasshopper);
    }

    [Theory]
    [InlineData(23.4f, 24f)]
    [InlineData(3f, 10f)]
    public void AWarningResumesWhereItWasSavedAndAtLeastTenSeconds(float left, float resumed)
    {
        TurnOn();
        Global.Instance.SetFloatCache("1WarningLeftTime", MathF.Ceiling(left));
        // A second manager on the same scene stands in for a restart: it reads the caches the
        // first one wrote, with the time left replaced above.
        var again = new GrasshopperWaveManager(_run.Scene);
        Assert.True(again.HasWarningInScene);
        Assert.Equal(resumed, again.WarningLeft, 3);
        Assert.True(again.SonicWaveOnShow);
        again.OnSwichScene();
    }

    [Fact]
    public void AWaveLeftWithTwoInsectsResumesAfterARestartInTheSameAreaWithTwoFreshInsects()
    {
        var save = StopWithTwoInsectsLeft(() => Wave.HitGrasshopper(Wave.Insects[0])); // one touch: 2 hit points left

        _run = new WorldRun(save);
        Assert.True(Wave.HasGrasshopperInScene);
        Assert.Equal("LocustArea_Orchard", Wave.CurrentRow!.Prefab);
        Assert.Equal(2, Wave.Insects.Count);
        // The touched insect had 2 hit points when the run stopped, yet all come back with 3: the
        // number of insects is kept, not their damage.
        Assert.All(Wave.Insects, g => Assert.Equal(3, g.Hp));
        TurnOn();
        _run.Seconds(0.3f);
        Assert.True(Wave.InsecticideOnShow);
    }

    /// <summary>Drives the wave down to two insects, does <paramref name="last"/> and stops the run with its save kept: the folder.</summary>
    private string StopWithTwoInsectsLeft(Action? last = null)
    {
        TurnOn();
        UntilWave();
        UntilLanded();
        // A wave has 2 or 3 insects, so this runs once at most. The insecticide is on just for the
        // kill: left on, a touch made by the caller's action would remove an insect instead of
        // costing it one hit point.
        while (Wave.Insects.Count > 2)
        {
            Wave.HaveInsecticide = true;
            Wave.HitGrasshopper(Wave.Insects[0]);
            _run.Seconds(0.6f);
            Wave.HaveInsecticide = false;
        }
        last?.Invoke();
        Assert.Equal(2, Wave.Insects.Count);
        // Set before Dispose, so that the folder outlives the run and a second one can boot from
        // it.
        _run.KeepSave = true;
        var save = _run.SaveDir;
        _run.Dispose();
        return save;
    }

    [Theory]
    [InlineData("{\"int\":1}")]
    [InlineData("{\"float\":1}")]
    [InlineData("{\"string\":\"true\"}")]
    [InlineData("{\"string\":\"\"}")]
    [InlineData("{\"string\":\"\\ud800\"}")]
    [InlineData("{\"bool\":\"yes\"}")]
    [InlineData("{\"bool\":null}")]
    public void AnUnreadableWaveFlagLeavesTheWaveTheOtherRecordsTellOfGoingOn(string damage)
    {
        var save = StopWithTwoInsectsLeft();
        var file = Path.Combine(save, Tarrowin.Framework.Settings.SettingStore.FileName);
        var stored = new Tarrowin.Framework.Settings.SettingStore(save);
        stored.Load();
        Assert.Equal(2, stored.GetInt("1grasshoppersNum"));
        float warning = stored.GetFloat("1WarningLeftTime", -1);
        // The pattern takes the record up to its first closing brace, enough because it holds no
        // nested object. The check below proves that the text was really replaced; otherwise the
        // test would pass on an undamaged file.
        var text = System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(file), "\"1_HasGrasshopperInScene\":\\{[^}]*\\}", "\"1_HasGrasshopperInScene\":" + damage);
        Assert.Contains(damage, text);
        File.WriteAllText(file, text);

        _run = new WorldRun(save);
        Assert.True(Wave.HasGrasshopperInScene);
        Assert.Equal(2, Wave.Insects.Count);
        _run.Seconds(1);
        // A new store reads the file itself, not the running game's memory. The flag must be back
        // as true, with the insect count and the warning time as they were before the damage.
        var disk = new Tarrowin.Framework.Settings.SettingStore(save);
        disk.Load();
        Assert.Equal((2, warning, true), (disk.GetInt("1grasshoppersNum"), disk.GetFloat("1WarningLeftTime", -1), disk.GetBool("1_HasGrasshopperInScene")));
    }

    [Fact]
    public void LeavingTheMapDuringAWaveStoresTheInsectsAndComingBackResumesIt()
    {
        TurnOn();
        UntilWave();
        int count = Wave.Insects.Count;
        // Taken before the switch, because the insects can't be reached through the manager once
        // the map is left.
        var insects = Wave.Insects.Select(g => g.SceneObject).ToList();
        _run.Game.SwitchScene(2, false);
        for (int i = 0; i < 120 && _run.Scene is not { SceneId: 2, IsCompelted: true }; i++) _run.World.RunFrame(GameRun.Frame);
        Assert.Equal(count, Global.Instance.GetIntCache("1grasshoppersNum", -1));
        Assert.All(insects, go => Assert.Null(go.IsAlive() ? go.GetComponent<Grasshopper>() : null)); // back in their pool
        Assert.False(_run.Scene.CurrentGrasshopperWave is { HasGrasshopperInScene: true }); // map 2 has no waves

        _run.Game.SwitchScene(1, false);
        for (int i = 0; i < 120 && _run.Scene is not { SceneId: 1, IsCompelted: true }; i++) _run.World.RunFrame(GameRun.Frame);
        Assert.True(Wave.HasGrasshopperInScene);
        Assert.Equal(count, Wave.Insects.Count);
    }

    [Fact]
    public void EveryAreaOfTheDataHasTwoTargetPointsOrMoreAndDrawsAtLeastOneInsect()
    {
        var rows = GameEntry.DataTable!.GetDataTable<TBLocus>()!.Rows.Where(r => r.Strage == 1).ToList();
        Assert.NotEmpty(rows);
        var locust = _run.World.Find("Locust")!.Transform;
        foreach (var row in rows)
        {
            var area = locust.Find(row.Prefab);
            Assert.True(area != null, $"map 1 has no area {row.Prefab}");
            var points = area!.SceneObject.GetComponentsInChildren<GrasshopperTargetPoint>(true);
            Assert.True(points.Length >= 2, $"{row.Prefab} has {points.Length} target points");
            Assert.All(points, p => Assert.NotEmpty(p.FramsID));
            var (low, high) = row.RefreshValue!.Value;
            // Checks both ends at once: 1 <= low <= high. A range of 2 to 3 passes, while 0 to 3
            // or 3 to 2 fails.
            Assert.InRange(low, 1, high);
            Assert.True(row.Warning > 5, $"{row.Prefab}: a warning of {row.Warning} s");
            Assert.NotNull(area.Find("SonicWave")?.Find("Effect"));
            Assert.NotNull(area.Find("LocustWarning"));
            Assert.NotNull(area.Find("SteerPoint"));
        }
    }

    [Fact]
    public void ADefencePadPlacedInAMapStaysInertUntilItIsSetUpAndThenTakesItsPrice()
    {
        var player = _run.Scene.GetPlayer()!;
        var go = new SceneObject("DefencePad");
        var box = go.AddComponent<Tarrowin.Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var pad = go.AddComponent<GrasshopperDefenseArea>();
        go.Transform.Position = player.GetRoot()!.Position;
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, 100, CostType.NONE);
        // Read back after the gift instead of assuming 100, since the player may already own some
        // cash.
        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        _run.Seconds(3f);
        Assert.Equal(cash, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));

        int done = 0;
        pad.Init(40, 94, () => done++, false, "", BrenvoSdk.ADType.LocustSound, true, 1f);
        // The box reaches 1 m to each side of its centre, so a step of 4 m is clear of it.
        player.GetRoot()!.Position += new Vector3(4, 0, 0); // off the pad and back on
        _run.Seconds(0.2f);
        player.GetRoot()!.Position -= new Vector3(4, 0, 0);
        _run.Seconds(3f);
        Assert.Equal(1, done);
        Assert.Equal(cash - 40, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
        Assert.Null(go.GetComponent<GrasshopperDefenseArea>()); // paid: removed, its object back in the pads' pool
    }
}
