/*
 * Paints pictures of buildings, attractions, upgrades and the two map scenes onto a canvas passed
 * in by the caller. Each method is a recipe that runs from back to front, mostly with fixed
 * coordinates on a square of 128 units, so the order of statements decides what hides what. Larger
 * pictures are built from smaller ones: the drink stands add goods to Stall, Sunbath adds a sun to
 * SunDeck, and Sun and Moon recur in the sky and map pictures. People come from People.Figure,
 * while food and equipment come from Goods and Gear. No state is kept between calls.
 */
using Tarrowin.AssetGen.Drawing;
using static Tarrowin.AssetGen.Art.Toon;

namespace Tarrowin.AssetGen.Art;

/// <summary>Buildings, side plays and the map pictures.</summary>
internal static class Places
{
    public static void Grill(Canvas c)
    {
        Ground(c, 64, 116, 46);
        c.Draw(Shape.Union(Shape.Line(36, 84, 26, 114, 3.5f), Shape.Line(92, 84, 102, 114, 3.5f), Shape.Line(64, 88, 64, 114, 3.5f)), Rgba.Hex("3a3a48"));
        // The bowl is the lower half of an ellipse, cut at y = 66. The rim painted next covers y =
        // 60 to 70 and hides the cut.
        var bowl = Shape.Ellipse(64, 66, 48, 28).Within(Shape.Rect(0, 66, 128, 128));
        Solid(c, bowl, Red, 6);
        c.Draw(Shape.Rect(12, 60, 116, 70, 4), Rgba.Hex("4a4a58"));
        foreach (var (x, y, s) in new[] { (40f, 52f, 12f), (64f, 46f, 16f), (88f, 52f, 12f) })
        {
            // A flame is a circle with a triangle on top. For the middle one, at (64, 46) with s =
            // 16, the circle is centred at y = 50.8 and the tip is at y = 30.
            var flame = Shape.Union(Shape.Circle(x, y + s * 0.3f, s * 0.55f), Shape.Polygon(x - s * 0.55f, y + s * 0.3f, x, y - s, x + s * 0.55f, y + s * 0.3f));
            c.Draw(flame, Orange, 2f);
            // The yellow core is the same shape shrunk to 55 percent about a point low in the
            // flame, so it stays near the base instead of floating in the middle.
            c.Fill(flame.Scale(0.55f, x, y + s * 0.35f), Yellow);
        }
        // The five bars stand at x = 22, 43, 64, 85 and 106 and span the rim's height exactly.
        for (int i = 0; i < 5; i++) c.Fill(Shape.Line(22 + i * 21, 60, 22 + i * 21, 70, 1.5f), Steel);
        Goods.Corn(c, 64, 58, 44, 90, grilled: true);
    }

    /// <summary>A market stall with a striped awning; the goods are drawn in front by the caller.</summary>
    public static void Stall(Canvas c, Rgba stripe)
    {
        Ground(c, 64, 116, 54);
        c.Draw(Shape.Union(Shape.Rect(16, 40, 24, 112), Shape.Rect(104, 40, 112, 112)), Wood);
        // The counter covers the lower part of the posts, so it has to follow them.
        c.Draw(Shape.Rect(10, 80, 118, 112, 4), Paint.Vertical(Wood.Lighter(0.15f), Wood, 80, 112));
        c.Fill(Shape.Rect(10, 84, 118, 88), DarkWood, 0.5f);
        // The awning widens from 88 units at the top to 112 at the bottom. Split into six strips,
        // that gives the steps of 14.7 and 18.7 used below.
        var awning = Shape.RoundPolygon(3, 20, 16, 108, 16, 120, 42, 8, 42);
        c.Draw(awning, Rgba.White);
        // Only strips 0, 2 and 4 are painted; the white awning shows through as the others.
        for (int i = 0; i < 6; i += 2)
            c.Fill(Shape.Polygon(20 + i * 14.7f, 16, 20 + (i + 1) * 14.7f, 16, 8 + (i + 1) * 18.7f, 42, 8 + i * 18.7f, 42).Within(awning), stripe);
        // Each scallop is the lower half of a circle centred under its strip: the first strip
        // spans 8 to 26.7 at the bottom, so its scallop is at 17.3. The parity test has to match
        // the strips above, or the colours would not line up.
        for (int i = 0; i < 6; i++)
            c.Draw(Shape.Circle(17.3f + i * 18.7f, 43, 9.3f).Within(Shape.Rect(0, 43, 128, 60)), i % 2 == 0 ? stripe : Rgba.White, 2.5f);
    }

