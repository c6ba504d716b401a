/*
 * Paints cartoon heads, player busts and small badge figures onto a canvas out of simple shapes. A
 * table maps a name to a Face, a bundle of colours and switches; Portrait and Skin look the name
 * up, paint ground and clothing, then pass the Face to Head. Head works from back to front and
 * calls Features, then HatOn, so later shapes cover earlier ones and the order of statements is
 * part of the picture. Positions within a head are fractions of its radii, with y growing
 * downwards, so cy - r is the top of the face. Figure stands apart and needs no Face.
 */
using Tarrowin.AssetGen.Drawing;
using static Tarrowin.AssetGen.Art.Toon;

namespace Tarrowin.AssetGen.Art;

/// <summary>
/// Head tests these values one by one and its switch has no default, so a value without a branch
/// there adds no hair and raises no error.
/// </summary>
internal enum Hair { Short, Long, Spiky, Curly, Bald, Bun, Cap }

/// <summary>
/// HatOn has a case for each value but None, which leaves the head bare. Two values also matter in
/// Head: Helmet paints its shell there, behind the face, and Bandana suppresses the curls.
/// </summary>
internal enum Hat { None, Cap, Chef, Sailor, Pirate, Helmet, TopHat, Beanie, BucketHat, Bandana, Headset }

/// <summary>What tells one character's face from another's.</summary>
internal sealed record Face(Rgba Skin, Rgba HairColour, Hair Hair, Hat Hat = Hat.None, Rgba? HatColour = null,
    bool Glasses = false, bool Sunglasses = false, bool Moustache = false, bool Beard = false, bool Mask = false,
    bool Freckles = false, bool Grin = false, Rgba? Shirt = null, bool Bowtie = false, bool Chubby = false);

/// <summary>Round toon faces for the characters' portraits, and the player's outfits.</summary>
internal static class People
{
    /// <summary>
    /// These skin tones must stay above Faces. Static initialisers run in textual order, so a table
    /// built first would copy colours that had not been set yet.
    /// </summary>
    public static readonly Rgba Light = Rgba.Hex("ffd9b8"), Tan = Rgba.Hex("e8b48a"), Brown = Rgba.Hex("b97a52"), Deep = Rgba.Hex("8d5a3b");

