/*
 * Paints weapons, tools, vehicles and small machines onto a canvas, one static method for each
 * object. Coordinates are design units on a square 128 wide, with y growing downwards, and the
 * class keeps no state, so each result depends on the arguments alone. Order matters throughout:
 * later shapes cover earlier ones, so a method lays any ground shadow first, then the parts
 * behind, then the main body, and last the details. The shared helpers and colours such as Solid,
 * Gloss and Steel come from Toon, while coins, bills and fish are borrowed from Goods. Microphone
 * and Car finish with helpers from this class.
 */
using Tarrowin.AssetGen.Drawing;
using static Tarrowin.AssetGen.Art.Toon;

namespace Tarrowin.AssetGen.Art;

/// <summary>Weapons, work tools and small machines.</summary>
internal static class Gear
{
    // ---- weapons (all drawn diagonally, handle lower left)

    public static void Pickaxe(Canvas c, Rgba head, float size = 1f)
    {
        // The size argument thickens only the handle and its grip: 1.15 turns 6 into 6.9, while
        // the head stays as it is.
        Ground(c, 64, 114, 40);
        c.Draw(Shape.Line(30, 108, 86, 40, 6f * size), Paint.Linear(Wood.Lighter(0.1f), DarkWood, 30, 108, 86, 40));
        c.Fill(Shape.Line(34, 104, 40, 96, 6.5f * size), DarkWood.Darker(0.2f));
        // The first number of RoundPolygon stands apart from the points; the x, y pairs start
        // after it. Inserting a lone number would shift all pairs that follow.
        var blade = Shape.RoundPolygon(2, 16, 48, 40, 22, 76, 16, 112, 30, 124, 52, 100, 40, 76, 32, 44, 40);
        var bent = blade.Rotate(10, 70, 36);
        Solid(c, bent, head, 5);
        // The highlight gets the same turn about the same pivot as the blade, then is clipped to
        // it. Changing one rotation without the other would move the shine off the metal's line.
        c.Fill(Shape.Line(40, 30, 104, 30, 2).Rotate(10, 70, 36).Within(bent), Rgba.White, 0.55f);
        // Drawn last to cover the place where the handle meets the head.
        c.Draw(Shape.RectCentred(82, 38, 18, 18, 4, 40), head.Darker(0.3f), 2.5f);
    }

    public static void Drill(Canvas c)
    {
        Ground(c, 64, 114, 46);
        var bit = Shape.Polygon(98, 42, 126, 48, 98, 54);
        Solid(c, bit, Steel, 2);
        // The grooves start at x 102, 109 and 116. Near the tip the bit is only about 4 units
        // high, less than the 8 a groove spans, so the clip trims them to the cone.
        for (int i = 0; i < 3; i++) c.Fill(Shape.Line(102 + i * 7, 44, 106 + i * 7, 52, 1.2f).Within(bit), Steel.Darker(0.45f));
        c.Draw(Shape.Rect(86, 38, 100, 58, 3), Rgba.Hex("4a4a58"));
        // The grip comes before the body, whose lower edge at y 64 hides the grip's top at y 56.
        // The base plate then covers the grip's foot.
        var grip = Shape.RoundPolygon(5, 38, 56, 62, 56, 56, 104, 30, 104);
        Solid(c, grip, Rgba.Hex("3a3a48"), 3);
        c.Draw(Shape.Rect(22, 98, 66, 114, 5), Rgba.Hex("ffc93c"));
        var body = Shape.Rect(16, 30, 90, 64, 14);
        Solid(c, body, Rgba.Hex("ffc93c"), 6);
        for (int i = 0; i < 3; i++) c.Fill(Shape.Line(28 + i * 8, 40, 28 + i * 8, 54, 1.8f), Rgba.Hex("c98a1a"));
        c.Draw(Shape.Rect(60, 60, 68, 72, 2), Red, 2f);
        Gloss(c, 56, 38, 14, 3, 0, 0.6f);
    }

