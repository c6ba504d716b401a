/*
 * Draws symbols from fixed coordinates grouped around 64, painted back to front so that later
 * shapes cover the joints of earlier ones. AttackBuff, SpeedBuff and AreaBuff first call Badge for
 * a coloured disc and then place their symbol on it; the other glyphs have no backing. Parts that
 * should share one outline are merged with Union or Or before they are drawn. Nothing is kept
 * between calls.
 */
using Tarrowin.AssetGen.Drawing;
using static Tarrowin.AssetGen.Art.Toon;

namespace Tarrowin.AssetGen.Art;

/// <summary>The glyphs of the main screen's buttons and buff badges, drawn on a 128-unit grid.</summary>
internal static class MainScreen
{
    public static void Settings(Canvas c)
    {
        // The star gives eight teeth reaching 54. The circle of radius 44 is slightly larger than
        // the star's inner corners at 42, so it fills the valleys and gives the wheel a round
        // body.
        var teeth = Shape.Star(64, 64, 54, 42, 8, -90, 5);
        Solid(c, teeth.Or(Shape.Circle(64, 64, 44)), Rgba.Hex("8a9bb0"), 6);
        c.Draw(Shape.Circle(64, 64, 18), Rgba.Hex("e8eef5"));
        Gloss(c, 44, 40, 10, 5);
    }

    public static void Map(Canvas c)
    {
        var sheet = Shape.RoundPolygon(3, 14, 30, 46, 18, 82, 30, 114, 18, 114, 98, 82, 110, 46, 98, 14, 110);
        Solid(c, sheet, Rgba.Hex("f6e7b8"), 5);
        // The middle panel uses the sheet's own fold corners at 46 and 82, so the darker paint
        // ends exactly on the folds; move both shapes together.
        c.Fill(Shape.Polygon(46, 18, 82, 30, 82, 110, 46, 98).Within(sheet), Rgba.Hex("e8d49a"));
        c.Fill(Shape.Union(Shape.Circle(30, 62, 12), Shape.Circle(96, 76, 10)).Within(sheet), Sky, 0.9f);
        c.Draw(Shape.Line(30, 84, 56, 60, 2.5f).Or(Shape.Line(56, 60, 78, 74, 2.5f)), Red, 1.5f);
        var pin = Shape.Union(Shape.Circle(84, 48, 14), Shape.Polygon(72, 54, 96, 54, 84, 76));
        Solid(c, pin, Red, 3);
        c.Fill(Shape.Circle(84, 47, 5.5f), Rgba.White);
    }

    public static void Cloth(Canvas c)
    {
        var shirt = Shape.RoundPolygon(4, 40, 18, 54, 26, 74, 26, 88, 18, 118, 40, 104, 62, 94, 54, 94, 112, 34, 112, 34, 54, 24, 62, 10, 40);
        Solid(c, shirt, Rgba.Hex("ff7aa8"), 6);
        c.Fill(Shape.Arc(64, 22, 12, 6, 20, 160), Rgba.White, 0.9f);
        foreach (var y in new[] { 56f, 74f, 92f }) c.Fill(Shape.Circle(64, y, 4), Rgba.White, 0.9f);
        c.Fill(Shape.Star(92, 86, 10, 4, 5), Yellow);
    }

    public static void Handbook(Canvas c)
    {
        var cover = Shape.Rect(22, 14, 108, 114, 10);
        Solid(c, cover, Rgba.Hex("4aa8f0"), 6);
        // The spine has square corners, so the clip makes it follow the cover's rounded ones.
        c.Fill(Shape.Rect(22, 14, 38, 114, 0).Within(cover), Rgba.Hex("2f7fc8"));
        c.Draw(Shape.Rect(96, 22, 110, 106, 3), Cream, 1.5f);
        c.Draw(Shape.Star(70, 56, 22, 10, 5, -90, 2), Yellow, 2.5f);
        c.Fill(Shape.Rect(48, 86, 92, 92, 3), Rgba.White, 0.8f);
        c.Fill(Shape.Rect(54, 98, 86, 103, 2.5f), Rgba.White, 0.6f);
    }

    public static void Debug(Canvas c)
    {
        var handle = Shape.Line(34, 100, 80, 54, 10);
        Solid(c, handle, Rgba.Hex("f0524f"), 3);
        // The cut-out lies up and to the right of the head, on the line of the handle, and opens
        // the jaw of a wrench. The head comes after the handle and hides its end.
        var head = Shape.Circle(86, 42, 26).Minus(Shape.RectCentred(100, 28, 22, 30, 4, 45));
        Solid(c, head, Steel, 4);
        c.Fill(Shape.Line(40, 96, 58, 78, 2.5f), Rgba.White, 0.5f);
    }