    /// <summary>
    /// Keys are the names that Portrait takes; those starting with "head_player_" also serve Skin,
    /// which adds that prefix itself. The entries are written through the indexer, so a repeated
    /// key silently replaces the earlier face instead of throwing. Shirt is read by Portrait alone:
    /// changing it on a player face does not alter the outfit that Skin paints.
    /// </summary>
    public static readonly Dictionary<string, Face> Faces = new()
    {
        ["head_customer_man01"] = new(Light, Rgba.Hex("5a3a22"), Hair.Short, Shirt: Rgba.Hex("4a90d9")),
        ["head_customer_woman01"] = new(Light, Rgba.Hex("d9822b"), Hair.Long, Shirt: Rgba.Hex("ff7aa8")),
        ["head_customer_kid01"] = new(Tan, Rgba.Hex("2e2420"), Hair.Spiky, Hat.Cap, Rgba.Hex("ff5a4a"), Freckles: true, Grin: true, Shirt: Rgba.Hex("ffd23c")),
        ["head_customer_grandpa01"] = new(Light, Rgba.Hex("e6e6ea"), Hair.Bald, Glasses: true, Moustache: true, Shirt: Rgba.Hex("8a6a4a")),
        ["head_customer_tourist01"] = new(Light, Rgba.Hex("c9a04a"), Hair.Short, Hat.BucketHat, Rgba.Hex("9fd85a"), Glasses: true, Shirt: Rgba.Hex("ff9a3c")),
        ["head_customer_surfer01"] = new(Brown, Rgba.Hex("ffd860"), Hair.Curly, Sunglasses: true, Grin: true, Shirt: Rgba.Hex("3fc7c0")),
        ["head_richman"] = new(Light, Rgba.Hex("3a2a22"), Hair.Short, Hat.TopHat, Rgba.Hex("2e2e3a"), Moustache: true, Shirt: Rgba.Hex("7a4ad9"), Bowtie: true),
        ["head_bigman"] = new(Tan, Rgba.Hex("6a3a22"), Hair.Short, Beard: true, Grin: true, Shirt: Rgba.Hex("e85a4a"), Chubby: true),
        ["head_staff_cashier"] = new(Light, Rgba.Hex("2e2420"), Hair.Bun, Hat.Headset, Rgba.Hex("3a3a48"), Shirt: Rgba.Hex("5cc46a")),
        ["head_staff_carrier"] = new(Tan, Rgba.Hex("3a2a22"), Hair.Short, Hat.Cap, Rgba.Hex("4aa8f0"), Shirt: Rgba.Hex("4aa8f0")),
        ["head_staff_cook"] = new(Light, Rgba.Hex("6a4a2a"), Hair.Short, Hat.Chef, Rgba.White, Moustache: true, Shirt: Rgba.White),
        ["head_staff_cleaner"] = new(Brown, Rgba.Hex("2e2420"), Hair.Curly, Hat.Bandana, Rgba.Hex("b070e0"), Shirt: Rgba.Hex("b070e0")),
        ["head_staff_fisher"] = new(Tan, Rgba.Hex("8a5a3a"), Hair.Short, Hat.BucketHat, Rgba.Hex("ffcf3c"), Beard: true, Shirt: Rgba.Hex("ffcf3c")),
        ["head_thief"] = new(Tan, Rgba.Hex("222228"), Hair.Short, Hat.Beanie, Rgba.Hex("3a3a48"), Mask: true, Shirt: Rgba.Hex("4a4a58")),
        ["head_viewer_01"] = new(Light, Rgba.Hex("e04a7a"), Hair.Long, Hat.None, Grin: true, Shirt: Rgba.Hex("ffd23c")),
        ["head_viewer_02"] = new(Deep, Rgba.Hex("2e2420"), Hair.Spiky, Hat.Cap, Rgba.Hex("ff9a3c"), Grin: true, Shirt: Rgba.Hex("3fc7c0")),
        ["head_player_default"] = new(Light, Rgba.Hex("4a2e1e"), Hair.Spiky, Hat.Cap, Rgba.Hex("f0524f"), Grin: true, Shirt: Rgba.Hex("f0524f")),
        ["head_player_sailor"] = new(Light, Rgba.Hex("4a2e1e"), Hair.Spiky, Hat.Sailor, Rgba.White, Grin: true, Shirt: Rgba.White),
        ["head_player_pirate"] = new(Light, Rgba.Hex("4a2e1e"), Hair.Spiky, Hat.Pirate, Rgba.Hex("2e2e3a"), Beard: true, Grin: true, Shirt: Rgba.Hex("c83a3a")),
        ["head_player_astronaut"] = new(Light, Rgba.Hex("4a2e1e"), Hair.Spiky, Hat.Helmet, Rgba.White, Grin: true, Shirt: Rgba.White),
    };