    public static void JuiceBar(Canvas c)
    {
        // The stall comes first so that the fruit and the glass stand in front of its counter.
        // LemonadeStand follows the same order.
        Stall(c, Red);
        Goods.Apple(c, 36, 72, 13);
        Goods.Apple(c, 92, 74, 12);
        SmallGlass(c, 64, 78, Rgba.Hex("ffb13b"));
    }

    public static void LemonadeStand(Canvas c)
    {
        Stall(c, Rgba.Hex("ffd23c"));
        Goods.Lemon(c, 36, 74, 12);
        Goods.Lemon(c, 94, 74, 11);
        SmallGlass(c, 64, 78, Rgba.Hex("fff07a"));
    }

    /// <summary>
    /// Paints a glass with a straw, where (x, y) is a point inside it: the rim is 22 above and the
    /// base 14 below. With y = 78 that is 56 to 92, so the glass crosses the counter's top edge at
    /// 80.
    /// </summary>
    private static void SmallGlass(Canvas c, float x, float y, Rgba drink)
    {
        var glass = Shape.RoundPolygon(2, x - 12, y - 22, x + 12, y - 22, x + 9, y + 14, x - 9, y + 14);
        // The straw goes first, so its lower end is seen through the translucent glass and the
        // rest sticks out above the rim.
        c.Draw(Shape.Line(x + 2, y - 18, x + 10, y - 34, 2f), Rgba.Hex("ff6f91"));
        c.Draw(glass, new Rgba(0.85f, 0.95f, 1f, 0.7f), 2.5f);
        // The drink is narrower than the glass and starts 10 units below the rim, which leaves a
        // clear edge around it.
        c.Fill(Shape.RoundPolygon(1.5f, x - 10, y - 12, x + 10, y - 12, x + 8, y + 12, x - 8, y + 12), drink);
    }

    public static void SoupPot(Canvas c)
    {
        Ground(c, 64, 116, 46);
        // Each wisp of steam is two joined lines, leaning right up to y = 18 and then back to the
        // left.
        foreach (var x in new[] { 44f, 64f, 84f })
            c.Fill(Shape.Line(x, 36, x + 5, 18, 4).Or(Shape.Line(x + 5, 18, x - 1, 4, 3.5f)), Rgba.White, 0.6f);
        // The handles reach 4 units into the pot's sides and are painted before it, so the pot
        // hides their inner ends.
        c.Draw(Shape.Union(Shape.Ellipse(16, 60, 10, 6), Shape.Ellipse(112, 60, 10, 6)), Rgba.Hex("5a6576"));
        var pot = Shape.Rect(22, 44, 106, 110, 14);
        Solid(c, pot, Rgba.Hex("8a95a6"), 8);
        // Lip, soup and garnish are stacked ellipses, each smaller than the one beneath. The spoon
        // comes after them, so that it seems to stand in the soup.
        c.Draw(Shape.Ellipse(64, 46, 44, 10), Rgba.Hex("b8c4d0"));
        c.Fill(Shape.Ellipse(64, 46, 38, 7), Rgba.Hex("f2463f"));
        c.Fill(Shape.Ellipse(54, 45, 6, 2.5f), Leaf);
        c.Fill(Shape.Ellipse(74, 47, 5, 2.5f), Rgba.Hex("ffd23c"));
        c.Draw(Shape.Line(84, 44, 104, 14, 3.5f), Wood);
        Goods.Tomato(c, 64, 82, 15);
    }

    public static void Sashimi(Canvas c)
    {
        Goods.FishPlatter(c);
        var knife = Shape.RoundPolygon(2, 70, 30, 118, 8, 122, 14, 80, 40);
        c.Draw(Shape.Line(56, 38, 72, 32, 5), Rgba.Hex("3a3a48"));
        // The blade is painted after the handle and covers the end where the two meet.
        Solid(c, knife, Rgba.Hex("e6eef6"), 2);
    }

