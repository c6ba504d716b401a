using Tarrowin.AssetGen.Drawing;

namespace Tarrowin.AssetGen.Art;

/// <summary>The palette and the recurring strokes of the flat toon style.</summary>
internal static class Toon
{
    public static readonly Rgba Cash = Rgba.Hex("5cc46a");
    public static readonly Rgba Gold = Rgba.Hex("ffc93c");
    public static readonly Rgba Red = Rgba.Hex("f0524f");
    public static readonly Rgba Orange = Rgba.Hex("ff9a3c");
    public static readonly Rgba Yellow = Rgba.Hex("ffd84a");
    public static readonly Rgba Green = Rgba.Hex("6fcf4a");
    public static readonly Rgba Leaf = Rgba.Hex("4fb548");
    public static readonly Rgba Blue = Rgba.Hex("4aa8f0");
    public static readonly Rgba Sky = Rgba.Hex("8fd6ff");
    public static readonly Rgba Sea = Rgba.Hex("3f9be0");
    public static readonly Rgba Purple = Rgba.Hex("a070e0");
    public static readonly Rgba Pink = Rgba.Hex("ff8fb0");
    public static readonly Rgba Wood = Rgba.Hex("c98a4b");
    public static readonly Rgba DarkWood = Rgba.Hex("8f5a2e");
    public static readonly Rgba Steel = Rgba.Hex("b8c4d0");
    public static readonly Rgba Stone = Rgba.Hex("9aa0a8");
    public static readonly Rgba Cream = Rgba.Hex("fff3d6");
    public static readonly Rgba Plate = Rgba.Hex("f4f7fb");
    public static readonly Rgba White = Rgba.White;
    public static readonly Rgba Glint = new(1, 1, 1, 0.8f);

    /// <summary>A soft oval shadow on the ground below an object.</summary>
    public static void Ground(Canvas c, float cx, float cy, float halfWidth, float opacity = 0.22f) =>
        c.Shadow(Shape.Ellipse(cx, cy, halfWidth, halfWidth * 0.28f), 4f, opacity);

    /// <summary>An outlined shape with a darker band on its lower right: the banded toon light.</summary>
    public static void Solid(Canvas c, Shape shape, Rgba colour, float shadeOffset = 6f, float shade = 0.22f)
    {
        c.Draw(shape, colour);
        if (shadeOffset > 0) c.Fill(shape.Minus(shape.Move(-shadeOffset, -shadeOffset)), colour.Darker(shade));
    }

    /// <summary>A white gloss streak on the upper left of a round body.</summary>
    public static void Gloss(Canvas c, float cx, float cy, float rx, float ry, float degrees = -35f, float opacity = 0.75f) =>
        c.Fill(Shape.Ellipse(cx, cy, rx, ry, degrees), Rgba.White, opacity);

    /// <summary>A shiny sphere-like body: solid, shaded and glossed.</summary>
    public static void Ball(Canvas c, Shape shape, Rgba colour, float glossX, float glossY, float glossSize = 7f)
    {
        Solid(c, shape, colour, 8f);
        Gloss(c, glossX, glossY, glossSize, glossSize * 0.55f);
    }

    /// <summary>A green up arrow, the sign of a level-up.</summary>
    public static void UpArrow(Canvas c, float cx, float cy, float size, Rgba? colour = null)
    {
        float s = size / 2;
        var arrow = Shape.RoundPolygon(2f, cx, cy - s, cx + s, cy - s * 0.05f, cx + s * 0.42f, cy - s * 0.05f,
            cx + s * 0.42f, cy + s, cx - s * 0.42f, cy + s, cx - s * 0.42f, cy - s * 0.05f, cx - s, cy - s * 0.05f);
        Solid(c, arrow, colour ?? Rgba.Hex("52d65a"), 4f);
        c.Fill(Shape.Line(cx - s * 0.15f, cy - s * 0.55f, cx - s * 0.15f, cy + s * 0.6f, s * 0.08f), Rgba.White, 0.55f);
    }

    /// <summary>A plus sign in a round green badge.</summary>
    public static void PlusBadge(Canvas c, float cx, float cy, float r)
    {
        Solid(c, Shape.Circle(cx, cy, r), Rgba.Hex("52d65a"), 3f);
        c.Fill(Shape.Union(Shape.RectCentred(cx, cy, r * 1.1f, r * 0.34f, r * 0.12f), Shape.RectCentred(cx, cy, r * 0.34f, r * 1.1f, r * 0.12f)), Rgba.White);
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static void Sparkle(Canvas c, float cx, float cy, float r, Rgba? colour = null) =>
        c.Fill(Shape.Star(cx, cy, r, r * 0.28f, 4, -90, 0.5f), colour ?? Rgba.White);

    /// <summary>Evenly spaced points on a circle, handy for rays, petals and bursts.</summary>
    public static IEnumerable<(float X, float Y, float Degrees)> Around(float cx, float cy, float r, int count, float startDegrees = -90f)
    {
        for (int i = 0; i < count; i++)
        {
            float deg = startDegrees + i * 360f / count;
            float a = deg * MathF.PI / 180f;
            yield return (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, deg);
        }
    }
}
