/*
 * Drives the ClothUI screen inside a booted world and checks its card states, purchases by cash
 * and by video, bonus texts, language change and turning preview. A test starts a WorldRun first,
 * because the helpers reach the form, the wallet and the stored skins through static instances and
 * are not handed a run. Skins are stored before Open, since opening is the moment the states are
 * derived. A tap on a card only selects it; OnClickBtn then acts on the selected card. The restart
 * tests keep the first run's save folder and boot another run from it.
 */
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>The skin screen on map 1's real skin rows: 10001 worn from the start, 10002 for 800 cash, 10003 for three videos, 10004 for 3000 cash.</summary>
[Collection(GameCoreCollection.Name)]
public class SkinScreenTests
{
    /// <summary>
    /// These are table row ids, matched against Row.Id. A card also has its own ID, which is what
    /// CurrentCenterIndex is compared with, so the two must not be swapped.
    /// </summary>
    private const int Chef = 10001, Sailor = 10002, Pirate = 10003, Astronaut = 10004;

    /// <summary>
    /// GetUIForm finds a form by its asset path, while OpenForm takes the short name, so this and
    /// Open must name the same form.
    /// </summary>
    private static string Asset => AssetUtility.GetUIFormAsset("ClothUI");

    /// <summary>
    /// No game time passes between opening and looking up the form, so the screen has to be
    /// registered by the time OpenForm returns.
    /// </summary>
    private static ClothForm Open()
    {
        BrenvoGames.Game.OpenForm("ClothUI", "Default");
        return (ClothForm)GameEntry.UI!.GetUIForm(Asset)!.Logic;
    }

    /// <summary>
    /// Single throws when no card or more than one has the id, so each lookup also checks that the
    /// row got exactly one card.
    /// </summary>
    private static ClothUIData Card(ClothForm form, int id) => form.Cards.Values.Single(c => c.Row.Id == id);