    public static void Pier(Canvas c)
    {
        // The sea is clipped to a rounded square, which gives this picture soft corners without a
        // frame.
        c.Fill(Shape.Rect(0, 84, 128, 128, 0).Within(Shape.Rect(4, 4, 124, 124, 22)), Sea);
        for (int i = 0; i < 3; i++) c.Fill(Shape.Arc(20 + i * 40, 100, 10, 3, 200, 340), Rgba.White, 0.7f);
        c.Draw(Shape.Union(Shape.Rect(30, 70, 38, 118), Shape.Rect(86, 70, 94, 118)), DarkWood);
        var deck = Shape.RoundPolygon(3, 8, 70, 112, 70, 120, 82, 2, 82);
        c.Draw(deck, Wood);
        // Plank joints step by 18 at the deck's back edge and by 19 at the front, so they fan out
        // with the deck: the first runs from x = 26 to 23, the last from 98 to 99.
        for (int i = 1; i < 6; i++) c.Fill(Shape.Line(8 + i * 18, 71, 4 + i * 19, 81, 1).Within(deck), DarkWood, 0.6f);
        c.Draw(Shape.Line(70, 70, 104, 14, 3f, 2f), DarkWood);
        // The line starts at the rod's tip, (104, 14), and ends at the float. Moving the rod or
        // the float means moving this too.
        c.Fill(Shape.Line(104, 14, 112, 96, 0.8f), Canvas.Ink, 0.8f);
        c.Draw(Shape.Circle(112, 98, 4), Red, 2f);
        Goods.Fish(c, 44, 42, 44, Rgba.Hex("5f93c8"), Rgba.Hex("e8f0f8"), 20, stripe: true);
    }

    public static void MineGate(Canvas c)
    {
        Ground(c, 64, 118, 56);
        // The hill and the opening are ellipses cut flat near the ground. The timber frame is
        // painted after both and covers the edge of the opening.
        var hill = Shape.Ellipse(64, 110, 62, 70).Within(Shape.Rect(0, 0, 128, 114));
        Solid(c, hill, Rgba.Hex("9aa0a8"), 8);
        c.Fill(Shape.Ellipse(64, 104, 30, 46).Within(Shape.Rect(0, 0, 128, 112)), Rgba.Hex("2e2633"));
        c.Draw(Shape.Union(Shape.Rect(30, 58, 38, 112), Shape.Rect(90, 58, 98, 112), Shape.Rect(24, 52, 104, 62, 2)), Wood);
        // The rails narrow from 24 units apart at the front to 12 further in, which suggests
        // depth.
        c.Fill(Shape.Union(Shape.Line(52, 112, 58, 80, 1.5f), Shape.Line(76, 112, 70, 80, 1.5f)), Steel, 0.8f);
        Goods.Rock(c, Rgba.Hex("9aa0a8"), Rgba.Hex("6fd0ff"), 104, 100, 14);
        c.Draw(Shape.Line(8, 112, 40, 76, 3), Wood);
        // The pick's head is turned about a point close to the upper end of its handle, so the two
        // stay joined if the angle changes.
        c.Draw(Shape.RoundPolygon(2, 22, 80, 38, 68, 56, 72, 38, 78).Rotate(-5, 38, 74), Steel, 2.5f);
    }

    public static void BusStop(Canvas c)
    {
        Gear.Bus(c, Rgba.Hex("ffc93c"), 58, 78);
        c.Draw(Shape.Line(112, 30, 112, 116, 3), Steel);
        c.Draw(Shape.Circle(112, 26, 14), Rgba.Hex("2e6fd0"));
        c.Fill(Shape.Rect(104, 22, 120, 30, 2), Rgba.White);
    }