    public static void BigHammer(Canvas c)
    {
        Ground(c, 64, 116, 44);
        c.Draw(Shape.Line(28, 112, 78, 48, 6.5f), Paint.Linear(Wood.Lighter(0.1f), DarkWood, 28, 112, 78, 48));
        var head = Shape.RectCentred(78, 40, 80, 44, 8, -38);
        Solid(c, head, Rgba.Hex("8a95a6"), 7);
        // Places a band near each end of the head, at 0.38 of its length of 80, so 30.4 units
        // either side of the centre.
        foreach (float t in new[] { -0.38f, 0.38f })
        {
            // MathF needs radians, whereas the shapes take degrees. For t = 0.38 the band's centre
            // comes to about (102, 21.3). The -38 here, in the head, in the bands and in the gloss
            // must change together.
            float a = -38 * MathF.PI / 180f;
            c.Fill(Shape.RectCentred(78 + MathF.Cos(a) * 80 * t, 40 + MathF.Sin(a) * 80 * t, 6, 44, 1, -38).Within(head), Rgba.Hex("5a6576"));
        }
        Gloss(c, 66, 30, 12, 4, -38, 0.5f);
    }

    public static void GuanDao(Canvas c)
    {
        Ground(c, 64, 118, 44);
        float tx = 74, ty = 52;                         // top of the pole
        // (dx, dy) is roughly the unit vector from the pole's foot (18, 118) to its top: (56, -66)
        // divided by 86.6. (nx, ny) is perpendicular to it and points down and right. Moving
        // either end of the pole means working out these four numbers again.
        float dx = 0.65f, dy = -0.76f, nx = 0.76f, ny = 0.65f;
        c.Draw(Shape.Line(18, 118, tx, ty, 4.5f), Rgba.Hex("b0302a"));
        // Two rings whose ends lie on the pole's line; at 4.8 against the pole's 4.5 they stand
        // slightly proud of it.
        c.Fill(Shape.Union(Shape.Line(30, 104, 34, 99, 4.8f), Shape.Line(48, 83, 52, 78, 4.8f)), Gold);
        // the blade in its own frame: u along the pole, v across it; a straight back with a notch,
        // a curved cutting edge, a pointed tip
        var pts = new List<float>();
        // Turns blade coordinates into canvas ones and appends them as an x, y pair. P(0, -5), for
        // example, gives (70.2, 48.75).
        void P(float u, float v) { pts.Add(tx + dx * u + nx * v); pts.Add(ty + dy * u + ny * v); }
        P(0, -5); P(18, -5); P(22, -11); P(26, -5); P(44, -4); P(58, -8);
        // Counts down so the outline returns from the tip to the pole instead of crossing itself.
        // The sine bulge peaks at u = 26, where v = 4 + 21 = 25, and drops to about 10 at both
        // ends.
        for (int i = 10; i >= 0; i--) { float u = 52f * i / 10; P(u, 4 + 21 * MathF.Sin(MathF.PI * (u + 6) / 64)); }
        var blade = Shape.RoundPolygon(1.5f, [.. pts]);
        Solid(c, blade, Rgba.Hex("e6ecf2"), 4, 0.2f);
        var edge = new List<float>();
        // Uses the same sine as the cutting edge but a smaller bulge, so the line stays inside the
        // blade: at u = 26 it reaches v = 19 against the edge's 25.
        for (int i = 0; i <= 10; i++) { float u = 4 + 44f * i / 10; float v = 6 + 13 * MathF.Sin(MathF.PI * (u + 6) / 64); edge.Add(tx + dx * u + nx * v); edge.Add(ty + dy * u + ny * v); }
        // Eleven points make ten segments. Each point takes two list entries, so segment 9 reads
        // entries 18 to 21, the last of the 22.
        for (int i = 0; i < 10; i++) c.Fill(Shape.Line(edge[i * 2], edge[i * 2 + 1], edge[i * 2 + 2], edge[i * 2 + 3], 0.9f), Rgba.Hex("8a95a6"), 0.7f);
        // The gold knob hides the joint between pole and blade, so it has to follow both.
        c.Draw(Shape.Circle(tx, ty, 6), Gold, 2.5f);
        c.Draw(Shape.Union(Shape.Ellipse(tx - 10, ty + 12, 5, 11, 25), Shape.Ellipse(tx - 4, ty + 14, 4, 11, -10)), Red, 2f);
    }

