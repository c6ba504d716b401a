using System.Globalization;
using System.Text;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The vibration tester ("VibrateTestPanel", group "Default"), opened from the debug panel: it
/// builds one vibration record by hand (the slot it stands in for, its kind, intensity, sharpness,
/// duration and preset) and hands it to <see cref="VibrateManager.VibrationBase"/>, which from
/// then on plays it whenever the row with the record's id is asked for, for the rest of the run.
/// The names and the description are the developers' own texts and are not translated.
/// </summary>
public sealed class VibrateTestPanel : UGuiForm
{
    public const string FormName = "VibrateTestPanel";

    /// <summary>The kind names by dropdown entry; the record numbers the kinds from 1.</summary>
    public static readonly IReadOnlyList<string> KindNames = ["连续震动", "瞬间震动", "内部封装好震动"];

    /// <summary>The preset names by preset number.</summary>
    public static readonly IReadOnlyList<string> PresetNames =
    [
        "用于点击按钮", "可用于游戏胜利", "可用于游戏提示", "可用于游戏失败", "轻微振动",
        "中度振动", "重度振动", "强硬而时间稍长一些的振动", "柔软而时间稍长一些的振动", "无",
    ];

    /// <summary>What the description calls the kind of a fresh record, which plays nothing.</summary>
    public const string NoKindName = "无";

    public const int WordNumber = 313317;

    [FieldInfo("The kind: continuous, transient or built-in preset.")] public Dropdown? VibrateDropDown;
    [FieldInfo("The preset.")] public Dropdown? VibrateTypeDropDown;
    [FieldInfo("Takes the intensity box.")] public Button? IntensityButton;
    [FieldInfo("Takes the sharpness box.")] public Button? SharpnessButton;
    [FieldInfo("Takes the duration box.")] public Button? DurationButton;
    [FieldInfo("Takes the slot box: the vibration row the record stands in for.")] public Button? IndexBtn;
    [FieldInfo("Closes the tester at once.")] public Button? CloseBtn;

    public override Button? EscapeButton => CloseBtn;
    [FieldInfo("The slot box.")] public InputField? Index;
    [FieldInfo("The intensity box.")] public InputField? IntensityText;
    [FieldInfo("The sharpness box.")] public InputField? SharpnessText;
    [FieldInfo("The duration box (seconds).")] public InputField? DurationText;
    [FieldInfo("The record described.")] public Label? DecText;

    private readonly Dictionary<int, string> _type = [];
    private readonly Dictionary<int, string> _vibrateType = [];
    private VibreaTestClass? _tBVibrationBase;
    private readonly StringBuilder _text = new();

    /// <summary>The record this tester builds (installed in the vibration service).</summary>
    public VibreaTestClass? Record => _tBVibrationBase;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        for (int i = 0; i < KindNames.Count; i++) _type[i] = KindNames[i];
        for (int i = 0; i < PresetNames.Count; i++) _vibrateType[i] = PresetNames[i];
        if (VibrateDropDown != null)
        {
            VibrateDropDown.ClearOptions();
            VibrateDropDown.AddOptions(KindNames);
            VibrateDropDown.OnValueChanged.RemoveAllListeners();
            VibrateDropDown.OnValueChanged.AddListener(VibrateDropDownChange);
        }
        if (VibrateTypeDropDown != null)
        {
            VibrateTypeDropDown.ClearOptions();
            VibrateTypeDropDown.AddOptions(PresetNames);
            VibrateTypeDropDown.OnValueChanged.RemoveAllListeners();
            VibrateTypeDropDown.OnValueChanged.AddListener(VibrateTypeDropDownChange);
        }
        Wire(IndexBtn, () => { if (GMTool.TryReadInt(Index, out int v)) _tBVibrationBase!.Id = v; });
        Wire(IntensityButton, () => { if (ReadFloat(IntensityText, out float v)) _tBVibrationBase!.VibrationIntensity = v; });
        Wire(SharpnessButton, () => { if (ReadFloat(SharpnessText, out float v)) _tBVibrationBase!.VibrationPerception = v; });
        Wire(DurationButton, () => { if (ReadFloat(DurationText, out float v)) _tBVibrationBase!.VibrationTime = v; });
        CloseBtn?.OnClick.RemoveAllListeners();
        CloseBtn?.OnClick.AddListener(() => Close(true));
        _tBVibrationBase = new VibreaTestClass { Id = -1, VibrationType = 0, Encapsulated = 0 };
        VibrateManager.Instance.VibrationBase = _tBVibrationBase;
        DebugPanelFigures.Tester = this;
        // The kind the dropdown shows is the record's kind from the start: choosing the entry
        // already shown changes nothing, so it could not be picked otherwise. The record stands
        // in for no row (slot -1) until a slot is taken, so it plays nothing before.
        VibrateDropDownChange(VibrateDropDown?.Value ?? 0);
        RefreshText();
    }

    private void Wire(Button? button, Action take)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            take();
            RefreshText();
        });
    }

    private static bool ReadFloat(InputField? box, out float value)
    {
        value = 0;
        if (box != null && box.TryGetFloat(out value) && float.IsFinite(value)) return true;
        GMTool.Refuse(WordNumber, box);
        return false;
    }

    /// <summary>Dropdown entry <paramref name="idex"/> (0 continuous, 1 transient, 2 preset) becomes the record's kind; the inputs it uses show.</summary>
    public void VibrateDropDownChange(int idex)
    {
        if (_tBVibrationBase == null) return;
        _tBVibrationBase.VibrationType = idex + 1;
        RefreshText();
        bool strength = idex is 0 or 1;
        ShowInput(IntensityButton, IntensityText, strength);
        ShowInput(SharpnessButton, SharpnessText, strength);
        ShowInput(DurationButton, DurationText, idex == 0);
        VibrateTypeDropDown?.SceneObject.SetActive(idex is 0 or 2);
    }

    /// <summary>Preset <paramref name="idex"/> becomes the record's preset.</summary>
    public void VibrateTypeDropDownChange(int idex)
    {
        if (_tBVibrationBase == null) return;
        _tBVibrationBase.Encapsulated = idex;
        RefreshText();
    }

    private static void ShowInput(Button? button, InputField? box, bool shown)
    {
        button?.SceneObject.SetActive(shown);
        box?.SceneObject.SetActive(shown);
    }

    /// <summary>
    /// The kind's name for a stored kind: the record counts kinds from 1 (the vibration service's
    /// numbering) and the names by dropdown entry from 0, so kind k is entry k - 1; kind 0 (a
    /// record no dropdown has set) plays nothing and is described as none.
    /// </summary>
    public string KindName(int storedKind) => _type.TryGetValue(storedKind - 1, out var name) ? name : NoKindName;

    public void RefreshText()
    {
        if (DecText == null || _tBVibrationBase is not { } r) return;
        var c = CultureInfo.InvariantCulture;
        _text.Clear()
            .Append("震动位置").Append(r.Id.ToString(c)).Append('\n')
            .Append("震动种类：").Append(KindName(r.VibrationType)).Append('\n')
            .Append("震动强度：").Append(r.VibrationIntensity.ToString(c)).Append('\n')
            .Append("震动感知度：").Append(r.VibrationPerception.ToString(c)).Append('\n')
            .Append("震动时长：").Append(r.VibrationTime.ToString(c));
        DecText.Text = _text.ToString();
    }
}
