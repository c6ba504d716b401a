using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Assets;

namespace Tarrowin.Game.Tests;

/// <summary>The weapon screen on map 1's real weapon rows.</summary>
[Collection(GameCoreCollection.Name)]
public class WeaponScreenTests
{
    private static string Asset => AssetUtility.GetUIFormAsset("WeaponUI");

    private static WeaponUI Open()
    {
        BrenvoGames.Game.OpenForm("WeaponUI", "Default");
        return (WeaponUI)GameEntry.UI!.GetUIForm(Asset)!.Logic;
    }

    private static void Close(WeaponUI form) => form.Close(true);

    private static WeaponUIData Row(WeaponUI form, int id) => form.Rows.Single(r => r.Row.Id == id);

    private static int Cash => CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);

    [Theory]
    // weapon id, owned, equipped, level, state
    [InlineData(1, new[] { 1 }, 1, 1, GoodState.Equiped)]
    [InlineData(2, new[] { 1, 2 }, 1, 2, GoodState.CanEquip)]
    [InlineData(2, new[] { 1, 2 }, 2, 2, GoodState.Equiped)]
    [InlineData(3, new[] { 1 }, 1, 3, GoodState.CanBuy)]
    [InlineData(3, new[] { 1 }, 1, -2, GoodState.Lock)]
    [InlineData(3, new[] { 1, 3 }, 1, -2, GoodState.CanEquip)] // owned beats the lock
    public void ARowsStateComesFromWhatIsOwnedAndEquipped(int id, int[] owned, int equiped, int level, GoodState state) =>
        Assert.Equal(state, WeaponUI.StateOf(id, level, owned, equiped));

    [Fact]
    public void WeaponsBoughtWithCashOrAVideoAreOwnedAndEquippedAfterARestart()
    {
        string saves;
        using (var run = new WorldRun())
        {
            run.KeepSave = true;
            saves = run.SaveDir;
            var player = run.Scene.GetPlayer()!;
            var form = Open();
            var iron = Row(form, 2);
            Assert.Equal(GoodState.CanBuy, iron.State);
            Assert.Equal("7", iron.AreaValue!.Text); // a range of 0.7 shows as 7
            // The wooden pickaxe one starts with shows what it adds, as the table gives it.
            var wooden = Row(form, 1);
            Assert.Equal(("5", "5"), (wooden.DemageValue!.Text, wooden.AreaValue!.Text));
            Assert.False(iron.SpecialDec!.ActiveSelf);

            // Short of the price: nothing changes.
            CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, iron.Row.Amount - 1 - Cash, CostType.NONE);
            form.OnclickBtn(iron);
            Assert.Equal(GoodState.CanBuy, iron.State);
            Assert.Equal(iron.Row.Amount - 1, Cash);
            // Exactly the price is enough; the wallet ends at 0 and the pickaxe is equipped.
            CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, 1, CostType.NONE);
            form.OnclickBtn(iron);
            Assert.Equal(0, Cash);
            Assert.Equal(GoodState.Equiped, iron.State);
            Assert.Equal(GoodState.CanEquip, Row(form, 1).State);
            Assert.False(iron.Btn!.Interactable);

            // The big hammer by a video: owned, equipped, its trial flag set, event 165 with its id.
            var hammer = Row(form, 4);
            // Sold by video in this run: the world reads the way from the row, the card shows it.
            hammer.Row.Type = (int)GetItemWay.Video;
            hammer.Way = GetItemWay.Video;
            hammer.State = GoodState.CanBuy;
            var refreshed = new List<int>();
            using (GameEvents.WeaponRefush.Subscribe(GameEntry.Event, refreshed.Add))
            {
                form.OnclickBtn(hammer);
                if (AdManager.Instance!.HasPendingRequest) AdManager.Instance.HandleShowReawrdResult("AdSuccess");
                run.Seconds(0.1f);
            }
            Assert.Equal([2, 4], refreshed);
            Assert.True(Global.Instance.TryBigHammer);
            Assert.Equal(GoodState.Equiped, hammer.State);
            Assert.Equal(GoodState.CanEquip, iron.State);
            Close(form);
        }
        using (var again = new WorldRun(restartFrom: saves))
        {
            Assert.Equal([1, 2, 4], Global.Instance.GetWeapons());
            Assert.Equal(4, Global.Instance.EquipedWeapon);
            Assert.Equal(0, Cash);
            var form = Open();
            Assert.Equal(GoodState.Equiped, Row(form, 4).State);
            Assert.Equal(GoodState.CanEquip, Row(form, 2).State);
            Close(form);
        }
    }

    [Fact]
    public void AVideoAnsweredAfterTheScreenClosedUnlocksNothing()
    {
        using var run = new WorldRun();
        var form = Open();
        var drill = Row(form, 3);
        Assert.Equal(GetItemWay.Video, drill.Way);
        form.OnclickBtn(drill);
        bool pending = AdManager.Instance!.HasPendingRequest;
        Close(form);
        if (pending) AdManager.Instance.HandleShowReawrdResult("AdSuccess");
        Assert.True(!pending || !Global.Instance.GetWeapons().Contains(3));
    }
}
