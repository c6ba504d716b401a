/*
 * Paints item pictures as layered shapes on a canvas handed in by the caller; nothing is returned
 * and the class holds no state. Later calls cover earlier ones, so the order of statements decides
 * what lies in front. Heights grow downwards, and an angle of -90 points up. Drawings such as
 * Bill, Apple, Corn and Fish take a centre and a size and derive their parts from it, while their
 * Icon wrappers lay the ground shadow first and then call them with fixed numbers. Glass, Soup,
 * PlateBase and Rock lay that shadow themselves, so a caller must not add another.
 */
using Tarrowin.AssetGen.Drawing;
using static Tarrowin.AssetGen.Art.Toon;

namespace Tarrowin.AssetGen.Art;

/// <summary>Money, crops, fish, dishes and minerals.</summary>
internal static class Goods
{
    /// <summary>
    /// The radius r is the only scale, so a coin keeps its proportions at any size. At r = 40 the
    /// star's points reach 18 units from the centre and its inner corners 8.
    /// </summary>
    public static void Coin(Canvas c, float cx, float cy, float r)
    {
        Solid(c, Shape.Circle(cx, cy, r), Gold, r * 0.18f, 0.3f);
        c.Fill(Shape.Ring(cx, cy, r * 0.72f, r * 0.1f), Gold.Darker(0.3f));
        c.Fill(Shape.Star(cx, cy, r * 0.45f, r * 0.2f, 5, -90, r * 0.04f), Rgba.Hex("fff0a0"));
        Gloss(c, cx - r * 0.45f, cy - r * 0.45f, r * 0.22f, r * 0.12f, -40);
    }

    /// <summary>A green bank note with a coin mark, drawn in a frame rotated by degrees.</summary>
    public static void Bill(Canvas c, float cx, float cy, float w, float degrees = 0f)
    {
        // Height follows from width, and the coin mark follows from height: w = 104, as BillIcon
        // passes, gives h = 57.2 and a mark of radius about 16.
        float h = w * 0.55f;
        var note = Shape.RectCentred(cx, cy, w, h, w * 0.08f, degrees);
        // The gradient is given canvas heights, not the note's own axis, so its shading stays
        // level when the note is tilted.
        c.Draw(note, Paint.Vertical(Cash.Lighter(0.2f), Cash.Darker(0.1f), cy - h / 2, cy + h / 2));
        // Cutting the smaller rectangle out of the larger leaves a thin frame. Both need the same
        // centre and the same degrees, or the frame would be uneven in width.
        c.Fill(Shape.RectCentred(cx, cy, w * 0.84f, h * 0.72f, w * 0.05f, degrees).Minus(Shape.RectCentred(cx, cy, w * 0.78f, h * 0.62f, w * 0.04f, degrees)), Cash.Darker(0.35f), 0.7f);
        float r = h * 0.28f;
        // A slightly larger ink disc goes down first and the gold disc covers its middle. What
        // stays visible is an outline 0.6 of the canvas stroke wide, so it follows c.Stroke.
        c.Fill(Shape.Circle(cx, cy, r).Grow(c.Stroke * 0.6f), Canvas.Ink);
        c.Fill(Shape.Circle(cx, cy, r), Gold);
        c.Fill(Shape.Ring(cx, cy, r * 0.6f, r * 0.18f), Gold.Darker(0.3f));
        // The two side dots are circles and take no angle, so their centres are turned by hand:
        // 0.3w along the tilted axis, once for each side. With w = 104 and degrees = -12, the
        // right dot sits about 30.5 right of and 6.5 above the centre, and the left dot mirrors
        // it.
        float a = degrees * MathF.PI / 180f;
        foreach (float side in new[] { -1f, 1f })
        {
            float dx = MathF.Cos(a) * w * 0.3f * side, dy = MathF.Sin(a) * w * 0.3f * side;
            c.Fill(Shape.Circle(cx + dx, cy + dy, h * 0.1f), Cash.Darker(0.3f), 0.8f);
        }
    }

    public static void BillIcon(Canvas c)
    {
        Ground(c, 64, 100, 44);
        Bill(c, 64, 70, 104, -12);
    }

