/*
 * Drives the mine's controls on the main screen: the button that carries the player there and
 * back, a timed strength boost, two weapon trials and the buff countdowns. InitMine wires the
 * clicks and fills the icon table, and OpenMine loads the strength row and allows the first offer.
 * OnEnterMountainArea sets _isInMontainArea and shows what can be offered; OnLeaveMountainArea
 * clears it and hides the offers. The delayed weapon offers read that flag when they come due,
 * because their timers run on after the player has left. Countdown ids are kept in fields so that
 * a new start can cancel the old one.
 */
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

// The mine's part of the main screen: the transfer between restaurant and mine, the strength
// offer and the weapon trials that exist only in the mine, and the mining-buff icons.
public sealed partial class MainForm
{
    public const int BigHammerId = PlayerGear.BigHammerId;
    public const int GuanDaoId = PlayerGear.GuanDaoId;

    [FieldInfo("Restaurant/mine transfer (children \"Icon\", \"Text\" and the glow \"Guide_Effect\").")]
    public GMButton? Transfer;

    [FieldInfo("Player-strength offer (animator with \"StrengerCustomer_anima\" and \"StrengerCustomer_nomal\").")]
    public GMButton? StrengthPlayerBtn;

    [FieldInfo("Countdown of the player's strength.")]
    public Label? StrengthPlayerText;

    [FieldInfo("Big-hammer trial (third child: the marker).")]
    public GMButton? BigHammerWeaponTry;

    [FieldInfo("Countdown of the big-hammer trial (its parent's second child hides when the trial starts).")]
    public Label? BigHammerWeaponTryLeftTime;

    [FieldInfo("Guan-dao trial (third child: the marker).")]
    public GMButton? GuanDaoWeaponTry;

    [FieldInfo("Countdown of the guan-dao trial (its parent's second child hides when the trial starts).")]
    public Label? GuanDaoWeaponTryLeftTime;

    /// <summary>One mining-buff icon with its countdown.</summary>
    public sealed class MineBuffUiData
    {
        public SceneObject? Entity;
        public Label? CountdownText;
        public int TimeID = -1;
    }

    /// <summary>
    /// Keyed by buff id. An entry exists even when its icon was not found, so readers must test
    /// Entity as well as the key.
    /// </summary>
    private readonly Dictionary<int, MineBuffUiData> _mineBuffUIEntity = [];
    private bool _isInMontainArea;
    /// <summary>
    /// Row 15 of the special-play table, read in OpenMine. While it is null a boost lasts zero
    /// seconds and the cooldown cannot finish.
    /// </summary>
    private TBSpecialPlay? _strengthPlayerRow;
    /// <summary>
    /// Permission for the next offer: set by OpenMine and by the finished cooldown, cleared by
    /// WithdrawStrength.
    /// </summary>
    private bool _canShowStrengthBtn;
    /// <summary>
    /// Seconds of cooldown gathered since the offer was last withdrawn.
    /// </summary>
    private float _strengthPlayerCD;
    /// <summary>
    /// The 60-second wait that hides an offer nobody takes; _superMinerTimer below counts the boost
    /// itself.
    /// </summary>
    private int _strengthTimerId = -1;
    private int _superMinerTimer = -1;
    private int _strengthPlayerWord;
    /// <summary>
    /// Set once the 180-second wait of OnBigHammerWeaponTry is over, so that later entries into the
    /// mine can show the hammer offer.
    /// </summary>
    private bool _canShowBigHammerWeaponUI;
    private bool _inBigHammerWeaponTime;
    private bool _inGuanDaoWeaponTime;
    /// <summary>
    /// Seconds left as of the last trial tick; ShowWeaponUI reads it while the hammer trial runs.
    /// </summary>
    private float _bigHammerUseLeftTime;
    /// <summary>
    /// Shared by both trials, so starting one cancels the countdown of the other.
    /// </summary>
    private int _weaponTrialTimer = -1;
    /// <summary>
    /// Number of the latest video request; a result that carries an older number is ignored.
    /// </summary>
    private long _strengthUse;

