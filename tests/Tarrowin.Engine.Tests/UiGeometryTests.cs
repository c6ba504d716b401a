/*
 * Checks the shapes the UI hands to the renderer. Radial fills are tested directly: the described
 * sweep is built into triangles, which are then measured by area and probed with points. The other
 * tests build a tree with the fixture, refresh the UI and read the resulting draw commands. A
 * changed property shows up in those commands only after another refresh, so each change is
 * followed by one before the next check.
 */
using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

public class UiGeometryTests
{
    /// <summary>
    /// Sums half the absolute cross product of two edges per triangle, so winding does not matter:
    /// (0,0), (100,0), (0,100) gives 5000. Overlapping triangles count twice, so a matching total
    /// also speaks against overlaps. An empty span gives 0.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> tris)
    {
        float a = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var u = tris[i + 1] - tris[i];
            var v = tris[i + 2] - tris[i];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// A point lies in a triangle unless it is on the left of one edge and on the right of another.
    /// That holds for either winding, and a point exactly on an edge counts as covered.
    /// </summary>
    private static bool Covers(ReadOnlySpan<Vector2> tris, Vector2 p)
    {
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            float d1 = Cross(tris[i], tris[i + 1], p), d2 = Cross(tris[i + 1], tris[i + 2], p), d3 = Cross(tris[i + 2], tris[i], p);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    /// <summary>
    /// Twice the signed area of a, b, p, positive when p is left of the line from a to b with y up:
    /// (0,0), (1,0), (0,1) gives 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>
    /// Points are in a 100 x 100 square with y up. The first row sweeps 45 degrees from the bottom
    /// middle to the lower left corner, a triangle of 0.5 * 50 * 50 = 1250, or 0.125 of the square.
    /// Share equals amount here by symmetry, but not in general: a sixteenth of a turn would cover
    /// only about 518, a share of 0.052.
    /// </summary>
    [Theory]
    // method, origin, clockwise, amount, expected share of the square, a point inside, a point outside
    [InlineData(FillMethod.Radial360, 0, true, 0.125f, 0.125f, 20, 5, 80, 20)]     // from the bottom towards the left
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, 0.25f, 25, 25, 75, 25)]
    [InlineData(FillMethod.Radial360, 0, true, 0.5f, 0.5f, 10, 90, 90, 50)]
    [InlineData(FillMethod.Radial360, 0, false, 0.25f, 0.25f, 75, 25, 25, 25)]     // counter-clockwise: towards the right
    [InlineData(FillMethod.Radial360, 2, true, 0.25f, 0.25f, 75, 75, 25, 75)]      // from the top, clockwise: the right
    [InlineData(FillMethod.Radial360, 0, true, 1f, 1f, 99, 1, -1, -1)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, 0.5f, 10, 90, 90, 90)]        // about the bottom middle: the left half
    [InlineData(FillMethod.Radial90, 0, true, 0.5f, 0.5f, 10, 90, 90, 10)]         // about the lower left corner: upper-left triangle
    public void RadialFillsCoverTheSweptPart(FillMethod method, int origin, bool clockwise, float amount, float share,
        float inX, float inY, float outX, float outY)
    {
        var rect = new Rect(0, 0, 100, 100);
        RadialFill.Describe(method, origin, clockwise, amount, rect, out var centre, out float start, out float sweep);
        Span<Vector2> tris = stackalloc Vector2[RadialFill.MaxVertices];
        // The buffer has room for the largest fill, and n says how much of it was written; only
        // that slice is the shape.
        int n = RadialFill.Build(rect, centre, start, sweep, tris);
        Assert.Equal(share * 100 * 100, Area(tris[..n]), 1);
        Assert.True(Covers(tris[..n], new Vector2(inX, inY)), "the swept side is covered");
        // A negative x marks the full fill, which leaves no point of the square outside.
        if (outX >= 0) Assert.False(Covers(tris[..n], new Vector2(outX, outY)), "the rest is not");
    }

    [Fact]
    public void EmptyFillDrawsNothingAndLinearFillsCutTheTexture()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var img = UiFixture.ImageBox("Bar", canvas, 0, 0, 400, 40);
        img.Sprite = "Assets/GameAssets/UI/UIAtlas/Gallery/bar.png";
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.25f;
        f.Ui.Refresh();
        var cmd = f.Ui.DrawList.Commands[0];
        Assert.Equal(UiDrawKind.Quad, cmd.Kind);
        Assert.Equal(new Vector4(0, 0, 0.25f, 1), cmd.Uv);
        // A 400-wide bar centred on 1080 starts at 540 - 200 = 340, and a quarter of it ends at
        // 440. The uv is cut by the same quarter, so the texture is cropped, not squeezed.
        Assert.Equal(340, cmd.P0.X, 3);
        Assert.Equal(440, cmd.P3.X, 3);
        // Origin 1 fills from the opposite end, so the last quarter of the texture is shown.
        img.FillOrigin = 1;
        f.Ui.Refresh();
        Assert.Equal(new Vector4(0.75f, 0, 1, 1), f.Ui.DrawList.Commands[0].Uv);
        img.FillAmount = 0;
        f.Ui.Refresh();
        // A zero amount emits no command at all, not a quad of zero width.
        Assert.Equal(0, f.Ui.DrawList.CommandCount);
    }

    /// <summary>
    /// Reports 64 x 32 for every key, so the expected uv values rest on a known size and no image
    /// is loaded.
    /// </summary>
    private sealed class FixedSprites : ISpriteInfoSource
    {
        public bool TryGetSize(string key, out Vector2 size) { size = new Vector2(64, 32); return true; }
    }

    [Fact]
    public void SlicedImagesKeepTheirBordersAndShrinkThemWhenTooSmall()
    {
        var f = new UiFixture();
        f.Ui.Sprites = new FixedSprites();
        var canvas = f.Canvas();
        var img = UiFixture.ImageBox("Panel", canvas, 0, 0, 300, 100);
        img.Sprite = "panel.png";
        img.Type = ImageType.Sliced;
        img.Border = new Vector4(16, 8, 16, 8);
        f.Ui.Refresh();
        var cmds = f.Ui.DrawList.Commands;
        // Two borders on each axis cut the image into 3 x 3 pieces.
        Assert.Equal(9, cmds.Length);
        // The lower-left corner keeps 16 x 8 units and the uv of its 16 x 8 sprite pixels.
        Assert.Equal(16, cmds[0].P3.X - cmds[0].P0.X, 3);
        Assert.Equal(8, cmds[0].P1.Y - cmds[0].P0.Y, 3);
        // 16 of 64 pixels across and 8 of 32 up are both 0.25.
        Assert.Equal(new Vector4(0, 0, 0.25f, 0.25f), cmds[0].Uv);
        img.RectTransform.SizeDelta = new Vector2(16, 100);   // narrower than both borders
        f.Ui.Refresh();
        // The two borders want 16 + 16 = 32 units but only 16 are there, so each is halved to 8.
        Assert.Equal(8, f.Ui.DrawList.Commands[0].P3.X - f.Ui.DrawList.Commands[0].P0.X, 3);
        // Sets the size delta itself from the sprite size, so it can be checked without a refresh.
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.RectTransform.SizeDelta);
    }

    /// <summary>
    /// With no sprite and a radius above zero, the image is drawn as a rounded rectangle instead of
    /// a quad.
    /// </summary>
    [Fact]
    public void PlainImagesWithARadiusAreRoundedPanelsAndGroupsMultiplyAlpha()
    {
        var f = new UiFixture(540, 960);
        var canvas = f.Canvas();
        var outer = canvas.SceneObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var panelRt = UiFixture.Box("Panel", canvas, 0, 0, 400, 200);
        panelRt.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = panelRt.SceneObject.AddComponent<Image>();
        img.CornerRadius = 24;
        img.Color = new Color(1, 1, 1, 0.8f);
        f.Ui.Refresh();
        var cmd = f.Ui.DrawList.Commands[0];
        Assert.Equal(UiDrawKind.RoundedRect, cmd.Kind);
        Assert.Equal(12, cmd.CornerRadius, 3);    // half scale on a half-size screen
        // Both groups and the image's own alpha multiply: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, cmd.Color.A, 4);
    }
}