    public static void BillStack(Canvas c)
    {
        Ground(c, 64, 106, 48);
        // Builds from the bottom up, with y at 94, 82, 70 and 58. A slab is 22 high but the step
        // is only 12, so each new slab hides the top 10 units of the one below. Running the loop
        // the other way would turn that overlap round.
        for (int i = 0; i < 4; i++)
        {
            float y = 94 - i * 12;
            var slab = Shape.RectCentred(64, y, 96, 22, 5);
            c.Draw(slab, Paint.Vertical(Cash.Lighter(0.15f), Cash.Darker(0.15f), y - 11, y + 11));
            c.Fill(Shape.Rect(18, y - 2, 110, y + 2), Cash.Darker(0.35f), 0.5f);
            c.Fill(Shape.RectCentred(64, y, 16, 22, 0), Rgba.Hex("fff5cf"), 0.85f);
        }
        // Comes last because it lies on top: the highest slab spans 47 to 69, and this note,
        // centred on 40, covers its upper part.
        Bill(c, 64, 40, 96, -6);
    }

    public static void Apple(Canvas c, float cx = 64, float cy = 70, float r = 40)
    {
        // Two side lobes and a lower circle make the outline. The lobes reach 1.08r to each side,
        // and on the centre line they meet in a dip 0.67r above cy, where the stem comes out.
        var body = Shape.Union(Shape.Circle(cx - r * 0.33f, cy, r * 0.75f), Shape.Circle(cx + r * 0.33f, cy, r * 0.75f),
            Shape.Circle(cx, cy + r * 0.18f, r * 0.78f));
        // The stem must come before the body. It starts 0.55r above the centre, inside the fruit,
        // and the body then hides that lower end.
        c.Draw(Shape.Line(cx, cy - r * 0.55f, cx + r * 0.12f, cy - r * 1.05f, r * 0.07f), DarkWood);
        Ball(c, body.Minus(Shape.Circle(cx, cy - r * 0.95f, r * 0.25f)), Red, cx - r * 0.45f, cy - r * 0.3f, r * 0.2f);
        var leaf = Shape.Ellipse(cx + r * 0.45f, cy - r * 0.95f, r * 0.38f, r * 0.17f, -25);
        Solid(c, leaf, Leaf, 2f);
        c.Fill(Shape.Line(cx + r * 0.17f, cy - r * 0.85f, cx + r * 0.7f, cy - r * 1.08f, r * 0.025f), Leaf.Darker(0.4f));
    }

    public static void AppleIcon(Canvas c) { Ground(c, 64, 110, 38); Apple(c, 64, 72, 40); }

    /// <summary>
    /// Cob, kernels and char marks are laid out upright around (cx, cy) and then turned by degrees
    /// about that same point, so they stay aligned at any angle. len is the full length of the cob,
    /// which is 0.44 len wide. With grilled set, char marks and a deeper yellow replace the husk
    /// leaves.
    /// </summary>
    public static void Corn(Canvas c, float cx = 64, float cy = 64, float len = 96, float degrees = 30, bool grilled = false)
    {
        var cob = Shape.Ellipse(cx, cy, len * 0.22f, len * 0.5f).Rotate(degrees, cx, cy);
        Solid(c, cob, grilled ? Rgba.Hex("f5b83a") : Yellow, 6f, 0.25f);
        // kernels: rows of small rounded cells clipped to the cob
        for (int row = -5; row <= 5; row++)
            for (int col = -2; col <= 2; col++)
            {
                // Odd rows move sideways by 0.04 len, close to half the column step of 0.085 len,
                // which staggers the kernels. Comparing the remainder with 0 also works for
                // negative rows, since -5 % 2 is -1 in C#.
                float kx = cx + col * len * 0.085f + (row % 2 == 0 ? 0 : len * 0.04f), ky = cy + row * len * 0.075f;
                // Clipping to a cob shrunk by 2 units cuts off the corners of the square grid and
                // keeps kernels clear of the cob's edge. The clip uses the turned cob, so the
                // kernel has to be rotated before Within is applied.
                var kernel = Shape.Circle(kx, ky, len * 0.026f).Rotate(degrees, cx, cy).Within(cob.Grow(-2));
                c.Fill(kernel, Rgba.Hex("fff0a0"), 0.8f);
            }
        // The char marks are longer than the cob is wide, 0.25 len against 0.22 len on each side
        // of the axis, so after clipping they run from edge to edge.
        if (grilled)
            for (int i = -2; i <= 2; i++)
                c.Fill(Shape.Line(cx - len * 0.25f, cy + i * len * 0.16f - len * 0.05f, cx + len * 0.25f, cy + i * len * 0.16f + len * 0.05f, len * 0.025f)
                    .Rotate(degrees, cx, cy).Within(cob), Rgba.Hex("7a4518"), 0.85f);
        else
        {
            // husk leaves at the base
            float a = degrees * MathF.PI / 180f;
            float bx = cx - MathF.Sin(a) * len * 0.38f * -1, by = cy + MathF.Cos(a) * len * 0.38f;
            // Each leaf leans 25 degrees away from the cob's own angle, one to each side: at
            // degrees = 28 they are tilted by 3 and 53.
            var left = Shape.Ellipse(bx - len * 0.12f, by - len * 0.12f, len * 0.1f, len * 0.32f, degrees - 25);
            var right = Shape.Ellipse(bx + len * 0.12f, by - len * 0.1f, len * 0.1f, len * 0.3f, degrees + 25);
            Solid(c, left, Leaf, 3f);
            Solid(c, right, Green, 3f);
        }
    }

