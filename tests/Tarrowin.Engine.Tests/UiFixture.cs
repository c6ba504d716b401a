/*
 * Builds small UI scenes for tests and drives them with simulated touches. A fixture owns one
 * world, made current on creation, and gives it a screen size; the static helpers then hang
 * rectangles and images under a canvas. Pointer helpers each play one whole frame: begin input,
 * feed the touch, run the world. Layout and hit results are read after a refresh or a frame, and a
 * recorder component logs the pointer events its object receives.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

/// <summary>A world with a screen size, and helpers to build UI trees and drive the pointer.</summary>
public sealed class UiFixture
{
    /// <summary>
    /// Made current before a test builds anything, because the helpers construct SceneObjects
    /// without passing a world.
    /// </summary>
    public World World { get; } = new World().MakeCurrent();

    public UiFixture(int width = 1080, int height = 1920)
    {
        Screen(width, height);
    }

    public UiSystem Ui => World.GetService<UiSystem>();
    public EventSystem Events => World.GetService<EventSystem>();

    /// <summary>
    /// Only the input's screen size is written here, so canvases take up a new size at the next
    /// refresh or frame.
    /// </summary>
    public void Screen(int width, int height)
    {
        World.Input.ScreenWidth = width;
        World.Input.ScreenHeight = height;
    }

    /// <summary>A root overlay canvas with a 1080 × 1920 scaler and a raycaster.</summary>
    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0.5f, bool raycaster = true)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        o.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        if (raycaster) o.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A child with a rectangle: anchors, pivot, anchored position and size delta.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        // Parented before the anchors are set, since anchors are fractions of the parent's
        // rectangle. A missing pivot means the centre.
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A centred box of a size at a position from the parent's centre.</summary>
    public static RectTransform Box(string name, Component parent, float x, float y, float w, float h) =>
        Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));

    /// <summary>A box with an image that is (or is not) a raycast target.</summary>
    public static Image ImageBox(string name, Component parent, float x, float y, float w, float h, bool raycastTarget = true)
    {
        var rt = Box(name, parent, x, y, w, h);
        var img = rt.SceneObject.AddComponent<Image>();
        img.RaycastTarget = raycastTarget;
        return img;
    }

    /// <summary>
    /// Anchors on opposite corners with a zero size delta leave no margin, so the child takes the
    /// parent's rectangle and follows its size.
    /// </summary>
    public static RectTransform Stretch(string name, Component parent)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return rt;
    }

    /// <summary>
    /// Compares the straight-line distance, not each axis: 0.008 off on both axes is about 0.0113
    /// and fails the default tolerance.
    /// </summary>
    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        if (Vector2.Distance(expected, actual) > tolerance) Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Input is begun anew for each step; a count of zero runs nothing.
    /// </summary>
    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) { World.Input.BeginFrame(); World.RunFrame(Frames.Step); }
    }

    public void Press(float x, float y)
    {
        // The input frame is opened first, so the touch belongs to the frame that RunFrame then
        // plays.
        World.Input.BeginFrame();
        World.Input.TouchDown(new Vector2(x, y));
        World.RunFrame(Frames.Step);
    }

    public void MoveTo(float x, float y)
    {
        World.Input.BeginFrame();
        World.Input.TouchMove(new Vector2(x, y));
        World.RunFrame(Frames.Step);
    }

    public void Release(float x, float y)
    {
        World.Input.BeginFrame();
        World.Input.TouchUp(new Vector2(x, y));
        World.RunFrame(Frames.Step);
    }

    /// <summary>Press, move in steps, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            // Counting from 1 makes the last move land on the target: 0 to 100 in 5 steps visits
            // 20, 40, 60, 80, 100. The cast keeps the division from truncating to 0. With the
            // press and release, a drag takes steps + 2 frames.
            var p = Vector2.Lerp(from, to, i / (float)steps);
            MoveTo(p.X, p.Y);
        }
        Release(to.X, to.Y);
    }

    /// <summary>The names of everything under a screen point, top first.</summary>
    public List<string> HitNames(float x, float y)
    {
        // Lays out pending changes first, so a test can query right after building without running
        // a frame.
        Ui.Refresh();
        var results = new List<UiRaycastResult>();
        Ui.RaycastAll(new Vector2(x, y), results);
        return results.Select(r => r.GameObject.Name).ToList();
    }
}

/// <summary>Writes every pointer and drag event it gets into a journal.</summary>
public sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Entries read like "Button.Down", in order of arrival. Recorders assigned the same list
    /// interleave their entries, which shows the order across objects.
    /// </summary>
    public List<string> Journal = [];

    private void Add(string what) => Journal.Add($"{SceneObject.Name}.{what}");
    public void OnPointerDown(PointerEventData data) => Add("Down");
    public void OnPointerUp(PointerEventData data) => Add("Up");
    public void OnPointerClick(PointerEventData data) => Add("Click");
    public void OnInitializePotentialDrag(PointerEventData data) => Add("InitDrag");
    public void OnBeginDrag(PointerEventData data) => Add("BeginDrag");
    public void OnDrag(PointerEventData data) => Add("Drag");
    public void OnEndDrag(PointerEventData data) => Add("EndDrag");
}
