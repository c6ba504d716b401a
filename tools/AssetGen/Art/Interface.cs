/*
 * Draws interface pieces and pictures made of words. Button, Tab, NamePlate, Lettered and
 * LanguagePlate measure themselves from the canvas's DesignWidth and DesignHeight, while Padlock,
 * ReviewBadge and Digit use fixed coordinates. For a lettered picture, Captions maps a name to
 * both texts and a style, LetteredSize gives the size for that style, and Lettered shapes the text
 * with the matching font and hands it to Lettering for painting. Several methods set c.Stroke, and
 * the value stays on the canvas after they return, so it also applies to what is drawn next.
 */
using Tarrowin.AssetGen.Drawing;
using static Tarrowin.AssetGen.Art.Toon;

namespace Tarrowin.AssetGen.Art;

/// <summary>The two fonts of the lettered art.</summary>
internal sealed record Fonts(TextMaker Latin, TextMaker Chinese)
{
    /// <summary>
    /// Callers pass the same flag that chose the text, which keeps the characters and the font in
    /// step.
    /// </summary>
    public TextMaker For(bool chinese) => chinese ? Chinese : Latin;
}

/// <summary>Buttons, plates, tabs and lettered pictures. These are drawn in pixel units.</summary>
internal static class Interface
{
    /// <summary>
    /// Written with indexers, so a repeated key would silently replace the earlier colour instead
    /// of throwing.
    /// </summary>
    public static readonly Dictionary<string, Rgba> ButtonColours = new()
    {
        // "hs" is the grey of a button that cannot act now (equipped, top level, level too low)
        ["hs"] = Rgba.Hex("a3aab8"),
        ["yl"] = Rgba.Hex("8fd43c"),   // yellow-green: equip
        ["b"] = Rgba.Hex("3f9cf0"),    // blue: free with a video
        ["l"] = Rgba.Hex("3fc46a"),    // green: buy
        ["h"] = Rgba.Hex("ffc23a"),    // yellow: upgrade
        ["q_btn_r"] = Rgba.Hex("f0524f"),
        ["q_btn_y"] = Rgba.Hex("ffc23a"),
    };

    /// <summary>A rounded glossy button: soft shadow, dark outline, light-to-base gradient, a darker lip.</summary>
    public static void Button(Canvas c, Rgba colour)
    {
        // The corner radius grows with the height while the insets are fixed. At h = 100 the
        // radius is 36, the lit top spans 6 to 84 and the darker lip shows from 84 to 91.
        float w = c.DesignWidth, h = c.DesignHeight, r = h * 0.36f;
        c.Stroke = 4f;
        c.Shadow(Shape.Rect(8, 12, w - 8, h - 3, r), 4, 0.35f);
        var face = Shape.Rect(7, 6, w - 7, h - 9, r);
        // The outline is made by filling a grown copy in ink and covering its middle. The face
        // starts 7 units from the side and the stroke takes 4, which leaves 3 units free; a
        // thicker stroke needs a larger inset.
        c.Fill(face.Grow(c.Stroke), Canvas.Ink);
        c.Fill(face, colour.Darker(0.3f));
        var top = Shape.Rect(7, 6, w - 7, h - 16, r);
        c.Fill(top, Paint.Vertical(colour.Lighter(0.3f), colour, 6, h - 16));
        c.Fill(Shape.Rect(18, 11, w - 18, h * 0.42f, h * 0.2f), Rgba.White, 0.28f);
        c.Fill(Shape.Circle(22, 20, 3.5f), Rgba.White, 0.7f);
    }

    public static void Tab(Canvas c, bool on)
    {
        float w = c.DesignWidth, h = c.DesignHeight;
        c.Stroke = 3.5f;
        var colour = on ? Rgba.Hex("fff3dc") : Rgba.Hex("8796ad");
        // The rectangle runs 30 units past the bottom so that its lower rounded corners, 20 in
        // radius, fall outside the clip at h - 4. The tab is therefore round at the top and square
        // at the bottom.
        var tab = Shape.Rect(6, 6, w - 6, h + 30, 20).Within(Shape.Rect(0, 0, w, h - 4));
        c.Fill(tab.Grow(c.Stroke), Canvas.Ink);
        c.Fill(tab, Paint.Vertical(colour.Lighter(0.3f), colour.Darker(0.05f), 6, h));
        c.Fill(Shape.Rect(16, 11, w - 16, h * 0.4f, 10), Rgba.White, on ? 0.3f : 0.2f);
    }