    // ---- tools

    public static void FryingPan(Canvas c)
    {
        Ground(c, 60, 110, 46);
        // The flames come first so that the pan covers the tips of the outer two.
        foreach (var (x, y) in new[] { (38f, 104f), (56f, 108f), (74f, 104f) })
            c.Draw(Shape.Union(Shape.Ellipse(x, y, 7, 12), Shape.Circle(x, y + 4, 6)), Rgba.Hex("ff8a3c"), 2f);
        // The handle starts inside the pan's outline, and the pan painted next hides that end.
        c.Draw(Shape.Line(86, 72, 122, 54, 6), Rgba.Hex("3a3a48"));
        c.Draw(Shape.Ellipse(54, 76, 42, 20), Rgba.Hex("4a4a58"));
        c.Fill(Shape.Ellipse(54, 73, 34, 14), Rgba.Hex("2e2e38"));
        c.Fill(Shape.Ellipse(50, 72, 18, 9), Rgba.White);
        c.Fill(Shape.Circle(52, 71, 5.5f), Rgba.Hex("ffc93c"));
        Gloss(c, 50, 69, 2, 1, 0, 0.8f);
        foreach (var x in new[] { 40f, 56f, 72f })
            c.Fill(Shape.Line(x, 50, x + 3, 30, 2.5f), Rgba.White, 0.5f);
    }

    public static void Shaker(Canvas c)
    {
        Ground(c, 64, 116, 30);
        var cup = Shape.RoundPolygon(4, 40, 54, 88, 54, 82, 112, 46, 112);
        Solid(c, cup, Steel, 6, 0.25f);
        // This rim overlaps the cup's top edge at y 54, and the cap's lower edge meets the top of
        // the rim at y 46.
        c.Draw(Shape.Rect(38, 46, 90, 56, 3), Steel.Darker(0.1f));
        var cap = Shape.RoundPolygon(3, 46, 46, 82, 46, 74, 22, 54, 22);
        Solid(c, cap, Steel.Lighter(0.1f), 4, 0.2f);
        c.Draw(Shape.Rect(58, 12, 70, 22, 3), Steel.Darker(0.05f));
        c.Fill(Shape.Line(48, 62, 52, 104, 2.5f), Rgba.White, 0.6f);
        foreach (var (x, y, s) in new[] { (22f, 38f, 6f), (104f, 30f, 5f), (100f, 72f, 4f) })
            Sparkle(c, x, y, s, Sky);
        foreach (float side in new[] { -1f, 1f })
            c.Fill(Shape.Arc(64, 64, 46, 3, side < 0 ? 200 : -20, side < 0 ? 230 : 10), Canvas.Ink, 0.7f);
    }

    public static void Broom(Canvas c)
    {
        Ground(c, 64, 114, 42);
        c.Draw(Shape.Line(94, 14, 58, 78, 4.5f), Wood);
        var brush = Shape.RoundPolygon(4, 44, 74, 70, 84, 64, 116, 22, 104);
        Solid(c, brush, Rgba.Hex("ffd860"), 4, 0.25f);
        // The bristle lines fan out: their tops are 6 units apart and their ends 5, each lower
        // than the last. The clip keeps them within the brush.
        for (int i = 0; i < 4; i++) c.Fill(Shape.Line(48 - i * 6, 82 + i * 2, 38 - i * 5, 106 + i * 1, 1.2f).Within(brush), Rgba.Hex("c9a040"));
        // The band is tilted by 20 degrees to follow the brush's sloping top edge, and it covers
        // the end of the handle.
        c.Draw(Shape.RectCentred(57, 79, 30, 9, 3, 20), Red, 2.5f);
        foreach (var (x, y, r) in new[] { (96f, 88f, 10f), (110f, 70f, 7f), (84f, 104f, 6f), (104f, 104f, 5f) })
        {
            c.Draw(Shape.Circle(x, y, r), new Rgba(0.75f, 0.92f, 1f, 0.85f), 2f);
            // The shine is scaled from the bubble's radius: for r = 10 it sits 3.5 up and left of
            // the centre and measures 3 by 1.5.
            Gloss(c, x - r * 0.35f, y - r * 0.35f, r * 0.3f, r * 0.15f, -40, 0.9f);
        }
    }