    public static void CornIcon(Canvas c) { Ground(c, 64, 112, 34); Corn(c, 64, 62, 100, 28); }

    public static void GrilledCorn(Canvas c)
    {
        Ground(c, 64, 112, 40);
        // The stick goes down before the corn, so wherever the two overlap the cob lies in front.
        c.Draw(Shape.Line(84, 98, 104, 120, 4), Wood);
        Corn(c, 60, 58, 96, 40, grilled: true);
        foreach (var (x, y) in new[] { (40f, 20f), (56f, 14f), (72f, 22f) })
            c.Fill(Shape.Line(x, y + 10, x + 4, y - 6, 3), Rgba.White, 0.55f);
    }

    public static void Lemon(Canvas c, float cx = 64, float cy = 70, float r = 38)
    {
        // The small end tips must match the body's tilt. An offset of 0.92r across and 0.34r in
        // height lies at about 20 degrees and 0.98r from the centre, right at the ends of the long
        // axis. If the -20 changes, the tip offsets have to change with it.
        var body = Shape.Union(Shape.Ellipse(cx, cy, r, r * 0.75f, -20), Shape.Ellipse(cx - r * 0.92f, cy + r * 0.34f, r * 0.18f, r * 0.14f, -20),
            Shape.Ellipse(cx + r * 0.92f, cy - r * 0.34f, r * 0.18f, r * 0.14f, -20));
        Ball(c, body, Rgba.Hex("ffe34d"), cx - r * 0.35f, cy - r * 0.35f, r * 0.22f);
        var leaf = Shape.Ellipse(cx + r * 0.5f, cy - r * 0.78f, r * 0.36f, r * 0.15f, -10);
        Solid(c, leaf, Leaf, 2f);
    }

    public static void LemonIcon(Canvas c) { Ground(c, 64, 106, 40); Lemon(c, 62, 70, 40); }

    public static void Tomato(Canvas c, float cx = 64, float cy = 72, float r = 40)
    {
        var body = Shape.Ellipse(cx, cy, r, r * 0.86f);
        Ball(c, body, Rgba.Hex("f2463f"), cx - r * 0.45f, cy - r * 0.35f, r * 0.2f);
        // The star is centred 0.8r above the middle, just below the fruit's top edge at 0.86r, and
        // is drawn after the body so that its points lie over the skin.
        var calyx = Shape.Star(cx, cy - r * 0.8f, r * 0.5f, r * 0.16f, 5, -90, 1.5f);
        c.Draw(calyx, Leaf);
        c.Draw(Shape.Line(cx, cy - r * 0.82f, cx + r * 0.05f, cy - r * 1.12f, r * 0.07f), Leaf.Darker(0.2f));
    }

    public static void TomatoIcon(Canvas c) { Ground(c, 64, 108, 40); Tomato(c, 64, 72, 40); }

