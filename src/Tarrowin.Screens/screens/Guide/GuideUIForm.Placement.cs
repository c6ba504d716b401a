using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

// The overlay's place in the frame's placement pass: the bubbles, edge arrows and small arrows
// set down after the camera has moved, the last look once everything else is down, and what
// the pass reads to know whether anything changed.
public sealed partial class GuideUIForm
{
    public int PlacementOrder => ScreenPlacementPass.OverlayOrder;

    // After the camera has moved (the frame's placement pass), first of all that follows the world:
    // the bubbles, their edge arrows and the small arrows.
    public void PlaceOnScreen()
    {
        if (canvas == null || CurrentScene?.GetPlayer() == null || _pageCanvas is { Enabled: false }) return;
        var main = CameraManager.Instance.MainCamera;
        if (main == null || !main.IsAlive() || rectTrans == null) return;
        area = canvas.Area;
        float elapsed = World.Time.DeltaTime;
        var ground = GroundSigns();
        PlaceWords(ground, ScreenPlacement.ClaimedNow(World));
        foreach (var bubble in iFTs.Values)
            bubble.Place(main, _camera, rectTrans, area, elapsed, ground);
        if (_way != null)
        {
            // A place that has a bubble of its own is pointed at by the bubble's edge arrow.
            if (HasBubbleAt(_way)) _way.arrow?.SetActive(false);
            else _way.Place(main, _camera, rectTrans, area, elapsed, ground);
        }
        var canvasRect = canvas.SceneObject.GetComponent<RectTransform>();
        foreach (var arrow in _simpleArrows.Values)
            arrow.Place(main, canvasRect);
    }

    private LastLook? _lastLook;

    private Rect[] _ground = new Rect[16];

    // What lies on the ground for the player to read, which the bubbles and edge arrows keep off:
    // the prices of the pay spots and the signs of the simple pads.
    private ReadOnlySpan<Rect> GroundSigns() => GroundSigns(TradeArea.PriceBoxes(World));

    private ReadOnlySpan<Rect> GroundSigns(ReadOnlySpan<Rect> prices)
    {
        var pads = SimpleTradeArea.SignBoxes(World);
        int n = prices.Length + pads.Length;
        if (_ground.Length < n) _ground = new Rect[n * 2];
        prices.CopyTo(_ground);
        pads.CopyTo(_ground.AsSpan(prices.Length));
        return _ground.AsSpan(0, n);
    }

    // After everything of the frame is set down: an edge arrow that a price or a widget came under
    // (a pay spot or a button shown or moved after the arrows took their places) is not drawn this frame.
    private sealed class LastLook(GuideUIForm form) : IScreenPlaced
    {
        public int PlacementOrder => ScreenPlacementPass.GroundLabelOrder + 10;

        public void PlaceOnScreen()
        {
            var prices = TradeArea.PriceBoxes(form.World, again: true);
            ScreenPlacement.GatherAgain();
            var widgets = ScreenPlacement.KeepOutRects(form.World);
            // A price or a widget shown after the words took their place: they move off it, and off
            // the labels set down since, which kept off where the words stood.
            var ground = form.GroundSigns(prices);
            if (form.WordsOver(ground) || form.WordsOver(HUDManager.Instance.LabelBoxes) || form.WordsOver(widgets)) form.PlaceWords(ground, ScreenPlacement.LastClaimed(form.World));
            foreach (var bubble in form.iFTs.Values) HideOverPrice(bubble, prices, widgets);
            if (form._way != null) HideOverPrice(form._way, prices, widgets);
        }

        // It reads only what the pass itself writes down.
        public void AddInputs(PlacementInputs inputs) { }

        private static void HideOverPrice(ImageForTarget bubble, ReadOnlySpan<Rect> prices, ReadOnlySpan<Rect> widgets)
        {
            if (bubble.arrow is not { } arrow || !arrow.IsAlive() || !arrow.ActiveSelf || arrow.RectTransform is not { } rect) return;
            if (!ScreenOverlaps.DrawnBounds(rect, out var drawn)) return;
            if (ScreenOverlaps.CoversAny(drawn, prices) || ScreenOverlaps.CoversAny(drawn, widgets)) arrow.SetActive(false);
        }
    }

    /// <summary>How near (metres) a bubble's object stands to the guided place to point the way itself.</summary>
    public const float BubbleReach = 2f;

    private bool HasBubbleAt(ImageForTarget way)
    {
        if (way.targetTrans is not { } target || !target.IsAlive()) return false;
        var at = target.Position;
        foreach (var bubble in iFTs.Values)
            if (bubble.targetTrans is { } t && t.IsAlive() && bubble.arrow.IsAlive() && !(bubble.HideArrowCondition?.Invoke() ?? false)
                && Vector3.DistanceSquared(t.Position, at) <= BubbleReach * BubbleReach) return true;
        return false;
    }

    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(WordsTarget is { } wt ? wt : new Vector3(float.NaN));
        inputs.Add(WordEntity?.RectTransform);
        inputs.Add(canvas?.SceneObject);
        inputs.Add(canvas?.SceneObject.RectTransform);
        inputs.Add(_pageCanvas is { Enabled: true });
        inputs.Add(CurrentScene?.GetPlayer() != null);
        inputs.Add(CameraManager.Instance.MainCamera?.SceneObject);
        inputs.Add(rectTrans);
        inputs.Add(iFTs.Count);
        foreach (var bubble in iFTs.Values) bubble.AddInputs(inputs);
        if (_way != null) _way.AddInputs(inputs);
        else inputs.Add(-1L);
        inputs.Add(_simpleArrows.Count);
        foreach (var arrow in _simpleArrows.Values) arrow.AddInputs(inputs);
    }
}
