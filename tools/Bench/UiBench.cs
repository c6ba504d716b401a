/*
 * Builds a canvas of labels, images, buttons and one scrolling list, then times two kinds of frame
 * on it. Run places the widgets with Box, lets one frame build the draw list, and measures first
 * with nothing touched and then with the list's content moved before each frame. Rows feeds the
 * list's cells and relies on the child name that Run gives the cell template. The exit code is 0
 * only when both kinds of frame meet their limits.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Bench;

/// <summary>
/// A screen of about 500 widgets (labels, images, buttons and a recycling list of 200 items in
/// a scroll view): the cost of a frame when nothing changes (fingerprint only, no allocation)
/// and of a full layout and draw-list rebuild while the list scrolls.
/// </summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "UI layout and draw list of a 500-widget screen: unchanged frames and full rebuilds";

    private sealed class Rows : ICellDataSource
    {
        /// <summary>
        /// Built once up front, so that filling a cell while scrolling hands over an existing
        /// string instead of formatting a new one inside the timed frames.
        /// </summary>
        private readonly string[] _texts = Enumerable.Range(0, 200).Select(i => $"Item {i + 1} · 第 {i + 1} 项").ToArray();

        /// <summary>
        /// Looks the label up by the name "Text", which must match the child of the row template in
        /// Run. A cell without that child or label is left as it is.
        /// </summary>
        public void ProvideData(Transform cell, int index)
        {
            var label = cell.Find("Text")?.SceneObject.GetComponent<Label>();
            if (label != null) label.Text = _texts[index];
        }
    }

    /// <summary>
    /// Parents the object first, then adds its RectTransform and sets size and position, and
    /// returns it so that callers can go on adding components.
    /// </summary>
    private static RectTransform Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    public int Run(string[] args)
    {
        var world = new World().MakeCurrent();
        world.Input.ScreenWidth = 540;
        world.Input.ScreenHeight = 960;
        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        // Counted by hand for the report, so a change to the loops must change it too: 120 + 120 +
        // 60 x 3 + 203 = 623.
        int widgets = 0;
        for (int i = 0; i < 120; i++)
        {
            // Six columns, 160 apart, in rows 40 apart: i = 7 is column 1 of row 1, at (-240,
            // 860).
            var rt = Box("Label" + i, root.Transform, new Vector2(-400 + i % 6 * 160, 900 - i / 6 * 40), new Vector2(150, 36));
            var l = rt.SceneObject.AddComponent<Label>();
            l.Text = i % 2 == 0 ? $"Coins {i * 37}" : $"金币 {i}";
            l.FontSize = 26;
            widgets++;
        }
        for (int i = 0; i < 120; i++)
        {
            var rt = Box("Image" + i, root.Transform, new Vector2(-450 + i % 12 * 80, 0 - i / 12 * 40), new Vector2(70, 34));
            var img = rt.SceneObject.AddComponent<Image>();
            img.CornerRadius = i % 3 == 0 ? 8 : 0;
            // Every fourth image is a partly filled circle, with amounts from 0.3 to 0.9: i = 4
            // gives 0.7.
            if (i % 4 == 0) { img.Type = ImageType.Filled; img.FillMethod = FillMethod.Radial360; img.FillAmount = 0.3f + i % 7 * 0.1f; }
            widgets++;
        }
        for (int i = 0; i < 60; i++)
        {
            var rt = Box("Button" + i, root.Transform, new Vector2(-400 + i % 6 * 160, -420 - i / 6 * 50), new Vector2(150, 44));
            rt.SceneObject.AddComponent<Image>().CornerRadius = 12;
            rt.SceneObject.AddComponent<Button>();
            var text = Box("Text", rt.Transform, Vector2.Zero, new Vector2(140, 40)).SceneObject.AddComponent<Label>();
            text.Text = "Button 按钮";
            text.Alignment = Alignment.MiddleCenter;
            text.FontSize = 24;
            // One each for the image, the button and its label.
            widgets += 3;
        }
        var view = Box("View", root.Transform, new Vector2(0, -800), new Vector2(900, 300));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Unrestricted;
        var content = Box("Content", view.Transform, Vector2.Zero, Vector2.Zero);
        scroll.Content = content;
        // The template for the list's cells. Its child has to be called "Text" for Rows to find
        // it.
        var cell = Box("Row", content.Transform, Vector2.Zero, new Vector2(0, 40));
        cell.SceneObject.AddComponent<Image>();
        Box("Text", cell.Transform, Vector2.Zero, new Vector2(800, 36)).SceneObject.AddComponent<Label>().FontSize = 26;
        var list = view.SceneObject.AddComponent<RecyclingScrollList>();
        list.CellTemplate = cell.SceneObject;
        list.CellSize = 40;
        list.Spacing = 4;
        list.DataSource = new Rows();
        list.TotalCount = 200;
        widgets += 3 + 200;   // the list's 200 items (cells only for the visible ones)

        var ui = world.GetService<UiSystem>();
        // The draw list is filled while a frame runs, so the command count is read only after this
        // one.
        world.RunFrame(Measure.Frame);
        Console.WriteLine($"ui: {widgets} widgets, {ui.DrawList.CommandCount} draw commands");

        // Each kind of frame is timed once the background compiler has optimised it (see Measure.Steady).
        Measure.Steady(() => world.RunFrame(Measure.Frame), 600);
        var (idleMs, idleBytes) = Measure.Run(() => world.RunFrame(Measure.Frame), 60, 600);
        // An unchanged frame has to stay under both limits, the bytes as well as the time.
        bool idleOk = idleBytes < 1 && idleMs < 2;
        Console.WriteLine($"ui: unchanged frame: {idleMs * 1000:F1} us, {idleBytes:F0} bytes/frame {Measure.Verdict(idleOk)}");

        float y = 0;
        // Moves the content before each frame, so no two frames in a row are alike. The position
        // wraps at 8,000 (7,994 is followed by 1), short of the 200 rows' length of about 8,800 at
        // 44 each.
        void Scrolled()
        {
            y = (y + 7) % 8000;
            content.AnchoredPosition = new Vector2(0, y);
            world.RunFrame(Measure.Frame);
        }
        Measure.Steady(Scrolled, 600);
        var (buildMs, buildBytes) = Measure.Run(Scrolled, 60, 600);
        // Only the time decides here; the bytes of a rebuild are printed but have no limit.
        bool buildOk = buildMs < 2;
        Console.WriteLine($"ui: frame with layout and rebuild while scrolling: {buildMs * 1000:F1} us, {buildBytes:F0} bytes/frame {Measure.Verdict(buildOk)}");
        return idleOk && buildOk ? 0 : 1;
    }
}