    /// <summary>The portrait: a round face centred at (cx, cy) of radius r, with hair, hat and extras.</summary>
    public static void Head(Canvas c, Face f, float cx = 64, float cy = 70, float r = 38)
    {
        // Chubby widens the head without making it taller: at r = 36, rx becomes 40.32. Offsets
        // across the face mostly use rx, so ears, eyes and hats spread with it, while heights stay
        // tied to r.
        float rx = f.Chubby ? r * 1.12f : r;
        var face = Shape.Ellipse(cx, cy, rx, r);
        // The helmet's shell and visor go down before anything else, or they would hide the face.
        // HatOn later adds the parts that lie in front.
        if (f.Hat == Hat.Helmet)
        {
            Solid(c, Shape.Circle(cx, cy - r * 0.05f, r * 1.38f), Rgba.Hex("f4f6fa"), 6);
            // The visor radius of 1.12r is repeated by the highlight arc in HatOn, so change the
            // two together.
            c.Draw(Shape.Circle(cx, cy, r * 1.12f), Rgba.Hex("bfe8ff"), 2.5f);
        }
        // hair behind the face
        if (f.Hair == Hair.Long)
            c.Draw(Shape.Union(Shape.Ellipse(cx, cy - r * 0.1f, rx * 1.18f, r * 1.12f), Shape.Rect(cx - rx * 1.18f, cy, cx + rx * 1.18f, cy + r * 0.95f, r * 0.3f)), f.HairColour);
        // The bun reaches from 1.44r to 0.72r above the centre. The face is painted later and
        // covers the lower part, leaving about 0.44r standing above the head.
        if (f.Hair == Hair.Bun) c.Draw(Shape.Circle(cx, cy - r * 1.08f, r * 0.36f), f.HairColour);
        // Curls are circles set around the head, and the Y test drops those lower than 0.3r below
        // the centre so that they do not ring the chin. Under a bandana they are skipped, which
        // leaves a curly head with no visible hair, as for head_staff_cleaner.
        if (f.Hair == Hair.Curly && f.Hat != Hat.Bandana)
            foreach (var (x, y, _) in Around(cx, cy - r * 0.15f, r * 1.0f, 11, -180).Where(p => p.Y < cy + r * 0.3f))
                c.Draw(Shape.Circle(x, y, r * 0.3f), f.HairColour);
        // ears
        foreach (float side in new[] { -1f, 1f })
            c.Draw(Shape.Circle(cx + side * rx * 0.98f, cy + r * 0.08f, r * 0.2f), f.Skin);
        // Painted after the back hair and the ears, so it hides their inner halves and they seem
        // to come from behind. The gradient runs from lighter skin at the top to darker at the
        // chin.
        c.Draw(face, Paint.Vertical(f.Skin.Lighter(0.08f), f.Skin.Darker(0.06f), cy - r, cy + r));
        // The beard is cut to the face outline, then a smaller ellipse is taken out around the
        // mouth, from 0.2r to 0.52r below the centre. It has to precede Features, which paints the
        // mouth into that gap.
        if (f.Beard) c.Fill(Shape.Ellipse(cx, cy + r * 0.52f, rx * 0.82f, r * 0.5f).Within(face).Minus(Shape.Ellipse(cx, cy + r * 0.36f, rx * 0.36f, r * 0.16f)), f.HairColour);
        // hair on top
        switch (f.Hair)
        {
            case Hair.Short or Hair.Long or Hair.Bun:
                // The hair is the top of an ellipse, allowed one stroke width past the face edge
                // so that it reaches over the rim. The ellipse taken away sits 0.25rx to the
                // right, which gives a lopsided fringe instead of a straight one.
                c.Fill(Shape.Ellipse(cx, cy - r * 0.55f, rx * 1.02f, r * 0.62f).Within(face.Grow(c.Stroke)).Minus(Shape.Ellipse(cx + rx * 0.25f, cy - r * 0.05f, rx * 0.9f, r * 0.42f)),
                    f.HairColour);
                break;
            case Hair.Spiky:
                // The numbers are x, y pairs: up the left side, across three tips at 1.25r, 1.32r
                // and 1.22r above the centre, down the right side, then back along the hairline at
                // about 0.4r to 0.5r. Keep the pairs in this order, since the outline follows it.
                var spikes = Shape.RoundPolygon(2, cx - rx * 1.02f, cy - r * 0.05f, cx - rx * 0.95f, cy - r * 0.8f, cx - rx * 0.55f, cy - r * 1.25f, cx - rx * 0.3f, cy - r * 0.95f,
                    cx, cy - r * 1.32f, cx + rx * 0.25f, cy - r * 0.98f, cx + rx * 0.62f, cy - r * 1.22f, cx + rx * 0.98f, cy - r * 0.7f, cx + rx * 1.02f, cy - r * 0.05f,
                    cx + rx * 0.6f, cy - r * 0.45f, cx - rx * 0.1f, cy - r * 0.38f, cx - rx * 0.6f, cy - r * 0.5f);
                c.Draw(spikes, f.HairColour);
                break;
            // Nothing is left to do, because the curls went down behind the face earlier.
            case Hair.Curly:
                break;
            case Hair.Bald:
                // A bald head keeps a tuft at each side, 0.88rx from the centre, and gets a shine
                // on the bare crown.
                foreach (float side in new[] { -1f, 1f })
                    c.Draw(Shape.Ellipse(cx + side * rx * 0.88f, cy - r * 0.3f, rx * 0.22f, r * 0.3f), f.HairColour);
                Gloss(c, cx - rx * 0.3f, cy - r * 0.72f, r * 0.22f, r * 0.1f, -20, 0.6f);
                break;
        }
        // Features must come before HatOn: hats overlap the forehead, and the pirate's eye patch
        // is painted by HatOn over an eye that has to be there already.
        Features(c, f, cx, cy, rx, r);
        HatOn(c, f, cx, cy, rx, r);
    }

