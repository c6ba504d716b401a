using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>One displayed row of a pay spot: its copy of a row template, the icon and amount it shows, and the cost row behind it.</summary>
public sealed class TradeAreaUiData
{
    public SceneObject? Entity;
    public Image? Icon;
    public Label? CurrencyText;
    public int Cost;
    public TradeAreaData TradeAreaDatas = new();

    private int _shownCount = -1;

    public void InitIcon(string iconName, GetItemWay way)
    {
        if (TradeAreaDatas.Count == 0 && Entity.IsAlive()) Entity!.SetActive(false);
        if (Icon == null) return;
        LoadImageTool.LoadImage(Icon, iconName, false);
        float scale = way == GetItemWay.Ore ? 0.6f : 0.5f;
        Icon.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    public void RefreshText()
    {
        if (CurrencyText == null || _shownCount == TradeAreaDatas.Count) return;
        _shownCount = TradeAreaDatas.Count;
        CurrencyText.Text = UIFunc.ShiftNum(TradeAreaDatas.Count);
    }

    /// <summary>Writes the row's count into the record of the unlock point it belongs to.</summary>
    public void RefreshUnlockData(UnlockData? unlockData)
    {
        if (unlockData?.LockData == null || unlockData.UnlockBase == null) return;
        unlockData.LockData.CurrentLockChangeValue(unlockData.UnlockBase.Id, TradeAreaDatas.Way, TradeAreaDatas.Count, TradeAreaDatas.CostOne);
    }
}