    /// <summary>A side-view fish facing left.</summary>
    public static void Fish(Canvas c, float cx, float cy, float len, Rgba back, Rgba belly, float degrees = 0, bool stripe = false, bool crown = false)
    {
        // The body reaches 0.36 len to the left and the tail 0.5 len to the right, so cx is not
        // the middle of the picture. For SalmonIcon, cx = 62 and len = 112 give roughly 22 to 118
        // before the tilt.
        var body = Shape.Ellipse(cx, cy, len * 0.36f, len * 0.2f);
        var tail = Shape.RoundPolygon(2f, cx + len * 0.26f, cy, cx + len * 0.5f, cy - len * 0.2f, cx + len * 0.46f, cy, cx + len * 0.5f, cy + len * 0.2f);
        var fin = Shape.RoundPolygon(2f, cx - len * 0.06f, cy - len * 0.16f, cx + len * 0.1f, cy - len * 0.3f, cx + len * 0.16f, cy - len * 0.15f);
        // Turns a part about the fish's centre, so parts can be written as if the fish were level.
        // A shape used as a clip has to go through it as well, as the stripe does with the body.
        Shape R(Shape s) => degrees == 0 ? s : s.Rotate(degrees, cx, cy);
        // Tail and fin come before the body because their inner corners lie inside its ellipse:
        // the tail starts at 0.26 len, where the body still reaches 0.36. The body then covers
        // both joints.
        c.Draw(R(tail), back.Darker(0.1f));
        c.Draw(R(fin), back.Darker(0.1f));
        c.Draw(R(body), Paint.Vertical(back, belly, cy - len * 0.12f, cy + len * 0.12f));
        if (stripe) c.Fill(R(Shape.Ellipse(cx + len * 0.02f, cy + len * 0.03f, len * 0.28f, len * 0.04f)).Within(R(body)), Rgba.Hex("ff8c7a"), 0.85f);
        c.Fill(R(Shape.Arc(cx - len * 0.16f, cy, len * 0.12f, len * 0.025f, -60, 60)), back.Darker(0.4f), 0.8f);
        c.Fill(R(Shape.Circle(cx - len * 0.24f, cy - len * 0.04f, len * 0.045f)), Canvas.Ink);
        c.Fill(R(Shape.Circle(cx - len * 0.25f, cy - len * 0.055f, len * 0.016f)), Rgba.White);
        Gloss(c, cx - len * 0.02f, cy - len * 0.1f, len * 0.12f, len * 0.03f, degrees - 5, 0.6f);
        if (crown)
        {
            // A zigzag with three points and a flat base 0.18 len above the centre, inside the
            // body's upper edge. It is drawn last, so it sits in front of the back and the fin.
            var crownShape = Shape.RoundPolygon(1.5f, cx - len * 0.18f, cy - len * 0.18f, cx - len * 0.2f, cy - len * 0.34f, cx - len * 0.12f, cy - len * 0.26f,
                cx - len * 0.06f, cy - len * 0.38f, cx, cy - len * 0.26f, cx + len * 0.07f, cy - len * 0.34f, cx + len * 0.05f, cy - len * 0.18f);
            Solid(c, R(crownShape), Gold, 2f);
        }
    }

    public static void SalmonIcon(Canvas c) { Ground(c, 64, 104, 46); Fish(c, 62, 66, 112, Rgba.Hex("5f93c8"), Rgba.Hex("e8f0f8"), -8, stripe: true); }

    public static void BigFishIcon(Canvas c)
    {
        Ground(c, 64, 110, 50);
        Fish(c, 62, 70, 120, Rgba.Hex("8a5cd6"), Rgba.Hex("ffd9f0"), -6, crown: true);
        Sparkle(c, 108, 30, 8, Gold);
        Sparkle(c, 20, 98, 6, Gold);
    }