    /// <summary>
    /// Paints eyes, cheeks, freckles, mouth and moustache on a finished face. Left and right are
    /// mirrored by looping side over -1 and 1 and multiplying the horizontal offset by it.
    /// </summary>
    private static void Features(Canvas c, Face f, float cx, float cy, float rx, float r)
    {
        // The eye centre is 0.36rx out and 0.05r down. HatOn repeats nearly the same numbers for
        // the eye patch, so moving the eyes means moving the patch as well.
        float ey = cy + r * 0.05f, ex = rx * 0.36f;
        // The mask is a dark band with two skin-coloured ellipses for holes. The ordinary eyes are
        // painted over it further down, so this block cannot move below them.
        if (f.Mask)
        {
            c.Draw(Shape.Rect(cx - rx * 1.02f, ey - r * 0.22f, cx + rx * 1.02f, ey + r * 0.2f, r * 0.1f), Rgba.Hex("2a2a34"), 2f);
            foreach (float side in new[] { -1f, 1f })
                c.Fill(Shape.Ellipse(cx + side * ex, ey, r * 0.15f, r * 0.11f), f.Skin);
        }
        // Sunglasses replace the eyes altogether, so Glasses has no effect on a face that sets
        // both.
        if (f.Sunglasses)
        {
            foreach (float side in new[] { -1f, 1f })
                c.Draw(Shape.RectCentred(cx + side * ex, ey, r * 0.5f, r * 0.34f, r * 0.14f), Rgba.Hex("2a2a34"), 2f);
            c.Fill(Shape.Line(cx - ex, ey - r * 0.1f, cx + ex, ey - r * 0.1f, 1.6f), Rgba.Hex("2a2a34"));
            Gloss(c, cx - ex - r * 0.08f, ey - r * 0.06f, r * 0.1f, r * 0.04f, -25, 0.7f);
        }
        else
        {
            foreach (float side in new[] { -1f, 1f })
            {
                c.Fill(Shape.Ellipse(cx + side * ex, ey, r * 0.1f, r * 0.14f), Canvas.Ink);
                c.Fill(Shape.Circle(cx + side * ex - r * 0.03f, ey - r * 0.05f, r * 0.04f), Rgba.White);
            }
            if (f.Glasses)
            {
                foreach (float side in new[] { -1f, 1f })
                    c.Fill(Shape.Ring(cx + side * ex, ey, r * 0.22f, 2.2f), Rgba.Hex("4a3a3a"));
                // The bridge starts and ends 0.22r from the eye centres, which is the ring radius,
                // so it joins the two rims without crossing the lenses.
                c.Fill(Shape.Line(cx - ex + r * 0.22f, ey, cx + ex - r * 0.22f, ey, 1.1f), Rgba.Hex("4a3a3a"));
            }
        }
        // cheeks
        if (!f.Mask)
            foreach (float side in new[] { -1f, 1f })
                c.Fill(Shape.Ellipse(cx + side * rx * 0.6f, cy + r * 0.33f, r * 0.14f, r * 0.08f), Rgba.Hex("ff8a8a"), 0.55f);
        // Three spots are repeated on each cheek. Their positions scale with the head, but their
        // radius stays at 1.2 units whatever r is.
        if (f.Freckles)
            foreach (float side in new[] { -1f, 1f })
                foreach (var (dx, dy) in new[] { (0.52f, 0.22f), (0.62f, 0.28f), (0.5f, 0.32f) })
                    c.Fill(Shape.Circle(cx + side * rx * dx, cy + r * dy, 1.2f), Rgba.Hex("b06a4a"), 0.8f);
        // mouth
        float my = cy + r * 0.45f;
        // The grin is a circle whose top is cut off flat. At r = 36, my is 16.2 below the centre,
        // the flat edge lies at 12.6 and the bottom at about 20.5. Without Grin an arc from 30 to
        // 150 degrees is used; as y grows downwards, that is the lower part of the circle and
        // reads as a smile.
        if (f.Grin)
        {
            var mouth = Shape.Circle(cx, my - r * 0.12f, r * 0.24f).Within(Shape.Rect(cx - r, my - r * 0.1f, cx + r, my + r));
            c.Draw(mouth, Rgba.Hex("c8404a"), 1.8f);
            c.Fill(Shape.Ellipse(cx, my + r * 0.08f, r * 0.12f, r * 0.05f), Rgba.Hex("ff8a9a"));
        }
        else c.Fill(Shape.Arc(cx, my - r * 0.16f, r * 0.18f, 2.4f, 30, 150), Canvas.Ink);
        // Painted after the mouth so that it overlaps the upper lip. Bald faces use the hair
        // colour as it is; others get it slightly darker, which sets it apart from the hair.
        if (f.Moustache)
            foreach (float side in new[] { -1f, 1f })
                c.Draw(Shape.Ellipse(cx + side * r * 0.16f, cy + r * 0.3f, r * 0.17f, r * 0.08f, side * -12), f.Hair == Hair.Bald ? f.HairColour : f.HairColour.Darker(0.1f), 1.5f);
    }

