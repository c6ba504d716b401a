using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

/// <summary>
/// The autoplayer's hand on the screen: it presses a button as the mouse would (down at the
/// button's middle in one frame, up the next, so the press goes through the event system, the
/// button's guard and its click sound), and only where the button is the top thing under that
/// point. While a screen covers the stick (nothing of the stick is under the thumb's places) it
/// answers the screen: the dialogs of the stalls, the mine and furnace signs, the lucky bag, the
/// detective, gifts and cards; any other covering screen is closed with its close button.
/// </summary>
public sealed partial class Autoplayer
{
    // Game seconds between two presses: more than a button's guard against a second tap.
    private const float TapRestSeconds = 0.6f;
    // A covering screen the autoplayer does not answer is closed after this long.
    private const float UnknownScreenSeconds = 3f;

    private Vector2? _pressedAt;
    private float _lastTapAt = float.NegativeInfinity;
    private float _coveredSince = -1;
    private bool _covered;
    private readonly List<UiRaycastResult> _hits = [];

    // Where a thumb rests to drag the stick: the lower half of the screen, off its edges.
    private static readonly Vector2[] ThumbPlaces = [new(0.5f, 0.3f), new(0.35f, 0.25f), new(0.65f, 0.25f), new(0.5f, 0.45f)];

    /// <summary>The press of the last frame is let go (the button clicks on release over it).</summary>
    private bool ReleaseTap(World world)
    {
        if (_pressedAt is not { } at) return false;
        world.Input.TouchUp(at);
        _pressedAt = null;
        return true;
    }

    /// <summary>
    /// Presses the button at its middle when it is shown, takes presses, and is the top thing
    /// under that point. The release comes with the next frame.
    /// </summary>
    private bool Tap(World world, Button? button, string what, float now)
    {
        if (!Pressable(world, button, out var at) || now - _lastTapAt < TapRestSeconds) return false;
        world.Input.TouchDown(at);
        _pressedAt = at;
        _lastTapAt = now;
        AutoplayFigures.Tapped(what, now);
        Tarrowin.Engine.Diagnostics.Log.Info($"autoplay: tap {what}");
        return true;
    }

    /// <summary>
    /// A rewarded video on the screen: watched until its claim button takes presses, then pressed.
    /// Game time stands still meanwhile, so the press waits for no rest between taps.
    /// </summary>
    private void WatchVideo(World world, Button claim, float now)
    {
        if (_task != "video shown") Tarrowin.Engine.Diagnostics.Log.Info("autoplay: watching a video");
        _task = "video shown";
        AutoplayFigures.SetTask(_task);
        if (!Pressable(world, claim, out var at)) return;
        world.Input.TouchDown(at);
        _pressedAt = at;
        _lastTapAt = now;
        AutoplayFigures.Tapped("RewardedVideo." + claim.SceneObject.Name, now);
        Tarrowin.Engine.Diagnostics.Log.Info("autoplay: tap the video's reward");
    }

    private bool Pressable(World world, Button? button, out Vector2 at)
    {
        at = default;
        if (!button.IsAlive() || !button!.SceneObject.ActiveInHierarchy || !button.IsActiveAndEnabled || !button.IsInteractable()) return false;
        if (button.SceneObject.GetComponent<RectTransform>() is not { } rect) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        at = (corners[0] + corners[2]) * 0.5f;
        if (at.X < 0 || at.Y < 0 || at.X > world.Input.ScreenWidth || at.Y > world.Input.ScreenHeight) return false;
        var top = world.GetService<UiSystem>().RaycastTop(at);
        return top.IsValid && Within(top.GameObject.Transform, button.Transform);
    }

    private static bool Within(Transform t, Transform root) => t == root || t.IsChildOf(root);

    /// <summary>Whether a drag from a thumb's place would land on the stick (no screen covers it).</summary>
    private bool StickReachable(World world, Tarrowin.Engine.Input.VirtualJoystick stick)
    {
        var ui = world.GetService<UiSystem>();
        foreach (var p in ThumbPlaces)
        {
            var top = ui.RaycastTop(new Vector2(p.X * world.Input.ScreenWidth, p.Y * world.Input.ScreenHeight));
            if (top.IsValid && Within(top.GameObject.Transform, stick.Transform)) return true;
        }
        return false;
    }

    /// <summary>
    /// Once a think: answers what the screens ask. True while a screen holds the hands (the stick
    /// is covered, or a press is being made), so the player does not walk meanwhile.
    /// </summary>
    private bool Screens(World world, Tarrowin.Engine.Input.VirtualJoystick stick, float now)
    {
        var ui = GameEntry.UI;
        if (ui == null) return false;
        bool covered = !StickReachable(world, stick);
        if (covered && !_covered) _coveredSince = now;
        _covered = covered;
        // The top screen first: a card over a dialog is answered before the dialog.
        var top = EscapeKey.TopTaker(ui);
        if (top != null && Answer(world, top, covered, now)) return true;
        if (covered)
        {
            if (top?.EscapeButton is { } close && now - _coveredSince > UnknownScreenSeconds)
                Tap(world, close, Name(top) + ".close", now);
            return true;
        }
        return MainScreenButtons(world, now) || OfferBubbles(world, now);
    }