    /// <summary>A tall glass with a drink, a straw and a fruit slice on the rim.</summary>
    public static void Glass(Canvas c, Rgba drink, Rgba slice, bool lemonSlice)
    {
        Ground(c, 64, 114, 30);
        var glass = Shape.RoundPolygon(4, 36, 26, 92, 26, 84, 112, 44, 112);
        // The whole straw is drawn before the glass. The glass colour has an alpha of 0.55, so the
        // part inside shows through it.
        c.Draw(Shape.Line(70, 40, 90, 8, 3.5f), Rgba.Hex("ff6f91"));
        c.Draw(glass, new Rgba(0.85f, 0.95f, 1f, 0.55f));
        // The top edge runs from 40 to 88 at height 44, which is exactly the width of the surface
        // ellipse drawn next (64 plus and minus 24). Move both together when the fill level
        // changes.
        var liquid = Shape.RoundPolygon(3, 40, 44, 88, 44, 82, 106, 46, 106);
        c.Fill(liquid, Paint.Vertical(drink.Lighter(0.2f), drink.Darker(0.1f), 44, 106));
        c.Fill(Shape.Ellipse(64, 44, 24, 4), drink.Lighter(0.45f));
        // Paints the piece of straw between the drink's surface and the rim once more, because the
        // glass and the drink have been laid over it.
        c.Fill(Shape.Line(70, 40, 78, 24, 3.5f), Rgba.Hex("ff6f91"));
        foreach (var (x, y, r) in new[] { (52f, 70f, 3f), (70f, 86f, 2.5f), (58f, 94f, 2f) })
            c.Fill(Shape.Circle(x, y, r), Rgba.White, 0.6f);
        c.Fill(Shape.Line(44, 34, 50, 100, 2.5f), Rgba.White, 0.5f);
        // slice on the rim
        var disc = Shape.Circle(36, 30, 16).Within(Shape.Rect(10, 30, 70, 60));
        c.Draw(disc.Move(0, -4), slice);
        c.Fill(Shape.Circle(36, 26, 12).Within(Shape.Rect(10, 26, 70, 60)), lemonSlice ? Rgba.Hex("fff6a8") : Rgba.Hex("fff4dc"));
        // A lemon slice gets segment lines, and only to points below the cut at 26, since the
        // upper half of the disc is gone. The other kind of slice gets one dark pip instead.
        if (lemonSlice)
            foreach (var (x, y, _) in Around(36, 26, 8, 5, 15).Where(p => p.Y > 26))
                c.Fill(Shape.Line(36, 26, x, y, 0.8f), slice.Darker(0.2f));
        else c.Fill(Shape.Ellipse(36, 30, 2.5f, 4), DarkWood);
    }

    public static void AppleJuice(Canvas c) => Glass(c, Rgba.Hex("ffb13b"), Red, false);
    public static void Lemonade(Canvas c) => Glass(c, Rgba.Hex("fff07a"), Rgba.Hex("ffe34d"), true);

    /// <summary>
    /// The colours are nullable because an optional parameter needs a compile-time constant, which
    /// an Rgba colour cannot be. Each null falls back on its own where it is used, so a caller may
    /// change the broth alone and keep the red band and green chunks.
    /// </summary>
    public static void Soup(Canvas c, float cx = 64, float cy = 74, Rgba? broth = null, Rgba? brothDark = null, Rgba? band = null, Rgba? chunks = null)
    {
        Ground(c, cx, cy + 38, 46);
        // Each wisp is two lines meeting at (x + 4, cy - 50). Joining them into one shape means
        // the half-transparent white is blended once, without a brighter spot at the bend.
        foreach (var x in new[] { cx - 16, cx, cx + 16 })
            c.Fill(Shape.Line(x, cy - 26, x + 4, cy - 50, 3.5f).Or(Shape.Line(x + 4, cy - 50, x - 2, cy - 62, 3f)), Rgba.White, 0.55f);
        // The rim is a full ellipse; the wall is a deeper ellipse from which everything above cy
        // is cut, so it cannot show above the rim. The wall ends at cy + 36, which is also where
        // the gradient stops.
        var bowl = Shape.Ellipse(cx, cy, 50, 16).Or(Shape.Ellipse(cx, cy + 10, 46, 26).Within(Shape.Rect(cx - 60, cy, cx + 60, cy + 60)));
        c.Draw(bowl, Paint.Vertical(Rgba.Hex("fdfdfd"), Rgba.Hex("cfdbe8"), cy, cy + 36));
        c.Fill(Shape.Rect(cx - 46, cy + 12, cx + 46, cy + 18).Within(bowl), band ?? Rgba.Hex("ff7b5c"));
        c.Fill(Shape.Ellipse(cx, cy - 1, 44, 11), Paint.Vertical(broth ?? Rgba.Hex("ff6a4a"), brothDark ?? Rgba.Hex("e0412c"), cy - 10, cy + 10));
        foreach (var (x, y) in new[] { (cx - 18, cy - 2), (cx + 12, cy - 4), (cx + 24, cy + 2) })
            c.Fill(Shape.Ellipse(x, y, 5, 2.5f), chunks ?? Leaf);
        c.Fill(Shape.Ellipse(cx - 6, cy + 2, 6, 2.5f), Rgba.Hex("fff2c0"), 0.85f);
        c.Draw(Shape.RectCentred(cx, cy + 38, 44, 6, 3), Rgba.Hex("cfdbe8"), 2.5f);
    }

