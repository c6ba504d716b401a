using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.UI;

/// <summary>
/// A camera as it stood and saw when the view was taken: its pose (its transform's version) and
/// its lens. What was worked out through the camera then still holds while <see cref="Unchanged"/>.
/// </summary>
public readonly struct CameraView
{
    private readonly int _pose;
    private readonly float _fieldOfView, _orthographicSize;
    private readonly bool _orthographic;

    public CameraView(Camera? camera)
    {
        Camera = camera;
        _pose = camera?.Transform.Version ?? 0;
        _fieldOfView = camera?.FieldOfView ?? 0;
        _orthographicSize = camera?.OrthographicSize ?? 0;
        _orthographic = camera?.Orthographic ?? false;
    }

    /// <summary>The camera the view is of; null for none (an overlay).</summary>
    public Camera? Camera { get; }

    /// <summary>Whether the camera stands and sees as it did when the view was taken (a view of no camera always does).</summary>
    public bool Unchanged
    {
        get
        {
            var camera = Camera;
            return camera == null || !camera.IsDestroyed && camera.Transform.Version == _pose && camera.FieldOfView == _fieldOfView
                && camera.Orthographic == _orthographic && camera.OrthographicSize == _orthographicSize;
        }
    }
}
