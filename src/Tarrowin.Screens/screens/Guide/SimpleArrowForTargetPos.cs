using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using EngineCamera = Tarrowin.Engine.Rendering.Camera;

namespace BrenvoGames;

/// <summary>A small animated arrow over a point of the world; it is not kept on screen.</summary>
public sealed class SimpleArrowForTargetPos(Vector3 targetPos, RectTransform? arrowRect, RectTransform? content, EngineCamera? uiCamera)
{
    private readonly Vector3 _targetPos = targetPos;
    private readonly RectTransform? _arrowRect = arrowRect;
    private readonly RectTransform? _content = content;
    private readonly EngineCamera? _uiCamera = uiCamera;

    public Vector3 TargetPos => _targetPos;
    public RectTransform? ArrowRect => _arrowRect;

    public void Place(EngineCamera main, RectTransform? canvasRect)
    {
        var content = _content ?? canvasRect;
        if (_arrowRect == null || !_arrowRect.IsAlive() || content == null) return;
        var screen = UiCoordinates.WorldToScreenPoint(main, _targetPos);
        if (UiCoordinates.ScreenPointToLocalPointInRectangle(content, new Vector2(screen.X, screen.Y), _uiCamera, out var local))
            _arrowRect.AnchoredPosition = local;
        // It stands over its point and claims its place (with room for its bob and pulse), so
        // the world's labels placed after it keep off it.
        if (screen.Z > 0 && ScreenOverlaps.DrawnBounds(_arrowRect, out var drawn))
        {
            var grow = drawn.Size * BobShare;
            ScreenPlacement.Claim(_arrowRect.World, new Rect(drawn.X - grow.X, drawn.Y - grow.Y, drawn.Width + 2 * grow.X, drawn.Height + 2 * grow.Y));
        }
    }

    /// <summary>How far its animation takes a small arrow beyond the box it has at one moment, as a share of that box on each side.</summary>
    public const float BobShare = 0.2f;

    /// <summary>What <see cref="Place"/> reads and sets (see <see cref="ScreenPlacementPass"/>).</summary>
    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(_arrowRect);
        inputs.Add(_content);
    }

    public void Destroy()
    {
        if (_arrowRect != null && _arrowRect.IsAlive()) _arrowRect.World.Destroy(_arrowRect.SceneObject);
    }
}