    private void InitMine()
    {
        _isInMontainArea = false;
        _mineBuffUIEntity.Clear();
        AddBuffIcon(10001, "content/UpperRight/AtkBuff");
        AddBuffIcon(10002, "content/UpperRight/AtkSpeedBuff");
        AddBuffIcon(10003, "content/UpperRight/AtkAreaBuff");
        Transfer?.OnClick.AddListener(OnTransferClick);
        StrengthPlayerBtn?.OnClick.AddListener(OnStrengthPlayerClick);
        BigHammerWeaponTry?.OnClick.AddListener(() => OnWeaponTryClick(BigHammerId));
        GuanDaoWeaponTry?.OnClick.AddListener(() => OnWeaponTryClick(GuanDaoId));
    }

    /// <summary>
    /// A missing icon or "Text" child is stored as null, and OnShowMineBuff then skips the icon or
    /// just its text.
    /// </summary>
    private void AddBuffIcon(int buffId, string path)
    {
        var entity = Transform.Find(path)?.SceneObject;
        _mineBuffUIEntity[buffId] = new MineBuffUiData
        {
            Entity = entity,
            CountdownText = entity?.Transform.Find("Text")?.SceneObject.GetComponent<Label>(),
        };
    }

    private void OpenMine()
    {
        _strengthPlayerRow = GameEntry.DataTable?.GetDataTable<TBSpecialPlay>()?.GetDataRow(15);
        _canShowStrengthBtn = true;
    }

    // ---- transfer ----

    private static int GuideStep => Global.Instance.GuideStape;

    private void ApplyTransferRule()
    {
        if (Transfer == null) return;
        int step = GuideStep;
        Transfer.Transform.Find("Guide_Effect")?.SceneObject.SetActive(step is GuideStapes.ClickTransfer or GuideStapes.TransferBack);
        // The button shows during the ClickTransfer step and at any step past GatherOre; at other
        // steps it stays hidden.
        Transfer.SceneObject.SetActive(step == GuideStapes.ClickTransfer || step > GuideStapes.GatherOre);
        SetTransferText();
    }

    private void SetTransferText() =>
        ButtonTextChange(Transfer, GetPlayerPostionManager.Instance.PlayerInMine() ? 200197 : 200243);

    /// <summary>
    /// The icon's place before the first nudge, captured once. Both offsets are added to it, so
    /// repeated transfers do not push the icon further each time.
    /// </summary>
    private Vector2? _transferIconHome;

    private void SetTransferIcon(bool inMine)
    {
        if (Transfer?.Transform.Find("Icon") is not { } icon) return;
        // The nudge is taken from where the button's layout puts the icon: a bare local position
        // would be measured from the button's pivot, its right edge, and hang the icon off it.
        if (icon.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            _transferIconHome ??= rect.AnchoredPosition;
            rect.AnchoredPosition = _transferIconHome.Value + (inMine ? new Vector2(2.3f, 2.8f) : new Vector2(2.3f, 4.4f));
        }
        if (icon.SceneObject.GetComponent<Image>() is { } image)
            LoadImageTool.LoadImage(image, inMine ? "UIMain/mian_icon_boxb_cs" : "UIMain/mian_icon_boxb_cskq", true);
        SetTransferText();
    }

    /// <summary>
    /// True while a transfer would interrupt something: a theft in progress, a manned post, a
    /// running side play, or the player's capturing or deinsectization. OnTransferClick then shows
    /// tip 67 and moves nobody.
    /// </summary>
    private bool PlayerIsBusy(Player player)
    {
        var thief = _game?.GetScene()?.GetThielf();
        // A player who mans a post (its manning state is set) stays at it; standing on a pay spot does not count.
        return (thief != null && thief.IsStealing) || player.ChargedManager != null || GamePlayManager.Instance.IsPlaying
               || player.IsCapturing() || player.IsDeinsectization();
    }

