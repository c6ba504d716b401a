/*
 * Draws the icons, dishes and point pictures of the ice, sorbet and meat stalls, plus a robot
 * portrait, onto a canvas the caller passes in. Coordinates are fixed, x = 64 is the middle line
 * and y grows downwards. Nothing is kept between calls, so strokes depend only on their order: the
 * ground shadow or plate goes first, then bodies, then details, and later strokes cover earlier
 * ones. Shading, gloss and sparkles come from Toon, while lemons, drumsticks, plates and soup come
 * from Goods.
 */
using Tarrowin.AssetGen.Drawing;
using static Tarrowin.AssetGen.Art.Toon;

namespace Tarrowin.AssetGen.Art;

/// <summary>The goods and dishes of the ice maker, the sorbet maker and the meat stalls, their points and the robot's portrait.</summary>
internal static class Stations
{
    private static readonly Rgba Ice = Rgba.Hex("bfeeff"), Sorbet = Rgba.Hex("ffe97a"), RawChicken = Rgba.Hex("ffc2a8");

    /// <summary>
    /// Scales its parts by the side s, so a cube keeps its look at any size; at s = 46 the shaded
    /// band is about 5.5 wide.
    /// </summary>
    private static void IceCube(Canvas c, float cx, float cy, float s, float degrees)
    {
        var cube = Shape.RectCentred(cx, cy, s, s, s * 0.18f, degrees);
        Solid(c, cube, Ice, s * 0.12f, 0.18f);
        c.Fill(Shape.RectCentred(cx - s * 0.12f, cy - s * 0.12f, s * 0.5f, s * 0.5f, s * 0.12f, degrees), Rgba.White, 0.45f);
        // The cube's tilt is added to the usual -35 degrees, so the streak turns with the cube.
        Gloss(c, cx - s * 0.22f, cy - s * 0.25f, s * 0.14f, s * 0.07f, -35 + degrees);
    }

    public static void IceIcon(Canvas c)
    {
        Ground(c, 64, 108, 46);
        IceCube(c, 46, 78, 46, -8);
        IceCube(c, 84, 72, 42, 12);
        // Drawn last because it overlaps both lower cubes and must lie on top of them.
        IceCube(c, 64, 44, 36, 4);
        Sparkle(c, 104, 32, 8);
    }

    /// <summary>A tub of sorbet with a scoop on top.</summary>
    public static void SorbetTub(Canvas c)
    {
        Ground(c, 64, 112, 40);
        var tub = Shape.RoundPolygon(5, 28, 58, 100, 58, 92, 108, 36, 108);
        Solid(c, tub, Rgba.White, 6, 0.12f);
        // The tub narrows downwards: at y = 88 its right side is near x = 95, so a band reaching
        // 98 has to be clipped to it.
        c.Fill(Shape.Rect(30, 72, 98, 88).Within(tub), Rgba.Hex("ffd23c"));
        Goods.Lemon(c, 64, 80, 9);
        // One union gives the scoop a single outline; drawing the three parts separately would
        // outline each of them.
        var scoop = Shape.Union(Shape.Ellipse(64, 50, 38, 22), Shape.Circle(50, 40, 16), Shape.Circle(76, 38, 18));
        Solid(c, scoop, Sorbet, 5, 0.16f);
        Gloss(c, 52, 34, 8, 4);
    }

    /// <summary>Raw chicken, the pinker drumstick.</summary>
    public static void ChickenIcon(Canvas c) => Goods.Drumstick(c, meat: RawChicken);

    /// <summary>
    /// The garnish is laid before the meat so that the meat can cover it, and the drumstick's own
    /// shadow is off.
    /// </summary>
    public static void GrilledChicken(Canvas c)
    {
        Goods.PlateBase(c, 64, 84, 56);
        c.Fill(Shape.Ellipse(30, 78, 14, 6, -20), Leaf);
        c.Fill(Shape.Ellipse(98, 80, 12, 5, 20), Leaf);
        Goods.Drumstick(c, 58, 60, 0.8f, shadow: false);
    }

    public static void ShavedIce(Canvas c)
    {
        Ground(c, 64, 114, 34);
        var cup = Shape.RoundPolygon(4, 30, 66, 98, 66, 88, 110, 40, 110);
        Solid(c, cup, Rgba.Hex("4cc9f0"), 5, 0.18f);
        c.Fill(Shape.Rect(32, 84, 96, 90).Within(cup), Rgba.White, 0.8f);
        // The ellipse would reach down to y = 92; clipping at 68 leaves a flat base just below the
        // cup's rim at 66.
        var mound = Shape.Ellipse(64, 62, 38, 30).Within(Shape.Rect(0, 0, 128, 68));
        c.Draw(mound, Rgba.White);
        c.Fill(Shape.Ellipse(58, 44, 22, 12, -10).Within(mound), Rgba.Hex("ff4d6d"));
        c.Fill(Shape.Ellipse(76, 52, 14, 8, 15).Within(mound), Rgba.Hex("ff8fab"));
        c.Fill(Shape.Line(78, 30, 96, 12, 3), Rgba.Hex("ffd23c"));
        Sparkle(c, 30, 36, 7);
    }