    public static void FishingRod(Canvas c)
    {
        Ground(c, 64, 116, 44);
        c.Fill(Shape.Arc(64, 110, 60, 1.4f, 250, 330).Or(Shape.Line(94, 58, 96, 78, 0.8f)), Canvas.Ink, 0.7f);
        c.Draw(Shape.Line(14, 112, 92, 22, 3.5f, 2f), Paint.Linear(DarkWood, Wood.Lighter(0.2f), 14, 112, 92, 22));
        c.Draw(Shape.Circle(28, 96, 7), Steel, 2.5f);
        // The line starts at the rod's tip (92, 22), so both must move together. The fish is
        // painted afterwards and hangs at its lower end.
        c.Fill(Shape.Line(92, 22, 96, 70, 0.9f), Canvas.Ink, 0.8f);
        Goods.Fish(c, 92, 92, 50, Rgba.Hex("4aa8f0"), Rgba.Hex("e8f6ff"), -70);
    }

    public static void SprayCan(Canvas c)
    {
        Ground(c, 60, 116, 30);
        var can = Shape.Rect(38, 44, 78, 114, 8);
        Solid(c, can, Rgba.Hex("5cc46a"), 6);
        c.Fill(Shape.Rect(38, 62, 78, 90).Within(can), Rgba.White);
        c.Fill(Shape.Union(Shape.Line(50, 68, 66, 84, 2.5f), Shape.Line(66, 68, 50, 84, 2.5f)), Red);
        c.Draw(Shape.Ellipse(58, 44, 18, 6), Rgba.Hex("4fae5a"));
        c.Draw(Shape.Rect(50, 28, 66, 42, 3), Rgba.Hex("e6eef6"));
        c.Draw(Shape.Rect(66, 30, 76, 36, 1.5f), Rgba.Hex("e6eef6"), 2f);
        foreach (var (x, y, r) in new[] { (88f, 30f, 5f), (100f, 24f, 4f), (98f, 38f, 4.5f), (112f, 30f, 3.5f), (110f, 44f, 3f), (88f, 46f, 3f) })
            c.Fill(Shape.Circle(x, y, r), new Rgba(0.8f, 0.95f, 0.8f, 0.85f));
        Gloss(c, 46, 56, 3, 8, 0, 0.5f);
    }

    public static void Speaker(Canvas c)
    {
        Ground(c, 56, 116, 36);
        var box = Shape.Rect(22, 34, 74, 112, 8);
        Solid(c, box, Rgba.Hex("4a4a58"), 6);
        c.Draw(Shape.Circle(48, 88, 15), Rgba.Hex("2e2e38"), 2f);
        c.Fill(Shape.Circle(48, 88, 6), Rgba.Hex("8a95a6"));
        c.Draw(Shape.Circle(48, 54, 8), Rgba.Hex("2e2e38"), 2f);
        // The sound waves share the centre (60, 72) with radii 28, 42 and 56. Angles from -40 to
        // 40 open them to the right, away from the box.
        for (int i = 0; i < 3; i++)
            c.Draw(Shape.Arc(60, 72, 28 + i * 14, 5, -40, 40), Rgba.Hex("6fe0ff"), 2.5f);
    }