    /// <summary>
    /// Centre and radius move the burst, but the rocket keeps its fixed heights and follows cx
    /// alone.
    /// </summary>
    public static void Firework(Canvas c, float cx = 64, float cy = 52, float r = 40, bool rocket = true)
    {
        var colours = new[] { Red, Yellow, Blue, Green, Pink, Orange };
        int i = 0;
        // Points lie on a circle of 0.75r, and each ray is scaled from them: with r = 40 it starts
        // 10.5 from the centre, ends at 30 and has its dot at 37.5. Twelve rays share six colours,
        // so each colour is used twice.
        foreach (var (x, y, deg) in Around(cx, cy, r * 0.75f, 12))
        {
            var colour = colours[i++ % colours.Length];
            c.Fill(Shape.Line(cx + (x - cx) * 0.35f, cy + (y - cy) * 0.35f, x, y, 2.6f, 1.2f), colour);
            c.Fill(Shape.Circle(cx + (x - cx) * 1.25f, cy + (y - cy) * 1.25f, 3.5f), colour);
        }
        Sparkle(c, cx, cy, r * 0.3f, Yellow);
        if (rocket)
        {
            // The trail runs from below the burst to y = 104, which is 76 to 104 with the default
            // values. The body starts at 96 and is painted later, so it hides the lower end.
            c.Fill(Shape.Line(cx, cy + r * 0.6f, cx, 104, 1.5f), Orange, 0.6f);
            var body = Shape.Rect(cx - 7, 96, cx + 7, 122, 3);
            c.Draw(body, Red);
            c.Fill(Shape.Rect(cx - 7, 104, cx + 7, 108).Within(body), Rgba.White);
            c.Draw(Shape.Polygon(cx - 8, 96, cx, 84, cx + 8, 96), Yellow, 2f);
        }
    }

    public static void FireworkLaunch(Canvas c)
    {
        // The burst's own rocket is turned off because three others are painted below it.
        Firework(c, 72, 44, 34, rocket: false);
        foreach (var (x, tilt) in new[] { (36f, -10f), (56f, 0f), (76f, 10f) })
        {
            // The body and the nose cone are turned by the same angle about the same point on the
            // ground. With different values the cone would come away from the body.
            var body = Shape.Rect(x - 7, 80, x + 7, 114, 3).Rotate(tilt, x, 114);
            // Comparing floats with == is reliable here, as x comes straight from the literal 56f
            // and is not computed.
            Solid(c, body, x == 56 ? Blue : Red, 3);
            c.Draw(Shape.Polygon(x - 8, 80, x, 66, x + 8, 80).Rotate(tilt, x, 114), Yellow, 2f);
        }
        // The ground is painted last in this scene, on top of the rockets.
        Ground(c, 56, 118, 34);
    }

    public static void Meteor(Canvas c)
    {
        // Three tails start apart and close in, since the sideways shift dx drops to 30 percent at
        // the far end. For dx = 12 the line runs from (28, -4) to about (75.6, 60.4). They widen
        // towards the rock, which is painted last and covers their ends.
        foreach (var (dx, w) in new[] { (0f, 14f), (-12f, 8f), (12f, 8f) })
            c.Fill(Shape.Line(16 + dx, 8 - dx, 72 + dx * 0.3f, 64 - dx * 0.3f, 2, w), Orange, 0.7f);
        c.Fill(Shape.Line(24, 20, 74, 66, 2, 9), Yellow, 0.8f);
        Goods.Rock(c, Rgba.Hex("8a6a5a"), Rgba.Hex("ff6a3c"), 82, 80, 28);
    }

    public static void Parasol(Canvas c, float cx = 52, float cy = 40, float r = 42)
    {
        c.Draw(Shape.Line(cx, cy, cx + 8, cy + 76, 3), Steel);
        // The canopy is the upper part of a tilted ellipse. The clipping rectangle is turned by
        // the same -8 degrees about the same centre, so the flat edge tilts along with the dome.
        var canopy = Shape.Ellipse(cx, cy + 6, r, r * 0.62f, -8).Within(Shape.Rect(0, 0, 128, cy + 6).Rotate(-8, cx, cy + 6));
        c.Draw(canopy, Rgba.White);
        // Panels 0, 2 and 4 of five are coloured. Each is 0.4r wide, so five make up the full
        // width of 2r. They run below the canopy on purpose and are trimmed by the clip.
        for (int i = 0; i < 5; i += 2)
            c.Fill(Shape.Polygon(cx, cy - r * 0.55f, cx - r + i * r * 0.4f, cy + 18, cx - r + (i + 1) * r * 0.4f, cy + 18).Rotate(-8, cx, cy + 6).Within(canopy), Rgba.Hex("ff6a7a"));
    }

