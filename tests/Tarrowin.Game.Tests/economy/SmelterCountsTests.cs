using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>The smelter's counts over the furnace on map 1's mine isle, seen as the player sees them.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class SmelterCountsTests : IDisposable
{
    private readonly WorldRun _run = new();

    public void Dispose() => _run.Dispose();

    private MeltingFurnaceTipCavnas Counts => MeltingFurnaceManager.Instance.MeltingFurnaceTip!;

    private Canvas Canvas => Counts.TipCanvas!;

    // The player by the furnace (the camera follows), or a tour of the camera drawn back over the
    // furnace, as an unlock's tour shows it from the restaurant: from far, by the button column.
    private void Look(bool fromFar, int width = 540, int height = 960)
    {
        _run.World.Input.ScreenWidth = width;
        _run.World.Input.ScreenHeight = height;
        var furnace = MeltingFurnaceManager.Instance.MeltingFurnaceTip!.Transform.Parent!.Position;
        _run.Scene.GetPlayer()!.GetRoot()!.Position = furnace + (fromFar ? new Vector3(1, 0, -9) : new Vector3(-2.5f, 0, -1.9f));
        _run.Seconds(1.5f);
        Assert.True(Canvas.SceneObject.ActiveInHierarchy);
    }

    private Rect Drawn()
    {
        Assert.True(ScreenOverlaps.DrawnBounds(Canvas.SceneObject.RectTransform!, out var box));
        return box;
    }

    private static bool Covers(Rect a, Rect b)
    {
        var shared = a.Intersect(b);
        return shared.Width > 0.5f && shared.Height > 0.5f;
    }

    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(true, 540, 960)]
    [InlineData(true, 1280, 720)]
    public void TheCountsReadAtTwelvePixelsAndStandClearOfTheWidgetsAndTheMinesSigns(bool fromFar, int width, int height)
    {
        Look(fromFar, width, height);
        // The least size of capitals follows the window's shorter side (12 px at 540 wide).
        float least = ScreenTextSizes.SmallestCapitals * MathF.Min(width, height) / ScreenTextSizes.BaseShortSide;
        Assert.True(Canvas.Enabled);
        var texts = Canvas.SceneObject.GetComponentsInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.PlainText.Trim().Length > 0).ToList();
        Assert.Contains(texts, l => l == Counts.OreText);
        Assert.Contains(texts, l => l == Counts.OreIngotText);
        foreach (var text in texts)
        {
            Assert.True(ScreenTextSizes.CapitalsOf(text, out float capitals));
            Assert.True(capitals >= least, $"\"{text.PlainText}\" has capitals of {capitals:0.0} px, under {least:0.0} (grown {Counts.Growth:0.00} times)");
        }
        var box = Drawn();
        Assert.True(ScreenPlacement.IsWholeOnScreen(box, _run.World), $"the counts {box} leave the screen");
        foreach (var widget in ScreenPlacement.KeepOutRects(_run.World)) Assert.False(Covers(box, widget), $"the counts {box} lie over the widget {widget}");
        foreach (var sign in _run.Scene.Root!.SceneObject.GetComponentsInChildren<MineTip>())
            if (sign.TipCanvas is { Enabled: true } c && ScreenOverlaps.DrawnBounds(c.SceneObject.RectTransform!, out var signBox))
                Assert.False(Covers(box, signBox), $"the counts {box} lie over the sign {sign.SceneObject.Name} {signBox}");
    }

    [Fact]
    public void TheCountsMoveOffAWidgetWhereTheyStoodAndKeepOffTheLabelsClaimedBeforeThem()
    {
        Look(fromFar: false);
        var home = Drawn();
        // A widget of the screen where the counts stand (as the guide's words would be).
        var widget = new Rect(home.X - 10, home.Y - 10, home.Width + 20, home.Height * 0.6f);
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, widget);
        try
        {
            _run.Seconds(0.3f);
            Assert.True(Canvas.Enabled);
            var now = Drawn();
            Assert.False(Covers(now, widget), $"the counts {now} lie over the widget {widget}");
            // Labels placed after them keep off them: their place is claimed.
            Assert.Contains(ScreenPlacement.LastClaimed(_run.World).ToArray(), c => Covers(c, now));
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }
    }

    [Fact]
    public void PushedDownByATipsWayTheCountsKeepOffTheFurnacesUpgradeSignOnTheGround()
    {
        Look(fromFar: true);
        var home = Drawn();
        var sign = _run.Scene.Root!.SceneObject.GetComponentsInChildren<MineTip>().Single(s => s.Type == TipType.StoveUp).TipCanvas!;
        Assert.True(ScreenOverlaps.DrawnBounds(sign.SceneObject.RectTransform!, out var signBox));
        // A band across the screen from a little over the sign up to the top, as a tip's way
        // would take: the counts have room only lower down, where the sign lies.
        var band = new Rect(0, signBox.YMax + home.Height * 0.6f, _run.World.Input.ScreenWidth, _run.World.Input.ScreenHeight);
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, band);
        try
        {
            _run.Seconds(0.3f);
            Assert.True(Canvas.Enabled);
            var now = Drawn();
            Assert.False(Covers(now, band), $"the counts {now} lie over the widget {band}");
            Assert.False(Covers(now, signBox), $"the counts {now} lie over the sign {signBox}");
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }
    }

    [Fact]
    public void TheFullNoteOverTheCountsKeepsOffAWidgetJustAboveThem()
    {
        Look(fromFar: false);
        var home = Drawn();
        // The ingot store full: the note shows over the board, in the band just above it.
        var band = new Rect(0, home.YMax + 4, _run.World.Input.ScreenWidth, home.Height);
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, band);
        try
        {
            MeltingFurnaceManager.Instance.OreIngot = MeltingFurnaceManager.Instance.OreIngotLimit;
            Counts.ProgressStart();
            _run.Seconds(0.3f);
            Assert.True(Counts.SpecialDec!.ActiveInHierarchy);
            Assert.True(Canvas.Enabled);
            Assert.True(ScreenOverlaps.DrawnBounds(Counts.SpecialDec.RectTransform!, out var note));
            Assert.False(Covers(note, band), $"the full note {note} lies over the widget {band}");
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }
    }

    [Fact]
    public void WithNoRoomClearTheCountsWaitUnseenAndTheHiddenFigureCountsThem()
    {
        Look(fromFar: false);
        var hidden = _run.World.GetService<ScreenHidden>();
        hidden.Measuring = true;
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, new Rect(0, 0, _run.World.Input.ScreenWidth, _run.World.Input.ScreenHeight));
        try
        {
            _run.Seconds(0.2f);
            Assert.False(Canvas.Enabled);
            Assert.True(hidden.Frames(ReadableKind.Label) > 0);
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }
        _run.Seconds(0.2f);
        Assert.True(Canvas.Enabled);
        Assert.Equal(0, hidden.HiddenNow);
    }
}
