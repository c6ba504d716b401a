using System.Numerics;

namespace Tarrowin.Engine.Tweens;

/// <summary>A rect transform whose anchored position a tween can drive.</summary>
public interface IAnchoredPositionTweenTarget
{
    Vector2 AnchoredPosition { get; set; }
}
