/*
 * Checks that UI can be authored in object files and animated by tweens. One test builds a form
 * from inline JSON and reads the laid-out widgets, one loads the gallery scene from the assets and
 * watches the log while a few frames run, and one tweens a filled image and a canvas group. In the
 * first two the screen size is set before anything is loaded, because layout results depend on it.
 */
using System.Numerics;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

public class UiAuthoringTests
{
    /// <summary>
    /// The widths are chosen so that layout has to act: the button is authored 200 wide but sits in
    /// a group that controls and expands child width. The dropdown refers to its caption by object
    /// name, and that label has no text of its own.
    /// </summary>
    private const string Form = """
    {
      "name": "Root",
      "components": [ { "type": "RectTransform" }, { "type": "Canvas", "SortingOrder": 3 }, { "type": "CanvasScaler", "MatchWidthOrHeight": 0 }, { "type": "GraphicRaycaster" } ],
      "children": [
        { "name": "Panel", "components": [
            { "type": "RectTransform", "Stretch": true, "SizeDelta": [-40, -40] },
            { "type": "Image", "Color": "#ffffffcc", "CornerRadius": 24, "RaycastTarget": false },
            { "type": "VerticalLayoutGroup", "Padding": { "Left": 10, "Right": 10, "Top": 20, "Bottom": 0 }, "Spacing": 8, "ChildControlWidth": true, "ChildForceExpandWidth": true } ],
          "children": [
            { "name": "Ok", "components": [
                { "type": "RectTransform", "SizeDelta": [200, 90] },
                { "type": "Image", "Sprite": "Assets/GameAssets/UI/UIAtlas/Gallery/button.png", "ImageType": "Sliced", "Border": [32, 36, 32, 32] },
                { "type": "Button", "PressedColor": "#cccccc" } ],
              "children": [ { "name": "Text", "components": [ { "type": "RectTransform", "Stretch": true }, { "type": "Label", "Text": "OK 确定", "Alignment": "MiddleCenter", "FontSize": 40, "RaycastTarget": false } ] } ] },
            { "name": "Choice", "components": [ { "type": "RectTransform", "SizeDelta": [200, 90] }, { "type": "Image" },
                { "type": "Dropdown", "CaptionText": "Caption", "Options": ["A", "B"], "Value": 1 } ],
              "children": [ { "name": "Caption", "components": [ { "type": "RectTransform", "Stretch": true }, { "type": "Label" } ] } ] }
          ] }
      ]
    }
    """;

    [Fact]
    public void AFormWithWidgetsIsAuthoredInAnObjectFile()
    {
        var world = new World().MakeCurrent();
        // With a screen 1080 wide the canvas is 1080 units across, so expected sizes follow
        // directly from the numbers in the form.
        world.Input.ScreenWidth = 1080;
        world.Input.ScreenHeight = 1920;
        var loader = new ObjectFileLoader(world, AssetStore.Locate());
        // Building gives the root objects, and AddToScene then places them in the world's first
        // scene; the path lookups below come after both.
        var roots = loader.BuildFromText(Form, "form.json");
        world.AddToScene(world.Scenes[0], roots);
        var ui = world.GetService<UiSystem>();
        // Sizes driven by layout are read after this call; before it the rectangles need not
        // reflect the group.
        ui.Refresh();
        var ok = world.FindByPath("Root/Panel/Ok")!;
        var rt = ok.GetComponent<RectTransform>()!;
        // The panel is 40 narrower than the canvas and the group's padding takes 10 on each side,
        // leaving 1020 in place of the authored 200.
        Assert.Equal(1080 - 40 - 20, rt.Rect.Width);    // stretched by the group, inside the padding
        Assert.Equal(ImageType.Sliced, ok.GetComponent<Image>()!.Type);
        // The dropdown wrote this: Value 1 picks the second entry of Options, counting from 0.
        Assert.Equal("B", world.FindByPath("Root/Panel/Choice/Caption")!.GetComponent<Label>()!.Text);
        Assert.Equal(["Ok", "Choice"], world.FindByPath("Root/Panel")!.GetComponent<VerticalLayoutGroup>()!.Transform.Children.Select(c => c.Name));
        Assert.Equal(new Vector2(-40, -40), world.FindByPath("Root/Panel")!.GetComponent<RectTransform>()!.SizeDelta);
    }

    /// <summary>Stands in for the desktop's gallery behaviour, which this assembly cannot see.</summary>
#pragma warning disable CS0649 // set by the object file
    private sealed class GalleryStandIn : Behaviour
    {
        public RecyclingScrollList? List;
        public Slider? Slider;
        public Label? SliderLabel, StickLabel, Greeting;
        public InputField? NameField;

        /// <summary>
        /// Runs once the loader has filled the fields, so List can be used here. The null check
        /// covers a scene that leaves the field unset.
        /// </summary>
        protected internal override void Start()
        {
            if (List != null) List.TotalCount = 200;
        }
    }
#pragma warning restore CS0649

    [Fact]
    public void TheGallerySceneLoadsAndRunsWithoutErrors()
    {
        var world = new World().MakeCurrent();
        world.Input.ScreenWidth = 540;
        world.Input.ScreenHeight = 960;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var registry = new ComponentRegistry();
            registry.Scan(typeof(World).Assembly);
            registry.Register(typeof(GalleryStandIn), "UiGalleryDemo");
            new ObjectFileLoader(world, AssetStore.Locate(), registry).LoadIntoFirstScene("Assets/GameAssets/Scenes/UIGallery.json");
            // Loading alone does not run the behaviours; these frames let Start set the row count
            // and the list create its cells.
            Frames.Run(world, 3);
        }
        finally { Log.RemoveSink(log); }
        // Looks at warnings as well as errors, but just those whose text mentions the gallery,
        // populating or a UI listener, so unrelated log entries do not fail the test.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && (e.Text.Contains("Gallery") || e.Text.Contains("Populate") || e.Text.Contains("UI listener")));
        var list = world.FindObjectOfType<RecyclingScrollList>()!;
        Assert.Equal(200, list.TotalCount);
        // Two hundred rows are served by a handful of cells, which shows that the list reuses
        // cells and does not create one per row.
        Assert.InRange(list.Cells.Count, 2, 8);
        Assert.True(world.GetService<UiSystem>().DrawList.CommandCount > 50);
    }

    [Fact]
    public void TweensDriveUiPiecesThroughTheirTargets()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var img = UiFixture.ImageBox("Ring", canvas, 0, 0, 100, 100);
        // The fill amount is set to 0 before the tween is made, so the tween has the whole range
        // to cover.
        img.Type = ImageType.Filled;
        img.FillAmount = 0;
        img.TweenFill(1f, 0.5f);
        canvas.SceneObject.AddComponent<CanvasGroup>().TweenFade(0f, 0.5f);
        // Thirty fixture frames are about half a second, so forty outlast both tweens and the end
        // values can be checked.
        f.Frame(40);
        Assert.Equal(1f, img.FillAmount, 3);
        Assert.Equal(0f, canvas.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 3);
    }
}