    public static void SunDeck(Canvas c)
    {
        Ground(c, 64, 116, 56);
        c.Draw(Shape.Rect(6, 102, 122, 114, 4), Wood);
        // With cy = 34 the pole ends at y = 110, within the deck's 102 to 114, so the parasol
        // appears to stand on the boards painted before it.
        Parasol(c, 44, 34, 40);
        var chair = Shape.RoundPolygon(3, 64, 98, 104, 98, 118, 64, 110, 60, 98, 90, 70, 90);
        c.Draw(chair, Rgba.Hex("4aa8f0"));
        c.Draw(Shape.Union(Shape.Line(70, 98, 68, 108, 2), Shape.Line(102, 98, 106, 108, 2)), Steel);
        c.Fill(Shape.Union(Shape.Line(74, 94, 102, 94, 1.5f), Shape.Line(104, 84, 112, 66, 1.5f)), Rgba.White, 0.8f);
    }

    public static void Sunbath(Canvas c)
    {
        // The sun goes first to lie behind the parasol: its rays reach left to about x = 73, while
        // the canopy extends to roughly 84.
        Sun(c, 96, 30, 16);
        SunDeck(c);
    }

    public static void Sun(Canvas c, float cx, float cy, float r)
    {
        // Rays run from about 1.19r to 1.45r, which leaves a gap between them and the disc. A sun
        // therefore needs room for 1.45r, not just r.
        foreach (var (x, y, deg) in Around(cx, cy, r * 1.45f, 10))
            c.Draw(Shape.Line(cx + (x - cx) * 0.82f, cy + (y - cy) * 0.82f, x, y, r * 0.12f), Rgba.Hex("ffb02e"), 2f);
        Solid(c, Shape.Circle(cx, cy, r), Rgba.Hex("ffd84a"), r * 0.18f, 0.2f);
        Gloss(c, cx - r * 0.4f, cy - r * 0.4f, r * 0.25f, r * 0.13f);
    }

    public static void Moon(Canvas c, float cx, float cy, float r)
    {
        // Taking a circle away towards the upper right leaves a crescent that is thickest at the
        // lower left. The crater is placed in that thick part.
        var moon = Shape.Circle(cx, cy, r).Minus(Shape.Circle(cx + r * 0.5f, cy - r * 0.35f, r * 0.82f));
        Solid(c, moon, Rgba.Hex("ffe88a"), 0);
        c.Fill(Shape.Circle(cx - r * 0.45f, cy + r * 0.3f, r * 0.12f), Rgba.Hex("f0c850"));
    }

    public static void DayIcon(Canvas c) => Sun(c, 64, 64, 34);

    public static void NightIcon(Canvas c)
    {
        Moon(c, 58, 66, 44);
        foreach (var (x, y, s) in new[] { (98f, 30f, 12f), (108f, 70f, 8f), (84f, 100f, 6f) })
            c.Draw(Shape.Star(x, y, s, s * 0.45f, 5, -90, 1), Rgba.Hex("fff0a0"), 2f);
    }

    public static void DayNight(Canvas c)
    {
        var disc = Shape.Circle(64, 64, 50);
        c.Draw(disc, Rgba.Hex("8fd6ff"));
        // The triangle covers the half below the diagonal x + y = 128, clipped to the disc. The
        // sun at (46, 46) falls on the day side, the moon and both stars on the night side.
        c.Fill(Shape.Polygon(128, 0, 128, 128, 0, 128).Within(disc), Rgba.Hex("3a3a78"));
        // Nothing clips the sun to the disc: its centre is about 25.5 from the middle and its rays
        // reach 23.2 further, just inside the radius of 50.
        Sun(c, 46, 46, 16);
        Moon(c, 84, 84, 18);
        c.Fill(Shape.Star(104, 66, 5, 2, 5), Rgba.Hex("fff0a0"));
        c.Fill(Shape.Star(66, 104, 4, 1.8f, 5), Rgba.Hex("fff0a0"));
    }