    private void OnTransferClick()
    {
        var player = ThePlayer;
        if (player == null || Transfer == null) return;
        if (PlayerIsBusy(player))
        {
            Tip(67);
            return;
        }
        if (GuideStep == GuideStapes.ClickTransfer) Transfer.SceneObject.SetActive(false);
        // The callback below runs later, so it holds on to this very button and checks that it is
        // still alive before touching it.
        var transfer = Transfer;
        GetPlayerPostionManager.Instance.Transfer(player,
            arrived: () => ShowEffectAt("ChuanSong_Arrive", 2f, 1.5f, player),
            settled: () =>
            {
                GuideManager.Instance.ShowNextMineGuide(GuideStapes.ClickTransfer);
                if (transfer.IsAlive()) transfer.Interactable = true;
            });
        // Blocks a second click during the trip; the settled callback above makes the button
        // clickable again.
        Transfer.Interactable = false;
        SoundVolumeModule.Instance.PlaySound(54, SoundVolumeModule.SceneGroup, false, 0);
        ShowEffectAt("ChuanSong_Start", 2f, 2f, player);
        GuideManager.Instance.SendSpecialOnclick();
    }

    /// <summary>
    /// The position is read when the effect object is delivered, not when it is requested, so the
    /// arrival effect appears where the player stands by then. Without a root the effect keeps its
    /// own position.
    /// </summary>
    private static void ShowEffectAt(string effect, float duration, float speed, Player player) =>
        EntityHelper.ShowSimpleEffect(effect, duration, go =>
        {
            if (player.GetRoot() is { } root) go.Transform.Position = root.Position;
        }, speed);

    // ---- entering and leaving the mine ----

    private void OnEnterMountainArea()
    {
        _isInMontainArea = true;
        ShowWeaponUI();
        OfferStrength();
        SetTransferIcon(true);
        var plays = GamePlayManager.Instance;
        plays.TheFallCash?.IsPause(true);
        plays.TheFallMeteorite?.IsPause(true);
    }

    /// <summary>
    /// Leaving ends the strength offer or boost display and starts its cooldown, even if the offer
    /// was not used. The weapon trial's countdown is not cancelled here: it runs on outside the
    /// mine, and ShowWeaponUI shows the hammer's text again at the next entry if that trial still
    /// runs.
    /// </summary>
    private void OnLeaveMountainArea()
    {
        OreBagGo?.SetActive(false);
        _isInMontainArea = false;
        WithdrawStrength();
        _strengthTimerId = Countdown.Cancel(_strengthTimerId);
        _superMinerTimer = Countdown.Cancel(_superMinerTimer);
        MineBuffUIRefresh();
        SetTransferIcon(false);
        var plays = GamePlayManager.Instance;
        plays.TheFallCash?.IsPause(false);
        plays.TheFallMeteorite?.IsPause(false);
    }

    /// <summary>Hides the buff icons (their timers cancelled), both weapon buttons and trial texts; the hammer's marker off, the guan dao's on.</summary>
    private void MineBuffUIRefresh()
    {
        foreach (var data in _mineBuffUIEntity.Values)
        {
            data.TimeID = Countdown.Cancel(data.TimeID);
            data.Entity?.SetActive(false);
        }
        BigHammerWeaponTry?.SceneObject.SetActive(false);
        GuanDaoWeaponTry?.SceneObject.SetActive(false);
        BigHammerWeaponTryLeftTime?.SceneObject.SetActive(false);
        GuanDaoWeaponTryLeftTime?.SceneObject.SetActive(false);
        Marker(BigHammerWeaponTry)?.SetActive(false);
        Marker(GuanDaoWeaponTry)?.SetActive(true);
    }

    /// <summary>
    /// The marker is the third child; a button with fewer than three children yields null, and
    /// callers then do nothing.
    /// </summary>
    private static SceneObject? Marker(GMButton? button) =>
        button != null && button.Transform.ChildCount > 2 ? button.Transform.GetChild(2).SceneObject : null;

    // ---- mining buffs ----