    public static void Register(Canvas c)
    {
        Ground(c, 64, 114, 50);
        var body = Shape.RoundPolygon(6, 18, 110, 26, 62, 102, 62, 110, 110);
        Solid(c, body, Rgba.Hex("4aa8f0"), 6);
        c.Draw(Shape.Rect(14, 100, 114, 114, 4), Rgba.Hex("3a7ad0"));
        c.Fill(Shape.Circle(64, 107, 3), Gold);
        var screen = Shape.RoundPolygon(4, 62, 58, 66, 26, 106, 26, 102, 58);
        c.Draw(screen, Rgba.Hex("3a3a48"));
        c.Fill(Shape.Rect(72, 34, 98, 48, 2), Rgba.Hex("8fffa0"));
        // Keys stand at x 36, 52, 68 and 84 in rows at y 76 and 88; only the last key of the upper
        // row is red.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 4; col++)
                c.Draw(Shape.RectCentred(36 + col * 16, 76 + row * 12, 10, 7, 2), row == 0 && col == 3 ? Red : Rgba.White, 1.5f);
        c.Draw(Shape.RectCentred(32, 50, 20, 24, 3), Rgba.White, 2f);
        c.Fill(Shape.Union(Shape.Line(26, 44, 38, 44, 1), Shape.Line(26, 50, 38, 50, 1), Shape.Line(26, 56, 34, 56, 1)), Rgba.Hex("8a95a6"));
    }

    public static void Receipt(Canvas c)
    {
        Ground(c, 64, 116, 40);
        // The torn lower edge alternates between y 104 and 98 every 7 units, eight steps from x 86
        // back to 30.
        var paper = Shape.Polygon(30, 14, 86, 14, 86, 104, 79, 98, 72, 104, 65, 98, 58, 104, 51, 98, 44, 104, 37, 98, 30, 104);
        c.Draw(paper, Rgba.White);
        for (int i = 0; i < 4; i++)
            c.Fill(Shape.Line(40, 30 + i * 14, i % 2 == 0 ? 76 : 64, 30 + i * 14, 2.2f), Rgba.Hex("a8b4c4"));
        c.Fill(Shape.Line(40, 86, 76, 86, 2.5f), Rgba.Hex("5a6576"));
        Goods.Coin(c, 92, 90, 22);
    }

    public static void Padlock(Canvas c, bool open)
    {
        Ground(c, 64, 116, 40);
        var shackle = open ? Shape.Arc(82, 44, 22, 9, 180, 360) : Shape.Arc(64, 50, 22, 9, 180, 360);
        // The leg is 9 wide like the arc and centred on one of its ends: open, 82 + 22 = 104 gives
        // 99.5 to 108.5; closed, 64 - 22 = 42 gives 37.5 to 46.5. A new radius or centre needs new
        // numbers here.
        c.Draw(shackle.Or(open ? Shape.Rect(99.5f, 40, 108.5f, 56) : Shape.Rect(37.5f, 50, 46.5f, 60)), Steel);
        var body = Shape.Rect(30, 54, 98, 112, 12);
        Solid(c, body, Gold, 7, 0.25f);
        c.Fill(Shape.Circle(64, 78, 8).Or(Shape.Polygon(60, 80, 68, 80, 71, 98, 57, 98)), Rgba.Hex("7a4a18"));
        Gloss(c, 42, 64, 6, 3, -30);
        if (open) Sparkle(c, 22, 34, 8, Gold);
    }

    public static void MoneyBag(Canvas c)
    {
        Ground(c, 64, 116, 44);
        // Sack and neck are joined into one shape before painting, so Solid treats them as a
        // single body. The tie drawn later sits where the two meet.
        var bag = Shape.Union(Shape.Circle(64, 80, 38), Shape.RoundPolygon(4, 48, 48, 80, 48, 90, 28, 38, 28));
        Solid(c, bag, Rgba.Hex("d9a55a"), 8);
        c.Draw(Shape.Rect(44, 42, 84, 50, 4), Rgba.Hex("8a5a2e"), 2.5f);
        Goods.Coin(c, 64, 84, 20);
        Gloss(c, 40, 68, 8, 4, -50, 0.5f);
    }

