using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

/// <summary>
/// The small-text figure: in each frame the run report measures, every shown text of a label, a
/// price or a sign (<see cref="ScreenReadable"/>) whose block stands in the view's middle two
/// thirds is measured on the screen, through the same projection the overlap figure uses, by the
/// height of its capitals at the size it is drawn (after any shrinking to fit); a frame with one
/// under <see cref="SmallestCapitals"/> pixels (at a screen 540 wide, in proportion on others)
/// counts. Texts near the edges may be smaller (they are far off or leaving the view), and a text
/// under a dialog is not read.
/// </summary>
public sealed class ScreenTextSizes : IWorldService, IFrameSystem
{
    /// <summary>After the overlap figure, on the same finished frame.</summary>
    public const int SystemOrder = ScreenOverlaps.SystemOrder + 1;

    /// <summary>The smallest height of capitals, in pixels, at a screen whose shorter side is <see cref="BaseShortSide"/>.</summary>
    public const float SmallestCapitals = 12f;

    public const float BaseShortSide = 540f;

    private const int MaxNamed = 32;

    /// <summary>The capitals' height as a share of the font size (the bold sans the labels use).</summary>
    public const float CapitalShare = 0.73f;

    static ScreenTextSizes() => RunReport.AddFigure("smallText", () => World.Current?.FindService<ScreenTextSizes>()?.Figure());

    private readonly List<(Rect Box, Label Label, float Capitals)> _texts = [];
    private readonly List<Rect> _dialogs = [];
    private readonly Dictionary<string, (int Frames, float Least, string Picture)> _byText = new(StringComparer.Ordinal);
    private readonly List<(string Name, float Capitals)> _small = [];
    private long _key = long.MinValue;

    // By root canvas, the texts and dialogs its last walk found, with what the canvas was made of
    // then, and every text and dialog graphic seen in it (also those then off the view): where
    // they fall on the screen is all that a move of the camera changes of them.
    private sealed class RootTexts
    {
        public UiSystem.Stamp Stamp;
        public readonly List<(Rect Box, Label Label, float Capitals)> Texts = [];
        public readonly List<Rect> Dialogs = [];
        public readonly List<Label> SeenTexts = [];
        public readonly List<Graphic> SeenDialogs = [];
    }

    // The texts and dialog graphics seen by the walk of the canvas being looked at.
    private readonly List<Label> _seenTexts = [];
    private readonly List<Graphic> _seenDialogs = [];

    private readonly Dictionary<Canvas, RootTexts> _byRoot = [];

    /// <summary>Counts every frame (the run report asks for it).</summary>
    public bool Measuring { get; set; }

    public int MeasuredFrames { get; private set; }
    public int FramesWithSmallText { get; private set; }
    public float Smallest { get; private set; } = float.PositiveInfinity;
    public string SmallestText { get; private set; } = "";
    public int SmallestFrame { get; private set; } = -1;

    /// <summary>The texts under the size in the last frame looked at, with their capitals' height in pixels.</summary>
    public IReadOnlyList<(string Name, float Capitals)> LastSmall => _small;

    public void Attach(World world) => world.AddSystem(FramePhase.Late, SystemOrder, this);

    public void Run(World world)
    {
        if (!Measuring) return;
        Look(world);
        MeasuredFrames++;
        if (_small.Count == 0) return;
        FramesWithSmallText++;
        // The last picture the script took before the frame: where to look for it.
        var picture = ScriptPlayer.LastPicture.Name;
        foreach (var (name, capitals) in _small)
        {
            // Texts whose words change (counters) would fill the list: the first few are enough.
            if (_byText.Count < MaxNamed || _byText.ContainsKey(name)) _byText[name] = !_byText.TryGetValue(name, out var seen) ? (1, capitals, picture)
                    : capitals < seen.Least ? (seen.Frames + 1, capitals, picture) : (seen.Frames + 1, seen.Least, seen.Picture);
            if (capitals < Smallest)
            {
                Smallest = capitals;
                SmallestText = name;
                SmallestFrame = world.FrameCount;
            }
        }
    }

