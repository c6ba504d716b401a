/*
 * Checks that building levels, staff, income factors and volumes change as asked and reach the
 * settings in the expected form. The constructor adds upgrade rows before the boot reads the
 * tables, then each test boots a new game and talks to the module singletons. Load or Init selects
 * a map and Shut clears it, so a second Load shows what was really stored. The sound tests swap in
 * a recording device after the boot and let game time pass for loading and fading.
 */
using BrenvoGames;
using Tarrowin.Engine.Audio;

namespace Tarrowin.Game.Tests;

/// <summary>The per-map save modules and the sound module on a booted fixture.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class ModuleTests : SaveFolderTest
{
    private GameRun? _run;

    public ModuleTests()
    {
        // Building 301 has two levels on map 1 and 302 belongs to map 2; staff type 1 has two
        // levels and type 2 has one. The limits tested below follow from these rows.
        Data.Row("BuildUpgradeBase", 1, ("CookingID", "301"), ("MapID", "1"), ("Level", "1"));
        Data.Row("BuildUpgradeBase", 2, ("CookingID", "301"), ("MapID", "1"), ("Level", "2"), ("CarryUpgrade", "6"));
        Data.Row("BuildUpgradeBase", 3, ("CookingID", "302"), ("MapID", "2"), ("Level", "1"));
        Data.Row("CharacterUpgradeBase", 1, ("Type", "1"), ("MapID", "1"), ("Level", "1"));
        Data.Row("CharacterUpgradeBase", 2, ("Type", "1"), ("MapID", "1"), ("Level", "2"));
        Data.Row("CharacterUpgradeBase", 3, ("Type", "2"), ("MapID", "1"), ("Level", "1"));
    }

    public override void Dispose()
    {
        _run?.Quit();
        base.Dispose();
    }

    private void Boot()
    {
        _run = GameRun.Boot(Data, Saves, newGame: true);
        Assert.True(_run.RunUntilMain());
    }

    [Fact]
    public void BuildingLevelsStartAtOneGrowWithoutBoundAndAreStoredPerMap()
    {
        Boot();
        var m = BuildingModule.Instance;
        m.Load(1);
        Assert.Equal(1, m.GetBuildingLv(301));
        Assert.Equal(-1, m.GetBuildingLv(302)); // another map's building
        // A level of -1 means one step up, so two calls take the building from 1 to 3, past its
        // last row at level 2.
        m.SetBuildLv(301, -1);
        m.SetBuildLv(301, -1);
        Assert.Equal(3, m.GetBuildingLv(301));
        Assert.Equal(6, m.GetBuildBaseData(301, 2)!.CarryUpgrade);
        // The level may pass the table, so callers have to expect null for a level without a row.
        Assert.Null(m.GetBuildBaseData(301, 3));
        m.SetBuildLv(999, 5); // no level: ignored
        Assert.Equal(-1, m.GetBuildingLv(999));
        m.Shut();
        Assert.Equal(-1, m.GetBuildingLv(301));
        // The key starts with the map id, which keeps the levels of different maps apart.
        Assert.Equal("{\"stageID\":1,\"BuildingLevelDic\":{\"301\":3}}", GameEntry.Setting!.GetString("1_BuildingData"));
        m.Load(1);
        Assert.Equal(3, m.GetBuildingLv(301));
    }

    [Fact]
    public void StaffLevelsStayWithinTheirRowsAndTheHiredListIsStored()
    {
        Boot();
        var m = NpcModule.Instance;
        m.Load(1);
        Assert.Equal(1, m.GetNpcLv(1));
        // A staff type without rows reports level 0, whereas an unknown building reports -1.
        Assert.Equal(0, m.GetNpcLv(3));
        m.NpcLevelUpTo(1, -1);
        m.NpcLevelUpTo(1, -1);
        Assert.Equal(2, m.GetNpcLv(1)); // the last level stays
        // Asking for level 0 leaves the type at its first level, 1.
        m.NpcLevelUpTo(2, 0);
        Assert.Equal(1, m.GetNpcLv(2));
        Assert.Equal(2, m.GetNpcMaxLevel(1));
        Assert.Equal(2, m.GetNpcData(1, 2)!.Level);
        m.AddNewNpc(40001);
        // Hiring the same id twice stores it once.
        m.AddNewNpc(40001);
        Assert.Equal([40001], m.GetNpcList());
        Assert.Equal("{\"stageID\":1,\"NpcList\":[40001],\"NpcLevelDic\":{\"1\":2,\"2\":1}}", GameEntry.Setting!.GetString("NpcData1"));
        m.Shut();
        m.Load(1);
        Assert.Equal([40001], m.GetNpcList());
        Assert.Equal(2, m.GetNpcLv(1));
    }

    [Fact]
    public void TimedBoostsEndOnTheLastingFactorsAndTheOfflineFactorIsStored()
    {
        Boot();
        var r = RevenuePlusModule.Instance;
        // The scene id becomes the end of the settings key, so this map's offline factor is stored
        // as "PlayerAdd2".
        r.Init(new Scene { SceneId = 2 });
        r.RefreshOutlineAdditive(0.2f);
        // The temporary boosts go on top of the lasting 0.2. Restoring must drop them and return
        // to 1 + 0.2 = 1.2, not to 1.
        r.TemporaryOutlineAdditive(0.5f);
        r.TemporaryFoodAdditive(1f);
        r.RefreshBuildAdditive(0.1f);
        Assert.Equal(2f, r.FoodAdditive);
        r.RestoreNormalAddditive();
        Assert.Equal(1.2f, r.OfflineAdditive, 5);
        Assert.Equal(1f, r.FoodAdditive);
        // The building factor goes down as its bonus grows: 1 - 0.1 = 0.9.
        Assert.Equal(0.9f, r.BuildingAdditive, 5);
        Assert.Equal(1.2f, GameEntry.Setting!.GetFloat("PlayerAdd2"), 5);
    }

    /// <summary>An audio device that records which clips are sounding.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// A clip stays here until Stop is called and does not run out by itself, so a track that
        /// was left playing remains visible to the assertions.
        /// </summary>
        private readonly Dictionary<int, string> _voices = [];
        private int _next;
        public IReadOnlyCollection<string> Sounding => _voices.Values;
        public AudioClip? LoadClip(string assetKey, bool streamed) => new(assetKey, 1f);
        /// <summary>
        /// Voice ids start at 1, as the counter is raised before it is used.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop) { _voices[++_next] = clip.AssetKey; return _next; }
        public void SetVolume(int voice, float volume) { }
        public void Stop(int voice) => _voices.Remove(voice);
        public bool IsPlaying(int voice) => _voices.ContainsKey(voice);
        public void Update() { }
        public void Dispose() { }
    }

    [Fact]
    public void AMapSwitchWithinASecondLeavesOnlyTheNewMapsMusic()
    {
        Data.Write(AssetUtility.GetMusicAsset("map1"), "ogg");
        Data.Write(AssetUtility.GetMusicAsset("map2"), "ogg");
        Boot();
        var device = new RecordingDevice();
        // Replaced after the boot and before Init starts any music, so both tracks go through the
        // recorder.
        _run!.World.GetService<AudioSystem>().Device = device;
        var sound = SoundVolumeModule.Instance;
        Assert.Equal(0.7f, sound.GetData().BgmVolume);
        Assert.False(GameEntry.Setting!.HasSetting("SoundVolumeData")); // nothing is written until a slider moves

        sound.Init(1);
        // Leaves the first map after half a second, while its music may still be loading or fading
        // in; a late start would then sound over the new track.
        _run.Seconds(0.5f);
        sound.StopAllSound(); // the map is left
        sound.Init(2);
        _run.Seconds(2f);
        Assert.Equal([AssetUtility.GetMusicAsset("map2")], device.Sounding);

        sound.PlaySceneSound(2); // back from the stage show: the old track fades out over 1 s
        // Longer than the 1 s fade, so the old voice must have been stopped by now.
        _run.Seconds(1.5f);
        Assert.Single(device.Sounding);
        // Fading works on the single sound; the volume of the group stays as the player set it.
        Assert.Equal(0.7f, GameEntry.Sound!.GetSoundGroup("Bgm")!.Volume);
    }

    [Fact]
    public void SoundsPlayByAudioRowAndOnlyTheExactMusicGroupUsesTheMusicFolder()
    {
        // The same clip name as the music, but written to the sound folder: the "Scene" group must
        // look there and not in the music folder.
        Data.Write(AssetUtility.GetSoundAsset("map1"), "ogg");
        Boot();
        var device = new RecordingDevice();
        _run!.World.GetService<AudioSystem>().Device = device;
        var sound = SoundVolumeModule.Instance;
        // An id without an audio row gives -1 instead of an exception.
        Assert.Equal(-1, sound.PlaySound(404, "Scene", false, 0));
        Assert.True(sound.PlaySound(1, "Scene", false, 0) > 0);
        _run.Seconds(0.1f);
        Assert.Equal([AssetUtility.GetSoundAsset("map1")], device.Sounding);
        sound.SetMusic(0.25f);
        // Moving one slider writes both volumes, the untouched one with its default of 0.7.
        Assert.Equal("{\"BgmVolume\":0.25,\"SoundVolume\":0.7}", GameEntry.Setting!.GetString("SoundVolumeData"));
        // An unknown group is ignored, and the call after it still works.
        sound.SetSoundVolume("NoSuchGroup", 0.1f);
        sound.SetSoundVolume("Scene", 0.3f);
        Assert.Equal(0.3f, GameEntry.Sound!.GetSoundGroup("Scene")!.Volume);
    }
}