    /// <summary>
    /// Paints the hat over the finished head. Chef, Sailor and Helmet have fixed colours and ignore
    /// HatColour; the other hats use it, with white standing in when it is null.
    /// </summary>
    private static void HatOn(Canvas c, Face f, float cx, float cy, float rx, float r)
    {
        var hc = f.HatColour ?? Rgba.White;
        switch (f.Hat)
        {
            case Hat.Cap:
                // The crown is an ellipse cut flat at 0.42r above the centre, which keeps it clear
                // of the eyes. The peak is painted before it, so the crown covers the join.
                var crown = Shape.Ellipse(cx, cy - r * 0.55f, rx * 1.0f, r * 0.62f).Within(Shape.Rect(cx - 2 * r, cy - 2 * r, cx + 2 * r, cy - r * 0.42f));
                c.Draw(Shape.Ellipse(cx + rx * 0.55f, cy - r * 0.45f, rx * 0.62f, r * 0.14f, -8), hc.Darker(0.15f));
                Solid(c, crown, hc, 4);
                c.Fill(Shape.Circle(cx, cy - r * 1.14f, r * 0.08f), hc.Darker(0.3f));
                c.Fill(Shape.Circle(cx - rx * 0.15f, cy - r * 0.78f, r * 0.18f), Rgba.White, 0.9f);
                break;
            case Hat.Chef:
                var puff = Shape.Union(Shape.Circle(cx - r * 0.45f, cy - r * 1.15f, r * 0.42f), Shape.Circle(cx + r * 0.45f, cy - r * 1.15f, r * 0.42f),
                    Shape.Circle(cx, cy - r * 1.35f, r * 0.5f));
                c.Draw(puff, Rgba.White);
                // The band follows the puff so that it hides the lower edges of the three circles.
                c.Draw(Shape.Rect(cx - rx * 0.78f, cy - r * 1.0f, cx + rx * 0.78f, cy - r * 0.56f, r * 0.08f), Rgba.Hex("eef2f6"));
                break;
            case Hat.Sailor:
                // The white top is cut flat at 0.6r above the centre, and the blue band, from
                // 0.74r to 0.5r, then covers that cut.
                c.Draw(Shape.Ellipse(cx, cy - r * 0.72f, rx * 0.98f, r * 0.42f).Within(Shape.Rect(cx - 2 * r, cy - 2 * r, cx + 2 * r, cy - r * 0.6f)), Rgba.White);
                c.Draw(Shape.Rect(cx - rx * 0.9f, cy - r * 0.74f, cx + rx * 0.9f, cy - r * 0.5f, r * 0.12f), Rgba.Hex("2e6fd0"));
                c.Fill(Shape.Star(cx, cy - r * 0.98f, r * 0.12f, r * 0.05f, 5), Rgba.Hex("2e6fd0"));
                break;
            case Hat.Pirate:
                // The last point lies 0.72r above the centre while the outer corners are at 0.5r,
                // so the lower edge bends upwards in the middle and leaves the brow free.
                var tri = Shape.RoundPolygon(r * 0.12f, cx - rx * 1.35f, cy - r * 0.5f, cx, cy - r * 1.5f, cx + rx * 1.35f, cy - r * 0.5f, cx, cy - r * 0.72f);
                Solid(c, tri, hc, 4);
                c.Fill(Shape.Circle(cx, cy - r * 1.0f, r * 0.16f), Rgba.White);
                c.Fill(Shape.Line(cx - r * 0.1f, cy - r * 0.82f, cx + r * 0.1f, cy - r * 0.82f, 1.4f), Rgba.White);
                c.Fill(Shape.Line(cx - rx * 1.05f, cy - r * 0.56f, cx + rx * 1.05f, cy - r * 0.56f, 1.8f), Gold);
                // eye patch
                c.Fill(Shape.Line(cx - rx * 0.9f, cy - r * 0.35f, cx + rx * 0.9f, cy + r * 0.25f, 1.6f).Within(Shape.Ellipse(cx, cy, rx, r)), Canvas.Ink);
                // The patch spans 0.1r above to 0.22r below the centre line, just enough to hide
                // the right eye, which spans 0.09r to 0.19r.
                c.Draw(Shape.Ellipse(cx + rx * 0.36f, cy + r * 0.06f, r * 0.18f, r * 0.16f), Rgba.Hex("2a2a34"), 1.5f);
                break;
            case Hat.Helmet:
                Gloss(c, cx - r * 0.7f, cy - r * 0.75f, r * 0.3f, r * 0.12f, -40, 0.8f);
                c.Fill(Shape.Arc(cx, cy, r * 1.12f, 3f, 200, 250), Rgba.White, 0.8f);
                // The block starts at 1.35r above the centre and the shell ends at 1.43r, so they
                // overlap by 0.08r and no gap shows.
                c.Draw(Shape.Rect(cx - r * 0.2f, cy - r * 1.55f, cx + r * 0.2f, cy - r * 1.35f, 2), Red, 2f);
                break;
            case Hat.TopHat:
                c.Draw(Shape.Ellipse(cx, cy - r * 0.72f, rx * 1.05f, r * 0.16f), hc);
                // The tall part ends 0.74r above the centre, within the brim's height, so it
                // appears to rise out of the brim already painted.
                var tall = Shape.Rect(cx - rx * 0.62f, cy - r * 1.65f, cx + rx * 0.62f, cy - r * 0.74f, r * 0.08f);
                Solid(c, tall, hc, 4);
                c.Fill(Shape.Rect(cx - rx * 0.62f, cy - r * 1.0f, cx + rx * 0.62f, cy - r * 0.84f), Rgba.Hex("d9403a"));
                Gloss(c, cx - rx * 0.35f, cy - r * 1.35f, r * 0.06f, r * 0.2f, 0, 0.4f);
                break;
            case Hat.Beanie:
                var beanie = Shape.Ellipse(cx, cy - r * 0.5f, rx * 1.02f, r * 0.72f).Within(Shape.Rect(cx - 2 * r, cy - 2 * r, cx + 2 * r, cy - r * 0.35f));
                Solid(c, beanie, hc, 4);
                // The cuff covers 0.52r to 0.3r above the centre and so hides the dome's flat cut
                // at 0.35r.
                c.Draw(Shape.Rect(cx - rx * 1.04f, cy - r * 0.52f, cx + rx * 1.04f, cy - r * 0.3f, r * 0.1f), hc.Darker(0.2f), 2f);
                break;
            case Hat.BucketHat:
                c.Draw(Shape.Ellipse(cx, cy - r * 0.52f, rx * 1.3f, r * 0.26f), hc.Darker(0.1f));
                var bucket = Shape.RoundPolygon(r * 0.15f, cx - rx * 0.85f, cy - r * 0.5f, cx - rx * 0.65f, cy - r * 1.25f, cx + rx * 0.65f, cy - r * 1.25f, cx + rx * 0.85f, cy - r * 0.5f);
                Solid(c, bucket, hc, 4);
                // The ribbon is clipped to the bucket because the sides slope: at its upper edge
                // the bucket is about 0.79rx wide on each side, slightly less than the ribbon's
                // 0.8rx.
                c.Fill(Shape.Rect(cx - rx * 0.8f, cy - r * 0.72f, cx + rx * 0.8f, cy - r * 0.6f).Within(bucket), hc.Darker(0.3f));
                break;
            case Hat.Bandana:
                var band = Shape.Ellipse(cx, cy - r * 0.5f, rx * 1.04f, r * 0.66f).Within(Shape.Rect(cx - 2 * r, cy - 2 * r, cx + 2 * r, cy - r * 0.3f));
                // The loose end is painted before the band so that its inner point is tucked
                // underneath.
                c.Draw(Shape.RoundPolygon(2, cx + rx * 0.85f, cy - r * 0.45f, cx + rx * 1.4f, cy - r * 0.2f, cx + rx * 1.25f, cy - r * 0.6f), hc.Darker(0.1f));
                Solid(c, band, hc, 4);
                // Dot positions are fractions of rx and r and are not clipped to the band, so a
                // new one has to be placed inside it.
                foreach (var (x, y) in new[] { (-0.4f, -0.7f), (0.2f, -0.9f), (0.55f, -0.6f), (-0.1f, -0.5f) })
                    c.Fill(Shape.Circle(cx + rx * x, cy + r * y, r * 0.07f), Rgba.White, 0.85f);
                break;
            case Hat.Headset:
                // Angles 190 to 350 pass over the top of the head, since y grows downwards. The
                // cup and microphone arm are on the left side only.
                c.Fill(Shape.Arc(cx, cy - r * 0.05f, rx * 1.08f, 4f, 190, 350), hc);
                c.Draw(Shape.RectCentred(cx - rx * 1.02f, cy + r * 0.05f, r * 0.26f, r * 0.4f, r * 0.1f), hc, 2f);
                c.Fill(Shape.Line(cx - rx * 1.0f, cy + r * 0.2f, cx - rx * 0.35f, cy + r * 0.58f, 1.6f), hc);
                c.Fill(Shape.Circle(cx - rx * 0.33f, cy + r * 0.58f, r * 0.07f), hc);
                break;
        }
    }

