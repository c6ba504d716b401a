/*
 * Boots a whole game on a small data set for each test and checks how unlocking turns into
 * recorded entries, queued windows, a sign event and analytics reports. The constructor fills the
 * data, boots, and only then starts counting; xUnit builds a new instance per test, so the sign
 * counter and the event list start empty. The tests call the static handbook manager directly and
 * use GetShowIllustratedHandbook in place of a window closing, while the last one closes the real
 * cards. In the record, an entry id maps to true until the entry is viewed and to false
 * afterwards.
 */
using BrenvoGames;
using Tarrowin.Framework.Events;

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
    private int _signs;

    /// <summary>
    /// The rows must be in place before the boot, which is handed the fixture. The bridge belongs
    /// to the running world, so it can only be set once the boot has returned one.
    /// </summary>
    public HandbookTests()
    {
        _data.Row("UnlockBase", 10001, ("MapID", "1"), ("Archives", "1|2|3"));
        _data.Row("UnlockBase", 10002, ("MapID", "1"));
        _data.Row("archives", 1, ("ItemType", "1"), ("Trigger", "1"), ("Windows", "1"));
        _data.Row("archives", 2, ("ItemType", "1"), ("Trigger", "1"), ("Windows", "0"));
        _data.Row("archives", 3, ("ItemType", "1"), ("Trigger", "1"), ("Windows", "1"));
        // An unlock names the ItemId, but the record holds the row's own id: getting good 1001
        // records entry 101.
        _data.Row("archives", 101, ("ItemId", "1001"), ("ItemType", "2"), ("Trigger", "2"), ("Windows", "1"));
        _data.Row("archives", 102, ("ItemId", "1002"), ("ItemType", "2"), ("Trigger", "2"), ("Windows", "0"));
        _data.Row("archives", 301, ("ItemId", "4"), ("ItemType", "4"), ("Trigger", "3"), ("Windows", "1"));
        _data.Row("Const", 37, ("Value", "2"));
        _run = GameRun.Boot(_data, _saves.Path, newGame: true);
        BrenvoSdk.HostServices.Of(_run.World).Bridge = _host;
        Assert.True(_run.RunUntilMain());
        _run.Seconds(0.1f);
        // Subscribed after the short run above, so signs raised while booting are not in the
        // count.
        EventExtension.Subscribe(GameEntry.Event!, CustomEventType.IllustratedHandbookSign, (_, e) => { if (GameEvents.IllustratedHandbookSign.Read(e)) _signs++; });
        // Drops what the host recorded during the boot, so Reported counts only what a test
        // causes.
        _host.Events.Clear();
    }

    private static IllustratedHandbookManager Book => IllustratedHandbookManager.Instance;

    /// <summary>
    /// The game quits before the data and the save folder it was booted with are removed.
    /// </summary>
    public void Dispose()
    {
        _run.Quit();
        _data.Dispose();
        _saves.Dispose();
    }

    private int Reported() => _host.EventsNamed("UnlockArchives").Count();

    [Fact]
    public void APointsEntriesAreRecordedAndTheAnnouncedOnesOpenOneAfterAnotherAfterTheDelayAndTheFirstTour()
    {
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockPoint, 10001);
        Assert.Equal([1, 2, 3], Book.Record.Keys);
        Assert.All(Book.Record.Values, Assert.True);
        // No save is called in between: the unlock itself writes the record to the cache.
        Assert.Equal("{\"1\":true,\"2\":true,\"3\":true}", Global.Instance.GetStringCache("Player.IllustratedHandbook", ""));
        Assert.Equal(3, Reported());
        // Entry 2 has Windows 0, so it is recorded and reported but never queued.
        Assert.Equal([1, 3], Book.NeedShow);
        Assert.Equal(0, Book.WindowsOpened);

        Book.RefreshShowTime(5f, false); // the unlock's first camera tour decides the extra delay
        Book.RefreshShowTime(3.6f, false);
        Book.DalayShow();
        // The window is due at 2 + 5 = 7 s, so 6.9 s is just short and 7.1 s just past. Had the
        // later 3.6 replaced the 5, it would already have opened at 5.6 s.
        _run.Seconds(6.9f);
        Assert.Equal(1, _signs);
        Assert.Equal(0, Book.WindowsOpened);
        _run.Seconds(0.2f);
        Assert.Equal(1, Book.WindowsOpened);
        Assert.True(Book.IsFormManager);

        Book.GetShowIllustratedHandbook(); // the first window closes: the second opens at once
        Assert.Equal(2, Book.WindowsOpened);
        // The entry on show stays in the queue until its window closes: 3 is still listed while
        // the second window is open, and only the next call empties the list and clears
        // IsFormManager.
        Assert.Equal([3], Book.NeedShow);
        Book.GetShowIllustratedHandbook();
        Assert.Empty(Book.NeedShow);
        Assert.False(Book.IsFormManager);

        // Unlocking the same point again finds its entries already recorded, so the report count
        // stays at 3.
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockPoint, 10001);
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockPoint, 10002); // lists none
        Assert.Equal(3, Reported());
    }

    [Fact]
    public void TheFirstGoodOfAKindOpensItsWindowAtOnceAndOnlyOnceAndAnEntryWithoutWindowRaisesTheSign()
    {
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.Get, 1001);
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
        // Good 2001 has no goods entry either, so nothing is recorded for it.
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.Get, 1001 + 1000);
        _run.Seconds(0.1f);
        // Six unlocks were made and three of them recorded something new (101, 102 and 301), which
        // matches the three signs.
        Assert.Equal(3, _signs);
        Assert.Equal(2, Book.WindowsOpened);
        Assert.Equal([101, 102, 301], Book.Record.Keys);
        // The tabs group entries by type; the two goods entries land under Crop.
        var tabs = Book.GetDataFromType();
        Assert.Equal([101, 102], tabs[IllustratedHandbookType.Crop].Select(d => d.ID));
        Assert.All(tabs[IllustratedHandbookType.Crop], d => Assert.True(d.IsUnlock));
    }

    [Fact]
    public void AfterARestartEntriesKeepTheirMarksAndAViewedEntryIsStoredAsSeen()
    {
        Book.UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType.UnlockPoint, 10001);
        // Viewing entry 2 turns its mark to false but keeps its key, so after the reload it is
        // still unlocked (key present) and only its IsShow is off.
        Book.SaveUnlockList(2);
        Book.Init(); // as a restart loads it
        var points = Book.GetDataFromType()[IllustratedHandbookType.Point];
        Assert.Equal([true, false, true], points.Select(d => d.IsShow));
        Assert.All(points, d => Assert.True(d.IsUnlock));
        Assert.Equal("{\"1\":true,\"2\":false,\"3\":true}", Global.Instance.GetStringCache("Player.IllustratedHandbook", ""));
    }

    [Fact]
    public void AnUpdateListsTheEntriesOfTheLastMapsUnlockedPointsAgain()
    {
        // Map 1's progress is saved first because Init reads it to find the unlocked points;
        // IsOldPlayer must also be set before Init.
        var record = new LockingData(1);
        record.AddUnlock(10001);
        record.Save();
        Global.Instance.SetStringCache("Player.IllustratedHandbook", "{\"2\":false,\"101\":true}");
        Global.Instance.IsOldPlayer = true;
        Book.Init();
        // Listing point 10001 again adds the missing 1 and 3, but must not turn the viewed entry 2
        // back to unviewed, nor lose 101, which belongs to no point.
        Assert.False(Book.Record[2]);
        Assert.True(Book.Record[1] && Book.Record[3] && Book.Record[101]);
        Assert.Equal(3, Reported());
        // No card is closed in this test, so Init alone makes the handbook button available and
        // stores that.
        Assert.True(Book.IsUnlockIllustratedHandbook);
        Assert.True(Global.Instance.GetBoolCache("Player.UnlockIllustratedHandbook", false));
        Global.Instance.IsOldPlayer = false;
    }

    [Fact]
    public void ADamagedRecordIsKeptAsideAndTheHandbookStartsEmpty()
    {
        // The array is cut off and cannot be parsed. Init must not throw; it copies the raw text
        // to the .corrupt key and goes on with an empty record.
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
        // No camera tour was announced, so only the 2 s of constant 37 apply.
        _run.Seconds(2.1f);
        var asset = AssetUtility.GetUIFormAsset("IllustratedHandbookTipUI");
        var card = (IllustratedHandbookTipUI)GameEntry.UI!.GetUIForm(asset)!.Logic;
        Assert.Equal(1, card.Shown!.Id);
        Assert.False(Book.IsUnlockIllustratedHandbook);
        card.Close(true);
        Assert.True(Book.IsUnlockIllustratedHandbook);
        Assert.True(Global.Instance.GetBoolCache("Player.UnlockIllustratedHandbook", false));
        // The next card uses the same asset name, so the form has to be looked up again after the
        // close; no frame needs to run in between.
        var next = (IllustratedHandbookTipUI)GameEntry.UI.GetUIForm(asset)!.Logic;
        Assert.Equal(3, next.Shown!.Id);
        next.Close(true);
        Assert.Null(GameEntry.UI.GetUIForm(asset));
        Assert.Empty(Book.NeedShow);
    }
}