    public static void Detective(Canvas c)
    {
        // The handle starts just inside the lens rim, so it has to be drawn before the lens. Glass
        // of radius 27 on a disc of 36 leaves a rim of 9.
        c.Draw(Shape.Line(78, 78, 112, 112, 9), DarkWood);
        var lens = Shape.Circle(54, 54, 36);
        Solid(c, lens, Rgba.Hex("5a6a80"), 4);
        c.Fill(Shape.Circle(54, 54, 27), Rgba.Hex("bfe8ff"));
        Gloss(c, 42, 40, 11, 6, -35, 0.9f);
        c.Fill(Shape.Union(Shape.Ellipse(58, 64, 6, 4, -30), Shape.Ellipse(68, 52, 5, 3.5f, -30)), Rgba.Hex("3b5a7a"), 0.6f);
    }

    public static void Investigation(Canvas c)
    {
        var glass = Shape.Union(Shape.Polygon(34, 22, 94, 22, 64, 64), Shape.Polygon(64, 64, 94, 106, 34, 106));
        c.Draw(glass, Rgba.Hex("dff4ff"));
        c.Fill(Shape.Polygon(50, 40, 78, 40, 64, 60).Within(glass), Gold);
        c.Fill(Shape.Polygon(64, 74, 86, 104, 42, 104).Within(glass), Gold);
        // The end plates come last because they cover the glass edges at 22 and 106 and the bottom
        // of the lower sand.
        Solid(c, Shape.Rect(26, 10, 102, 24, 5), DarkWood, 3);
        Solid(c, Shape.Rect(26, 104, 102, 118, 5), DarkWood, 3);
    }

    public static void Skip(Canvas c)
    {
        var a = Shape.RoundPolygon(4, 18, 24, 66, 64, 18, 104);
        var b = Shape.RoundPolygon(4, 62, 24, 110, 64, 62, 104);
        // Merging the two arrows gives them one common outline instead of a line running across
        // the place where they meet.
        Solid(c, a.Or(b), Rgba.White, 4, 0.12f);
    }

    public static void Finger(Canvas c)
    {
        var hand = Shape.Union(
            Shape.Line(58, 16, 58, 66, 11),
            Shape.Rect(42, 56, 102, 112, 20),
            Shape.Line(74, 58, 74, 70, 10), Shape.Line(88, 62, 88, 74, 10));
        Solid(c, hand, Rgba.Hex("ffe0c4"), 5);
        // The sleeve covers the bottom 8 units of the palm, so it must follow the hand.
        c.Fill(Shape.Rect(40, 104, 104, 122, 6), Blue);
    }

    public static void AttackBuff(Canvas c)
    {
        Badge(c, Red);
        var blade = Shape.RoundPolygon(2, 84, 22, 100, 28, 56, 82, 46, 72);
        Solid(c, blade, Steel, 3);
        // The guard slopes at a right angle to the grip and crosses its upper end at (50, 78),
        // where the blade's base also lies.
        c.Draw(Shape.Line(38, 66, 62, 90, 5), Gold);
        c.Draw(Shape.Line(32, 96, 50, 78, 5), DarkWood);
    }

    public static void SpeedBuff(Canvas c)
    {
        Badge(c, Blue);
        var bolt = Shape.RoundPolygon(2, 70, 20, 38, 68, 60, 68, 52, 108, 90, 56, 68, 56, 80, 20);
        Solid(c, bolt, Yellow, 4, 0.25f);
    }

    public static void AreaBuff(Canvas c)
    {
        Badge(c, Purple);
        c.Draw(Shape.Ring(64, 64, 34, 6), Rgba.White, 2f);
        c.Draw(Shape.Ring(64, 64, 18, 6), Yellow, 2f);
        c.Fill(Shape.Circle(64, 64, 7), Yellow);
    }

    /// <summary>
    /// Covers whatever is beneath it, so it has to be called before the symbol. The disc spans 10
    /// to 118, and the symbol should stay within that.
    /// </summary>
    private static void Badge(Canvas c, Rgba colour)
    {
        c.Shadow(Shape.Circle(64, 68, 54), 4, 0.3f);
        c.Draw(Shape.Circle(64, 64, 54), Paint.Vertical(colour.Lighter(0.25f), colour.Darker(0.15f), 10, 118));
    }
}
