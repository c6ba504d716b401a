using System.Numerics;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// Where a camera's horizon falls on its picture and the sky's colour at a pixel row, for
/// renderers that paint a sky behind the world. The sky fades from <see cref="Camera.ClearColor"/>
/// at the horizon to <see cref="Camera.SkyColor"/> one view height above it; below the horizon
/// the clear colour stands for the haze beyond the ground.
/// </summary>
public static class SkyGradient
{
    /// <summary>
    /// The pixel row (from the top) of the horizon, the image of points far away level with the
    /// camera; below 0 when it lies above the picture, past the height when below it. A camera
    /// looking straight up or down, or an orthographic one, sees no horizon: +∞ (all sky) or −∞.
    /// </summary>
    public static float HorizonRow(Camera camera, int width, int height)
    {
        var t = camera.Transform;
        var forward = t.Forward;
        var level = new Vector3(forward.X, 0, forward.Z);
        if (camera.Orthographic || level.LengthSquared() < 1e-8f) return forward.Y < 0 ? float.NegativeInfinity : float.PositiveInfinity;
        var view = CameraMatrices.View(t.Position, t.Rotation);
        var projection = CameraMatrices.Projection(camera, (float)width / Math.Max(1, height));
        // Far enough that the camera's height no longer shows; the projection itself does not clip.
        var p = CameraMatrices.WorldToViewport(view, projection, t.Position + Vector3.Normalize(level) * 1e5f, width, height);
        return height - p.Y;
    }

    /// <summary>The sky's colour at a pixel row, given the horizon's row.</summary>
    public static Color At(Camera camera, float horizonRow, float row, int height)
    {
        float above = height > 0 ? (horizonRow - row) / height : 0f;
        float k = float.IsNaN(above) ? 0f : Math.Clamp(above, 0f, 1f);
        var a = camera.ClearColor with { A = 1f };
        var b = camera.SkyColor with { A = 1f };
        if (k <= 0f) return a;
        if (k >= 1f) return b;
        return new Color(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, 1f);
    }
}
