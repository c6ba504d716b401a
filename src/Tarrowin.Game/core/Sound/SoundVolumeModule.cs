using Tarrowin.Framework.DataTables;

namespace BrenvoGames;

/// <summary>
/// The game's one entry to sound: plays audio-table rows on the framework's groups ("Bgm" for
/// music, "Scene" for effects), starts each map's music and keeps the player's volumes.
/// The map music starts 1 s after a map is entered; that pending start is cancelled when the
/// map is left, and any start of map music first stops the previous one, so a quick map
/// switch never leaves two tracks playing.
/// </summary>
public sealed class SoundVolumeModule : Singleton<SoundVolumeModule>
{
    public const string BgmGroup = "Bgm";
    public const string SceneGroup = "Scene";
    private const string Key = "SoundVolumeData";

    public SoundData data = new();
    public DataTable<TBAudio>? AudioConfig;
    private int _bgmId = -1;
    private int _bgmTimer;

    /// <summary>The serial number of the playing map music, -1 when none.</summary>
    public int BgmSerialId => _bgmId;

    public int PlaySound(int id, string soundGroupName, bool isLoop, float fadeSeconds)
    {
        AudioConfig ??= GameEntry.DataTable?.GetDataTable<TBAudio>();
        var row = AudioConfig?.GetDataRow(id);
        var sound = GameEntry.Sound;
        if (row == null || sound == null) return -1;
        var asset = soundGroupName == BgmGroup ? AssetUtility.GetMusicAsset(row.AudioName) : AssetUtility.GetSoundAsset(row.AudioName);
        return sound.PlaySound(asset, soundGroupName, isLoop, fadeSeconds);
    }

    public void StopSound(int id)
    {
        if (id > 0) GameEntry.Sound?.StopSound(id);
    }

    public void StopAllSound()
    {
        CancelPendingMusic();
        var sound = GameEntry.Sound;
        if (sound == null) return;
        sound.StopAllLoadingSounds();
        sound.StopAllLoadedSounds();
        _bgmId = -1;
    }

    internal void Init(int sceneId)
    {
        AudioConfig = GameEntry.DataTable?.GetDataTable<TBAudio>();
        GetData();
        CancelPendingMusic();
        _bgmTimer = TimerManager.Instance.AddTimer(1, 1, 1, () =>
        {
            _bgmTimer = 0;
            StopMusic(0f);
            _bgmId = PlaySound(BgmOf(sceneId), BgmGroup, true, 0f);
            SetSoundVolume(BgmGroup, data.BgmVolume);
            SetSoundVolume(SceneGroup, data.SoundVolume);
        });
    }

    public void PlaySceneSound(int sceneId)
    {
        StopMusic(1f);
        _bgmId = PlaySound(BgmOf(sceneId), BgmGroup, true, 1f);
    }

    private void StopMusic(float fadeSeconds)
    {
        if (_bgmId != -1) GameEntry.Sound?.StopSound(_bgmId, fadeSeconds);
        _bgmId = -1;
    }

    private void CancelPendingMusic()
    {
        if (_bgmTimer == 0) return;
        TimerManager.Instance.CancelTimer(_bgmTimer);
        _bgmTimer = 0;
    }

    private static int BgmOf(int sceneId) => GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(sceneId)?.Bgm ?? -1;

    public SoundData GetData()
    {
        var text = Global.Instance.GetStringCache(Key, "");
        if (!string.IsNullOrEmpty(text))
        {
            var stored = SoundData.FromJson(text);
            if (stored != null) data = stored;
            else Global.KeepCorrupt(Key, text, "a sound record");
        }
        return data;
    }

    public void SetMusic(float bgmVolume)
    {
        data.BgmVolume = bgmVolume;
        Global.Instance.SetStringCache(Key, data.ToJson());
    }

    public void SetSound(float soundVolume)
    {
        data.SoundVolume = soundVolume;
        Global.Instance.SetStringCache(Key, data.ToJson());
    }

    public void SetSoundVolume(string soundGroupName, float volume)
    {
        var group = GameEntry.Sound?.GetSoundGroup(soundGroupName);
        if (group != null) group.Volume = volume;
    }
}
