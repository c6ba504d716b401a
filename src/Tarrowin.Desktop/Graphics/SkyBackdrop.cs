using Raylib_cs;
using Tarrowin.Engine.Rendering;
using EngineCamera = Tarrowin.Engine.Rendering.Camera;
using RlColor = Raylib_cs.Color;

namespace Tarrowin.Desktop.Graphics;

/// <summary>
/// Paints a camera's sky over the cleared picture before the world is drawn: a vertical
/// gradient from the top of the picture down to the horizon. Cameras without a sky colour keep
/// their plain clear colour.
/// </summary>
internal static class SkyBackdrop
{
    /// <summary>Paints the sky, multiplied by <paramref name="tint"/> (the sun's colour on a map with day and night).</summary>
    public static void Draw(EngineCamera camera, int width, int height, Engine.Rendering.Color tint)
    {
        if (camera.SkyColor.A <= 0 || width <= 0 || height <= 0) return;
        float horizon = SkyGradient.HorizonRow(camera, width, height);
        if (!(horizon > 0)) return;
        int bottom = float.IsPositiveInfinity(horizon) ? height : (int)MathF.Min(horizon, height);
        if (bottom <= 0) return;
        var top = SkyGradient.At(camera, horizon, 0, height);
        var low = SkyGradient.At(camera, horizon, bottom, height);
        Raylib.DrawRectangleGradientV(0, 0, width, bottom, ToRl(top * tint), ToRl(low * tint));
    }

    private static RlColor ToRl(Engine.Rendering.Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)255);
}