    /// <summary>The name plate of a wonder card: a ribbon with folded ends.</summary>
    public static void NamePlate(Canvas c, bool owned)
    {
        float w = c.DesignWidth, h = c.DesignHeight;
        c.Stroke = 3.5f;
        var colour = owned ? Rgba.Hex("ffb23a") : Rgba.Hex("8a93a3");
        foreach (float side in new[] { -1f, 1f })
        {
            // side mirrors one formula: the left tail runs from 8 to 48 and the right one from w -
            // 8 to w - 48. The notch lies 14 units inwards from the outer edge, at half the tail's
            // height.
            float x = side < 0 ? 8 : w - 8, inner = x - side * 40;
            var tail = Shape.Polygon(x, 18, inner, 18, inner, h - 8, x, h - 8, x - side * 14, (h + 10) / 2);
            c.Draw(tail, colour.Darker(0.3f));
        }
        c.Shadow(Shape.Rect(34, 10, w - 34, h - 4, 8), 3, 0.3f);
        // The band starts at 30, so it hides the inner 18 units of each tail and must be drawn
        // after them. It ends 6 units higher than the tails, which makes them seem to hang behind.
        var band = Shape.Rect(30, 6, w - 30, h - 14, 8);
        c.Draw(band, Paint.Vertical(colour.Lighter(0.3f), colour, 6, h - 14));
        c.Fill(Shape.Rect(38, 11, w - 38, 16, 2), Rgba.White, 0.35f);
    }

    /// <summary>The padlock over a wonder card that the map does not own.</summary>
    public static void Padlock(Canvas c)
    {
        c.Stroke = 4f;
        c.Shadow(Shape.Rect(16, 44, 80, 90, 14), 3, 0.3f);
        // Angles 180 to 360 are the upper half of the circle. The ends stop at height 42, and the
        // body, which starts at 40, is drawn next and hides them.
        c.Draw(Shape.Arc(48, 42, 19, 9, 180, 360), Rgba.Hex("c9d3e0"));
        c.Draw(Shape.Rect(16, 40, 80, 86, 14), Paint.Vertical(Gold.Lighter(0.3f), Gold.Darker(0.12f), 40, 86));
        c.Fill(Shape.Circle(48, 58, 7), Canvas.Ink);
        c.Fill(Shape.Rect(44.5f, 58, 51.5f, 74, 2), Canvas.Ink);
        c.Fill(Shape.Rect(24, 45, 72, 52, 3), Rgba.White, 0.35f);
    }

    public static void ReviewBadge(Canvas c, bool good)
    {
        var colour = good ? Rgba.Hex("5cc46a") : Rgba.Hex("f0524f");
        c.Shadow(Shape.Circle(48, 51, 40), 3, 0.3f);
        var disc = Shape.Circle(48, 47, 40);
        c.Draw(disc, Paint.Vertical(colour.Lighter(0.3f), colour.Darker(0.05f), 7, 87));
        foreach (float side in new[] { -1f, 1f })
            c.Fill(Shape.Ellipse(48 + side * 14, 38, 5, 7), Canvas.Ink);
        // The smile is the lower part of a circle centred on 50, the frown the upper part of one
        // centred on 74. The lower centre keeps both mouths in the same area of the face.
        var mouth = good ? Shape.Arc(48, 50, 16, 5, 25, 155) : Shape.Arc(48, 74, 16, 5, 205, 335);
        c.Fill(mouth, Canvas.Ink);
        Gloss(c, 30, 24, 10, 5, -30, 0.5f);
    }

    /// <summary>Big outlined countdown digit of the dance game.</summary>
    public static void Digit(Canvas c, Fonts fonts, int digit)
    {
        var colours = new[] { Rgba.Hex("5ad06a"), Rgba.Hex("ffc23a"), Rgba.Hex("ff6a5a") };
        // Digit 1 is green, 2 yellow, 3 red, and 4 starts again with green. The digit must be at
        // least 1: for 0 the index is -1 and the array access throws.
        var colour = colours[(digit - 1) % 3];
        var shape = fonts.Latin.Line(c, digit.ToString(), 64, 66, 118, 110, 16);
        Lettering(c, shape, Paint.Vertical(colour.Lighter(0.45f), colour, 20, 110), 7f, 3f);
    }