    private void OnShowMineBuff(int id, Buff? buff)
    {
        // Ids without an entry, and entries whose icon was not found, are ignored.
        if (!_mineBuffUIEntity.TryGetValue(id, out var data) || data.Entity == null) return;
        float remaining = BuffRemaining(buff, out float duration);
        // A buff that is granted again restarts its icon; the old countdown would otherwise hide
        // the icon too early.
        data.TimeID = Countdown.Cancel(data.TimeID);
        data.Entity.SetActive(true);
        if (data.CountdownText != null) data.CountdownText.Text = TimeUtils.FormatTime(remaining);
        // The tick count comes from the full duration, not from what remains, so for a buff
        // already under way the check inside the tick ends the display. With a duration of 30 and
        // 10 seconds elapsed, left starts at 20, and the 19th tick brings it to 1, hides the icon
        // and cancels the rest.
        int calls = (int)duration;
        float left = remaining;
        data.TimeID = Countdown.Start(1f, calls, 1f, _ =>
        {
            left -= 1f;
            if (data.CountdownText != null) data.CountdownText.Text = TimeUtils.FormatTime(Math.Max(0, left));
            if (left <= 1f)
            {
                data.Entity.SetActive(false);
                data.TimeID = Countdown.Cancel(data.TimeID);
            }
        }, () =>
        {
            data.Entity.SetActive(false);
            data.TimeID = -1;
        });
    }

    /// <summary>
    /// Anything that is not a Buff, null included, gives zero for both the duration and the
    /// remaining time.
    /// </summary>
    private static float BuffRemaining(object? buff, out float duration)
    {
        duration = buff is Buff b ? b.Duration : 0;
        return buff is Buff running ? running.Duration - running.elapsedTime : 0;
    }

    // ---- strength offer ----

    private void OfferStrength()
    {
        var button = StrengthPlayerBtn;
        if (button == null) return;
        // Needs both the unlocked play and a finished cooldown; otherwise the button is hidden and
        // no timer starts.
        bool show = GamePlayManager.Instance.IsStrengthPlayerUnlock && _canShowStrengthBtn;
        button.SceneObject.SetActive(show);
        if (!show) return;
        button.Interactable = true;
        // The countdown pill may still be on from an earlier boost, so it is switched off before
        // the offer's words are written.
        ShowStrengthCountdown(false);
        if (Global.Instance.FirstStrengthPlayer)
        {
            _strengthPlayerWord = 200071;
            PlayAnimation(button, "StrengerCustomer_anima");
            TimerManager.Instance.AddTimer(5f, 1, 5f, () => PlayAnimation(button, "StrengerCustomer_nomal"));
        }
        else _strengthPlayerWord = 200086;
        ButtonTextChange(button, _strengthPlayerWord);
        _strengthTimerId = Countdown.Cancel(_strengthTimerId);
        // An offer left alone disappears after 60 seconds. The permission flag stays set, so the
        // state then reads "Ready" until leaving the mine withdraws it.
        _strengthTimerId = TimerManager.Instance.AddTimer(60f, 1, 60f, () =>
        {
            _strengthTimerId = -1;
            button.SceneObject.SetActive(false);
        });
    }

    private void OnStrengthPlayerClick()
    {
        // While FirstStrengthPlayer is set, the boost is given at once and no video is requested.
        if (Global.Instance.FirstStrengthPlayer)
        {
            GiveStrength();
            return;
        }
        // Each request takes a new number, and the callback compares its own with the latest.
        // After two clicks the requests hold 1 and 2, so a result for 1 grants nothing.
        long use = ++_strengthUse;
        RequestVideo(ADType.PlayerStrenger, () =>
        {
            // Only for the offer still on screen: a late result after leaving the mine grants nothing.
            if (use == _strengthUse && _isInMontainArea && StrengthPlayerBtn is { } b && b.SceneObject.ActiveSelf && b.Interactable) GiveStrength();
        });
    }

