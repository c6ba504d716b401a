using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using EngineCamera = Tarrowin.Engine.Rendering.Camera;

namespace BrenvoGames;

/// <summary>An icon bubble over an object of the world, and its arrow at the screen's edge while the object is off screen.</summary>
public sealed class ImageForTarget
{
    public Transform? targetTrans;
    public Func<bool>? HideArrowCondition;
    public Func<bool>? HideCondition;
    public SceneObject? arrow;
    public SceneObject? targetSign;
    public Transform? posTrans;
    public float Duration;
    private float _timer;
    public Image? _progress;

    public float Timer => _timer;

    /// <summary>
    /// Places the sign or the edge arrow for this frame. With <paramref name="claim"/> false (a
    /// placement outside the overlay's update, at the moment the bubble is made) it takes no place
    /// among the others, so the update of the same frame does not find it in its own way.
    /// </summary>
    public void Place(EngineCamera main, EngineCamera? uiCamera, RectTransform form, Vector2 area, float elapseSeconds, ReadOnlySpan<Rect> ground, bool claim = true)
    {
        if (arrow == null || !arrow.IsAlive() || targetTrans == null || !targetTrans.IsAlive()) return;
        var position = targetTrans.Position;
        bool onScreen = UiCoordinates.IsOnScreen(main, position);
        bool hideArrow = HideArrowCondition?.Invoke() ?? false;
        arrow.SetActive(!onScreen && !hideArrow);
        var screen = UiCoordinates.WorldToScreenPoint(main, position);
        if (onScreen)
        {
            bool hide = HideCondition?.Invoke() ?? false;
            targetSign?.SetActive(!hide);
            if (!hide && targetSign?.GetComponent<RectTransform>() is { } signRect
                && UiCoordinates.ScreenPointToLocalPointInRectangle(form, new Vector2(screen.X, screen.Y), uiCamera, out var local))
            {
                // A bubble is small: it may go a few of its sizes to clear the counters, the buttons,
                // the prices and the other arrows it would cover, and is not drawn where it cannot.
                // It claims its place, so the world's labels move off it.
                var moved = ScreenPlacement.KeepAt(signRect, new Vector3(local, 0), new Vector2(screen.X, screen.Y), ground, amongOthers: claim, reach: 4f,
                    clearOrNothing: true);
                if (float.IsNaN(moved.X)) targetSign!.SetActive(false);
            }
        }
        else
        {
            targetSign?.SetActive(false);
            bool behind = Vector3.Dot(position - main.Transform.Position, main.Transform.Forward) <= 0;
            if (arrow.GetComponent<RectTransform>() is { } arrowRect
                && UiCoordinates.ScreenPointToLocalPointInRectangle(form, new Vector2(screen.X, screen.Y), uiCamera, out var local))
            {
                var tipRect = posTrans?.SceneObject.GetComponent<RectTransform>();
                var tip = tipRect?.AnchoredPosition ?? Vector2.Zero;
                var edge = GuideUIForm.EdgePoint(local, behind, area);
                var clamped = GuideUIForm.ClampToEdge(edge, area, arrowRect.Rect.Size, ref tip);
                // The tip points out across the border the arrow sits on (or its corner). Off the
                // counters, the buttons, the prices on the ground and the other arrows and bubbles
                // (tip and all), sliding along its edge and claiming its place so the world's labels
                // move off it; where its edge has no clear place it is not drawn. Written only when
                // the place changes.
                if (tipRect != null && Vector2.DistanceSquared(tip, tipRect.AnchoredPosition) > 0.01f) tipRect.AnchoredPosition = tip;
                float pad = tipRect != null ? MathF.Max(0, GuideUIForm.TipRadius + tipRect.Rect.Width / 2 - arrowRect.Rect.Width / 2) : 0;
                var moved = ScreenPlacement.KeepAt(arrowRect, new Vector3(clamped, 0), null, ground, amongOthers: claim,
                    along: GuideUIForm.EdgeBand(clamped, area, arrowRect.Rect.Size, ScreenPlacement.ScreenOf(arrowRect.World)), pad: pad, clearOrNothing: true);
                if (float.IsNaN(moved.X)) arrow.SetActive(false);
            }
        }
        if (Duration > 0 && _progress != null)
        {
            _timer = MathF.Min(_timer + elapseSeconds, Duration);
            _progress.FillAmount = _timer / Duration;
        }
    }

    /// <summary>What <see cref="Place"/> reads and sets (see <see cref="ScreenPlacementPass"/>).</summary>
    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(arrow);
        inputs.Add(targetTrans);
        inputs.Add(HideArrowCondition?.Invoke() ?? false);
        inputs.Add(HideCondition?.Invoke() ?? false);
        inputs.Add(targetSign);
        inputs.Add(targetSign?.RectTransform);
        inputs.Add(arrow?.RectTransform);
        inputs.Add(posTrans?.SceneObject.RectTransform);
        // A ring filling with time changes every frame until it is full.
        if (Duration > 0 && _progress != null && _timer < Duration && arrow.IsAlive()) inputs.AddFrame(arrow!.World);
    }

    public void Destroy()
    {
        targetTrans = null;
        HideArrowCondition = null;
        HideCondition = null;
        _timer = 0;
        if (arrow != null && arrow.IsAlive()) arrow.World.Destroy(arrow);
        if (targetSign != null && targetSign.IsAlive()) targetSign.World.Destroy(targetSign);
        arrow = null;
        targetSign = null;
    }
}