    /// <summary>
    /// Text in the look of the lettered art: a soft drop shadow, a dark outer outline, a white inner
    /// rim and the fill.
    /// </summary>
    public static void Lettering(Canvas c, Shape text, Paint fill, float outline, float rim, float bold = 0f)
    {
        // Growing the glyphs comes first, so rim and outline are measured from the thickened text.
        // For a Chinese caption, with bold 1.2 and outline 4, the ink reaches 5.2 units beyond the
        // raw glyph.
        var body = bold > 0 ? text.Grow(bold) : text;
        c.Shadow(body.Grow(outline + rim).Move(0, 3), 3, 0.35f);
        // Painted from the widest layer to the narrowest, each leaving only its border visible.
        // For Digit, the ink reaches 10 units out and the white 3, so 7 units of ink show. With
        // rim at 0 the white layer is skipped and the ink touches the fill.
        c.Fill(body.Grow(outline + rim), Canvas.Ink);
        if (rim > 0) c.Fill(body.Grow(rim), Rgba.White);
        c.Fill(body, fill);
    }

    /// <summary>What each lettered picture says, in Chinese and in English, and how it is styled.</summary>
    public static readonly Dictionary<string, (string Chinese, string English, LetterStyle Style)> Captions = new()
    {
        ["comm_btn_hs_matyzb"] = ("已装备", "Equipped", LetterStyle.Caption),
        ["comm_btn_yl_matzb"] = ("装备", "Equip", LetterStyle.Caption),
        ["comm_btn_b_matmfjs"] = ("免费解锁", "Free Unlock", LetterStyle.Caption),
        ["comm_btn_l_matgm"] = ("购买", "Buy", LetterStyle.Caption),
        ["comm_btn_h_matsj"] = ("升级", "Upgrade", LetterStyle.Caption),
        ["comm_btn_hs_matdjym"] = ("等级已满", "Max Level", LetterStyle.Caption),
        ["tarrowin_dance_perfect"] = ("完美!", "Perfect!", LetterStyle.RatingGold),
        ["tarrowin_dance_good"] = ("不错!", "Good!", LetterStyle.RatingGreen),
        ["tarrowin_dance_fault"] = ("失误", "Miss", LetterStyle.RatingGrey),
        ["pupw_tag_box_xycpd"] = ("幸运钞票袋", "Lucky Cash Bag", LetterStyle.RibbonRed),
        ["pupw_tag_box_xyksx"] = ("幸运矿石箱", "Lucky Ore Box", LetterStyle.RibbonPurple),
        ["pupw_tag_box_zbj"] = ("装备间", "Weapons", LetterStyle.Sign),
        ["pupw_tag_box_smy_gxsj"] = ("矿山升级", "Mine Upgrade", LetterStyle.Sign),
        ["pupw_tag_box_smy_matrll"] = ("熔炼炉", "Furnace", LetterStyle.Sign),
    };

    /// <summary>
    /// The last arm covers both ribbons and the sign, and would also catch any style added later.
    /// Lettered reads its size from the canvas, so the canvas should be created with the size
    /// returned here.
    /// </summary>
    public static (int Width, int Height) LetteredSize(LetterStyle style) => style switch
    {
        LetterStyle.Caption => (220, 72),
        LetterStyle.RatingGold or LetterStyle.RatingGreen or LetterStyle.RatingGrey => (320, 112),
        _ => (360, 100),
    };

