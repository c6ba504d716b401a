/*
 * Checks four small helpers, each alone: the shortened money figure, the counted timer, the list
 * that centres one of its children, and the drawn investigation time. The money and time tests
 * call a static function and compare its result. The countdown test resets the shared game state
 * and drives TimerManager by hand, so its class sits in the game core collection. The list tests
 * build a small canvas in a fresh World, and InitList must run before positions are read or the
 * list is moved.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

public class ShiftNumTests
{
    /// <summary>
    /// Below 10000 the number stays whole, negatives included. Above that the tenth is cut, not
    /// rounded, and a zero tenth is dropped: 10099 is 10.099 thousand, so "10K", and 999999 stays
    /// "999.9K" rather than turning into 1000K.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(10099, "10K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(1099999, "1M")]
    [InlineData(1234567, "1.2M")]
    [InlineData(int.MaxValue, "2147.4M")]
    public void CountsOfMoneyShortenWithTheTenthCutOff(int cash, string text) => Assert.Equal(text, UIFunc.ShiftNum(cash));
}

[Collection(GameCoreCollection.Name)]
public class CountdownTests
{
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void ACountdownEndsAfterItsTicksAndAZeroOrNegativeCountEndsAtOnce(int count, int ticks)
    {
        GameCoreReset.ForTests();
        var timers = TimerManager.Instance;
        timers.Init();
        var seen = new List<int>();
        int ends = 0;
        // Each tick passes its index from 0, so a count of 3 leaves 0, 1, 2 in `seen`. With a
        // count of 0 or less the end callback runs inside this call and the id is -1.
        int id = Countdown.Start(1f, count, 0f, seen.Add, () => ends++);
        if (count <= 0)
        {
            Assert.Equal(-1, id);
            Assert.Equal(1, ends);
        }
        // Ten one-second steps outlast the longest case of three ticks, so an extra tick or a
        // second end would show.
        for (int i = 0; i < 10; i++) timers.Update(1f, 1f);
        Assert.Equal(Enumerable.Range(0, ticks), seen);
        Assert.Equal(1, ends);
        Assert.False(timers.HasTimer(id));
    }
}

public class ListChildAutoCenterTests
{
    // A 600-wide view over a horizontal list of three 200-wide children, 20 apart: the content
    // centres child 0 at x 200, child 1 at -20 and child 2 at -240.
    private static (World World, ListChildAutoCenter List, RectTransform Content) HorizontalList(ScrollDir dir = ScrollDir.Horizontal)
    {
        var world = new World().MakeCurrent();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
        canvas.AddComponent<Canvas>();
        var view = new SceneObject("View");
        view.Transform.SetParent(canvas.Transform, false);
        view.AddComponent<RectTransform>().SizeDelta = new Vector2(600, 600);
        var scroll = view.AddComponent<ScrollView>();
        var content = new SceneObject("Content");
        content.Transform.SetParent(view.Transform, false);
        var contentRect = content.AddComponent<RectTransform>();
        if (dir == ScrollDir.Horizontal) content.AddComponent<HorizontalLayoutGroup>().Spacing = 20;
        else content.AddComponent<VerticalLayoutGroup>().Spacing = 20;
        // Width 200 plus spacing 20 puts neighbouring centre positions 220 apart.
        for (int i = 0; i < 3; i++)
        {
            var child = new SceneObject("Item" + i);
            child.Transform.SetParent(content.Transform, false);
            child.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        }
        scroll.Content = contentRect;
        var list = view.AddComponent<ListChildAutoCenter>();
        list.Dir = dir;
        return (world, list, contentRect);
    }

    [Fact]
    public void TheNearestChildIsFoundAndATieGoesToTheEarlierOne()
    {
        var (_, list, _) = HorizontalList();
        list.InitList(0, null);
        Assert.Equal([200f, -20f, -240f], list.ChildrenPositions);
        // -60 is 40 from child 1 and 260 from child 0.
        Assert.Equal(-20f, list.FindClosestChildPos(-60, out int index));
        Assert.Equal(1, index);
        Assert.Equal(200f, list.FindClosestChildPos(90, out index)); // half-way between 200 and -20
        Assert.Equal(0, index);
        // A position past the last child gives the last child.
        Assert.Equal(-240f, list.FindClosestChildPos(-1000, out index));
        Assert.Equal(2, index);
    }

    [Fact]
    public void SkipIndexOnAVerticalListMovesTheContentVertically()
    {
        var (world, list, content) = HorizontalList(ScrollDir.Vertical);
        list.InitList(0, null);
        // The signs are the reverse of the horizontal list's: the content moves up to bring a
        // lower child to the centre.
        Assert.Equal([-200f, 20f, 240f], list.ChildrenPositions);
        list.SkipIndex(2);
        // The position is read only after thirty frames, which leaves time for a move spread over
        // several.
        for (int i = 0; i < 30; i++) world.RunFrame(Frames.Step);
        Assert.Equal(240f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, content.AnchoredPosition.X);
        Assert.Equal(2, list.CurrentCenterIndex);
    }
}

public class InvestigationTimeTests
{
    // A constant that is not "a|b" of whole numbers stops the start-up (TableCellTests).
    [Theory]
    [InlineData(60, 90, 60, 89)]
    [InlineData(5, 6, 5, 5)]
    [InlineData(90, 60, 0, 0)]
    [InlineData(null, null, 0, 0)]
    public void TheInvestigationLastsAWholeNumberFromTheRangeAndNothingForABadConstant(int? a, int? b, int low, int high)
    {
        IntPair? range = a is { } x && b is { } y ? new IntPair(x, y) : null;
        // The time is drawn anew on each call, so fifty draws test the bounds, not that every
        // value between them turns up.
        for (int i = 0; i < 50; i++) Assert.InRange(InvestigationCountdown.DrawTime(range), low, high);
    }
}