    private void GiveStrength()
    {
        UIFunc.ShowSpecialTipOfWords(200236, 200237);
        var row = _strengthPlayerRow;
        GamePlayManager.Instance.BoostPlayer(ThePlayer, row);
        _strengthPlayerWord = 0;
        // Fractions of a second are cut off: a Duration of 30.9 counts 30 seconds.
        int n = (int)(row?.Duration ?? 0);
        _superMinerTimer = Countdown.Cancel(_superMinerTimer);
        if (StrengthPlayerText != null) StrengthPlayerText.Text = TimeUtils.FormatTime(n);
        ShowStrengthCountdown(true);
        _superMinerTimer = Countdown.Start(1f, n, 0f, k =>
        {
            if (StrengthPlayerText != null) StrengthPlayerText.Text = TimeUtils.FormatTime(n - k);
        }, () =>
        {
            _superMinerTimer = -1;
            WithdrawStrength();
        });
        // The offer's 60-second timer must go, or it would hide the button in the middle of the
        // boost.
        _strengthTimerId = Countdown.Cancel(_strengthTimerId);
        // A visible button that cannot be clicked is what StrengthOfferState reports as "Running".
        if (StrengthPlayerBtn != null) StrengthPlayerBtn.Interactable = false;
    }

    // The countdown's pill (the text's parent) shows only while the strength runs; before, the
    // button shows its offer.
    private void ShowStrengthCountdown(bool on) => StrengthPlayerText?.Transform.Parent?.SceneObject.SetActive(on);

    /// <summary>
    /// Ends an offer or a finished boost and restarts the cooldown from zero. It does not cancel
    /// timers; OnLeaveMountainArea does that itself.
    /// </summary>
    private void WithdrawStrength()
    {
        StrengthPlayerBtn?.SceneObject.SetActive(false);
        _canShowStrengthBtn = false;
        _strengthPlayerCD = 0;
    }

    /// <summary>
    /// What the strength offer shows now: "Offered" (clickable), "Running" (counting down), "Ready"
    /// (hidden, shown at the next entry into the mine once the map has the play) or "Hidden".
    /// </summary>
    internal string StrengthOfferState =>
        StrengthPlayerBtn is { } b && b.SceneObject.ActiveSelf ? (b.Interactable ? "Offered" : "Running")
        : _canShowStrengthBtn && GamePlayManager.Instance.IsStrengthPlayerUnlock ? "Ready" : "Hidden";

    /// <summary>
    /// Adds the elapsed seconds until they exceed TipsDuration; reaching it exactly is not enough.
    /// This just sets the permission, and the button itself appears at the next call of
    /// OfferStrength.
    /// </summary>
    private void StrengthCooldownStep(float seconds)
    {
        if (_canShowStrengthBtn) return;
        _strengthPlayerCD += seconds;
        if (_strengthPlayerRow != null && _strengthPlayerCD > _strengthPlayerRow.TipsDuration) _canShowStrengthBtn = true;
    }

    // ---- weapon trials ----

    private static bool OwnsWeapon(int id) => Global.Instance.GetWeapons().Contains(id);

    private void OnBigHammerWeaponTry()
    {
        if (Global.Instance.TryBigHammer) return;
        TimerManager.Instance.AddTimer(180f, 1, 180f, () =>
        {
            // Checked when the wait ends, since the player may have gained the hammer or left the
            // mine in those 180 seconds.
            if (!OwnsWeapon(BigHammerId) && _isInMontainArea)
            {
                BigHammerWeaponTry?.SceneObject.SetActive(true);
                if (!Global.Instance.HavedShowBigHammerBtn) Marker(BigHammerWeaponTry)?.SetActive(true);
                PlayerGear.TrialOffered(BigHammerId);
            }
            // Set even when nothing was shown, so that ShowWeaponUI can make the offer at the next
            // entry.
            _canShowBigHammerWeaponUI = true;
        });
    }

    /// <summary>
    /// Any id above the hammer's hides the guan dao's button, not just the guan dao's own id.
    /// ShowWeaponUI then works out again which trial can be offered.
    /// </summary>
    private void OnWeaponRefush(int id)
    {
        if (id == BigHammerId) BigHammerWeaponTry?.SceneObject.SetActive(false);
        else if (id > BigHammerId) GuanDaoWeaponTry?.SceneObject.SetActive(false);
        ShowWeaponUI();
    }