    public static void Lettered(Canvas c, Fonts fonts, string name, bool chinese)
    {
        // A name that is not in Captions throws KeyNotFoundException before anything is drawn.
        var (zh, en, style) = Captions[name];
        string text = chinese ? zh : en;
        var font = fonts.For(chinese);
        float w = c.DesignWidth, h = c.DesignHeight;
        float bold = chinese ? 1.2f : 0f;
        switch (style)
        {
            case LetterStyle.Caption:
            {
                var shape = font.Line(c, text, w / 2, h / 2 + 1, 46, w - 26, 10);
                Lettering(c, shape, Rgba.White, 4f, 0f, bold);
                break;
            }
            case LetterStyle.RatingGold or LetterStyle.RatingGreen or LetterStyle.RatingGrey:
            {
                // RatingGrey has no arm of its own and takes the last one, which is a red.
                var colour = style switch { LetterStyle.RatingGold => Rgba.Hex("ffb020"), LetterStyle.RatingGreen => Rgba.Hex("4fd05a"), _ => Rgba.Hex("e05a5a") };
                var shape = font.Line(c, text, w / 2, h / 2 + 2, 76, w - 40, 14);
                Lettering(c, shape, Paint.Vertical(colour.Lighter(0.55f), colour, h * 0.25f, h * 0.8f), 5f, 3f, bold);
                break;
            }
            case LetterStyle.RibbonRed or LetterStyle.RibbonPurple:
            {
                var colour = style == LetterStyle.RibbonRed ? Rgba.Hex("f0524f") : Rgba.Hex("9a6ae0");
                c.Stroke = 3.5f;
                foreach (float side in new[] { -1f, 1f })
                {
                    // Mirrored tails as in NamePlate: 6 to 50 on the left and w - 50 to w - 6 on
                    // the right, with the notch 16 units inwards. The band starts at 32 and covers
                    // the inner 18 units.
                    float x = side < 0 ? 6 : w - 6, inner = x - side * 44;
                    c.Draw(Shape.Polygon(x, 24, inner, 24, inner, h - 8, x, h - 8, x + side * -16, (h + 16) / 2), colour.Darker(0.3f));
                }
                c.Shadow(Shape.Rect(36, 14, w - 36, h - 8, 10), 3, 0.3f);
                var band = Shape.Rect(32, 8, w - 32, h - 18, 10);
                c.Draw(band, Paint.Vertical(colour.Lighter(0.25f), colour, 8, h - 18));
                c.Fill(Shape.Rect(42, 13, w - 42, 19, 3), Rgba.White, 0.3f);
                // The text is centred on the band, not on the canvas: at h = 100 the band spans 8
                // to 82, with its middle at 45, and the text sits at 46.
                var shape = font.Line(c, text, w / 2, (h - 10) / 2 + 1, 44, w - 100, 8);
                Lettering(c, shape, Paint.Vertical(Rgba.Hex("fff6c0"), Rgba.Hex("ffd23c"), 20, h - 30), 3.5f, 0f, bold);
                break;
            }
            // Takes Sign and any style without a case above.
            default:
            {
                // a wooden sign board
                c.Stroke = 3.5f;
                c.Shadow(Shape.Rect(10, 12, w - 10, h - 2, 12), 3, 0.3f);
                var board = Shape.Rect(8, 6, w - 8, h - 8, 12);
                c.Draw(board, Paint.Vertical(Wood.Lighter(0.2f), Wood, 6, h - 8));
                // Two grooves divide the board into three equal planks: with h = 100 it spans 6 to
                // 92, and the lines fall at about 34.7 and 63.3.
                for (int i = 1; i < 3; i++)
                    c.Fill(Shape.Line(14, 6 + i * (h - 14) / 3f, w - 14, 6 + i * (h - 14) / 3f, 1f).Within(board), DarkWood, 0.45f);
                foreach (float x in new[] { 22f, w - 22 })
                    c.Draw(Shape.Circle(x, h / 2 - 1, 3.5f), Steel, 1.5f);
                var shape = font.Line(c, text, w / 2, h / 2 - 1, 48, w - 80, 8);
                Lettering(c, shape, Rgba.Hex("fff6dc"), 3.5f, 0f, bold);
                break;
            }
        }
    }

    /// <summary>A language choice plate.</summary>
    public static void LanguagePlate(Canvas c, Fonts fonts, bool chinese)
    {
        float w = c.DesignWidth, h = c.DesignHeight;
        Button(c, chinese ? Rgba.Hex("f0524f") : Rgba.Hex("3f9cf0"));
        // The text sits 3 units above the canvas middle because the button's lip and shadow take
        // up its lower edge. The flag picks the wording, font, colour and weight together.
        var text = fonts.For(chinese).Line(c, chinese ? "中文" : "English", w / 2, h / 2 - 3, 44, w - 40, 8);
        Lettering(c, text, Rgba.White, 3.5f, 0f, chinese ? 1.2f : 0f);
    }
}

/// <summary>
/// LetteredSize and Lettered each switch on these, so a new value needs an arm in both, or it is
/// sized and drawn as a sign.
/// </summary>
internal enum LetterStyle { Caption, RatingGold, RatingGreen, RatingGrey, RibbonRed, RibbonPurple, Sign }