    public static void Microphone(Canvas c)
    {
        Ground(c, 56, 116, 32);
        c.Draw(Shape.Line(56, 62, 56, 108, 5), Rgba.Hex("3a3a48"));
        c.Draw(Shape.Rect(36, 104, 76, 112, 4), Rgba.Hex("3a3a48"));
        var head = Shape.Circle(56, 42, 22);
        Solid(c, head, Steel, 6);
        for (int i = -1; i <= 1; i++) c.Fill(Shape.Line(40, 42 + i * 8, 72, 42 + i * 8, 1.2f).Within(head), Steel.Darker(0.35f));
        c.Draw(Shape.Rect(46, 62, 66, 70, 2), Rgba.Hex("ffc93c"));
        Note(c, 96, 44, 14, Pink);
        Note(c, 104, 84, 10, Rgba.Hex("6fd0ff"));
    }

    /// <summary>
    /// (x, y) is the middle of the stem and each offset is a multiple of s, so a note scales as a
    /// whole. With s = 14 the stem runs 9.8 units up and down from y.
    /// </summary>
    public static void Note(Canvas c, float x, float y, float s, Rgba colour)
    {
        c.Draw(Shape.Union(Shape.Ellipse(x - s * 0.45f, y + s * 0.8f, s * 0.5f, s * 0.38f, -20), Shape.Line(x, y + s * 0.7f, x, y - s * 0.7f, s * 0.12f),
            Shape.Polygon(x, y - s * 0.8f, x + s * 0.7f, y - s * 0.3f, x + s * 0.7f, y, x, y - s * 0.4f)), colour, 2f);
    }

    public static void Lightning(Canvas c)
    {
        // A golden glow behind the bolt stands in for the ground shadow, so it must be painted
        // before it.
        c.Shadow(Shape.Circle(64, 66, 52), 8, 0.25f, Gold);
        var bolt = Shape.RoundPolygon(2, 72, 8, 28, 72, 58, 72, 48, 120, 100, 50, 68, 50, 84, 8);
        Solid(c, bolt, Rgba.Hex("ffd84a"), 6, 0.25f);
        c.Fill(Shape.Line(66, 20, 46, 58, 2.5f), Rgba.White, 0.7f);
    }

    public static void Grasshopper(Canvas c)
    {
        Ground(c, 64, 112, 48);
        var green = Rgba.Hex("7ccf3a");
        c.Draw(Shape.Union(Shape.Line(70, 80, 92, 50, 4), Shape.Line(92, 50, 112, 104, 3)), green.Darker(0.2f));
        c.Draw(Shape.Union(Shape.Line(48, 86, 40, 104, 2.5f), Shape.Line(60, 88, 58, 106, 2.5f)), green.Darker(0.2f));
        var body = Shape.Ellipse(66, 78, 40, 14, -12);
        Solid(c, body, green, 5);
        c.Draw(Shape.Ellipse(74, 70, 30, 9, -20), Rgba.Hex("5aae2a"));
        var head = Shape.Ellipse(28, 80, 15, 14);
        Solid(c, head, green, 3);
        c.Fill(Shape.Circle(24, 76, 5), Canvas.Ink);
        c.Fill(Shape.Circle(23, 74.5f, 1.8f), Rgba.White);
        // Both feelers are arcs whose positive end angles land on the head, near (24, 75) and (28,
        // 68).
        c.Fill(Shape.Union(Shape.Arc(4, 40, 40, 1.6f, -10, 60), Shape.Arc(14, 30, 40, 1.6f, 0, 70)), Canvas.Ink);
        c.Draw(Shape.Line(82, 56, 92, 50, 4), green.Darker(0.1f), 2f);
    }

