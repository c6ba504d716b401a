/*
 * Follows handbook entries from their unlock to the stored record, the sign, the tip card and the
 * browser. HandbookTests boots the game on a few rows of its own and drives the
 * IllustratedHandbookManager singleton, whose Record maps an entry's id to whether it is still
 * marked as new, and whose NeedShow queues the cards to open. The record is also kept as JSON in a
 * Global cache, which Init reads back, so calling Init again plays the part of a restart.
 * HandbookCardTests runs on the full table instead and measures the layout of each card.
 */
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>
/// A boot with a small handbook: point 10001 lists entries 1, 2 and 3 (2 without a tip window),
/// apples (1001) and corn (1002, no window) are goods entries, character 4 an image entry;
/// the window delay (constant 37) is 2 s. Every analytics event is recorded.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class HandbookTests : IDisposable
{
    private readonly FixtureData _data = new();
    private readonly TempFolder _saves = new("tarrowin-handbook-");
    private readonly GameRun _run;
    private readonly RecordingHost _host = new();
    /// <summary>
    /// Counts only the sign events that switch the sign on; those that switch it off are ignored by
    /// the handler in the constructor.
    /// </summary>
    private int _signs;

    /// <summary>
    /// The rows have to be in place before Boot, which loads the tables. The recording host goes in
    /// before the main scene is reached, and its list is emptied last, so that the tests count only
    /// what they cause themselves.
    /// </summary>
    public HandbookTests()
    {
        _data.Row("UnlockBase", 10001, ("MapID", "1"), ("Archives", "1|2|3"));
        _data.Row("UnlockBase", 10002, ("MapID", "1"));
        _data.Row("archives", 1, ("ItemType", "1"), ("Trigger", "1"), ("Windows", "1"));
        _data.Row("archives", 2, ("ItemType", "1"), ("Trigger", "1"), ("Windows", "0"));
        _data.Row("archives", 3, ("ItemType", "1"), ("Trigger", "1"), ("Windows", "1"));
        // Goods and images are unlocked by their ItemId but recorded under the row's id: good 1001
        // becomes entry 101 and character 4 becomes entry 301.
        _data.Row("archives", 101, ("ItemId", "1001"), ("ItemType", "2"), ("Trigger", "2"), ("Windows", "1"));
        _data.Row("archives", 102, ("ItemId", "1002"), ("ItemType", "2"), ("Trigger", "2"), ("Windows", "0"));
        _data.Row("archives", 301, ("ItemId", "4"), ("ItemType", "4"), ("Trigger", "3"), ("Windows", "1"));
        _data.Row("Const", 37, ("Value", "2"));
        _run = GameRun.Boot(_data, _saves.Path, newGame: true);
        BrenvoSdk.HostServices.Of(_run.World).Bridge = _host;
        Assert.True(_run.RunUntilMain());
        _run.Seconds(0.1f);
        GameEvents.IllustratedHandbookSign.Subscribe(GameEntry.Event, shown => { if (shown) _signs++; });
        _host.Events.Clear();
    }

    private static IllustratedHandbookManager Book => IllustratedHandbookManager.Instance;

    public void Dispose()
    {
        // The run ends before its data and its save folder are removed, because it works on both
        // until then.
        _run.Quit();
        _data.Dispose();
        _saves.Dispose();
    }

    /// <summary>
    /// Counts since the constructor cleared the list; one event is expected for each entry that is
    /// newly recorded.
    /// </summary>
    private int Reported() => _host.EventsNamed("UnlockArchives").Count();

    [Fact]
    public void APointsEntriesAreRecordedAndTheAnnouncedOnesOpenOneAfterAnotherAfterTheDelayAndTheFirstTour()
    {
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockPoint, 10001);
        Assert.Equal([1, 2, 3], Book.Record.Keys);
        Assert.All(Book.Record.Values, Assert.True);
        // true means recorded and not yet viewed; viewing an entry turns it to false and doesn't
        // remove it.
        Assert.Equal("{\"1\":true,\"2\":true,\"3\":true}", Global.Instance.GetStringCache("Player.IllustratedHandbook", ""));
        Assert.Equal(3, Reported());
        // Entry 2 has no tip window, so it is recorded and reported like the others but never
        // joins the queue.
        Assert.Equal([1, 3], Book.NeedShow);
        Assert.Equal(0, Book.WindowsOpened);

        Book.RefreshShowTime(5f, false); // the unlock's first camera tour decides the extra delay
        // The second, shorter time must not count. The card is due at 5 + 2 = 7 s, between the two
        // checks at 6.9 and 7.1 s; with 3.6 it would open at 5.6 s, and with both added at 10.6 s.
        Book.RefreshShowTime(3.6f, false);
        Book.DalayShow();
        _run.Seconds(6.9f);
        // One sign for the whole batch of three entries, raised before any card is open.
        Assert.Equal(1, _signs);
        Assert.Equal(0, Book.WindowsOpened);
        _run.Seconds(0.2f);
        Assert.Equal(1, Book.WindowsOpened);
        Assert.True(Book.IsFormManager);

        Book.GetShowIllustratedHandbook(); // the first window closes: the second opens at once
        Assert.Equal(2, Book.WindowsOpened);
        // The entry on screen stays in the queue until its card closes, so 3 is still listed while
        // its window is open. The next call removes it and, with nothing left, ends the series.
        Assert.Equal([3], Book.NeedShow);
        Book.GetShowIllustratedHandbook();
        Assert.Empty(Book.NeedShow);
        Assert.False(Book.IsFormManager);

        // Entries already in the record are passed over, and a point with an empty list adds
        // nothing, so the number of reports stays at 3.
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockPoint, 10001);
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockPoint, 10002); // lists none
        Assert.Equal(3, Reported());
    }

    [Fact]
    public void TheFirstGoodOfAKindOpensItsWindowAtOnceAndOnlyOnceAndAnEntryWithoutWindowRaisesTheSign()
    {
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.Get, 1001);
        // No frame has run since the unlock: goods skip the delay that an unlocked point's cards
        // wait for.
        Assert.Equal(1, Book.WindowsOpened);
        Book.GetShowIllustratedHandbook();
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.Get, 1001);
        Assert.Equal(1, Book.WindowsOpened);
        Assert.Equal(1, Reported());

        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.Get, 1002);
        Assert.Equal(1, Book.WindowsOpened);
        Assert.True(Book.Record[102]);
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockImage, 4);
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockImage, 99); // no entry
        // Good 2001 has no entry, so like image 99 it is ignored without an error.
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.Get, 1001 + 1000);
        _run.Seconds(0.1f);
        // Three new entries (101, 102 and 301) give three signs; the repeated good and the two
        // unknown ids give none. Only 101 and 301 have a window, hence two openings.
        Assert.Equal(3, _signs);
        Assert.Equal(2, Book.WindowsOpened);
        Assert.Equal([101, 102, 301], Book.Record.Keys);
        var tabs = Book.GetDataFromType();
        Assert.Equal([101, 102], tabs[IllustratedHandbookType.Crop].Select(d => d.ID));
        Assert.All(tabs[IllustratedHandbookType.Crop], d => Assert.True(d.IsUnlock));
    }

    [Fact]
    public void AfterARestartEntriesKeepTheirMarksAndAViewedEntryIsStoredAsSeen()
    {
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockPoint, 10001);
        // Marks entry 2 as viewed and writes the record; Init then has to rebuild the same state
        // from that stored text.
        Book.SaveUnlockList(2);
        Book.Init(); // as a restart loads it
        var points = Book.GetDataFromType()[IllustratedHandbookType.Point];
        // IsShow carries the new mark, while IsUnlock only asks whether the entry is recorded, so
        // entry 2 is unlocked but unmarked.
        Assert.Equal([true, false, true], points.Select(d => d.IsShow));
        Assert.All(points, d => Assert.True(d.IsUnlock));
        Assert.Equal("{\"1\":true,\"2\":false,\"3\":true}", Global.Instance.GetStringCache("Player.IllustratedHandbook", ""));
    }

    [Fact]
    public void AnUpdateListsTheEntriesOfTheLastMapsUnlockedPointsAgain()
    {
        // Writes map 1's own unlock record, from which Init works out which points, and so which
        // entries, the player already has.
        var record = new LockingData(1);
        record.AddUnlock(10001);
        record.Save();
        // Leaves out 1 and 3, which the update must add, and holds 2 as viewed, a mark the update
        // must not set back to new.
        Global.Instance.SetStringCache("Player.IllustratedHandbook", "{\"2\":false,\"101\":true}");
        Global.Instance.IsOldPlayer = true;
        Book.Init();
        Assert.False(Book.Record[2]);
        Assert.True(Book.Record[1] && Book.Record[3] && Book.Record[101]);
        // The count matches the three entries the point lists, although 2 was in the record
        // already.
        Assert.Equal(3, Reported());
        Assert.True(Book.IsUnlockIllustratedHandbook);
        Assert.True(Global.Instance.GetBoolCache("Player.UnlockIllustratedHandbook", false));
        Global.Instance.IsOldPlayer = false;
    }

    [Fact]
    public void ADamagedRecordIsKeptAsideAndTheHandbookStartsEmpty()
    {
        // A JSON array cut off before its end. Init must not throw on it: it copies the text to
        // the ".corrupt" key and goes on with an empty record.
        Global.Instance.SetStringCache("Player.IllustratedHandbook", "[1,2");
        Book.Init();
        Assert.Empty(Book.Record);
        Assert.Equal("[1,2", Global.Instance.GetStringCache("Player.IllustratedHandbook.corrupt", ""));
    }

    [Fact]
    public void ClosingTheFirstCardEverMakesTheHandbookButtonAvailableAndShowsTheNextCard()
    {
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockPoint, 10001);
        Book.DalayShow();
        // No camera tour has added to the delay here, so the 2 s of constant 37 are all there is
        // to wait.
        _run.Seconds(2.1f);
        var asset = AssetUtility.GetUIFormAsset("IllustratedHandbookTipUI");
        var card = (IllustratedHandbookTipUI)GameEntry.UI!.GetUIForm(asset)!.Logic;
        Assert.Equal(1, card.Shown!.Id);
        Assert.False(Book.IsUnlockIllustratedHandbook);
        card.Close(true);
        Assert.True(Book.IsUnlockIllustratedHandbook);
        Assert.True(Global.Instance.GetBoolCache("Player.UnlockIllustratedHandbook", false));
        // No frame runs between the closing and this lookup: Close itself leads to the next card.
        // The form is looked up again, and it shows entry 3 because 2 has no window.
        var next = (IllustratedHandbookTipUI)GameEntry.UI.GetUIForm(asset)!.Logic;
        Assert.Equal(3, next.Shown!.Id);
        next.Close(true);
        Assert.Null(GameEntry.UI.GetUIForm(asset));
        Assert.Empty(Book.NeedShow);
    }

    private static IllustratedHandbookUI OpenBrowser()
    {
        // The full name is needed: inside Tarrowin.Game.Tests a bare Game would mean the namespace
        // Tarrowin.Game, not this class.
        BrenvoGames.Game.OpenForm("IllustratedHandbookUI", "Default");
        return (IllustratedHandbookUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("IllustratedHandbookUI"))!.Logic;
    }

    /// <summary>
    /// ActiveSelf is the image's own switch, so the answer doesn't depend on whether its parents
    /// are shown.
    /// </summary>
    private static bool Marked(GMButton? tab) => tab!.Transform.Find("Image")!.SceneObject.ActiveSelf;

    [Fact]
    public void TheBrowserStartsOnPlacesReopensOnTheLastPageAndKeepsItsCellsAcrossPages()
    {
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockPoint, 10001);
        var browser = OpenBrowser();
        Assert.Equal(IllustratedHandbookType.Point, browser.Page);
        Assert.Same(browser.TabOf(IllustratedHandbookType.Point), browser.CurrentTab);
        Assert.Equal([1, 2, 3], browser.Cells.Select(c => c.Data.ID));
        Assert.All(browser.Cells, c => Assert.NotEqual("???", c.NameText!.Text));
        Assert.All(browser.Cells, c => Assert.Equal(1f, c.Icon!.Color.A));
        // The roots are copied to a list now, because the browser's cells change with the page and
        // a lazy query would read the later ones.
        var kept = browser.Cells.Take(2).Select(c => c.Root).ToList();
        var dropped = browser.Cells[2].Root;

        // The crops page has two entries: the first two cells stay, the third goes; both are locked.
        browser.TabOf(IllustratedHandbookType.Crop)!.OnClick.Invoke();
        Assert.Equal([101, 102], browser.Cells.Select(c => c.Data.ID));
        Assert.Equal(kept, browser.Cells.Select(c => c.Root));
        Assert.False(dropped.IsAlive());
        // A locked entry hides its name behind "???" and dims its icon to an alpha of 0.8, where
        // an unlocked one has 1.
        Assert.All(browser.Cells, c => Assert.Equal("???", c.NameText!.Text));
        Assert.All(browser.Cells, c => Assert.Equal(0.8f, c.Icon!.Color.A, 3));
        Assert.All(browser.Cells, c => Assert.False(c.SignEntity!.ActiveSelf));

        browser.Close(true);
        var again = OpenBrowser();
        // Closing keeps the form object for reuse, and with it the page that was open last.
        Assert.Same(browser, again);
        Assert.Equal(IllustratedHandbookType.Crop, again.Page);
        Assert.Equal([101, 102], again.Cells.Select(c => c.Data.ID));
        again.TabOf(IllustratedHandbookType.Point)!.OnClick.Invoke();
        Assert.Equal(3, again.Cells.Count);
        // Going from two cells to three adds one and leaves the first two objects in place, even
        // after the form was closed and reopened.
        Assert.Equal(kept, again.Cells.Take(2).Select(c => c.Root));
    }

    [Fact]
    public void TappingTheLastNewEntryClearsItsMarksStoresThatAndOpensItsCard()
    {
        // The apple announces itself with a card; closing that one leaves the entry marked.
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.Get, 1001);
        ((IllustratedHandbookTipUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("IllustratedHandbookTipUI"))!.Logic).Close(true);
        // This card opened by itself, so closing it must not bring up the browser; the end of the
        // test shows the other case.
        Assert.Null(GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset("IllustratedHandbookUI")));
        // Starts as null so that the later check also fails if no event arrives at all:
        // Assert.False doesn't accept null.
        bool? sign = null;
        GameEvents.IllustratedHandbookSign.Subscribe(GameEntry.Event, shown => sign = shown);
        var browser = OpenBrowser();
        Assert.True(Marked(browser.TabOf(IllustratedHandbookType.Crop)));
        Assert.False(Marked(browser.TabOf(IllustratedHandbookType.Point)));

        // A locked entry answers with a tip and leaves the browser open.
        browser.OnclickItemBtn(browser.Cells[0]);
        Assert.True(browser.Visible);

        browser.TabOf(IllustratedHandbookType.Crop)!.OnClick.Invoke();
        var apple = browser.Cells[0];
        Assert.True(apple.SignEntity!.ActiveSelf);
        apple.EntityBtn!.OnClick.Invoke();
        Assert.False(apple.SignEntity.ActiveSelf);
        // The apple was the only marked entry on its tab, so the tab loses its mark too, and with
        // no marks left anywhere the sign goes off.
        Assert.False(Marked(browser.TabOf(IllustratedHandbookType.Crop)));
        Assert.False(Book.Record[101]);
        Assert.Contains("\"101\":false", Global.Instance.GetStringCache("Player.IllustratedHandbook", ""));
        Assert.Null(GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("IllustratedHandbookUI")));
        _run.Seconds(0.05f);
        Assert.False(sign);
        var card = (IllustratedHandbookTipUI)GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset("IllustratedHandbookTipUI"))!.Logic;
        Assert.Equal(101, card.Shown!.Id);

        // Opened from the browser, the card's close button brings the browser back.
        card.CloseBtn!.OnClick.Invoke();
        Assert.NotNull(GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset("IllustratedHandbookUI")));
    }
}

