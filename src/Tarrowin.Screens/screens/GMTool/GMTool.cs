using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The developers' panel ("GMTool", group "Top"): cash and ore in or out, the game speed, a UFO
/// delivery, a thief, a rich customer or a big eater sent at once, the map's progression replayed
/// up to an unlock point, the rewarded-video test mode on and off, and the vibration tester. The
/// main screen offers it only with the developers' switch on (<see cref="AdManager.IsEnableGMTool"/>).
/// The boxes are read as invariant numbers; text that is not one changes nothing and says so in a
/// tip. The buttons are the toolkit's plain buttons: no double-tap guard, no click sound.
/// </summary>
[DebugWords]
public sealed class GMTool : UGuiForm
{
    public const string FormName = "GMTool";

    public const int WordWholeNumber = 313316;
    public const int WordThiefHere = 313318;
    public const int WordVideoTestOn = 313319;
    public const int WordVideoTestOff = 313320;
    public const int WordNoUfo = 313331;

    [FieldInfo("Closes the panel at once.")] public Button? BtnClose;

    public override Button? EscapeButton => BtnClose;
    [FieldInfo("Adds the number in the cash box to the wallet (negative takes cash away).")] public Button? BtnAddCash;
    [FieldInfo("Adds the number in the ore box to the wallet.")] public Button? BtnAddGold;
    [FieldInfo("Sets the game speed chosen in the speed list.")] public Button? BtnGameSpeed;
    [FieldInfo("Starts a UFO delivery.")] public Button? BtnRefreshFish;
    [FieldInfo("Sends a thief, unless one is on the map already.")] public Button? BtnRefreshThrief;
    [FieldInfo("Sends a rich customer.")] public Button? BtnRefreshBoss;
    [FieldInfo("Replays the map's progression up to the unlock point in its box.")] public Button? BtnFastUnlock;
    [FieldInfo("Rewarded videos succeed at once without the host (test mode on).")] public Button? BtnIgroneAd;
    [FieldInfo("Rewarded videos go to the host again (test mode off).")] public Button? BtnUseAd;
    [FieldInfo("Sends a big eater.")] public Button? BtnRefreshStomach;
    [FieldInfo("Opens the vibration tester and closes the panel.")] public Button? VibrateTestBtn;
    [FieldInfo("The cash amount box.")] public InputField? Input_Cash;
    [FieldInfo("The ore amount box.")] public InputField? Input_Gold;
    [FieldInfo("The unlock point box.")] public InputField? Input_UnlockId;
    [FieldInfo("The game speed list: X 1, X 2, X 4, X 8.")] public Dropdown? Drop_Speed;

    private readonly int[] speeds = [1, 2, 4, 8];

    /// <summary>The speeds of the list's entries, in their order.</summary>
    public IReadOnlyList<int> Speeds => speeds;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Wire(BtnClose, () => Close(true));
        Wire(BtnAddCash, () => AddCurrency(Input_Cash, CurrencyType.Cash));
        Wire(BtnAddGold, () => AddCurrency(Input_Gold, CurrencyType.Ore));
        Wire(BtnGameSpeed, SetGameSpeed);
        Wire(BtnRefreshFish, SendUfo);
        Wire(BtnRefreshThrief, SendThief);
        Wire(BtnRefreshBoss, () => CurrentScene()?.AddRichMan());
        Wire(BtnFastUnlock, FastUnlock);
        Wire(BtnIgroneAd, () => SetVideoTestMode(true));
        Wire(BtnUseAd, () => SetVideoTestMode(false));
        Wire(BtnRefreshStomach, () => CurrentScene()?.AddStomach());
        Wire(VibrateTestBtn, () =>
        {
            Game.OpenForm(VibrateTestPanel.FormName, Constant.UIGroupNames.DefaultGroup);
            Close(true);
        });
        if (Drop_Speed != null)
        {
            Drop_Speed.ClearOptions();
            var names = new string[speeds.Length];
            for (int i = 0; i < speeds.Length; i++) names[i] = "X " + speeds[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            Drop_Speed.AddOptions(names);
        }
    }

    private void Wire(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        string name = button.Name;
        button.OnClick.AddListener(() =>
        {
            DebugPanelFigures.Pressed(name);
            action();
        });
    }

    private static Scene? CurrentScene() => ProcedureMain.Current?.GetGame()?.GetScene();

    /// <summary>The box's text as a whole number in the invariant culture; otherwise a tip, and false.</summary>
    internal static bool TryReadInt(InputField? box, out int value)
    {
        value = 0;
        if (box != null && box.TryGetInt(out value)) return true;
        Refuse(WordWholeNumber, box);
        return false;
    }

    internal static void Refuse(int wordId, InputField? box)
    {
        DebugPanelFigures.Refused();
        Log.Info($"debug panel: '{box?.Text}' in {box?.Name} is not a number; nothing done");
        UIFunc.ShowSpecialTipOfWords(wordId);
    }

    private static void AddCurrency(InputField? box, CurrencyType currency)
    {
        if (!TryReadInt(box, out int amount)) return;
        WorldDebugCommands.GiveCurrency(currency, amount, "the debug panel");
    }

    private void SetGameSpeed()
    {
        if (GameEntry.Base is not { } framework || Drop_Speed == null) return;
        framework.GameSpeed = speeds[Math.Clamp(Drop_Speed.Value, 0, speeds.Length - 1)];
    }

    // A map without a landing site has no UFO to call; the panel says so instead of the play's error.
    private static void SendUfo()
    {
        if (CurrentScene() is not { } scene) return;
        if (!GamePlayManager.Instance.UFORoot.IsAlive())
        {
            UIFunc.ShowSpecialTipOfWords(WordNoUfo);
            return;
        }
        scene.AddFish();
    }

    private static void SendThief()
    {
        if (CurrentScene() is not { } scene) return;
        if (scene.HasThielfInScene)
        {
            UIFunc.ShowSpecialTipOfWords(WordThiefHere);
            return;
        }
        scene.AddThielf();
    }

    private void FastUnlock()
    {
        if (!TryReadInt(Input_UnlockId, out int id)) return;
        CurrentScene()?.GMUnlockById(id);
    }

    private static void SetVideoTestMode(bool on)
    {
        if (AdManager.Instance is not { } ads) return;
        ads.NeedCloseAd = on;
        UIFunc.ShowSpecialTipOfWords(on ? WordVideoTestOn : WordVideoTestOff);
    }
}