    /// <summary>
    /// An unknown name throws KeyNotFoundException from the dictionary before anything is painted.
    /// </summary>
    public static void Portrait(Canvas c, string name)
    {
        var f = Faces[name];
        Ground(c, 64, 118, 40);
        // shoulders behind the head
        var shirt = f.Shirt ?? Blue;
        // The shoulders peak at y = 100 and the face, centred at 66 with radius 36, ends at 102.
        // That small overlap, with the head painted last, hides the missing neck.
        c.Draw(Shape.Ellipse(64, 126, 46, 26), shirt);
        if (f.Bowtie) c.Draw(Shape.Union(Shape.Polygon(64, 110, 52, 104, 52, 116), Shape.Polygon(64, 110, 76, 104, 76, 116)), Red, 2f);
        Head(c, f, 64, 66, 36);
    }

    /// <summary>A player outfit: the bust in the outfit with its head.</summary>
    public static void Skin(Canvas c, string skin)
    {
        // The skin name is used twice, for the face key and for the outfit below. A name without a
        // matching face throws here.
        var f = Faces["head_player_" + skin];
        Ground(c, 64, 120, 44);
        // The shoulder line at y = 84 meets the chin of an ordinary head, which ends at 54 + 31 =
        // 85. Outfit details that could spill over the edge are clipped to this shape.
        var body = Shape.RoundPolygon(10, 24, 124, 30, 92, 50, 84, 78, 84, 98, 92, 104, 124);
        switch (skin)
        {
            case "sailor":
                Solid(c, body, Rgba.White, 5, 0.12f);
                c.Fill(Shape.Polygon(44, 84, 84, 84, 64, 108).Within(body), Rgba.Hex("2e6fd0"));
                c.Fill(Shape.Polygon(52, 84, 76, 84, 64, 100), Rgba.White);
                c.Fill(Shape.Union(Shape.Polygon(64, 102, 56, 114, 64, 110), Shape.Polygon(64, 102, 72, 114, 64, 110)), Red);
                break;
            case "pirate":
                Solid(c, body, Rgba.Hex("c83a3a"), 5);
                // Three stripes, each 4 high and 9 apart, start at y = 98, 107 and 116. They are
                // wider than the body and rely on the clip.
                for (int i = 0; i < 3; i++) c.Fill(Shape.Rect(20, 98 + i * 9, 108, 102 + i * 9).Within(body), Rgba.White, 0.9f);
                c.Fill(Shape.Line(40, 86, 84, 124, 4).Within(body), Rgba.Hex("5a3a22"));
                c.Fill(Shape.RectCentred(66, 106, 10, 8, 2), Gold);
                break;
            case "astronaut":
                Solid(c, body, Rgba.Hex("f4f6fa"), 5, 0.15f);
                c.Draw(Shape.RectCentred(64, 106, 26, 16, 4), Rgba.Hex("8fa0b8"), 2f);
                c.Fill(Shape.Circle(58, 106, 3), Red);
                c.Fill(Shape.Circle(68, 106, 3), Blue);
                c.Fill(Shape.Rect(26, 96, 40, 102).Within(body), Rgba.Hex("ff9a3c"));
                break;
            // Serves "default" and also any other player face that has no outfit of its own.
            default:
                Solid(c, body, Rgba.Hex("f0524f"), 5);
                c.Fill(Shape.Star(64, 106, 9, 4, 5), Rgba.Hex("fff0a0"));
                break;
        }
        // The astronaut's head is smaller because the helmet shell is 1.38 times its radius: 27
        // gives about 37, where 31 would give almost 43.
        Head(c, f, 64, skin == "astronaut" ? 56 : 54, skin == "astronaut" ? 27 : 31);
    }