    private static int Cash => CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);

    /// <summary>
    /// The wallet is changed by adding a difference, which may be negative: with 799 in it,
    /// SetCash(800) adds 1.
    /// </summary>
    private static void SetCash(int value) => CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, value - Cash, CostType.NONE);

    // Sprites load over a frame or two.
    private static string? Sprite(WorldRun run, Component? c)
    {
        run.Seconds(0.1f);
        // A missing component or Image gives null instead of throwing, so the caller's
        // Assert.Equal reports the mismatch.
        return c?.SceneObject.GetComponent<Image>()?.SpriteName;
    }

    /// <summary>
    /// Without a pending request this does nothing, so a test that next expects a higher count also
    /// proves that the button asked for a video.
    /// </summary>
    private static void Video(string result)
    {
        if (AdManager.Instance!.HasPendingRequest) AdManager.Instance.HandleShowReawrdResult(result);
    }

    /// <summary>
    /// In the third row the sailor and the pirate are owned and the pirate is worn: the pirate is
    /// Equiped, the chef and the sailor drop to CanEquip, and the unowned astronaut stays CanBuy.
    /// </summary>
    [Theory]
    // owned besides the chef, worn, then the states of chef, sailor, pirate, astronaut
    [InlineData(new int[0], Chef, GoodState.Equiped, GoodState.CanBuy, GoodState.CanBuy, GoodState.CanBuy)]
    [InlineData(new[] { Sailor }, Chef, GoodState.Equiped, GoodState.CanEquip, GoodState.CanBuy, GoodState.CanBuy)]
    [InlineData(new[] { Sailor, Pirate }, Pirate, GoodState.CanEquip, GoodState.CanEquip, GoodState.Equiped, GoodState.CanBuy)]
    [InlineData(new[] { Astronaut }, Astronaut, GoodState.CanEquip, GoodState.CanBuy, GoodState.CanBuy, GoodState.Equiped)]
    public void EachOpeningDerivesTheCardsStatesAndSelectsTheWornSkin(int[] owned, int worn, GoodState chef, GoodState sailor, GoodState pirate, GoodState astronaut)
    {
        using var run = new WorldRun();
        foreach (var id in owned) Global.Instance.AddSkin(id, 0);
        Global.Instance.EquipedSkin = worn;
        var form = Open();
        // The ids are listed in the order of the expected states, so the check does not depend on
        // the order of the Cards dictionary.
        Assert.Equal([chef, sailor, pirate, astronaut], new[] { Chef, Sailor, Pirate, Astronaut }.Select(id => Card(form, id).State));
        // The skin screen never locks a card; exactly one is worn and it is the selected one.
        Assert.DoesNotContain(form.Cards.Values, c => c.State == GoodState.Lock);
        // The selected and the worn card must be the very objects held in Cards, not equal copies,
        // because later clicks change their state in place.
        Assert.Same(Card(form, worn), form.CurrentData);
        Assert.Same(Card(form, worn), form.EquipData);
        Assert.Equal(Card(form, worn).ID, form.Control!.CurrentCenterIndex);
        Assert.Single(form.Cards.Values, c => c.BgOne!.ActiveSelf);
        // Owned cards show no price; the others show their way's badge.
        foreach (var c in form.Cards.Values)
        {
            // The pirate, sold for videos, shows only the Video badge while it can be bought. Once
            // it is owned, priced is false and both badges must be hidden.
            bool priced = c.State == GoodState.CanBuy;
            Assert.Equal(priced && c.Way == GetItemWay.Video, c.Video!.ActiveSelf);
            Assert.Equal(priced && c.Way == GetItemWay.Cash, c.Currency!.ActiveSelf);
        }
        form.Close(true);
    }

    [Fact]
    public void AStoredWornSkinThatIsNoSkinOfTheTableFallsBackToTheFirstAndTheScreenStillCloses()
    {
        using var run = new WorldRun();
        Global.Instance.EquipedSkin = 99999;
        var form = Open();
        Assert.Same(Card(form, Chef), form.EquipData);
        Assert.Equal(GoodState.Equiped, Card(form, Chef).State);
        // Opening also writes the fallback back to the stored choice, so 99999 is gone before the
        // screen closes.
        Assert.Equal(Chef, Global.Instance.EquipedSkin);
        form.Close(true);
        // The player's model is read only after some time has passed since the close, here and in
        // the other tests that check it.
        run.Seconds(0.5f);
        Assert.Equal("Player_Default", run.Scene.GetPlayer()!.PrefabName);
    }

    [Theory]
    [InlineData(GoodState.Equiped, GetItemWay.Cash, "Common/comm_btn_hs", "comm_btn_hs_matyzb")]
    [InlineData(GoodState.CanEquip, GetItemWay.Video, "Common/comm_btn_yl", "comm_btn_yl_matzb")]
    [InlineData(GoodState.CanBuy, GetItemWay.Video, "Common/comm_btn_b", "comm_btn_b_matmfjs")]
    [InlineData(GoodState.CanBuy, GetItemWay.Cash, "Common/comm_btn_l", "comm_btn_l_matgm")]
    [InlineData(GoodState.CanBuy, GetItemWay.Ore, null, null)]
    [InlineData(GoodState.CanBuy, GetItemWay.Free, null, null)]
    [InlineData(GoodState.Lock, GetItemWay.Cash, null, null)]
    public void TheActionButtonsLookFollowsTheCard(GoodState state, GetItemWay way, string? face, string? caption)
    {
        var art = ClothForm.ButtonArt(state, way);
        // When ButtonArt returns null, both compared values are null. That is how the Ore, Free
        // and Lock rows state that the button has no art.
        Assert.Equal(face, art?.Face);
        // Only the part after the first slash of the caption's path is compared, so the folder in
        // front of it may differ without failing the test.
        Assert.Equal(caption, art?.Caption?.Split('/')[1]);
    }

    [Fact]
    public void ASkinBoughtWithCashIsOwnedAndWornAfterARestartAndThePlayerWearsItOnClose()
    {
        // Declared outside the using block because the second run needs the path after the first
        // run has been disposed.
        string saves;
        using (var run = new WorldRun())
        {
            // Set before the run ends, since the second run boots from this same folder.
            run.KeepSave = true;
            saves = run.SaveDir;
            var player = run.Scene.GetPlayer()!;
            var form = Open();
            var sailor = Card(form, Sailor);
            Assert.Equal("800", sailor.Count!.Text);
            // The tap selects and centres the sailor but buys nothing; the purchase waits for
            // OnClickBtn.
            form.OnClickItemBtn(sailor);
            Assert.Same(sailor, form.CurrentData);
            Assert.Equal(sailor.ID, form.Control!.CurrentCenterIndex);
            Assert.Equal("comm_btn_l", Sprite(run, form.Btn));

            // One short of the price: nothing changes.
            SetCash(799);
            form.OnClickBtn();
            Assert.Equal(GoodState.CanBuy, sailor.State);
            Assert.Equal(799, Cash);
            Assert.DoesNotContain(Sailor, Global.Instance.GetSkins());

            // Exactly the price is enough: the wallet ends at 0, the skin is owned and worn, its badge gone.
            SetCash(800);
            form.OnClickBtn();
            Assert.Equal(0, Cash);
            Assert.Equal(GoodState.Equiped, sailor.State);
            Assert.Equal(GoodState.CanEquip, Card(form, Chef).State);
            Assert.Equal(Sailor, Global.Instance.EquipedSkin);
            Assert.False(sailor.Currency!.ActiveSelf);
            Assert.Equal("comm_btn_hs", Sprite(run, form.Btn));
            // Worn only in the stored choice until the screen closes.
            Assert.Equal("Player_Default", player.PrefabName);

            // The action button on the worn card does nothing.
            form.OnClickBtn();
            Assert.Equal(GoodState.Equiped, sailor.State);
            // A second charge would show here as a balance other than 0.
            Assert.Equal(0, Cash);

            form.Close(true);
            run.Seconds(0.5f);
            Assert.Equal("Player_Sailor", player.PrefabName);
        }
        using (var again = new WorldRun(restartFrom: saves))
        {
            // The lists are compared in order: the chef from the start comes first, then the
            // bought sailor.
            Assert.Equal([Chef, Sailor], Global.Instance.GetSkins());
            Assert.Equal(Sailor, Global.Instance.EquipedSkin);
            Assert.Equal(0, Cash);
            var form = Open();
            Assert.Equal(GoodState.Equiped, Card(form, Sailor).State);
            Assert.Same(Card(form, Sailor), form.CurrentData);
            form.Close(true);
        }
    }

    [Fact]
    public void VideosAreCountedAcrossARestartAndTheLastOneUnlocksAndWearsTheSkin()
    {
        string saves;
        using (var run = new WorldRun())
        {
            run.KeepSave = true;
            saves = run.SaveDir;
            var form = Open();
            var pirate = Card(form, Pirate);
            Assert.Equal("0/3", pirate.VideoText!.Text);
            form.OnClickItemBtn(pirate);
            Assert.Equal("comm_btn_b", Sprite(run, form.Btn));

            form.OnClickBtn();
            Video("AdSuccess");
            Assert.Equal("1/3", pirate.VideoText.Text);
            // A second result for the same request grants nothing more.
            Video("AdSuccess");
            Assert.Equal("1/3", pirate.VideoText.Text);
            // A failed video keeps the count.
            form.OnClickBtn();
            Video("AdFail");
            // GetSkinVideoCount gives the videos still to watch, not those watched: after one of
            // three it returns 2 while the card reads 1/3.
            Assert.Equal(2, Global.Instance.GetSkinVideoCount(Pirate));
            // A video answered after the screen closed counts for nothing.
            form.OnClickBtn();
            // Read before the close, so the check below knows whether a request was really open
            // when the screen went away.
            bool pending = AdManager.Instance!.HasPendingRequest;
            form.Close(true);
            Video("AdSuccess");
            // With a request open before the close, the late success must leave 2 videos to go.
            // With none open there was nothing to answer, and the check passes.
            Assert.True(!pending || Global.Instance.GetSkinVideoCount(Pirate) == 2);
            run.Seconds(0.5f);
        }
        using (var again = new WorldRun(restartFrom: saves))
        {
            Assert.Equal(2, Global.Instance.GetSkinVideoCount(Pirate));
            var form = Open();
            var pirate = Card(form, Pirate);
            // The text is rebuilt from the stored remainder: 3 needed less 2 left gives 1/3.
            Assert.Equal("1/3", pirate.VideoText!.Text);
            form.OnClickItemBtn(pirate);
            form.OnClickBtn();
            Video("AdSuccess");
            Assert.Equal("2/3", pirate.VideoText.Text);
            // Two of three videos are not enough, so the skin must still be for sale before the
            // last one is played.
            Assert.Equal(GoodState.CanBuy, pirate.State);
            form.OnClickBtn();
            Video("AdSuccess");
            Assert.Equal(GoodState.Equiped, pirate.State);
            Assert.Equal(Pirate, Global.Instance.EquipedSkin);
            Assert.Contains(Pirate, Global.Instance.GetSkins());
            Assert.False(pirate.Video!.ActiveSelf);
            Assert.Equal("comm_btn_hs", Sprite(again, form.Btn));
            form.Close(true);
            // The flag belongs to a single run, so this one has to set it as well before it ends;
            // the third run boots from the same folder.
            again.KeepSave = true;
        }
        // The last video and the skin it earned were stored together.
        using (var third = new WorldRun(restartFrom: saves))
        {
            Assert.Contains(Pirate, Global.Instance.GetSkins());
            Assert.Equal(Pirate, Global.Instance.EquipedSkin);
        }
    }

    /// <summary>
    /// Nonzero values fill the two lines in the order ATK, Ranger, ATKSpeed, Absorb, with zeros
    /// skipped. A lone speed of 12.5 therefore lands in the first line, and 10 for both ATK and
    /// Absorb gives attack first and pick-up range second. Three or four nonzero values hide both
    /// lines.
    /// </summary>
    [Theory]
    // ATK, Ranger, ATKSpeed, Absorb; the lines shown and their texts
    [InlineData(0f, 0f, 0f, 0f, false, false, null, null)]
    [InlineData(0f, 0f, 12.5f, 0f, true, false, "Attack speed 12.5%", null)]
    [InlineData(10f, 0f, 0f, 10f, true, true, "Attack 10%", "Pick-up range 10%")]
    [InlineData(0f, 20f, 15f, 0f, true, true, "Attack range 20%", "Attack speed 15%")]
    [InlineData(5f, 6f, 7f, 0f, false, false, null, null)]
    [InlineData(5f, 6f, 7f, 8f, false, false, null, null)]
    public void ACardShowsItsBonusesOnlyWhenItHasOneOrTwo(float atk, float ranger, float speed, float absorb, bool first, bool second, string? one, string? two)
    {
        using var run = new WorldRun();
        var form = Open();
        // The row is changed after the screen has opened with the chef selected, so the tap on the
        // astronaut is what makes the screen read the new values.
        var card = Card(form, Astronaut);
        (card.Row.ATK, card.Row.Ranger, card.Row.ATKSpeed, card.Row.Absorb) = (atk, ranger, speed, absorb);
        form.OnClickItemBtn(card);
        // The caption is a sibling of the value label, named Text under the same parent. Joining
        // the two gives, for example, "Attack" and "10%" as "Attack 10%".
        string Line(Label value) => value.Transform.Parent!.Find("Text")!.SceneObject.GetComponent<Label>()!.Text + " " + value.Text;
        // The parent is what gets shown or hidden, so caption and value disappear together.
        Assert.Equal(first, form.DecOne!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(second, form.DecTwo!.Transform.Parent!.SceneObject.ActiveSelf);
        // A null text stands for a hidden line, whose label content does not matter.
        if (one != null) Assert.Equal(one, Line(form.DecOne));
        if (two != null) Assert.Equal(two, Line(form.DecTwo));
        Assert.Equal("A mining expert from outer space.", form.DecThree!.Text);
        Assert.Equal("Astronaut", form.NameText!.Text);
        form.Close(true);
    }

    [Fact]
    public void WearingAnOwnedSkinFromItsCardIsCentredAndSelectedAtTheNextOpening()
    {
        using var run = new WorldRun();
        Global.Instance.AddSkin(Astronaut, 0);
        var player = run.Scene.GetPlayer()!;
        var form = Open();
        var astronaut = Card(form, Astronaut);
        form.OnClickItemBtn(astronaut);
        Assert.Equal("comm_btn_yl", Sprite(run, form.Btn));
        form.OnClickBtn();
        Assert.Equal(GoodState.Equiped, astronaut.State);
        Assert.Equal(GoodState.CanEquip, Card(form, Chef).State);
        // Another card is looked at; the chef is shown but the astronaut stays worn.
        form.OnClickItemBtn(Card(form, Chef));
        form.Close(true);
        run.Seconds(0.5f);
        Assert.Equal("Player_Astronaut", player.PrefabName);

        // Opened again after a change of language: the same cards, their names in the new one.
        Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.ChineseSimplified);
        // The finally block puts English back even when an assertion fails, so the changed
        // language does not outlast this check.
        try
        {
            var again = Open();
            // The form object is reused, so its earlier selection, the chef, could linger. The
            // checks below prove that opening selects the worn astronaut again.
            Assert.Same(form, again);
            Assert.Same(astronaut, again.CurrentData);
            Assert.Equal(astronaut.ID, again.Control!.CurrentCenterIndex);
            Assert.Single(again.Cards.Values, c => c.BgOne!.ActiveSelf);
            Assert.Equal("海盗", Card(again, Pirate).NameText!.Text);
            again.Close(true);
        }
        finally { Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.English); }
    }

    [Fact]
    public void ThePreviewTurnsWhileOpenAndIsTornDownOnCloseWithTheModelBackInItsPool()
    {
        using var run = new WorldRun();
        var store = run.World.GetService<RenderTextureStore>();
        var form = Open();
        // ToList takes the entities now. A lazy query would run only at the comparison after the
        // second opening and would then compare the cards with themselves.
        var cards = form.Cards.Values.Select(c => c.Entity).ToList();
        var preview = form.Preview;
        Assert.Equal("Player_Default", preview.ModelName);
        Assert.NotNull(preview.Preview?.Camera);
        // The texture's name is also its key in the store, so it is kept to check after the close
        // that the entry is gone.
        string texture = preview.GetCameraModelTexture()!;
        Assert.Equal(texture, form.modelImg!.Texture);
        Assert.True(store.TryGet(texture, out _));
        var model = preview.Model!;
        var body = model.Transform.Find("Model")!;
        Assert.All(body.SceneObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(LayerTools.UI, r.SceneObject.Layer));

        float before = preview.Angle;
        run.Seconds(0.5f);
        // Half a second should turn the model by 0.5 times TurnSpeed; the limits of 0.4 and 0.6
        // leave room for frame steps.
        Assert.InRange(preview.Angle - before, ClothModel.TurnSpeed * 0.4f, ClothModel.TurnSpeed * 0.6f);

        // Switching cards keeps the camera and hands the earlier model back.
        var camera = preview.Preview!.Camera;
        form.OnClickItemBtn(Card(form, Sailor));
        Assert.Equal("Player_Sailor", preview.ModelName);
        Assert.Same(camera, preview.Preview!.Camera);
        // The default model counts as idle in its pool only once the preview has given it back.
        Assert.True(SimplePool.Instance.GetPool("Player_Default")!.IdleCount > 0);
        // Back with its own layers: a player wearing that skin is drawn by the map camera.
        Assert.All(body.SceneObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.NotEqual(LayerTools.UI, r.SceneObject.Layer));

        form.Close(true);
        run.Seconds(0.5f);
        Assert.Null(preview.Preview);
        Assert.Equal("", preview.ModelName);
        Assert.False(camera!.IsAlive());
        Assert.False(store.TryGet(texture, out _));

        // A second opening reuses the cards.
        var again = Open();
        // Equal entities in the same order show that the second opening built no new cards.
        Assert.Equal(cards, again.Cards.Values.Select(c => c.Entity));
        Assert.NotNull(again.Preview.Preview);
        again.Close(true);
    }
}