    /// <summary>Finds the frame's texts under the size (unless nothing drawn has changed since the last look).</summary>
    public void Look(World world, bool force = false)
    {
        var ui = world.GetService<UiSystem>();
        ui.Refresh();
        long key = ui.DrawList.Version;
        unchecked
        {
            key = key * 31 + world.Input.ScreenWidth;
            key = key * 31 + world.Input.ScreenHeight;
            if (Tarrowin.Engine.Rendering.Camera.Main(world) is { } main) key = key * 31 + main.Transform.Version;
        }
        if (!force && key == _key) return;
        _key = key;
        _texts.Clear();
        _dialogs.Clear();
        _small.Clear();
        var roots = ui.RootCanvases;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.SceneObject.GetComponent<RectTransform>() is not { } rect) continue;
            bool known = _byRoot.TryGetValue(root, out var kept) && ui.DrawsAsBefore(rect, kept!.Stamp);
            // A canvas in which nothing changed, seen as it was, holds the texts it held.
            if (known && UiSystem.SeenAsBefore(kept!.Stamp))
            {
                _texts.AddRange(kept.Texts);
                _dialogs.AddRange(kept.Dialogs);
                continue;
            }
            int texts = _texts.Count, dialogs = _dialogs.Count;
            var mapping = UiCoordinates.MappingFor(rect);
            if (known)
            {
                // Seen through a camera that moved, it holds the texts it held where they now fall.
                foreach (var label in kept!.SeenTexts) SeeText(label.Transform, label, mapping);
                foreach (var g in kept.SeenDialogs) SeeDialog(g.Transform, g, mapping);
                ScreenOverlaps.SubtreesSeenAgain.Add();
            }
            else
            {
                _seenTexts.Clear();
                _seenDialogs.Clear();
                Walk(root.Transform, mapping, ReadableKind.Unread, 1f, root);
                ScreenOverlaps.SubtreesWalked.Add();
                kept ??= _byRoot[root] = new RootTexts();
                kept.SeenTexts.Clear();
                kept.SeenTexts.AddRange(_seenTexts);
                kept.SeenDialogs.Clear();
                kept.SeenDialogs.AddRange(_seenDialogs);
            }
            kept!.Texts.Clear();
            kept.Dialogs.Clear();
            for (int k = texts; k < _texts.Count; k++) kept.Texts.Add(_texts[k]);
            for (int k = dialogs; k < _dialogs.Count; k++) kept.Dialogs.Add(_dialogs[k]);
            kept.Stamp = ui.StampOf(rect);
        }
        if (_byRoot.Count > roots.Count * 2 + 8)
        {
            foreach (var root in _byRoot.Keys.ToArray())
                if (!roots.Contains(root)) _byRoot.Remove(root);
        }
        var screen = ScreenPlacement.ScreenOf(world);
        float least = SmallestCapitals * MathF.Min(screen.X, screen.Y) / BaseShortSide;
        foreach (var (box, label, capitals) in _texts)
        {
            if (capitals >= least || !Middle(screen).Contains(box.Center) || UnderDialog(box.Center)) continue;
            _small.Add((string.Concat(label.SceneObject.Name, " \"", label.PlainText, "\""), MathF.Round(capitals * BaseShortSide / MathF.Min(screen.X, screen.Y), 1)));
        }
    }

    /// <summary>The view's middle two thirds, where a text whose middle lies must read at the least size.</summary>
    public static Rect Middle(Vector2 screen) => Rect.FromMinMax(screen / 6, screen * 5 / 6);

    private bool UnderDialog(Vector2 point)
    {
        foreach (var d in _dialogs) if (d.Contains(point)) return true;
        return false;
    }

    private void Walk(Transform t, in ScreenMapping mapping, ReadableKind kind, float alpha, Canvas root)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c != root && !c.Enabled:
                    return;
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case ScreenReadable mark:
                    kind = mark.Kind;
                    break;
                case UIFormLogic when o.GetComponent<ScreenReadable>() == null:
                    kind = ReadableKind.Dialog;
                    break;
            }
        }
        if (alpha < ScreenOverlaps.SeenAlpha) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || g.IsDestroyed || !g.Enabled || g.EffectiveColor.A * alpha < ScreenOverlaps.SeenAlpha) continue;
            if (kind == ReadableKind.Dialog)
            {
                _seenDialogs.Add(g);
                SeeDialog(t, g, mapping);
            }
            else if (kind is ReadableKind.Label or ReadableKind.Price or ReadableKind.Sign && g is Label label && label.PlainText.Trim().Length > 0)
            {
                _seenTexts.Add(label);
                SeeText(t, label, mapping);
            }
        }
        if (o.HidesSubtree) return;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], mapping, kind, alpha, root);
    }

    private void SeeDialog(Transform t, Graphic g, in ScreenMapping mapping)
    {
        if (ScreenOverlaps.OnScreen(t, g.RectTransform.Rect, mapping, out var frame)) _dialogs.Add(frame);
    }

    private void SeeText(Transform t, Label label, in ScreenMapping mapping)
    {
        if (ScreenOverlaps.OnScreen(t, label.TextBounds, mapping, out var box) && Capitals(t, label, mapping, out float capitals)) _texts.Add((box, label, capitals));
    }

    /// <summary>The height of the label's capitals on the screen now, in pixels (as the figure measures them); false when it is not on the screen.</summary>
    public static bool CapitalsOf(Label label, out float pixels) => CapitalsOf(label, Vector3.Zero, out pixels);

    /// <summary>
    /// As <see cref="CapitalsOf(Label, out float)"/>, with the label moved by <paramref name="shift"/>
    /// in the world (where its owner is about to set it down), without moving it.
    /// </summary>
    public static bool CapitalsOf(Label label, Vector3 shift, out float pixels)
    {
        pixels = 0;
        return label.RectTransform is { } rect && Capitals(label.Transform, label, UiCoordinates.MappingFor(rect), out pixels, shift);
    }

    // The capitals' height on the screen: a stroke of that height up the text's own plane, at its middle.
    private static bool Capitals(Transform t, Label label, in ScreenMapping mapping, out float pixels, Vector3 shift = default)
    {
        pixels = 0;
        var m = t.LocalToWorldMatrix;
        var mid = label.TextBounds.Center;
        var foot = new Vector3(mid.X, mid.Y, 0);
        var top = foot + new Vector3(0, label.UsedFontSize * CapitalShare, 0);
        if (!mapping.ToScreen(Vector3.Transform(foot, m) + shift, out var a) || !mapping.ToScreen(Vector3.Transform(top, m) + shift, out var b)) return false;
        pixels = Vector2.Distance(a, b);
        return true;
    }

    /// <summary>What the run report shows.</summary>
    public object Figure() => new Dictionary<string, object>
    {
        ["frames"] = FramesWithSmallText,
        ["measuredFrames"] = MeasuredFrames,
        ["leastCapitals"] = SmallestCapitals,
        ["smallest"] = new Dictionary<string, object>
        {
            ["capitals"] = float.IsFinite(Smallest) ? Smallest : 0,
            ["text"] = SmallestText,
            ["frame"] = SmallestFrame,
        },
        ["byText"] = _byText.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary(p => p.Key, p => (object)new Dictionary<string, object> { ["frames"] = p.Value.Frames, ["capitals"] = p.Value.Least, ["picture"] = p.Value.Picture }),
    };
}
