namespace Tarrowin.Engine.UI;

/// <summary>Where content sits inside a rectangle (text, and the children of layout groups).</summary>
public enum Alignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

/// <summary>Fractions of an alignment: x 0 left .. 1 right, y 0 bottom .. 1 top.</summary>
public static class AlignmentFractions
{
    public static float Horizontal(Alignment a) => (int)a % 3 * 0.5f;
    public static float Vertical(Alignment a) => 1f - (int)a / 3 * 0.5f;
}
