/*
 * Tests the controller that turns game seconds into a clock, flips day and night, and drives the
 * sun, the lamps and the tints. Settings go in first, through SetConst for the configured rows and
 * the caches for the saved progress, because the controller takes them up in Init. Some tests then
 * call Init, Update and Shut themselves on map 1, where no cycle runs, and others enter map 2 and
 * let the world's frames drive it. The later tests cover what listens to the cycle: colour
 * modifiers, light areas, newly shown objects and the activity pads.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The day and night cycle: its clock and save, the sun phases, the lamps and the night tint.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class DayAndNightTests
{
    private static DayAndNightController Cycle => DayAndNightController.Instance;

    // The row is read again as the loader reads it, so its typed value follows the text.
    private static void SetConst(int id, string value)
    {
        // The parser expects tab-separated columns with an empty one in front, so the row's own id
        // and names are written back and only the value changes. An id that is not in the table
        // fails here.
        var row = GameEntry.DataTable!.GetDataTable<TBConst>()!.GetDataRow(id)!;
        row.ParseDataRow(string.Join('\t', "", id, row.Name, row.StringName, value), null);
    }

    /// <summary>
    /// Goes through the real map load, so the game itself starts the cycle; rows and caches have to
    /// be set before this call.
    /// </summary>
    private static void EnterMap2(WorldRun run)
    {
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(120), "map 2 did not load");
        run.Seconds(0.5f); // the lamps are set 0.2 s after the load
    }


    [Fact]
    public void TheClockShowsTwelveHoursPerHalfDayFromTheSavedState()
    {
        using var run = new WorldRun();
        // Row 17 is the length of half a day in game seconds. Twelve hours are 43200 s, and 43200
        // / 600 gives the factor of 72 checked below.
        SetConst(17, "600");
        foreach (var (day, saved, shown) in new[]
                 {
                     (true, 0, "07:00"), (true, 300, "13:00"), (true, 599, "18:58"),
                     (false, 0, "19:00"), (false, 250, "00:00"), (false, 599, "06:58"),
                 })
        {
            // The day flag is kept for each map, while the progress has one key for all of them.
            // As an example, 599 s of day are 599 × 72 = 43128 s, or 11:58:48 after 07:00, shown
            // as 18:58 with the seconds cut off. At night 250 s make five hours and pass midnight
            // to 00:00.
            Global.Instance.SetBoolCache(DayAndNightController.DayKey(1), day);
            Global.Instance.SetIntCache(DayAndNightController.TimeKey, saved);
            Cycle.Init();
            Assert.Equal(72, Cycle.Factor);
            Assert.Equal(shown, Cycle.GetStringTime());
            Assert.Equal(Cycle.GetRealTime(), Cycle.TimerForADay);
            // Ends this pass before the next one changes the saved values and calls Init again.
            Cycle.Shut();
        }
        // A map never saved starts by day.
        GameEntry.Setting!.RemoveSetting(DayAndNightController.DayKey(1));
        Cycle.Init();
        // The loop's last pass stored night for this map, so day can come only from the default
        // for a missing key.
        Assert.True(Cycle.IsDay);
        Cycle.Shut();
    }

    [Fact]
    public void HalfDaysFlipAtTheWholeSecondChecksAndAZeroLengthStandsTheClockStill()
    {
        using var run = new WorldRun();
        var switches = new List<bool>();
        GameEvents.DayAndNightSwitch.Subscribe(GameEntry.Event, switches.Add);
        SetConst(17, "2");
        Global.Instance.SetIntCache(DayAndNightController.TimeKey, 0);
        Cycle.Init();
        var flips = new List<float>();
        bool day = Cycle.IsDay;
        // Forty steps of 0.25 s make 10 s, enough for three flips and too short for a fourth at 12
        // s. Quarters are exact in a float, so the recorded times can be compared without a
        // tolerance.
        for (int i = 1; i <= 40; i++)
        {
            Cycle.Update(0.25f, 0.25f);
            if (Cycle.IsDay != day) { flips.Add(i * 0.25f); day = Cycle.IsDay; }
        }
        // Checked once a game second: more than 2 s at the third check, then every 3 s.
        Assert.Equal([3f, 6f, 9f], flips);
        // The switches made by calling Update directly are only queued; a frame of the world
        // delivers them to the list.
        run.World.RunFrame(GameRun.Frame);
        // The cycle starts by day, so the first value is false for night.
        Assert.Equal([false, true, false], switches);
        Cycle.Shut();

        // A length of zero gives a factor of 0 instead of a division by zero. Any elapsed time is
        // then more than the length, so each whole-second check flips the half-day while the clock
        // stays where it was.
        SetConst(17, "0");
        Cycle.Init();
        Assert.Equal(0, Cycle.Factor);
        // Read after Init, since the comparison at the end is with the clock as this second run
        // began.
        float clock = Cycle.TimerForADay;
        flips.Clear();
        day = Cycle.IsDay;
        for (int i = 1; i <= 12; i++)
        {
            Cycle.Update(0.25f, 0.25f);
            if (Cycle.IsDay != day) { flips.Add(i * 0.25f); day = Cycle.IsDay; }
        }
        Assert.Equal([1f, 2f, 3f], flips);
        Assert.Equal(clock, Cycle.TimerForADay);
        Cycle.Shut();
    }

    [Fact]
    public void TheStateIsSavedEveryTenSecondsOnlyWhileTheMapRunsAndTheProgressCarriesOver()
    {
        using var run = new WorldRun();
        SetConst(17, "600");
        EnterMap2(run);
        Assert.True(Cycle.IsRunning);
        Assert.True(GamePlayManager.Instance.IsDayAndNightEnable);
        var store = GameEntry.Setting!;
        // The first save comes at once, while the map still loads; then one every 10 s.
        Assert.Equal(0, store.GetInt(DayAndNightController.TimeKey, -1));
        var saves = new List<(float At, int Value)>();
        // Starts at the value already saved, so the loop records only later saves. It notices a
        // save by its changed value.
        int last = 0;
        // 1500 frames are 25 s, which hold two saves at a spacing of 10 s but not three.
        for (int frame = 1; frame <= 60 * 25; frame++)
        {
            run.World.RunFrame(GameRun.Frame);
            int now = store.GetInt(DayAndNightController.TimeKey, -1);
            if (now != last) saves.Add((frame * GameRun.Frame, last = now));
        }
        Assert.Equal(2, saves.Count);
        Assert.Equal(10f, saves[1].At - saves[0].At, 1);
        Assert.Equal(10, saves[1].Value - saves[0].Value);
        // Takes the progress back to the moment of the last save. If that save came at 19.5 s with
        // the value 20 and the progress now is 25.9, then 25.9 - 5.5 - 20 leaves 0.4, the fraction
        // cut off by saving whole seconds.
        Assert.InRange(Cycle.Duration - (25 - saves[1].At) - saves[1].Value, 0f, 1.05f); // whole seconds of the half-day
        Assert.True(store.GetBool(DayAndNightController.DayKey(2), false));

        // Map 1 has no cycle: nothing is written while it runs, and nothing on leaving map 2.
        Global.Instance.SetIntCache(DayAndNightController.TimeKey, 42);
        // Night is stored for map 2 while the running cycle has day, so a save made on leaving
        // would overwrite it and show up when the map is entered again.
        Global.Instance.SetBoolCache(DayAndNightController.DayKey(2), false);
        run.Game.SwitchScene(1, true);
        Assert.True(run.RunUntilLoaded());
        Assert.False(Cycle.IsRunning);
        // Longer than the 10 s between saves, so a timer still running from map 2 would replace
        // the 42.
        run.Seconds(12);
        Assert.Equal(42, store.GetInt(DayAndNightController.TimeKey, -1));

        // Back on map 2 the shared progress and the map's own day flag come back.
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(120));
        Assert.False(Cycle.IsDay);
        // The progress continues from the saved 42 s, and the little time since the load may add
        // up to one more.
        Assert.InRange(Cycle.Duration, 42f, 43f);
        Assert.Equal("19:50", Cycle.GetStringTime()); // 19:00 + 42 s × 72
    }

    [Fact]
    public void SunPhasesAndLampsFollowTheConfiguredHoursAndTheSunBlendsThroughDuskAndDawn()
    {
        using var run = new WorldRun();
        // One game second is 12 minutes of clock; the hours differ from the shipped ones.
        SetConst(17, "60");
        // Rows 21 to 24 hold the hours at which morning, daytime, dusk and night begin; rows 25
        // and 26 hold those at which the lamps go off and on. Each hour is different, so a
        // mixed-up row would change the order or the times of the changes below.
        SetConst(21, "4");
        SetConst(22, "6");
        SetConst(23, "16");
        SetConst(24, "18");
        SetConst(25, "5");
        SetConst(26, "17");
        Global.Instance.SetBoolCache(DayAndNightController.DayKey(2), true);
        // 40 s × 720 are eight hours after 07:00, which puts the start one hour before dusk.
        Global.Instance.SetIntCache(DayAndNightController.TimeKey, 40); // 15:00
        EnterMap2(run);
        var sun = Cycle.Sun;
        Assert.NotNull(sun);
        Assert.Equal(DayAndNightController.DayColor, sun!.Color);
        Assert.True(Cycle.IsLightOff);
        Assert.Equal(DayAndNightController.TimeState.Daytime, Cycle.timeStateNow);
        // Map 2 must bring lamps, areas and modifiers of its own; with empty lists the switching
        // would have nothing to act on.
        Assert.NotEmpty(Cycle.FakeLights);
        Assert.NotEmpty(Cycle.LightAreas);
        Assert.NotEmpty(Cycle.Modifiers);

        var changes = new List<(string What, float At)>();
        var phase = Cycle.timeStateNow;
        bool off = Cycle.IsLightOff;
        Color atDuskMiddle = default, atDawnMiddle = default, atDuskEnd = default;
        // From 15:00 to 06:00 are 15 hours, or 75 s at 12 minutes a second, so 90 s leave some
        // room. The loop ends at the sixth change.
        for (int frame = 0; frame < 60 * 90 && changes.Count < 6; frame++)
        {
            float before = Cycle.TimerForADay;
            run.World.RunFrame(GameRun.Frame);
            float t = Cycle.TimerForADay;
            if (Cycle.timeStateNow != phase) { phase = Cycle.timeStateNow; changes.Add((phase.ToString(), t / 3600f)); }
            if (Cycle.IsLightOff != off) { off = Cycle.IsLightOff; changes.Add((off ? "off" : "on", t / 3600f)); }
            // Catches the first frame past the hour. A frame is 12 s of clock, so the colour is
            // taken close to the hour itself. At midnight the clock falls back and "before" is the
            // larger value, so the wrap is not taken for a crossing.
            if (before < 17 * 3600 && t >= 17 * 3600) atDuskMiddle = sun.Color;
            if (before < 5 * 3600 && t >= 5 * 3600) atDawnMiddle = sun.Color;
            if (before < 18 * 3600 && t >= 18 * 3600) atDuskEnd = sun.Color;
        }
        Assert.Equal(["Dusk", "on", "Night", "Morning", "off", "Daytime"], changes.Select(c => c.What));
        float[] hours = [16, 17, 18, 4, 5, 6];
        // The changes are made at checks one game second apart, which is 0.2 hours here, so a
        // change may come that much after its hour but never before it.
        for (int i = 0; i < hours.Length; i++) Assert.InRange(changes[i].At, hours[i], hours[i] + 0.25f);
        // Dusk lasts from 16 to 18 and dawn from 4 to 6. The blend reaches the dusk or dawn colour
        // in the middle, at 17 and 5, and the next phase's colour at the end.
        AssertColor(DayAndNightController.DuskColor, atDuskMiddle, 0.02f);
        AssertColor(DayAndNightController.NightColor, atDuskEnd, 0.02f);
        AssertColor(DayAndNightController.DawnColor, atDawnMiddle, 0.02f);
        AssertColor(DayAndNightController.DayColor, sun.Color, 0.005f); // the last blend before the day is kept
    }

    /// <summary>
    /// Compares red, green and blue only; where alpha matters, the tests check it separately.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, float tolerance)
    {
        Assert.InRange(actual.R, expected.R - tolerance, expected.R + tolerance);
        Assert.InRange(actual.G, expected.G - tolerance, expected.G + tolerance);
        Assert.InRange(actual.B, expected.B - tolerance, expected.B + tolerance);
    }

    /// <summary>An object with three toon parts (two of whose materials share a name), an unlit part and a hidden part.</summary>
    private static (SceneObject Root, MeshRenderer[] Parts) Building()
    {
        var root = new SceneObject("Shop");
        // The root stays inactive while it is built, so a modifier added to it wakes only when the
        // test activates it, with the parts already in place.
        root.SetActive(false);
        // The parts get materials of their own that share one name, so a modifier that told
        // materials apart by name would give the wall and the roof the same colour.
        MeshRenderer Part(string name, Color color, string shader = Material.ToonShader, bool active = true)
        {
            var go = new SceneObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.SetActive(active);
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material("Material", shader) { MainColor = color };
            return r;
        }
        var parts = new[]
        {
            Part("Wall", new Color(0.8f, 0.5f, 0.25f)),
            Part("Roof", new Color(0.2f, 0.4f, 0.6f, 0.5f)),
            Part("Sign", new Color(1, 1, 0), "Unlit"),
            Part("Hidden", new Color(0.1f, 0.1f, 0.1f), active: false),
        };
        return (root, parts);
    }

    [Fact]
    public void TheNightTintMultipliesByTwoToTheIntensityAndIntensityZeroRestoresTheAuthoredColours()
    {
        using var run = new WorldRun();
        var (root, parts) = Building();
        var mod = root.AddComponent<MaterialColorModifier>();
        root.SetActive(true);
        var authored = parts.Select(p => p.SharedMaterial!.MainColor).ToArray();
        // About 1.741, so the wall's red of 0.8 becomes about 1.39 and is not cut to 1.
        float k = MathF.Pow(2, 0.8f);

        mod.ChangeColor();
        AssertColor(new Color(0.8f * k, 0.5f * k, 0.25f * k), parts[0].ResolveColor(Material.MainColorProperty), 1e-4f);
        Assert.True(parts[0].ResolveColor(Material.MainColorProperty).R > 1f); // above 1: it reaches the shader so
        // The roof's authored alpha is 0.5, yet the tinted colour is opaque.
        Assert.Equal(1f, parts[1].ResolveColor(Material.MainColorProperty).A);
        AssertColor(new Color(0.2f * k, 0.4f * k, 0.6f * k), parts[1].ResolveColor(Material.MainColorProperty), 1e-4f);
        Assert.False(parts[2].HasPropertyBlock); // not the toon shader
        Assert.False(parts[3].HasPropertyBlock); // hidden when the modifier woke
        Assert.Equal(authored, parts.Select(p => p.SharedMaterial!.MainColor)); // shared materials untouched

        mod.Revert();
        AssertColor(authored[0], parts[0].ResolveColor(Material.MainColorProperty), 1e-6f);
        AssertColor(authored[1], parts[1].ResolveColor(Material.MainColorProperty), 1e-6f);

        // The goods' and bills' shared material glows and comes back, also when the map is left.
        var cash = SimplePool.Instance.GetPool("Cash")!.Template.GetComponentInChildren<MeshRenderer>(true)!.SharedMaterial!;
        // These are kept because ChangeItemColor writes to the shared material itself, unlike the
        // modifiers, which leave it untouched. The change would otherwise stay on whatever uses
        // that material.
        var (main, high) = (cash.MainColor, cash.HighlightColor);
        Cycle.ChangeItemColor("Cash", 0.8f);
        AssertColor(MaterialTint.Tint(main, 0.8f), cash.MainColor, 1e-5f);
        AssertColor(MaterialTint.Tint(high, 0.8f), cash.HighlightColor, 1e-5f);
        // The material is still tinted from the direct call when the cycle starts. Shut must
        // nevertheless bring back the authored colours, not the tinted ones found at Init.
        Cycle.Init();
        Cycle.SwitchToNight();
        Assert.NotEqual(main, cash.MainColor);
        Cycle.Shut();
        Assert.Equal((main, high), (cash.MainColor, cash.HighlightColor));
        Cycle.ChangeItemColor("NoSuchPool", 0.8f); // nothing to tint
    }

    [Fact]
    public void ACharactersSkinIsTintedWithoutWhatItCarriesAndAPaletteTakesItsHighlightToo()
    {
        using var run = new WorldRun();
        var player = run.Scene.GetPlayer()!;
        var mesh = player.GetRoot()!.FindDeep("Mesh")!.SceneObject;
        var body = mesh.GetComponent<MeshRenderer>()!;
        // The material's name makes the modifier treat it as a palette, and the highlight's alpha
        // of 0.7 shows whether the tint leaves alpha alone.
        body.SharedMaterial = new Material(SkinMeshMaterialColorModifier.PaletteMaterial) { MainColor = new Color(0.5f, 0.5f, 0.5f), HighlightColor = new Color(0.2f, 0.2f, 0.2f, 0.7f) };
        var legs = mesh.Transform.Parent!.FindDeep("Thigh")!.SceneObject.GetComponent<MeshRenderer>()!;
        var carried = new SceneObject("Apple");
        carried.Transform.SetParent(mesh.Transform.Parent!.Find("ItemAttach")!, false);
        var apple = carried.AddComponent<MeshRenderer>();
        var legColor = legs.ResolveColor(Material.MainColorProperty);

        // Added after the apple is attached, so the apple stays untinted because of where it hangs
        // and not because it came too late.
        var mod = mesh.AddComponent<SkinMeshMaterialColorModifier>();
        Assert.True(mod.IsPaletteMat);
        mod.ChangeColor();
        float k = MathF.Pow(2, 0.8f);
        AssertColor(new Color(0.5f * k, 0.5f * k, 0.5f * k), body.ResolveColor(Material.MainColorProperty), 1e-5f);
        var high = body.ResolveColor(Material.HighlightColorProperty);
        AssertColor(new Color(0.2f * k, 0.2f * k, 0.2f * k), high, 1e-5f);
        // The highlight keeps its own alpha, while the main colour of the half-transparent roof in
        // the test above comes out opaque.
        Assert.Equal(0.7f, high.A, 5);
        AssertColor(MaterialTint.Tint(legColor, 0.8f), legs.ResolveColor(Material.MainColorProperty), 1e-5f);
        Assert.False(apple.HasPropertyBlock);
        mod.Revert();
        AssertColor(legColor, legs.ResolveColor(Material.MainColorProperty), 1e-6f);

        // A character taken off the map while brightened (back to its pool) comes back in its own colours.
        mod.ChangeColor();
        // Revert is not called here: switching the character off has to undo the tint by itself.
        player.GetRoot()!.SceneObject.SetActive(false);
        AssertColor(legColor, legs.ResolveColor(Material.MainColorProperty), 1e-6f);
    }

    /// <summary>A root as a newly shown building, play or container brings it: a lamp glow, a light volume and a brightened part.</summary>
    private static (Transform Root, SceneObject Glow, LightArea Area, MaterialColorModifier Mod) LitRoot(string name)
    {
        var root = new SceneObject(name);
        // The cycle registers this "Light" object and switches its child on and off, so the glow
        // must be a child and not the lamp itself.
        var light = new SceneObject("Light");
        light.Transform.SetParent(root.Transform, false);
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(light.Transform, false);
        var areaGo = new SceneObject("LightArea");
        areaGo.Transform.SetParent(root.Transform, false);
        areaGo.AddComponent<BoxCollider>().IsTrigger = true;
        var area = areaGo.AddComponent<LightArea>();
        var part = new SceneObject("Model");
        part.Transform.SetParent(root.Transform, false);
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material { MainColor = new Color(0.5f, 0.5f, 0.5f) };
        var mod = part.AddComponent<MaterialColorModifier>();
        return (root.Transform, glow, area, mod);
    }

    [Fact]
    public void ObjectsShownAfterTheMapLoadedAreLitThroughEachOfTheFourEvents()
    {
        using var run = new WorldRun();
        // An exception or error in an event handler may only reach the log, so the test captures
        // it and checks that it stayed empty.
        using var log = new LogCapture();
        EnterMap2(run);
        // Takes buildings without a lamp of their own, one for the night pass and one for the day
        // pass, so the lamp found in each is the one the test puts there.
        var buildings = run.Scene.GetAllBuilding().Values.Where(b => b.Transform.Find("Light") == null).Take(2).ToArray();
        foreach (var night in new[] { true, false })
        {
            var building = buildings[night ? 0 : 1];
            building.SceneObject.SetActive(true); // shown, as the map does before it tells of the unlock
            if (night) Cycle.SwitchToNight();
            else Cycle.SwitchToDay();
            var lit = new[] { LitRoot("Kitchen"), LitRoot("Play"), LitRoot("Model"), LitRoot("Container") };
            // The building event names a building: its own children are looked at.
            while (lit[0].Root.ChildCount > 0) lit[0].Root.GetChild(0).SetParent(building.Transform, false);
            GameEvents.UnlockBuilding.Raise(this, building);
            GameEvents.SpecailPlayUnlock.Raise(this, lit[1].Root);
            GameEvents.BuildingChangeModel.Raise(this, lit[2].Root.SceneObject);
            GameEvents.FoodContainerUnlock.Raise(this, lit[3].Root);
            // Events that name no object are ignored.
            GameEvents.SpecailPlayUnlock.Raise(this, null);
            GameEvents.BuildingChangeModel.Raise(this, null);
            GameEvents.UnlockBuilding.Raise(this, null);
            // One frame delivers the events raised above, including those without an object.
            run.World.RunFrame(GameRun.Frame);
            Assert.Empty(log.Errors);
            foreach (var (_, glow, area, mod) in lit)
            {
                Assert.Contains(glow.Transform.Parent!.SceneObject, Cycle.FakeLights);
                Assert.Contains(area, Cycle.LightAreas);
                Assert.Contains(mod, Cycle.Modifiers);
                Assert.Equal(night, glow.ActiveSelf);
                Assert.Equal(night, area.Enabled);
                Assert.Equal(night, area.GetComponent<BoxCollider>()!.Enabled);
                var color = mod.GetComponent<MeshRenderer>()!.ResolveColor(Material.MainColorProperty);
                Assert.Equal(night ? 0.5f * MathF.Pow(2, 0.8f) : 0.5f, color.R, 4);
            }
            // Telling of the same root a second time must not register its lamps, areas and
            // modifiers again, so the sum of the three lists stays the same.
            int registered = Cycle.FakeLights.Count + Cycle.LightAreas.Count + Cycle.Modifiers.Count;
            GameEvents.SpecailPlayUnlock.Raise(this, lit[1].Root);
            run.World.RunFrame(GameRun.Frame);
            Assert.Equal(registered, Cycle.FakeLights.Count + Cycle.LightAreas.Count + Cycle.Modifiers.Count);
        }
        // A kitchen of the map unlocked at night shows its lantern at once; one unlocked by day stays
        // dark until the lamps come on.
        var kitchens = run.Scene.GetAllBuilding().Values.Where(b => b.Transform.Find("Light") != null).Take(2).ToArray();
        Assert.Equal(2, kitchens.Length);
        bool Glows(Building b) => b.Transform.Find("Light")!.GetChild(0).SceneObject.ActiveSelf;
        Cycle.SwitchToNight();
        kitchens[0].SceneObject.SetActive(true);
        // RaiseNow calls the handlers at once, so the lantern can be checked with no frame in
        // between.
        GameEvents.UnlockBuilding.RaiseNow(this, kitchens[0]);
        Assert.True(Glows(kitchens[0]));
        Cycle.SwitchToDay();
        kitchens[1].SceneObject.SetActive(true);
        GameEvents.UnlockBuilding.RaiseNow(this, kitchens[1]);
        Assert.False(Glows(kitchens[1]));
        Cycle.SwitchToNight();
        Assert.True(Glows(kitchens[1]));

        // The lamps of the building's glow go off with the rest; a destroyed lamp is skipped.
        Cycle.SwitchToNight();
        // The destroyed lamp may still be in the list when the cycle switches, and touching it
        // must not fail. The check below filters by IsAlive for the same reason.
        run.World.Destroy(Cycle.FakeLights[0]);
        Cycle.SwitchToDay();
        Assert.All(Cycle.FakeLights.Where(l => l.IsAlive()), l => Assert.False(l.Transform.GetChild(0).SceneObject.ActiveSelf));
    }

    [Fact]
    public void ACharacterInALitAreaBrightensAndGetsItsColoursBackWhenItLeavesOrTheLampsGoOff()
    {
        using var run = new WorldRun();
        EnterMap2(run);
        Cycle.SwitchToNight();
        var areaGo = new SceneObject("LightArea") { Tag = DayAndNightController.LightAreaTag };
        areaGo.Transform.Position = new Vector3(30, 0, 30);
        var box = areaGo.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // With its centre one unit up, the box covers x and z from 28 to 32 and y from 0 to 2, so
        // the player put at (30, 0, 30) stands inside.
        box.Size = new Vector3(4, 2, 4);
        box.Center = new Vector3(0, 1, 0);
        var area = areaGo.AddComponent<LightArea>();
        // The area is made after the map has loaded and no event tells of it, so it is registered
        // by hand.
        Cycle.AddLightArea(area);
        var player = run.Scene.GetPlayer()!.GetRoot()!;
        var body = player.FindDeep("Mesh")!.SceneObject.GetComponent<MeshRenderer>()!;
        var own = body.ResolveColor(Material.MainColorProperty);
        float k = MathF.Pow(2, 0.8f);

        // The order matters: first the player walks out while the lamps burn, then the lamps go
        // off with the player still inside. The second way leaves the cycle at day, which the last
        // check needs.
        foreach (var leave in new Action[] { () => player.Position = new Vector3(0, 0, -8), () => Cycle.SwitchToDay() })
        {
            player.Position = new Vector3(30, 0, 30);
            // Entering and leaving are noticed while frames run, not when the position is set.
            run.Seconds(0.1f);
            Assert.Equal(1, area.BrightenedCount);
            Assert.Equal(own.R * k, body.ResolveColor(Material.MainColorProperty).R, 4);
            leave();
            run.Seconds(0.1f);
            Assert.Equal(0, area.BrightenedCount);
            // Compares the whole colour without a tolerance: the character must get back exactly
            // its own, not a tint divided out again.
            Assert.Equal(own, body.ResolveColor(Material.MainColorProperty));
        }
        // While the lamps are off the area brightens nobody.
        player.Position = new Vector3(30, 0, 30);
        run.Seconds(0.1f);
        Assert.Equal(0, area.BrightenedCount);
        Assert.Equal(own, body.ResolveColor(Material.MainColorProperty));
    }

    [Fact]
    public void AMapLeftBeforeItsLampsWereSetLeavesNothingLitBehind()
    {
        using var run = new WorldRun();
        int inits = 0;
        // Counts how often the lamps' delayed setting is completed, which tells an abandoned map
        // from one that was played.
        GameEvents.DayAndNightIsInit.Subscribe(GameEntry.Event, () => inits++);
        Global.Instance.SetBoolCache(DayAndNightController.DayKey(2), false); // night: the lamps would come on
        var cash = SimplePool.Instance.GetPool("Cash")!.Template.GetComponentInChildren<MeshRenderer>(true)!.SharedMaterial!;
        var authored = cash.MainColor;
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(120));
        run.Game.SwitchScene(1, true); // within the 0.2 s the lamps wait for
        Assert.True(run.RunUntilLoaded());
        // Outlasts the 0.2 s delay, so a call left over from map 2 would have lit its lamps by
        // now.
        run.Seconds(1);
        Assert.Empty(Cycle.FakeLights);
        Assert.Empty(Cycle.Modifiers);
        Assert.Equal(authored, cash.MainColor); // map 1's bills do not glow
        Assert.Equal(0, inits);

        // Entered and left three times: one save timer, the one of the map being played.
        for (int i = 0; i < 3; i++)
        {
            // EnterMap2 stays for 0.5 s, so the lamps are set on each of these visits, unlike on
            // the first one.
            EnterMap2(run);
            run.Game.SwitchScene(1, true);
            Assert.True(run.RunUntilLoaded());
        }
        Global.Instance.SetIntCache(DayAndNightController.TimeKey, 7);
        // Longer than one save interval: a timer left over from any of the visits would replace
        // the 7.
        run.Seconds(11);
        Assert.Equal(7, GameEntry.Setting!.GetInt(DayAndNightController.TimeKey, -1));
        EnterMap2(run);
        // Three visits in the loop and this one make four; the map left too early adds none.
        Assert.Equal(4, inits);
    }
}

/// <summary>The activity pads that show only by day or only at night.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class DayAndNightPadTests
{
    private static TrrigerBehaiver Pad(TrrigerType type) => PadAndPointTests.Pad(type);

    /// <summary>
    /// A pad counts as shown only if it is visible and its collider is on, because a visible pad
    /// without a collider could not be stepped on.
    /// </summary>
    private static bool Shown(TrrigerBehaiver pad) => pad.RootShown && pad.GetComponent<BoxCollider>()!.Enabled;

    [Fact]
    public void SunbathingShowsByDayFireworksAtNightAndTheStageAlways()
    {
        using var run = new WorldRun();
        var cycle = DayAndNightController.Instance;
        // Sets the flag directly, without running the clock, so that the pads' state does not
        // depend on the progress of the cycle.
        cycle.IsDay = true;
        var sun = Pad(TrrigerType.SummerPlay);
        var fire = Pad(TrrigerType.FirePlay);
        var stage = Pad(TrrigerType.SingerPlay);
        Assert.Equal((true, false, true), (Shown(sun), Shown(fire), Shown(stage)));
        Assert.False(fire.CanPlay());

        cycle.IsDay = false;
        // The flag is changed before the event is raised, so a pad that reads the controller and
        // one that reads the event's value see the same half-day.
        GameEvents.DayAndNightSwitch.Raise(cycle, false);
        run.World.RunFrame(GameRun.Frame);
        Assert.Equal((false, true, true), (Shown(sun), Shown(fire), Shown(stage)));
        Assert.True(fire.CanPlay());

        // A pad in its hidden cooldown shows at the switch, but takes no start until it may.
        fire.SetState(TrrigerState.TS_COUNTDOWNSHOW);
        Assert.False(Shown(fire));
        // Goes to day and back to make a new switch to night. Both events are delivered in the one
        // frame below, when the flag already says night.
        cycle.IsDay = true;
        GameEvents.DayAndNightSwitch.Raise(cycle, true);
        cycle.IsDay = false;
        GameEvents.DayAndNightSwitch.Raise(cycle, false);
        run.World.RunFrame(GameRun.Frame);
        Assert.True(Shown(fire));
        Assert.False(fire.CanPlay());
        // The controller is reached through a shared instance, so the flag is put back to day.
        cycle.IsDay = true;
    }
}