    public static void SoupIcon(Canvas c) => Soup(c);

    /// <summary>An oval plate seen slightly from above.</summary>
    public static void PlateBase(Canvas c, float cx, float cy, float rx)
    {
        Ground(c, cx, cy + rx * 0.32f, rx * 0.95f, 0.25f);
        c.Draw(Shape.Ellipse(cx, cy, rx, rx * 0.42f), Rgba.Hex("e6eef6"));
        c.Fill(Shape.Ellipse(cx, cy - 1, rx * 0.78f, rx * 0.3f), Plate);
    }

    public static void GrilledSalmon(Canvas c)
    {
        PlateBase(c, 64, 82, 56);
        var steak = Shape.RoundPolygon(8, 26, 76, 46, 46, 92, 50, 102, 78, 70, 92);
        Solid(c, steak, Rgba.Hex("ff8a5c"), 5, 0.25f);
        // The flesh lines are the tops of four arcs whose centres lie 16 apart at height 100.
        // Shrinking the clip by 3 keeps them off the edge of the steak, while the grill marks
        // below may run right up to it.
        for (int i = 0; i < 4; i++)
            c.Fill(Shape.Arc(40 + i * 16, 100, 34, 2.2f, -120, -60).Within(steak.Grow(-3)), Rgba.Hex("ffe2d0"), 0.9f);
        for (int i = 0; i < 3; i++)
            c.Fill(Shape.Line(42 + i * 18, 52, 54 + i * 18, 84, 2.2f).Within(steak), Rgba.Hex("8a3a18"), 0.7f);
        var wedge = Shape.Circle(96, 44, 14).Within(Shape.Rect(80, 44, 112, 60));
        c.Draw(wedge, Rgba.Hex("ffe34d"));
        c.Fill(Shape.Ellipse(32, 56, 10, 4, -30), Leaf);
    }

    public static void FishPlatter(Canvas c)
    {
        PlateBase(c, 64, 78, 58);
        c.Fill(Shape.Ellipse(36, 70, 18, 7, -20), Leaf);
        c.Fill(Shape.Ellipse(92, 66, 16, 6, 20), Leaf);
        for (int i = 0; i < 4; i++)
        {
            // Gives x = 36, 54, 72, 90 and y = 72, 68, 72, 68. Slices are 20 wide but 18 apart, so
            // each one overlaps its left neighbour.
            float x = 36 + i * 18, y = 72 - (i % 2) * 4;
            var slice = Shape.RectCentred(x, y, 20, 30, 7, 18);
            Solid(c, slice, Rgba.Hex("ff8f6a"), 3, 0.2f);
            c.Fill(Shape.Line(x - 6, y - 10, x + 4, y + 10, 1.8f).Within(slice), Rgba.White, 0.85f);
        }
        c.Fill(Shape.Circle(100, 82, 6), Rgba.Hex("9fd85a"));
        c.Draw(Shape.Circle(100, 82, 6), Rgba.Hex("9fd85a"), 2f);
    }