/// <summary>The entry cards on the real handbook, in both languages.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class HandbookCardTests
{
    [Theory]
    [InlineData(Tarrowin.Framework.Localization.Language.English)]
    [InlineData(Tarrowin.Framework.Localization.Language.ChineseSimplified)]
    public void EveryCardEndsAsFarBelowItsLastLineAsAFullCardAndKeepsItsTop(Tarrowin.Framework.Localization.Language language)
    {
        using var run = new WorldRun();
        Global.Instance.SetLanguage(language);
        var room = new Dictionary<int, float>();
        var tops = new Dictionary<int, float>();
        // One buffer serves the frame and then each line, so the frame's box has to be worked out
        // before the lines overwrite it.
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        try
        {
            var asset = AssetUtility.GetUIFormAsset(IllustratedHandbookTipUI.FormName);
            foreach (var row in GameEntry.DataTable!.GetDataTable<TBarchives>()!.GetAllDataRows())
            {
                BrenvoGames.Game.OpenForm(IllustratedHandbookTipUI.FormName, "Default", row);
                // Some frames pass so that the opened card is laid out before its corners are
                // read.
                run.Seconds(0.1f);
                var card = (IllustratedHandbookTipUI)GameEntry.UI!.GetUIForm(asset)!.Logic;
                var frame = card.DialogFrame!;
                frame.GetScreenCorners(corners);
                var box = ScreenPlacement.Bounds(corners);
                // Pixels on screen per unit of the frame. If a frame of 400 units is 600 px high,
                // this is 1.5, and a gap of 90 px counts as 60 units, whatever the screen's scale.
                float bottom = box.YMin, perUnit = box.Height / frame.Rect.Height;
                tops[row.Id] = box.YMax;
                // Y grows upwards here, so the lowest line has the smallest YMin. A card with no
                // visible line would keep this huge start value and fail the comparison at the
                // end.
                float lastLine = float.MaxValue;
                foreach (var line in new[] { card.DecOne, card.DecTwo, card.DecThree })
                {
                    if (line is not { ActiveInHierarchy: true }) continue;
                    line.GetComponent<Tarrowin.Engine.UI.RectTransform>()!.GetScreenCorners(corners);
                    lastLine = MathF.Min(lastLine, ScreenPlacement.Bounds(corners).YMin);
                }
                room[row.Id] = (lastLine - bottom) / perUnit;
                card.Close(true);
                run.Seconds(0.1f);
            }
        }
        finally { Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.English); }
        // The fishing pier shows all three lines: every other card ends the same way below its last.
        float full = room[3];
        // Checks the reference card first: if its own gap were wrong, all the others could match
        // it and still be wrong.
        Assert.InRange(full, 40, 160);
        Assert.All(room, r => Assert.True(MathF.Abs(r.Value - full) < 1, $"card {r.Key} ends {r.Value:0} units below its last line, a full card {full:0}"));
        // The title and the close button stay where every card has them.
        Assert.All(tops, t => Assert.True(MathF.Abs(t.Value - tops[3]) < 1, $"card {t.Key}'s top is at {t.Value:0} px, a full card's at {tops[3]:0}"));
    }
}