    private static string Name(UIFormLogic form) => form.UIForm?.UIFormAssetName is { } a ? System.IO.Path.GetFileNameWithoutExtension(a) : form.GetType().Name;

    /// <summary>The press a screen asks for, made now; false when the screen asks for none.</summary>
    private bool Answer(World world, UGuiForm form, bool covered, float now)
    {
        string name = Name(form);
        Button? press = form switch
        {
            NewSceneForm gift => gift.btn_reward,
            HireReconnoiterUI hire => hire.BtnHire,
            ReconnoiterResultUI result => result.GMButtonGot,
            ReconnoiterUI countdown => countdown.BtnClose,
            MineUpSuccess card => card.EnterBtn,
            MineUpUi mine => MineUpgrade(mine),
            MeltingFurnaceUpUI furnace => FurnaceUpgrade(furnace),
            MeatShopUI stall => MeatPurchase(stall, now),
            LuckyBagUI bag => _videosPay ? bag.VideoBtn : bag.CloseBtn,
            MiningBuffUI buff => _videosPay ? buff.VideoBtn : buff.CloseBtn,
            OfflineRewardUI offline => _videosPay ? offline.VideoBtn : offline.CloseBtn,
            WondersPanel wonders => wonders.CloseBtn,
            IllustratedHandbookTipUI card => card.CloseBtn,
            _ => null,
        };
        if (press == null) return false;
        // A screen that does not cover the stick (one that stands beside play) is answered too.
        Tap(world, press, name + "." + press.SceneObject.Name, now);
        return covered || _pressedAt != null;
    }

    /// <summary>The mine's upgrade: bought when the sign offers it and the wallet holds its price; otherwise closed.</summary>
    private static Button? MineUpgrade(MineUpUi form)
    {
        var next = GameEntry.DataTable?.GetDataTable<TBMineLevel>()?.GetDataRow(MountainSystem.Instance.MountainLevel + 1);
        bool buy = form.CanUpgrade && next != null && CurrencyModule.Instance.IsEnoughCurrency((GetItemWay)next.CostType, next.Cost);
        return buy ? form.UpBtn : form.CloseBtn;
    }

    /// <summary>The furnace's upgrade: bought when the cash is there beside what the next pay spot asks; otherwise closed.</summary>
    private Button? FurnaceUpgrade(MeltingFurnaceUpUI form)
    {
        var next = GameEntry.DataTable?.GetDataTable<TBSmelter>()?.GetDataRow(form.ShownLevel + 1);
        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        bool buy = next != null && cash >= next.Spent + _nextSpotCash;
        return buy ? form.UpBtn : form.CloseBtn;
    }

    /// <summary>The meat stall: as many pieces as a kitchen waits for (at least one, as far as the hands and the cash go), then buy.</summary>
    private Button? MeatPurchase(MeatShopUI form, float now)
    {
        int want = Math.Clamp(_meatWanted, 1, Math.Max(1, form.Max));
        if (form.Count < want && form.BtnAdd is { } add && add.IsInteractable() && form.BtnBuy is { } buy && buy.IsInteractable()) return add;
        if (form.BtnBuy is { } b && b.IsInteractable())
        {
            _stallsTried.Add(_stallVisiting);
            return b;
        }
        if (form.Count > 1) return form.BtnSub;
        // Nothing can be bought now (the cash went elsewhere, the hands are full): the stall waits a while.
        RestStall(_stallVisiting, now);
        return form.BtnClose;
    }

    /// <summary>The main screen's offers: the customer boost, the detective, the investigation's end.</summary>
    private bool MainScreenButtons(World world, float now)
    {
        if (MainScreenDebugCommands.CurrentMainForm() is not { } main) return false;
        var boost = StrengthenCustomerManager.Instance;
        if (boost.StrengthenCurrentState == StrengthenState.CanClick && (boost.IsFirst || _videosPay)
            && Tap(world, main.StrengerCustomerBtn, "MainUI.StrengerCustomerBtn", now))
        {
            AutoplayFigures.BoostsTaken++;
            return true;
        }
        if (_videosPay && main.Detective is { } detective && Tap(world, detective, "MainUI.Detective", now)) return true;
        return false;
    }

    /// <summary>A live offer bubble over a customer or a pile: its video pays (only when videos pay).</summary>
    private bool OfferBubbles(World world, float now)
    {
        if (!_videosPay || RichManTaxDebugCommands.Current() is not { } layer) return false;
        foreach (var bubble in layer.Bubbles)
            if (!bubble.NeedRemove && !bubble.IsTimeOver && Tap(world, bubble.Button, "RichManTaxUI." + bubble.prefabName, now)) return true;
        return false;
    }
}