    /// <summary>
    /// Everything is placed relative to (cx, cy), so the bus can be set anywhere in a larger
    /// picture. The body reaches 52 units to each side, which at the default centre means x 12 to
    /// 116.
    /// </summary>
    public static void Bus(Canvas c, Rgba colour, float cx = 64, float cy = 70)
    {
        Ground(c, cx, cy + 36, 52);
        var body = Shape.Rect(cx - 52, cy - 34, cx + 52, cy + 26, 12);
        Solid(c, body, colour, 6);
        for (int i = 0; i < 3; i++)
            c.Draw(Shape.RectCentred(cx - 32 + i * 26, cy - 12, 20, 20, 4), Rgba.Hex("bfe8ff"), 2f);
        c.Draw(Shape.RectCentred(cx + 40, cy - 4, 14, 36, 4), Rgba.Hex("bfe8ff"), 2f);
        c.Fill(Shape.Rect(cx - 52, cy + 6, cx + 52, cy + 12).Within(body), Rgba.White, 0.85f);
        foreach (float x in new[] { cx - 30, cx + 28 })
        {
            c.Draw(Shape.Circle(x, cy + 28, 11), Rgba.Hex("3a3a48"));
            c.Fill(Shape.Circle(x, cy + 28, 4.5f), Steel);
        }
        c.Draw(Shape.Circle(cx + 50, cy + 16, 3.5f), Rgba.Hex("fff0a0"), 1.5f);
        Gloss(c, cx - 40, cy - 26, 8, 2.5f, -10, 0.5f);
    }

    public static void Car(Canvas c)
    {
        Ground(c, 64, 104, 54);
        // Roof and windows are painted before the body, whose top edge at y 58 hides their lower
        // ends at 62 and 60.
        var top = Shape.RoundPolygon(8, 34, 62, 44, 34, 86, 34, 100, 62);
        Solid(c, top, Rgba.Hex("ff5a4a"), 4);
        c.Fill(Shape.RoundPolygon(3, 42, 60, 49, 40, 62, 40, 62, 60), Rgba.Hex("bfe8ff"));
        c.Fill(Shape.RoundPolygon(3, 68, 60, 68, 40, 82, 40, 92, 60), Rgba.Hex("bfe8ff"));
        var body = Shape.Rect(12, 58, 116, 92, 12);
        Solid(c, body, Rgba.Hex("ff5a4a"), 6);
        c.Fill(Shape.Rect(12, 70, 116, 74).Within(body), Rgba.White, 0.7f);
        c.Draw(Shape.Ellipse(110, 66, 4, 5), Rgba.Hex("fff0a0"), 1.5f);
        foreach (float x in new[] { 36f, 92f })
        {
            c.Draw(Shape.Circle(x, 94, 12), Rgba.Hex("3a3a48"));
            c.Fill(Shape.Circle(x, 94, 5), Steel);
        }
        UpArrowSmall(c);
    }

    private static void UpArrowSmall(Canvas c)
    {
        // The points describe an upward arrow, but the quarter turn lays it on its side. The pivot
        // (96, 21) is the middle of its bounding box, so it turns in place.
        var arrow = Shape.RoundPolygon(2, 96, 6, 118, 22, 106, 22, 106, 36, 86, 36, 86, 22, 74, 22).Rotate(90, 96, 21);
        Solid(c, arrow, Rgba.Hex("52d65a"), 3);
    }

    public static void Barrel(Canvas c)
    {
        Ground(c, 64, 116, 40);
        // The tall ellipse is cut at y 24 and 110, and the flat ellipses at those heights close
        // the ends.
        var barrel = Shape.Union(Shape.Ellipse(64, 66, 36, 48).Within(Shape.Rect(0, 24, 128, 110)), Shape.Ellipse(64, 24, 28, 8), Shape.Ellipse(64, 110, 28, 8));
        Solid(c, barrel, Wood, 8);
        for (int i = -1; i <= 1; i++) c.Fill(Shape.Line(64 + i * 14, 22, 64 + i * 16, 112, 1.2f).Within(barrel), DarkWood, 0.6f);
        foreach (float y in new[] { 40f, 92f })
            c.Fill(Shape.Rect(20, y - 4, 108, y + 4).Within(barrel.Grow(0.5f)), Rgba.Hex("6a6f7a"));
        c.Fill(Shape.Ellipse(64, 24, 24, 6), DarkWood);
        c.Draw(Shape.Line(82, 70, 98, 70, 4), Rgba.Hex("b0b8c4"), 2f);
        c.Fill(Shape.Union(Shape.Circle(100, 78, 4), Shape.Circle(100, 90, 3)), Rgba.Hex("a02a4a"));
    }

