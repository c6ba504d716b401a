using System.Globalization;
using BrenvoSdk;

namespace BrenvoGames;

/// <summary>
/// The shop steps of the goods for sale: paying a price in the way's currency (the world's own
/// purchases do, <see cref="PlayerGear"/>'s and the meat stall's, which store what was bought in
/// the same call), and asking for a rewarded video whose result counts only while the asker (the
/// skin, weapon and mine-buff screens) still wants it.
/// </summary>
public static class GoodsPurchase
{
    public const int WordVideoFailed = 65, WordNoMoney = 200091;
    public const int VibrateNoMoney = 1005, VibrateVideoFailed = 1004;

    /// <summary>
    /// Takes <paramref name="amount"/> of the way's currency (exactly the amount held is enough)
    /// and returns true; short of it, the device buzzes, a tip says so and nothing changes. The
    /// caller stores what was bought in the same call, so one save carries the wallet and it.
    /// </summary>
    internal static bool TryPay(GetItemWay way, int amount, CostType reason)
    {
        var wallet = CurrencyModule.Instance;
        if (!wallet.IsEnoughCurrency(way, amount))
        {
            VibrateManager.Instance.Vibration(VibrateNoMoney);
            UIFunc.ShowSpecialTipOfWords(WordNoMoney);
            return false;
        }
        wallet.AddCurrency(way, -amount, reason);
        return true;
    }

    /// <summary>
    /// Asks for a rewarded video for <paramref name="placement"/>. A success runs
    /// <paramref name="watched"/> and a failure tells the player, each only while
    /// <paramref name="stillWanted"/> holds (the screen still open, the item still for sale).
    /// </summary>
    public static void AskVideo(ADType placement, Func<bool> stillWanted, Action watched)
    {
        var ads = AdManager.Instance;
        if (ads == null)
        {
            VideoFailed();
            return;
        }
        ads.ShowRewardedAd(Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture), placement, result =>
        {
            if (!stillWanted()) return;
            if (result == RewardedVideoResult.Success) watched();
            else if (result == RewardedVideoResult.Fail) VideoFailed();
        });
    }

    public static void VideoFailed()
    {
        UIFunc.ShowSpecialTipOfWords(WordVideoFailed);
        VibrateManager.Instance.Vibration(VibrateVideoFailed);
    }
}