    public static void LemonSorbet(Canvas c)
    {
        Ground(c, 64, 114, 30);
        c.Draw(Shape.RectCentred(64, 106, 40, 8, 4), Rgba.Hex("e9f5f9"));
        c.Draw(Shape.Rect(60, 80, 68, 104), Rgba.Hex("e9f5f9"));
        // Keeps only the part of the ellipse from y = 64 down, which gives the bowl a flat rim.
        var bowl = Shape.Ellipse(64, 72, 42, 16).Within(Shape.Rect(0, 64, 128, 128));
        c.Draw(bowl, new Rgba(0.85f, 0.95f, 1f, 0.9f));
        // The top scoop comes last so it overlaps the two below; gloss follows the radius, so r =
        // 18 puts it 7.2 up and left.
        foreach (var (x, y, r, colour) in new[] { (48f, 58f, 18f, Sorbet), (80f, 58f, 17f, Rgba.Hex("fff3b0")), (64f, 42f, 17f, Sorbet) })
        {
            Solid(c, Shape.Circle(x, y, r), colour, 4, 0.16f);
            Gloss(c, x - r * 0.4f, y - r * 0.4f, r * 0.25f, r * 0.12f);
        }
        c.Fill(Shape.Ellipse(72, 26, 9, 4, 30), Leaf);
    }

    public static void BeefStew(Canvas c) =>
        Goods.Soup(c, broth: Rgba.Hex("a0522d"), brothDark: Rgba.Hex("7f3b16"), band: Rgba.Hex("c9a27a"), chunks: Rgba.Hex("6b2d0f"));

    /// <summary>The ice maker's point: a treadmill with an ice cube over it.</summary>
    public static void IceMakerPoint(Canvas c)
    {
        Ground(c, 64, 112, 50);
        var deck = Shape.RoundPolygon(5, 14, 96, 96, 96, 112, 108, 22, 108);
        Solid(c, deck, Rgba.Hex("3a3a48"), 3);
        c.Fill(Shape.Line(24, 102, 104, 102, 1.6f), Gold);
        c.Draw(Shape.Line(96, 96, 100, 56, 4), Steel);
        c.Draw(Shape.RectCentred(100, 52, 26, 14, 4, -10), Blue);
        IceCube(c, 50, 56, 46, -6);
        // Drawn after the cube because the bolt's left side crosses it.
        c.Fill(Shape.Polygon(78, 18, 64, 44, 74, 44, 66, 66, 86, 36, 76, 36), Gold);
    }

    /// <summary>The sorbet maker's point: a machine with a scoop coming out onto a belt.</summary>
    public static void SorbetMakerPoint(Canvas c)
    {
        Ground(c, 64, 114, 52);
        var body = Shape.Rect(14, 34, 70, 106, 8);
        Solid(c, body, Rgba.Hex("4895ef"), 6);
        c.Draw(Shape.Rect(22, 20, 62, 36, 4), Rgba.Hex("3f37c9"));
        c.Draw(Shape.Rect(66, 88, 120, 98, 4), Rgba.Hex("6c757d"));
        Goods.Lemon(c, 42, 66, 14);
        // The scoop's bottom at y = 90 dips 2 below the belt's top at 88, so it rests on the belt
        // without a gap.
        var scoop = Shape.Union(Shape.Ellipse(96, 80, 18, 10), Shape.Circle(92, 74, 9), Shape.Circle(102, 73, 9));
        Solid(c, scoop, Sorbet, 3, 0.16f);
        Sparkle(c, 108, 44, 8);
    }

    /// <summary>The runner robot's portrait: a grey head with a visor and an antenna.</summary>
    public static void RobotHead(Canvas c)
    {
        Ground(c, 64, 118, 40);
        c.Draw(Shape.Ellipse(64, 126, 46, 26), Rgba.Hex("adb5bd"));
        c.Draw(Shape.Line(64, 30, 64, 14, 3), Rgba.Hex("495057"));
        c.Draw(Shape.Circle(64, 12, 6), Rgba.Hex("ff4d6d"));
        // Covers the foot of the antenna and the top of the shoulders, so both must be drawn
        // earlier.
        var head = Shape.Rect(28, 30, 100, 100, 18);
        Solid(c, head, Rgba.Hex("ced4da"), 6, 0.2f);
        c.Draw(Shape.Rect(36, 48, 92, 72, 10), Rgba.Hex("2b4c7e"));
        c.Fill(Shape.Union(Shape.Circle(52, 60, 6), Shape.Circle(76, 60, 6)), Rgba.Hex("4cc9f0"));
        c.Fill(Shape.Rect(48, 82, 80, 88, 3), Rgba.Hex("495057"));
        c.Draw(Shape.Circle(24, 64, 7), Rgba.Hex("f77f00"));
        c.Draw(Shape.Circle(104, 64, 7), Rgba.Hex("f77f00"));
        Gloss(c, 40, 40, 8, 4);
    }
}
