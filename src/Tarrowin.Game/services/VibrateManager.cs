using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.DataTables;

namespace BrenvoGames;

/// <summary>
/// Haptic feedback by vibration-table row: the row says whether to play a continuous haptic
/// (type 1), a transient one (2) or a preset (3), and how strongly. Nothing plays while the
/// player's switch "Player.Vibrate" is off. The debug panel's test record, once installed,
/// is played in place of the row with its id.
/// </summary>
public sealed class VibrateManager
{
    public const string VibrateSetting = "Player.Vibrate";

    private static VibrateManager? _instance;

    public static VibrateManager Instance => _instance ??= new VibrateManager();

    static VibrateManager() => ResetRegistry.Register(typeof(VibrateManager), ResetForTests);

    internal static void ResetForTests() => _instance = null;

    /// <summary>The debug panel's test record; none until the panel installs one.</summary>
    public VibreaTestClass? VibrationBase;

    private DataTable<TBVibrationBase>? _tBVibrationBases;
    private bool _vibrate = true;
    private IHaptics _device = SilentHaptics.Instance;

    /// <summary>The player's switch; setting it saves it at once.</summary>
    public bool Vibrate
    {
        get => _vibrate;
        set
        {
            _vibrate = value;
            Global.Instance.SetBoolCache(VibrateSetting, value);
        }
    }

    /// <summary>Reads the switch, turns the device on and takes the vibration table; once, at the game's start.</summary>
    public void Init()
    {
        _vibrate = Global.Instance.GetBoolCache(VibrateSetting, true);
        _device = World.HasCurrent ? HostServices.Of(World.Current).Haptics : SilentHaptics.Instance;
        _device.SetEnabled(true);
        _tBVibrationBases = GameEntry.DataTable?.GetDataTable<TBVibrationBase>();
        if (_tBVibrationBases == null) Log.Warning("the vibration table is not loaded: only the debug record can vibrate");
    }

    /// <summary>Plays row <paramref name="id"/>, or the test record when it carries that id; an unknown row plays nothing.</summary>
    public void Vibration(int id)
    {
        var row = _tBVibrationBases?.GetDataRow(id);
        if (VibrationBase is { } test && test.Id == id)
        {
            Play(test.VibrationType, test.VibrationIntensity, test.VibrationPerception, test.VibrationTime, test.Encapsulated);
            return;
        }
        if (row == null) return;
        Play(row.VibrationType, row.VibrationIntensity, row.VibrationPerception, row.VibrationTime, row.Encapsulated);
    }

    private void Play(int type, float intensity, float sharpness, float duration, int preset)
    {
        if (!_vibrate) return;
        switch (type)
        {
            case 1: _device.Continuous(intensity, sharpness, duration, (VibrateType)preset); break;
            case 2: _device.Transient(intensity, sharpness); break;
            case 3: _device.Preset((VibrateType)preset); break;
        }
    }
}
