/*
 * Draws the frame's found rectangles and overlap pairs as thin UI images on an overlay canvas of
 * its own. DrawOutlines reads the shared arrays of boxes, kinds and pairs, so these must already
 * be filled for the frame. Outline splits each rectangle into four bars, and Bar takes each from a
 * pool, with one index passed by reference through all three methods.
 */
using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

// The outlined picture ("screenshot-overlaps"): every rectangle outlined in its kind's colour and
// each overlap in red, for one frame.
public sealed partial class ScreenOverlaps
{
    private SceneObject? _outlines;
    private bool _outlineNext, _outlinesShown;

    /// <summary>
    /// Pool of edge images, all children of _outlines; it grows on demand and is emptied only when
    /// that object is rebuilt.
    /// </summary>
    private readonly List<Image> _bars = [];

    private void DrawOutlines(World world)
    {
        if (!_outlines.IsAlive())
        {
            _outlines = new SceneObject("ScreenOverlapOutlines");
            // A canvas is placed over the screen only through its rectangle: without one, nothing of it is drawn.
            _outlines.AddComponent<RectTransform>();
            var canvas = _outlines.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            canvas.SortingOrder = short.MaxValue;
            // The walk records no graphics of kind Unread, so the outlines are not themselves
            // taken for rectangles of the screen.
            ScreenReadable.Mark(_outlines, ReadableKind.Unread);
            // The old bars were children of the object that is gone, so reusing them would touch
            // dead images.
            _bars.Clear();
        }
        _outlines!.SetActive(true);
        _outlinesShown = true;
        int bar = 0;
        for (int i = 0; i < _count; i++) Outline(_boxes[i], ColourOf(_kinds[i]), 1f, ref bar);
        var screen = ScreenPlacement.ScreenOf(world);
        var whole = new Rect(0, 0, screen.X, screen.Y);
        for (int k = 0; k < _pairCount; k++)
        {
            // What is counted: the shared part on the screen.
            var shared = _boxes[_pairA[k]].Intersect(_boxes[_pairB[k]]).Intersect(whole);
            Outline(shared, new Color(1f, 0f, 0f, 1f), 3f, ref bar);
        }
        // Hides bars left from a fuller frame: 10 boxes and 2 pairs use 48 bars, so bars 48 and up
        // are switched off.
        for (int i = bar; i < _bars.Count; i++) _bars[i].SceneObject.SetActive(false);
    }

    private void Outline(Rect r, Color colour, float width, ref int bar)
    {
        Bar(new Rect(r.X, r.Y, r.Width, width), colour, ref bar);
        // Set inward by its thickness so the outline stays within the box: with Y 10, height 20
        // and width 3 it spans 27 to 30.
        Bar(new Rect(r.X, r.YMax - width, r.Width, width), colour, ref bar);
        Bar(new Rect(r.X, r.Y, width, r.Height), colour, ref bar);
        Bar(new Rect(r.XMax - width, r.Y, width, r.Height), colour, ref bar);
    }

    private void Bar(Rect r, Color colour, ref int bar)
    {
        Image image;
        if (bar < _bars.Count) image = _bars[bar];
        else
        {
            var go = new SceneObject("Outline");
            go.Transform.SetParent(_outlines!.Transform, false);
            var rect = go.AddComponent<RectTransform>();
            // With anchors and pivot all at zero, a box's X and Y serve directly as the anchored
            // position.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            image = go.AddComponent<Image>();
            image.RaycastTarget = false;
            _bars.Add(image);
        }
        bar++;
        image.SceneObject.SetActive(true);
        image.Color = colour;
        var rt = image.RectTransform;
        rt.AnchoredPosition = new Vector2(r.X, r.Y);
        // At least 1 each way, so an edge of a box with no width or height still shows.
        rt.SizeDelta = new Vector2(MathF.Max(1, r.Width), MathF.Max(1, r.Height));
    }

    /// <summary>
    /// Kinds not listed, such as Sign, come out white.
    /// </summary>
    private static Color ColourOf(ReadableKind kind) => kind switch
    {
        ReadableKind.Pointer => new Color(1f, 0.5f, 0f, 1f),
        ReadableKind.Words => new Color(0f, 0.8f, 1f, 1f),
        ReadableKind.Tip => new Color(1f, 1f, 0f, 1f),
        ReadableKind.Label => new Color(0f, 1f, 0f, 1f),
        ReadableKind.Price => new Color(0.6f, 1f, 0.6f, 1f),
        ReadableKind.Button => new Color(0.3f, 0.3f, 1f, 1f),
        ReadableKind.Target => new Color(1f, 0f, 1f, 1f),
        ReadableKind.Stack => new Color(0.6f, 0.3f, 0f, 1f),
        ReadableKind.Model => new Color(0.9f, 0.9f, 0.9f, 1f),
        ReadableKind.Dialog => new Color(0.5f, 0.5f, 0.5f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };
}