    /// <summary>A faceted rock; crystals adds coloured glints (the ore).</summary>
    public static void Rock(Canvas c, Rgba colour, Rgba? crystals = null, float cx = 64, float cy = 70, float r = 44)
    {
        Ground(c, cx, cy + r * 0.75f, r * 1.05f, 0.25f);
        var rock = Shape.RoundPolygon(5, cx - r, cy + r * 0.55f, cx - r * 0.85f, cy - r * 0.2f, cx - r * 0.35f, cy - r * 0.7f,
            cx + r * 0.3f, cy - r * 0.75f, cx + r * 0.9f, cy - r * 0.25f, cx + r, cy + r * 0.55f);
        Solid(c, rock, colour, 0);
        // The dark and light facets and the seam lines meet at one inner corner, (cx + 0.05r, cy -
        // 0.05r), so moving it means changing it in every one of them. The facets use the
        // outline's sharp corner points while the rock itself is rounded, hence the clip to rock.
        c.Fill(Shape.Polygon(cx + r * 0.05f, cy - r * 0.05f, cx + r * 0.9f, cy - r * 0.25f, cx + r, cy + r * 0.55f, cx + r * 0.2f, cy + r * 0.55f).Within(rock), colour.Darker(0.2f));
        c.Fill(Shape.Polygon(cx - r * 0.35f, cy - r * 0.7f, cx + r * 0.3f, cy - r * 0.75f, cx + r * 0.05f, cy - r * 0.05f, cx - r * 0.6f, cy - r * 0.1f).Within(rock), colour.Lighter(0.25f));
        c.Fill(Shape.Line(cx - r * 0.6f, cy - r * 0.1f, cx + r * 0.05f, cy - r * 0.05f, 1.2f).Or(Shape.Line(cx + r * 0.05f, cy - r * 0.05f, cx + r * 0.2f, cy + r * 0.55f, 1.2f)), colour.Darker(0.45f), 0.6f);
        if (crystals is { } k)
        {
            foreach (var (x, y, s, a) in new[] { (cx - r * 0.45f, cy + r * 0.2f, r * 0.26f, -15f), (cx + r * 0.5f, cy + r * 0.12f, r * 0.2f, 20f), (cx - r * 0.05f, cy - r * 0.45f, r * 0.16f, 5f) })
            {
                // A kite around (x, y): s up, 0.7s down and 0.6s to each side. The lighter shape
                // below is its upper right quarter and needs the same angle and pivot to stay
                // inside it.
                var gem = Shape.Polygon(x, y - s, x + s * 0.6f, y, x, y + s * 0.7f, x - s * 0.6f, y).Rotate(a, x, y);
                c.Draw(gem, k, 2f);
                c.Fill(Shape.Polygon(x, y - s, x + s * 0.6f, y, x, y).Rotate(a, x, y), k.Lighter(0.45f));
            }
        }
        Sparkle(c, cx + r * 0.55f, cy - r * 0.55f, r * 0.2f);
    }

    public static void Gem(Canvas c, Rgba colour)
    {
        Ground(c, 64, 108, 38);
        // Heights of the flat top, the widest line and the lower point. The facets share these and
        // the corners 46 and 82, so a change to one corner must be made in each polygon that uses
        // it. The two small upper side triangles are not painted again and keep the base colour.
        float t = 34, m = 54, b = 106;
        var gem = Shape.Polygon(34, t, 94, t, 112, m, 64, b, 16, m);
        c.Draw(gem, colour);
        c.Fill(Shape.Polygon(34, t, 94, t, 82, m, 46, m), colour.Lighter(0.4f));
        c.Fill(Shape.Polygon(16, m, 46, m, 64, b), colour.Lighter(0.15f));
        c.Fill(Shape.Polygon(82, m, 112, m, 64, b), colour.Darker(0.25f));
        c.Fill(Shape.Polygon(46, m, 82, m, 64, b), colour);
        Sparkle(c, 44, 40, 9);
        Sparkle(c, 100, 26, 6, Gold);
    }