    public static void Lighthouse(Canvas c)
    {
        Ground(c, 64, 118, 50);
        // The two beams start at the lamp, (64, 30), and go down before it, so the lamp room
        // covers the point where they meet.
        c.Fill(Shape.Polygon(64, 30, 4, 8, 4, 40), new Rgba(1, 0.95f, 0.6f, 0.55f));
        c.Fill(Shape.Polygon(64, 30, 124, 8, 124, 40), new Rgba(1, 0.95f, 0.6f, 0.55f));
        c.Draw(Shape.RoundPolygon(4, 18, 116, 26, 100, 102, 100, 110, 116), Stone);
        var tower = Shape.RoundPolygon(2, 46, 102, 52, 44, 76, 44, 82, 102);
        Solid(c, tower, Rgba.White, 5, 0.15f);
        // The red bands are wider than the tower and are trimmed to its sloping sides. They cover
        // y = 56 to 68 and 82 to 94.
        for (int i = 0; i < 2; i++) c.Fill(Shape.Rect(30, 56 + i * 26, 98, 68 + i * 26).Within(tower), Red);
        c.Draw(Shape.Rect(44, 38, 84, 46, 2), Rgba.Hex("4a4a58"));
        c.Draw(Shape.Rect(52, 20, 76, 38, 3), Rgba.Hex("fff0a0"));
        c.Draw(Shape.Polygon(48, 22, 64, 6, 80, 22), Red);
        c.Draw(Shape.Rect(58, 84, 70, 102, 5), Rgba.Hex("6a4a3a"), 2f);
    }

    public static void Stage(Canvas c)
    {
        Ground(c, 64, 118, 58);
        c.Draw(Shape.Rect(6, 16, 122, 28, 4), Rgba.Hex("a02a4a"));
        c.Draw(Shape.Rect(10, 28, 118, 96, 2), Rgba.Hex("3a2a4a"));
        foreach (float side in new[] { -1f, 1f })
        {
            // Subtracting side times an offset always moves towards the middle, so one polygon
            // serves both curtains: at the top the left one runs from 10 to 40, the right one from
            // 118 to 88.
            float x = side < 0 ? 10 : 118;
            var curtain = Shape.Polygon(x, 28, x - side * 30, 28, x - side * 14, 62, x - side * 10, 96, x, 96);
            Solid(c, curtain, Rgba.Hex("e0384a"), 0);
        }
        // The translucent spotlight comes after the backdrop and curtains, to tint them. The floor
        // follows and covers the last 2 units of both light and curtains.
        c.Fill(Shape.Polygon(64, 28, 34, 96, 94, 96), new Rgba(1, 0.95f, 0.7f, 0.35f));
        c.Draw(Shape.Rect(4, 94, 124, 112, 4), Wood);
        Sparkle(c, 64, 62, 16, Gold);
        Gear.Note(c, 40, 50, 8, Rgba.Hex("6fd0ff"));
        Gear.Note(c, 88, 48, 8, Pink);
    }

    public static void StaffUnlock(Canvas c)
    {
        Ground(c, 64, 116, 40);
        People.Figure(c, 58, 54, 52, Rgba.Hex("4aa8f0"));
        PlusBadge(c, 100, 88, 18);
    }

    public static void LevelUp(Canvas c)
    {
        Ground(c, 60, 116, 40);
        People.Figure(c, 50, 56, 50, Rgba.Hex("f0524f"));
        UpArrow(c, 100, 62, 44);
        Sparkle(c, 100, 22, 7, Gold);
    }

    public static void KitchenLevelUp(Canvas c)
    {
        Ground(c, 52, 114, 40);
        var puff = Shape.Union(Shape.Circle(32, 52, 20), Shape.Circle(72, 52, 20), Shape.Circle(52, 38, 24));
        c.Draw(puff, Rgba.White);
        // Removing a copy shifted up and to the left leaves a thin sliver along the lower right
        // edges, used as shade. The band painted next covers the bottom of the puff.
        c.Fill(puff.Minus(puff.Move(-4, -4)), Rgba.Hex("dfe6ee"));
        c.Draw(Shape.Rect(22, 62, 82, 100, 6), Rgba.Hex("eef2f6"));
        c.Fill(Shape.Union(Shape.Line(38, 70, 38, 94, 1.5f), Shape.Line(52, 70, 52, 94, 1.5f), Shape.Line(66, 70, 66, 94, 1.5f)), Rgba.Hex("c8d0da"));
        UpArrow(c, 102, 66, 44);
    }