    /// <summary>A plain person shape (head and body) for badges.</summary>
    public static void Figure(Canvas c, float cx, float cy, float s, Rgba colour)
    {
        // The body is an ellipse cut flat at 0.95s below the head's centre. Since (cx, cy) is that
        // centre, a figure covers 0.36s above it and 0.95s below: with cy = 54 and s = 52, roughly
        // y = 35 to 103.
        var body = Shape.Ellipse(cx, cy + s * 0.75f, s * 0.62f, s * 0.5f).Within(Shape.Rect(cx - s, cy + s * 0.2f, cx + s, cy + s * 0.95f));
        c.Draw(Shape.Union(body, Shape.Rect(cx - s * 0.62f, cy + s * 0.7f, cx + s * 0.62f, cy + s * 0.95f, s * 0.05f)), colour);
        c.Draw(Shape.Circle(cx, cy, s * 0.36f), Light);
        // The hair is clipped to a circle slightly larger than the head, so it follows the skull
        // and covers its upper edge.
        c.Fill(Shape.Ellipse(cx, cy - s * 0.2f, s * 0.37f, s * 0.2f).Within(Shape.Circle(cx, cy, s * 0.37f)), Rgba.Hex("5a3a22"));
        foreach (float side in new[] { -1f, 1f })
            c.Fill(Shape.Circle(cx + side * s * 0.13f, cy + s * 0.04f, s * 0.05f), Canvas.Ink);
    }
}