    /// <summary>
    /// Works in order: the hammer's offer, the display of a running hammer trial, then the guan
    /// dao's offer. The later steps may hide what the earlier ones showed.
    /// </summary>
    private void ShowWeaponUI()
    {
        var global = Global.Instance;
        if (_canShowBigHammerWeaponUI && !OwnsWeapon(BigHammerId) && !global.TryBigHammer)
        {
            BigHammerWeaponTry?.SceneObject.SetActive(true);
            if (!global.HavedShowBigHammerBtn) Marker(BigHammerWeaponTry)?.SetActive(true);
            PlayerGear.TrialOffered(BigHammerId);
        }
        if (_inBigHammerWeaponTime)
        {
            BigHammerWeaponTryLeftTime?.SceneObject.SetActive(true);
            if (!global.HavedShowGuanDaoBtn) Marker(GuanDaoWeaponTry)?.SetActive(true);
            PlayerGear.TrialOffered(GuanDaoId);
        }
        // The guan dao is offered from mountain level 3 on, and not to a player who owns it or has
        // already tried it.
        if (MountainSystem.Instance.MountainLevel < 3 || OwnsWeapon(GuanDaoId) || global.TryGuanDao) return;
        if (_inBigHammerWeaponTime)
        {
            // The guan dao waits until 180 seconds after the hammer trial ends: with 40 seconds
            // left, the timer runs for 220.
            float wait = _bigHammerUseLeftTime + 180f;
            TimerManager.Instance.AddTimer(wait, 1, wait, () =>
            {
                if (!_isInMontainArea) return;
                GuanDaoWeaponTry?.SceneObject.SetActive(true);
                GuanDaoWeaponTryLeftTime?.SceneObject.SetActive(false);
                BigHammerWeaponTry?.SceneObject.SetActive(false);
            });
        }
        else
        {
            // The guan dao takes the hammer's place, even if the hammer's button was switched on a
            // few lines above.
            BigHammerWeaponTry?.SceneObject.SetActive(false);
            GuanDaoWeaponTry?.SceneObject.SetActive(true);
            GuanDaoWeaponTryLeftTime?.SceneObject.SetActive(false);
        }
        // Comes after the branches because the one above switches this text off.
        if (_inGuanDaoWeaponTime) GuanDaoWeaponTryLeftTime?.SceneObject.SetActive(true);
    }

    private void OnWeaponTryClick(int weaponId)
    {
        var global = Global.Instance;
        bool hammer = weaponId == BigHammerId;
        // Nothing happens if the weapon is already in hand or its trial has been used.
        if (global.EquipedWeapon == weaponId || (hammer ? global.TryBigHammer : global.TryGuanDao)) return;
        var player = ThePlayer;
        player?.ChangeWeapon(weaponId);
        if (hammer) _inBigHammerWeaponTime = true;
        else _inGuanDaoWeaponTime = true;
        var text = hammer ? BigHammerWeaponTryLeftTime : GuanDaoWeaponTryLeftTime;
        var button = hammer ? BigHammerWeaponTry : GuanDaoWeaponTry;
        text?.SceneObject.SetActive(true);
        // The countdown takes the place of the parent's second child.
        if (text?.Transform.Parent is { ChildCount: > 1 } parent) parent.GetChild(1).SceneObject.SetActive(false);
        SoundVolumeModule.Instance.PlaySound(21, SoundVolumeModule.SceneGroup, false, 0);
        int n = Game.GetConstInt(ConstId.WeaponTrialSeconds) ?? 0;
        int left = n;
        _weaponTrialTimer = Countdown.Cancel(_weaponTrialTimer);
        // The tick writes first and then counts down: with n at 60, the first tick shows 60 and
        // stores 59 as the time left.
        _weaponTrialTimer = Countdown.Start(1f, n, 0f, _ =>
        {
            if (text != null) text.Text = TimeUtils.FormatTime(left);
            left--;
            _bigHammerUseLeftTime = left;
        }, () =>
        {
            _weaponTrialTimer = -1;
            button?.SceneObject.SetActive(false);
            if (hammer) _inBigHammerWeaponTime = false;
            else _inGuanDaoWeaponTime = false;
            // TrialOver names the weapon to hold next. The player is looked up afresh, because the
            // one from the click may be gone by now.
            ThePlayer?.ChangeWeapon(PlayerGear.TrialOver(weaponId));
        });
    }
}