    public static void CustomerBoost(Canvas c)
    {
        Ground(c, 60, 116, 50);
        // The figures overlap, as the first reaches right to about x = 61 and the second left to
        // about 45. The second is painted later and so stands in front.
        People.Figure(c, 36, 60, 40, Rgba.Hex("ff9a3c"));
        People.Figure(c, 74, 52, 46, Rgba.Hex("5cc46a"));
        UpArrow(c, 106, 46, 34);
    }

    public static void RichMan(Canvas c)
    {
        Gear.MoneyBag(c);
        var hat = Shape.Rect(62, 8, 100, 42, 3).Rotate(12, 80, 40);
        c.Draw(Shape.Ellipse(82, 44, 28, 6, 12), Rgba.Hex("2e2e3a"));
        Solid(c, hat, Rgba.Hex("2e2e3a"), 3);
        // The ribbon uses the same angle and pivot as the hat, which keeps it level with the
        // tilted brim.
        c.Fill(Shape.Rect(62, 32, 100, 38).Rotate(12, 80, 40), Red);
    }

    public static void FallCash(Canvas c)
    {
        foreach (var (x, y) in new[] { (28f, 16f), (66f, 8f), (100f, 26f) })
            c.Fill(Shape.Line(x, y, x, y + 18, 2), Canvas.Ink, 0.3f);
        Goods.Bill(c, 36, 42, 52, -24);
        Goods.Bill(c, 92, 58, 52, 18);
        // This bill is painted last and lies over the other two wherever they meet.
        Goods.Bill(c, 56, 92, 60, -6);
    }

    public static void Eater(Canvas c) => Goods.Burger(c);

    /// <summary>A round glossy button face for the main-screen transfer button.</summary>
    private static void RoundButton(Canvas c, Rgba colour)
    {
        c.Shadow(Shape.Rect(10, 14, 118, 122, 28), 4, 0.35f);
        var face = Shape.Rect(8, 8, 120, 116, 28);
        c.Draw(face, Paint.Vertical(colour.Lighter(0.25f), colour.Darker(0.1f), 8, 116));
        // The darker strip along the bottom makes the button look thick. It is clipped to the
        // face, as its own corners are square.
        c.Fill(Shape.Rect(8, 100, 120, 116, 0).Within(face), colour.Darker(0.25f));
        c.Fill(Shape.Rect(16, 14, 112, 48, 20), Rgba.White, 0.2f);
    }

    public static void TransferHome(Canvas c)
    {
        RoundButton(c, Rgba.Hex("3fbfa0"));
        // One outline holds both roof and walls: from the ridge to the eaves at y = 54, in by 8
        // units, then down to the floor.
        var house = Shape.RoundPolygon(2, 64, 24, 100, 54, 92, 54, 92, 92, 36, 92, 36, 54, 28, 54);
        Solid(c, house, Rgba.Hex("fff3d6"), 4, 0.15f);
        // The red roof reuses the house's ridge and eaves points, with an inner edge 10 units
        // lower at the ridge. If the house outline moves, these points must move with it.
        c.Fill(Shape.RoundPolygon(2, 64, 24, 100, 54, 90, 54, 64, 34, 38, 54, 28, 54), Red);
        c.Draw(Shape.Rect(56, 68, 72, 92, 3), Wood, 2f);
    }

    public static void TransferMine(Canvas c)
    {
        RoundButton(c, Rgba.Hex("ff9a3c"));
        c.Draw(Shape.Line(40, 96, 84, 40, 5), Wood);
        // The pick's head is painted after the handle and so covers its upper end; the rock then
        // hides part of the scene at the lower right.
        var blade = Shape.RoundPolygon(2, 26, 46, 46, 28, 76, 22, 104, 32, 114, 48, 96, 42, 76, 36, 50, 42).Rotate(10, 70, 36);
        Solid(c, blade, Steel, 4);
        Goods.Rock(c, Rgba.Hex("9aa0a8"), Rgba.Hex("6fd0ff"), 90, 86, 16);
    }

