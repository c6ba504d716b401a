using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// How much larger than its template a canvas of the world facing the camera is drawn, seen from
/// far (a camera drawn back over the map), so that its smallest text still reads at the least
/// size of capitals the screen's labels keep (<see cref="ScreenTextSizes.SmallestCapitals"/>);
/// near, it keeps the template's size.
/// </summary>
public static class ReadableGrowth
{
    /// <summary>The most a canvas grows from the template's size.</summary>
    public const float MostGrowth = 4f;

    // A little over the least size, so that rounding on the way to the screen keeps it readable.
    private const float CapitalsAimed = ScreenTextSizes.SmallestCapitals * 1.08f;

    /// <summary>The capitals, in pixels, a grown canvas's smallest text aims at in a window of this size.</summary>
    public static float AimedCapitals(Vector2 screen) => CapitalsAimed * MathF.Min(screen.X, screen.Y) / ScreenTextSizes.BaseShortSide;

    /// <summary>
    /// The growth for a text whose font is <paramref name="fontMetres"/> tall in the world at the
    /// template's size, standing at <paramref name="at"/>; 1 when it reads as it is (or is behind the camera).
    /// </summary>
    public static float For(Camera camera, Vector3 at, float fontMetres, World world)
    {
        if (fontMetres <= 0) return 1f;
        var p = UiCoordinates.WorldToScreenPoint(camera, at);
        float perMetre = MathF.Abs(UiCoordinates.WorldToScreenPoint(camera, at + camera.Transform.Right).X - p.X);
        if (p.Z <= 0 || perMetre < 1e-3f) return 1f;
        var screen = ScreenPlacement.ScreenOf(world);
        float aimed = AimedCapitals(screen);
        float drawn = fontMetres * ScreenTextSizes.CapitalShare * perMetre;
        // A landscape window draws the world smaller still against the screen's texts: it may grow that much further.
        return Math.Clamp(aimed / drawn, 1f, MostGrowth * WorldLabelGrowth.ShapeFactor(screen));
    }
}
