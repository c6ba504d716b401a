using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// A component the renderer draws as a polyline, a strip of even width that turns to face the
/// camera. The component adds itself with <see cref="RenderRegistry.Add(ILineDrawable)"/> when
/// enabled and removes itself when disabled; the renderer also skips it while its object is
/// inactive, hidden by an ancestor or on a layer the camera does not draw.
/// </summary>
public interface ILineDrawable
{
    SceneObject SceneObject { get; }

    /// <summary>Whether the line shows this frame (a line switched off stays registered).</summary>
    bool LineVisible { get; }

    /// <summary>The points in world space, in order; fewer than two draw nothing.</summary>
    ReadOnlySpan<Vector3> LinePoints { get; }

    /// <summary>The strip's width in metres.</summary>
    float LineWidth { get; }

    Color LineColor { get; }
}