    public static void Steak(Canvas c, float cx = 64, float cy = 66, float s = 1f)
    {
        Ground(c, cx, cy + 36 * s, 48 * s);
        var cut = Shape.Union(Shape.Ellipse(cx - 10 * s, cy - 2 * s, 40 * s, 30 * s, -12), Shape.Ellipse(cx + 20 * s, cy + 8 * s, 28 * s, 24 * s, 10));
        c.Draw(cut, Rgba.Hex("fff0dc"));
        // Shrinking the outline by 6s leaves a rim of the pale fat colour around the meat.
        var meat = cut.Grow(-6 * s);
        c.Fill(meat, Paint.Vertical(Rgba.Hex("f06a5e"), Rgba.Hex("c8433c"), cy - 30 * s, cy + 30 * s));
        // Taking away a copy moved up and to the left leaves a crescent along the lower right
        // edge, which reads as the shaded side of the fat.
        c.Fill(cut.Minus(cut.Move(-5 * s, -5 * s)), Rgba.Hex("e8c8a8"), 0.8f);
        foreach (var (x0, y0, x1, y1) in new[] { (-30f, -12f, -8f, -2f), (-22f, 8f, 4f, 14f), (4f, -16f, 26f, -4f), (10f, 16f, 30f, 22f) })
            c.Fill(Shape.Line(cx + x0 * s, cy + y0 * s, cx + x1 * s, cy + y1 * s, 1.6f * s).Within(meat), Rgba.Hex("ffd6cc"), 0.8f);
        // a round marrow bone in the smaller lobe
        c.Draw(Shape.Circle(cx + 22 * s, cy + 8 * s, 8 * s), Rgba.Hex("fffaf2"), 2.5f * s);
        c.Fill(Shape.Circle(cx + 22 * s, cy + 8 * s, 3.5f * s), Rgba.Hex("e8c8a8"));
        Gloss(c, cx - 26 * s, cy - 16 * s, 8 * s, 3 * s, -30, 0.55f);
    }

    /// <summary>
    /// All offsets are multiplied by s, so the drawing scales about its centre. shadow controls
    /// nothing but the ground shadow, and a null meat gives the roast brown.
    /// </summary>
    public static void Drumstick(Canvas c, float cx = 64, float cy = 64, float s = 1f, Rgba? meat = null, bool shadow = true)
    {
        if (shadow) Ground(c, cx, cy + 40 * s, 44 * s);
        // The bone starts 10s from the centre, inside the leg, and is drawn first so the meat
        // hides that end. The two knuckles lie mirrored about its diagonal.
        var bone = Shape.Union(Shape.Line(cx + 10 * s, cy + 10 * s, cx + 34 * s, cy + 34 * s, 6 * s),
            Shape.Circle(cx + 34 * s, cy + 42 * s, 7 * s), Shape.Circle(cx + 42 * s, cy + 34 * s, 7 * s));
        c.Draw(bone, Rgba.Hex("fff6e6"));
        var leg = Shape.Ellipse(cx - 8 * s, cy - 8 * s, 36 * s, 26 * s, 45).Or(Shape.Line(cx - 8 * s, cy - 8 * s, cx + 14 * s, cy + 14 * s, 14 * s));
        Solid(c, leg, meat ?? Rgba.Hex("e59a4a"), 6 * s, 0.3f);
        Gloss(c, cx - 22 * s, cy - 20 * s, 10 * s, 5 * s, -45);
    }

    /// <summary>
    /// Layers go from bottom to top, and neighbours touch or overlap: the patty covers the lower
    /// bun from 84 to 86, and the lettuce hangs over the patty with a zigzag edge. Changing the
    /// order would put the wrong layer in front.
    /// </summary>
    public static void Burger(Canvas c)
    {
        Ground(c, 64, 110, 48);
        var bottom = Shape.Rect(18, 84, 110, 104, 9);
        c.Draw(bottom, Rgba.Hex("e9a24f"));
        c.Draw(Shape.Rect(14, 72, 114, 86, 6), Rgba.Hex("8a4a22"));
        c.Draw(Shape.RoundPolygon(3, 12, 66, 116, 66, 108, 76, 96, 70, 84, 78, 72, 70, 60, 78, 48, 70, 36, 78, 24, 70), Leaf);
        c.Draw(Shape.Rect(20, 58, 108, 66, 3), Rgba.Hex("ffd23c"));
        // Cutting the ellipse at 60, just below its widest line at 58, leaves a dome with a flat
        // underside that covers the top 2 units of the cheese.
        var top = Shape.Ellipse(64, 58, 48, 36).Within(Shape.Rect(0, 0, 128, 60));
        Solid(c, top, Rgba.Hex("f2b357"), 5);
        foreach (var (x, y) in new[] { (44f, 36f), (60f, 30f), (76f, 38f), (88f, 46f), (52f, 48f), (68f, 46f) })
            c.Fill(Shape.Ellipse(x, y, 2.5f, 1.5f, 20), Rgba.Hex("fff6dc"));
        Gloss(c, 40, 34, 9, 4);
    }
}
