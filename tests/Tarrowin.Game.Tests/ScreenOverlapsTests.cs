using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public class ScreenOverlapsTests
{
    // A screen of 540 × 960 with one overlay canvas (1 unit a pixel, origin at the centre).
    private static (World World, Canvas Canvas) Screen()
    {
        var world = new World().MakeCurrent();
        world.Input.ScreenWidth = 540;
        world.Input.ScreenHeight = 960;
        var o = new SceneObject("Canvas");
        o.AddComponent<RectTransform>();
        return (world, o.AddComponent<Canvas>());
    }

    private static SceneObject Thing(Component parent, string name, ReadableKind kind, float x, float y, float w, float h, string? text = null, SceneObject? owner = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        if (text != null) o.AddComponent<Label>().Text = text;
        else o.AddComponent<Image>();
        ScreenReadable.Mark(o, kind, owner);
        return o;
    }

    [Fact]
    public void TwoLabelsOverEachOtherAreOneOverlapAndAThingsOwnPartsNone()
    {
        var (world, canvas) = Screen();
        var overlaps = world.GetService<ScreenOverlaps>();
        var a = Thing(canvas, "SpotLabel", ReadableKind.Label, 0, 0, 200, 60, "Upgrade the juice bar");
        Thing(canvas, "Capacity", ReadableKind.Label, 40, 20, 200, 60, "10/10");
        // The price ring of the first label's own spot under it: one thing's parts.
        Thing(canvas, "Ring", ReadableKind.Price, 0, 0, 100, 100, owner: a);
        overlaps.Measuring = true;
        overlaps.Run(world);
        Assert.Equal(1, overlaps.LastCount);
        Assert.Equal(1, overlaps.Count(ReadableKind.Label, ReadableKind.Label));
        Assert.Equal(0, overlaps.Count(ReadableKind.Label, ReadableKind.Price));
        Assert.Equal("label over label", ScreenOverlaps.PairName(ReadableKind.Label, ReadableKind.Label));

        // A steady frame counts what is still there; two touching by a few pixels count nothing.
        overlaps.Run(world);
        Assert.Equal(2, overlaps.Count(ReadableKind.Label, ReadableKind.Label));
        var (world2, canvas2) = Screen();
        var near = world2.GetService<ScreenOverlaps>();
        Thing(canvas2, "Left", ReadableKind.Label, -98, 0, 200, 60);
        Thing(canvas2, "Right", ReadableKind.Label, 100, 0, 200, 60);
        near.Look(world2, force: true);
        Assert.Equal(0, near.LastCount);
    }

    [Fact]
    public void ADialogOverTheWorldAndWhatItCoversAreNoOverlap()
    {
        var (world, canvas) = Screen();
        var overlaps = world.GetService<ScreenOverlaps>();
        Thing(canvas, "Label", ReadableKind.Label, 0, 0, 200, 60, "Upgrade the juice bar");
        Thing(canvas, "Arrow", ReadableKind.Pointer, 30, 0, 120, 120);
        overlaps.Look(world, force: true);
        Assert.Equal(1, overlaps.LastCount);
        // A screen without a mark of its own is a dialog: it covers the world on purpose.
        var dialog = new SceneObject("Dialog");
        dialog.Transform.SetParent(canvas.Transform, false);
        var rt = dialog.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(500, 700);
        dialog.AddComponent<TestDialog>();
        Thing(dialog.GetComponent<RectTransform>()!, "Frame", ReadableKind.Dialog, 0, 0, 500, 700);
        overlaps.Look(world, force: true);
        Assert.Equal(0, overlaps.LastCount);
    }

    // A button of a screen: its picture and caption, both under the button's object.
    private static SceneObject ScreenButton(Component parent, string name, float x, float y, float size = 100)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size, size);
        rt.AnchoredPosition = new Vector2(x, y);
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        var caption = new SceneObject(name + "Caption");
        caption.Transform.SetParent(o.Transform, false);
        caption.AddComponent<RectTransform>().SizeDelta = new Vector2(size, 30);
        caption.AddComponent<Label>().Text = name[..1];
        return o;
    }

    [Theory]
    // the second button's place (the first stands at 0, 0, 100 wide), whether it lies over the first
    [InlineData(0f, 40f, true)]    // Go mining moved onto Handbook
    [InlineData(0f, 110f, false)]  // a column's neighbours apart
    [InlineData(0f, 98f, false)]   // touching by two pixels
    public void TwoButtonsOfOneScreenOverEachOtherAreAnOverlap(float x, float y, bool over)
    {
        var (world, canvas) = Screen();
        var overlaps = world.GetService<ScreenOverlaps>();
        var main = new SceneObject("Main");
        main.Transform.SetParent(canvas.Transform, false);
        main.AddComponent<RectTransform>().SizeDelta = new Vector2(540, 960);
        ScreenReadable.Mark(main, ReadableKind.Button);
        var handbook = ScreenButton(main.GetComponent<RectTransform>()!, "Handbook", 0, 0);
        ScreenButton(main.GetComponent<RectTransform>()!, "GoMining", x, y);
        // A button inside another (a close button on a card) is the card's own part, never an overlap.
        ScreenButton(handbook.GetComponent<RectTransform>()!, "Badge", 30, 30, 30);
        overlaps.Measuring = true;
        overlaps.Run(world);
        Assert.True((over ? 1 : 0) == overlaps.LastCount, System.Text.Json.JsonSerializer.Serialize(overlaps.Figure()));
        Assert.Equal(over ? 1 : 0, overlaps.Count(ReadableKind.Button, ReadableKind.Button));
        Assert.Equal("button over button", ScreenOverlaps.PairName(ReadableKind.Button, ReadableKind.Button));
    }

    private sealed class TestDialog : UGuiForm;
}