    /// <summary>
    /// Sky, sea, waves and rim are common to both maps. The flag picks the sky colours and the
    /// scenery between them: lighthouse, bistro and boat, or palm and diner.
    /// </summary>
    public static void MapPicture(Canvas c, bool harbour)
    {
        var frame = Shape.Rect(4, 4, 124, 124, 18);
        c.Draw(frame, Paint.Vertical(harbour ? Rgba.Hex("ffb37a") : Rgba.Hex("8fd6ff"), harbour ? Rgba.Hex("ffe3a8") : Rgba.Hex("d8f2ff"), 4, 70));
        c.Fill(Shape.Rect(0, 80, 128, 128).Within(frame), Paint.Vertical(Sea.Lighter(0.1f), Sea.Darker(0.15f), 80, 124));
        // Waves alternate between y = 102 and 110. They precede the land, which covers any part
        // that it overlaps.
        for (int i = 0; i < 4; i++) c.Fill(Shape.Arc(16 + i * 32, 102 + (i % 2) * 8, 7, 2, 200, 340).Within(frame), Rgba.White, 0.7f);
        if (harbour)
        {
            Sun(c, 34, 34, 11);
            c.Fill(Shape.Ellipse(60, 80, 70, 12).Within(frame), Rgba.Hex("b8a48a"));
            var lighthouse = Shape.RoundPolygon(1, 98, 78, 101, 40, 111, 40, 114, 78);
            Solid(c, lighthouse, Rgba.White, 2, 0.15f);
            c.Fill(Shape.Rect(90, 52, 120, 58).Within(lighthouse), Red);
            c.Draw(Shape.Polygon(97, 40, 106, 30, 115, 40), Red, 2f);
            var bistro = Shape.Rect(28, 52, 74, 78, 2);
            c.Draw(bistro, Rgba.Hex("fff3d6"), 2.5f);
            c.Draw(Shape.RoundPolygon(2, 22, 54, 34, 40, 68, 40, 80, 54), Rgba.Hex("2e6fd0"), 2.5f);
            c.Fill(Shape.Rect(36, 60, 50, 70, 2), Rgba.Hex("ffe27a"));
            c.Fill(Shape.Rect(56, 62, 66, 78, 2), Wood);
            // a little boat
            c.Draw(Shape.RoundPolygon(2, 54, 96, 86, 96, 80, 106, 60, 106), Red, 2f);
            c.Draw(Shape.Polygon(70, 94, 70, 76, 82, 94), Rgba.White, 2f);
        }
        else
        {
            Sun(c, 100, 28, 11);
            c.Fill(Shape.Ellipse(60, 82, 74, 14).Within(frame), Rgba.Hex("ffe0a0"));
            c.Draw(Shape.Line(20, 80, 28, 44, 2.5f), Wood, 2f);
            // Leaves are set on a small ellipse around the top of the trunk, (28, 44). With y
            // growing downwards, angles from 200 to 340 have a negative sine and lie above it: 250
            // degrees gives about (24.2, 38.4). The rotation works out as deg itself, so each leaf
            // points away from the trunk.
            foreach (var deg in new[] { 200f, 250f, 300f, 340f })
                c.Draw(Shape.Ellipse(28 + MathF.Cos(deg * MathF.PI / 180) * 11, 44 + MathF.Sin(deg * MathF.PI / 180) * 6, 12, 4, deg + 90 - 90), Leaf, 2f);
            var diner = Shape.Rect(44, 50, 98, 78, 2);
            c.Draw(diner, Rgba.Hex("fff3d6"), 2.5f);
            c.Draw(Shape.RoundPolygon(2, 38, 54, 48, 38, 94, 38, 104, 54), Red, 2.5f);
            // The stripes step by 12 at the top and 13 at the bottom, so they spread with the
            // roof. They fit inside it and need no clip.
            for (int i = 0; i < 4; i++) c.Fill(Shape.Polygon(50 + i * 12, 38, 56 + i * 12, 38, 54 + i * 13, 54, 47 + i * 13, 54), Rgba.White, 0.8f);
            c.Fill(Shape.Rect(52, 60, 66, 70, 2), Rgba.Hex("bfe8ff"));
            c.Fill(Shape.Rect(74, 62, 84, 78, 2), Wood);
            Goods.Bill(c, 104, 96, 20, -10);
        }
        // Removing a copy shrunk by 3 units leaves a thin ring. It is painted last so that the
        // pale rim also runs over scenery touching the frame.
        c.Fill(frame.Minus(frame.Grow(-3)), Rgba.White, 0.5f);
    }
}