    public static void Ufo(Canvas c)
    {
        // The see-through beam goes first so that the saucer covers its upper end. There is no
        // ground shadow, as the craft hovers.
        c.Fill(Shape.Polygon(46, 70, 82, 70, 108, 122, 20, 122), new Rgba(0.7f, 1f, 0.6f, 0.4f));
        // The dome is cut off at y 58, and the saucer painted after it hides the flat cut.
        var dome = Shape.Circle(64, 52, 22).Within(Shape.Rect(0, 0, 128, 58));
        c.Draw(dome, new Rgba(0.75f, 0.95f, 1f, 0.9f));
        Gloss(c, 56, 42, 6, 3);
        var saucer = Shape.Ellipse(64, 64, 54, 16);
        Solid(c, saucer, Rgba.Hex("b8c4d0"), 5);
        c.Fill(Shape.Ellipse(64, 60, 44, 6), Rgba.Hex("e6eef6"));
        foreach (float x in new[] { 30f, 50f, 78f, 98f })
            c.Draw(Shape.Circle(x, 70, 4), Rgba.Hex("ffd84a"), 1.5f);
        Goods.Fish(c, 64, 102, 36, Rgba.Hex("8a5cd6"), Rgba.Hex("ffd9f0"), 0);
    }

    public static void CopyMachine(Canvas c)
    {
        Ground(c, 64, 116, 50);
        var body = Shape.Rect(18, 40, 110, 110, 10);
        Solid(c, body, Rgba.Hex("7a8cf0"), 7);
        c.Draw(Shape.Rect(26, 26, 102, 44, 5), Rgba.Hex("e6eef6"));
        c.Draw(Shape.Rect(30, 54, 70, 80, 4), Rgba.Hex("3a3a48"));
        c.Fill(Shape.Union(Shape.Circle(42, 67, 5), Shape.Circle(58, 67, 5)), Rgba.Hex("8fffa0"));
        c.Fill(Shape.RectCentred(50, 67, 4, 2), Rgba.Hex("8fffa0"));
        foreach (var (x, colour) in new[] { (84f, Red), (98f, Green) })
            c.Draw(Shape.Circle(x, 62, 5), colour, 2f);
        c.Draw(Shape.Rect(30, 88, 98, 100, 3), Rgba.Hex("3a3a48"), 2f);
        // The bills follow the slot so they appear to come out of it; the second overlaps the
        // first and tilts the other way.
        Goods.Bill(c, 56, 100, 40, -8);
        Goods.Bill(c, 76, 104, 40, 6);
        Sparkle(c, 112, 22, 7, Gold);
    }

    public static void Shoe(Canvas c)
    {
        Ground(c, 60, 108, 48);
        foreach (var y in new[] { 54f, 70f, 86f })
            c.Fill(Shape.Line(4, y, 26, y, 3), Canvas.Ink, 0.35f);
        var shoe = Shape.RoundPolygon(6, 30, 42, 60, 40, 72, 64, 110, 74, 118, 98, 28, 98);
        Solid(c, shoe, Rgba.Hex("4aa8f0"), 6);
        // The white sole is painted over the shoe, whose lower edge at y 98 lies within the sole's
        // 92 to 104.
        c.Draw(Shape.Rect(24, 92, 120, 104, 5), Rgba.White);
        for (int i = 0; i < 3; i++) c.Fill(Shape.Line(56 + i * 8, 50 + i * 6, 66 + i * 8, 46 + i * 6, 1.8f), Rgba.White);
        var bolt = Shape.RoundPolygon(1.5f, 94, 16, 78, 44, 90, 44, 84, 64, 104, 34, 92, 34, 100, 16);
        Solid(c, bolt, Rgba.Hex("ffd84a"), 3);
    }
}
