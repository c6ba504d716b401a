using System.Numerics;
using static Tarrowin.AssetGen.Models.Shapes;

namespace Tarrowin.AssetGen.Models;

// The stations' made parts: the tomato greenhouse, the chicken stall, the corn grill's sign, the
// mine's three signs and the review board. Each faces the play camera (its front towards -z)
// and keeps to a few hundred triangles.
internal static partial class ModelRecipes
{
    private const string Wood = "#9c6644", WoodDark = "#7f5539", Cream = "#fff8e7", Ink = "#3d2b1f";

    // ---- the tomato greenhouse ----

    private const float HouseHalf = 3.1f, Eave = 2.2f, Ridge = 3.1f, Knee = 0.45f;

    /// <summary>
    /// The greenhouse's frame, 6.2 m square: white posts, eaves, rafters and a ridge along x over
    /// a low terracotta wall with a doorway in the front. Its panes are <c>GreenhouseGlass</c>.
    /// </summary>
    private static void GreenhouseFrame(ModelBuilder m)
    {
        var frame = m.Part("#f8f9fa");
        var wall = m.Part("#e07a5f");
        const float h = HouseHalf, t = 0.12f;
        // The knee wall, open for a doorway 1.4 m wide in the front.
        Box(wall, V(0, Knee / 2, h), V(2 * h, Knee, t));
        Box(wall, V(-h, Knee / 2, 0), V(t, Knee, 2 * h));
        Box(wall, V(h, Knee / 2, 0), V(t, Knee, 2 * h));
        Box(wall, V(-(h + 0.7f) / 2, Knee / 2, -h), V(h - 0.7f, Knee, t));
        Box(wall, V((h + 0.7f) / 2, Knee / 2, -h), V(h - 0.7f, Knee, t));
        // Posts at the corners, the middles and the doorway.
        foreach (var (x, z) in new[] { (-h, -h), (h, -h), (-h, h), (h, h), (0f, h), (-h, 0f), (h, 0f), (-0.7f, -h), (0.7f, -h) })
            Box(frame, V(x, Eave / 2, z), V(t, Eave, t));
        // Eaves round the top of the walls, a lintel over the door.
        Box(frame, V(0, Eave, -h), V(2 * h + t, t, t));
        Box(frame, V(0, Eave, h), V(2 * h + t, t, t));
        Box(frame, V(-h, Eave, 0), V(t, t, 2 * h));
        Box(frame, V(h, Eave, 0), V(t, t, 2 * h));
        Box(frame, V(0, 1.9f, -h), V(1.4f, t, t));
        // The ridge and the rafters from each eave up to it.
        Box(frame, V(0, Ridge, 0), V(2 * h + t, t, t));
        foreach (var x in new[] { -h, -h / 2, 0f, h / 2, h })
        {
            Prism(frame, V(x, Eave, -h), V(x, Ridge, 0), 0.06f, 0.06f, 4, phase: 0.125f);
            Prism(frame, V(x, Eave, h), V(x, Ridge, 0), 0.06f, 0.06f, 4, phase: 0.125f);
        }
    }

    /// <summary>The greenhouse's panes, drawn see-through (the template gives it a clear material): walls above the knee wall, the gables and the two roof slopes.</summary>
    private static void GreenhouseGlass(ModelBuilder m)
    {
        var glass = m.Part("#d8f3fb");
        var roof = m.Part("#c3ecf7");
        const float h = HouseHalf;
        glass.Face(-Vector3.UnitZ, V(-h, Knee, -h), V(-0.7f, Knee, -h), V(-0.7f, Eave, -h), V(-h, Eave, -h));
        glass.Face(-Vector3.UnitZ, V(0.7f, Knee, -h), V(h, Knee, -h), V(h, Eave, -h), V(0.7f, Eave, -h));
        glass.Face(-Vector3.UnitZ, V(-0.7f, 1.9f, -h), V(0.7f, 1.9f, -h), V(0.7f, Eave, -h), V(-0.7f, Eave, -h));
        glass.Face(Vector3.UnitZ, V(-h, Knee, h), V(h, Knee, h), V(h, Eave, h), V(-h, Eave, h));
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var o = V(s, 0, 0);
            glass.Face(o, V(s * h, Knee, -h), V(s * h, Knee, h), V(s * h, Eave, h), V(s * h, Eave, -h));
            glass.Face(o, V(s * h, Eave, -h), V(s * h, Eave, h), V(s * h, Ridge, 0));
        }
        roof.Face(V(0, 1, -0.8f), V(-h, Eave, -h), V(h, Eave, -h), V(h, Ridge, 0), V(-h, Ridge, 0));
        roof.Face(V(0, 1, 0.8f), V(-h, Eave, h), V(h, Eave, h), V(h, Ridge, 0), V(-h, Ridge, 0));
    }

    // ---- the chicken stall ----

    /// <summary>
    /// The chicken stall, 3 m wide: a cream counter with roast chickens on trays, a striped red
    /// awning with a scalloped hem on two posts, and the stall's chicken looking out over its back wall.
    /// </summary>
    private static void ChickenStall(ModelBuilder m)
    {
        Box(m.Part("#ffd6a5"), V(0, 0.5f, 0), V(3f, 1f, 1.2f));
        Box(m.Part("#e76f51"), V(0, 0.12f, -0.61f), V(3f, 0.24f, 0.02f));
        var top = m.Part(Cream);
        Box(top, V(0, 1.03f, 0), V(3.1f, 0.06f, 1.3f));
        // Three roast chickens on their trays.
        var tray = m.Part("#dee2e6");
        var roast = m.Part("#d4883a");
        var leg = m.Part("#b5651d");
        foreach (var x in new[] { -0.95f, 0f, 0.95f })
        {
            Box(tray, V(x, 1.08f, -0.15f), V(0.7f, 0.04f, 0.5f));
            Knob(roast, V(x, 1.25f, -0.12f), V(0.5f, 0.32f, 0.38f));
            Knob(leg, V(x - 0.2f, 1.2f, -0.3f), V(0.18f, 0.16f, 0.22f));
            Knob(leg, V(x + 0.2f, 1.2f, -0.3f), V(0.18f, 0.16f, 0.22f));
            Prism(top, V(x - 0.22f, 1.2f, -0.38f), V(x - 0.26f, 1.24f, -0.5f), 0.03f, 0.035f, 4);
            Prism(top, V(x + 0.22f, 1.2f, -0.38f), V(x + 0.26f, 1.24f, -0.5f), 0.03f, 0.035f, 4);
        }
        // The back wall and the awning's posts.
        Box(m.Part("#f4a261"), V(0, 1.55f, 0.55f), V(3f, 2.1f, 0.12f));
        foreach (var x in new[] { -1.45f, 1.45f })
            Prism(top, V(x, 1.06f, -0.55f), V(x, 2.75f, -0.55f), 0.05f, 0.05f, 6);
        // The awning: six stripes sloping from the back wall down to the front, each with a point below its edge.
        var red = m.Part("#e63946");
        const int stripes = 6;
        for (int i = 0; i < stripes; i++)
        {
            var part = i % 2 == 0 ? red : top;
            float x0 = -1.6f + 3.2f * i / stripes, x1 = -1.6f + 3.2f * (i + 1) / stripes;
            part.TwoSided(V(x0, 3.05f, 0.6f), V(x1, 3.05f, 0.6f), V(x1, 2.75f, -0.85f), V(x0, 2.75f, -0.85f));
            part.TwoSided(V(x0, 2.75f, -0.85f), V(x1, 2.75f, -0.85f), V((x0 + x1) / 2, 2.52f, -0.87f));
        }
        // The stall's chicken: a white head over the wall, a red comb and wattle, a yellow beak, black eyes.
        var feather = m.Part("#fdfcf7");
        Knob(feather, V(0, 3.05f, 0.5f), V(0.9f, 0.85f, 0.8f));
        var comb = m.Part("#d62828");
        Knob(comb, V(-0.14f, 3.52f, 0.5f), V(0.2f, 0.24f, 0.16f));
        Knob(comb, V(0.02f, 3.58f, 0.48f), V(0.22f, 0.28f, 0.16f));
        Knob(comb, V(0.18f, 3.5f, 0.5f), V(0.18f, 0.22f, 0.16f));
        Knob(comb, V(0, 2.78f, 0.06f), V(0.14f, 0.22f, 0.12f));
        Crystal(m.Part("#ffb703"), V(0, 2.98f, 0.14f), V(0, -0.15f, -1), 0.1f, 0.3f, 4);
        var eye = m.Part("#212529");
        Knob(eye, V(-0.2f, 3.18f, 0.14f), V(0.1f, 0.12f, 0.08f));
        Knob(eye, V(0.2f, 3.18f, 0.14f), V(0.1f, 0.12f, 0.08f));
    }

    // ---- the corn grill's sign ----

    /// <summary>
    /// The corn grill's sign, 2 m wide about its origin and leaning back towards the camera: a red
    /// board in a yellow frame with a grilled corn cob over flames on its face.
    /// </summary>
    private static void GrillSign(ModelBuilder m)
    {
        using var tilt = m.Push(Matrix4x4.CreateRotationX(35 * MathF.PI / 180));
        Box(m.Part("#fee440"), V(0, 0, 0.01f), V(2.04f, 0.84f, 0.06f));
        Box(m.Part("#9d0208"), V(0, 0, -0.01f), V(1.88f, 0.68f, 0.06f));
        // Flames below the cob, flat on the face.
        var flame = m.Part("#ff7b00");
        var core = m.Part("#ffd166");
        foreach (var x in new[] { -0.54f, -0.18f, 0.18f, 0.54f })
        {
            flame.Face(-Vector3.UnitZ, V(x - 0.17f, -0.3f, -0.05f), V(x + 0.17f, -0.3f, -0.05f), V(x + 0.03f, 0.12f, -0.05f));
            core.Face(-Vector3.UnitZ, V(x - 0.08f, -0.3f, -0.055f), V(x + 0.08f, -0.3f, -0.055f), V(x + 0.015f, -0.08f, -0.055f));
        }
        // The cob lies across the board, its husk leaves fanning out at the left.
        Prism(m.Part("#ffd60a"), V(-0.5f, 0.06f, -0.14f), V(0.72f, 0.09f, -0.14f), 0.17f, 0.1f, 6, phase: 0.08f);
        var husk = m.Part("#52b788");
        husk.Face(-Vector3.UnitZ, V(-0.36f, 0.16f, -0.3f), V(-0.36f, -0.02f, -0.3f), V(-0.9f, 0.28f, -0.16f));
        husk.Face(-Vector3.UnitZ, V(-0.36f, 0.1f, -0.31f), V(-0.36f, -0.1f, -0.31f), V(-0.92f, -0.18f, -0.16f));
        // Grill marks across the cob.
        var mark = m.Part("#6a3d12");
        foreach (var x in new[] { -0.15f, 0.15f, 0.45f })
            mark.Face(-Vector3.UnitZ, V(x - 0.035f, -0.09f, -0.315f), V(x + 0.035f, -0.09f, -0.315f), V(x + 0.06f, 0.23f, -0.3f), V(x - 0.01f, 0.23f, -0.3f));
    }

    // ---- the mine's signs ----

    private enum MineSignKind { Weapon, MineUp, StoveUp }

    /// <summary>
    /// A mine sign 1.9 m wide on its origin: two posts, a board leaning back towards the camera
    /// under a red ledge, and its picture on a cream panel: a pickaxe (the weapons), an ore
    /// stone with an arrow up (the mine's upgrade), a furnace with an arrow up (the furnace's).
    /// </summary>
    private static void MineSign(ModelBuilder m, MineSignKind kind)
    {
        var post = m.Part(WoodDark);
        foreach (var x in new[] { -0.8f, 0.8f }) Prism(post, V(x, 0, 0.1f), V(x, 1.55f, 0.25f), 0.08f, 0.07f, 5);
        using (m.Push(Matrix4x4.CreateRotationX(35 * MathF.PI / 180) * Matrix4x4.CreateTranslation(0, 1.15f, 0.05f)))
        {
            Box(m.Part(Wood), V(0, 0, 0.04f), V(1.9f, 0.95f, 0.1f));
            Box(m.Part("#e76f51"), V(0, 0.52f, 0.02f), V(2.0f, 0.1f, 0.2f));
            Box(m.Part(Cream), V(0, 0, -0.02f), V(1.6f, 0.72f, 0.04f));
            switch (kind)
            {
                case MineSignKind.Weapon: Pickaxe(m); break;
                case MineSignKind.MineUp:
                    Boulder(m.Part("#8e8c96"), new Random(41), V(-0.25f, -0.08f, -0.08f), V(0.78f, 0.52f, 0.12f), 0.18f);
                    Crystal(m.Part("#3a86ff"), V(-0.32f, 0.0f, -0.15f), V(0.3f, 1, -0.2f), 0.09f, 0.36f, 5);
                    Crystal(m.Part("#9bd0ff"), V(-0.1f, -0.04f, -0.15f), V(0.8f, 0.7f, -0.2f), 0.07f, 0.28f, 5);
                    UpArrow(m, V(0.45f, 0, -0.06f));
                    break;
                default:
                    Box(m.Part("#bc4749"), V(-0.25f, -0.06f, -0.08f), V(0.6f, 0.5f, 0.1f));
                    Box(m.Part("#6c757d"), V(-0.1f, 0.26f, -0.08f), V(0.14f, 0.2f, 0.1f));
                    Box(m.Part("#2b2d42"), V(-0.25f, -0.12f, -0.14f), V(0.34f, 0.22f, 0.02f));
                    m.Part("#ff7b00").Face(-Vector3.UnitZ, V(-0.38f, -0.22f, -0.16f), V(-0.12f, -0.22f, -0.16f), V(-0.25f, 0.02f, -0.16f));
                    UpArrow(m, V(0.45f, 0, -0.06f));
                    break;
            }
        }
    }

    /// <summary>A pickaxe drawn across the sign's panel: a wooden handle and a grey head curving over its top.</summary>
    private static void Pickaxe(ModelBuilder m)
    {
        Prism(m.Part("#8d5a2b"), V(-0.3f, -0.28f, -0.08f), V(0.2f, 0.22f, -0.08f), 0.04f, 0.04f, 5);
        var head = m.Part("#adb5bd");
        var centre = V(0.2f, 0.22f, -0.1f);
        var along = Vector3.Normalize(V(1, -1, 0));
        Vector3 At(float t) => centre + along * (0.42f * t) + V(0.04f, 0.04f, 0) * (1 - t * t) * 2f;
        for (int i = -4; i < 4; i++)
            Prism(head, At(i / 4f), At((i + 1) / 4f), 0.07f * (1 - MathF.Abs(i + 0.5f) / 5f), 0.07f * (1 - MathF.Abs(i + 1.5f) / 5f), 4, capBottom: i == -4, capTop: i == 3);
    }

    /// <summary>A green arrow pointing up, flat on a sign, centred at <paramref name="at"/>.</summary>
    private static void UpArrow(ModelBuilder m, Vector3 at)
    {
        var green = m.Part("#2ebd6b");
        Box(green, at + V(0, -0.1f, -0.03f), V(0.14f, 0.3f, 0.04f));
        ReadOnlySpan<Vector2> head = [new(-0.18f, 0.04f), new(0.18f, 0.04f), new(0, 0.28f)];
        using (m.Push(Matrix4x4.CreateTranslation(at)))
            Extrude(green, head, -0.05f, -0.01f);
    }

    // ---- the review board ----

    /// <summary>
    /// The review board 1.3 m wide on its origin: a post and a yellow board leaning back under a
    /// red ledge, a cream panel with a big gold star outlined in orange and three small stars below it.
    /// </summary>
    private static void ReviewBoard(ModelBuilder m)
    {
        Prism(m.Part(WoodDark), V(0, 0, 0.05f), V(0, 1.3f, 0.1f), 0.09f, 0.08f, 5);
        using (m.Push(Matrix4x4.CreateRotationX(25 * MathF.PI / 180) * Matrix4x4.CreateTranslation(0, 1.55f, 0)))
        {
            Box(m.Part("#ffb703"), V(0, 0, 0.02f), V(1.3f, 0.9f, 0.12f));
            Box(m.Part("#e63946"), V(0, 0.48f, 0), V(1.4f, 0.08f, 0.18f));
            Box(m.Part(Cream), V(0, 0, -0.05f), V(1.1f, 0.72f, 0.03f));
            var rim = m.Part("#e85d04");
            var gold = m.Part("#ffd60a");
            Star(rim, V(0, 0.08f, -0.075f), 0.3f, 0.14f, 0.02f);
            Star(gold, V(0, 0.08f, -0.09f), 0.24f, 0.11f, 0.02f);
            foreach (var x in new[] { -0.3f, 0f, 0.3f }) Star(gold, V(x, -0.24f, -0.075f), 0.09f, 0.04f, 0.02f);
        }
    }

    /// <summary>
    /// The wonder's plaque on the front of its plinth, 1.2 m wide about its origin: a gold plate
    /// with a navy panel and a lighthouse on it, red and white, its lamp lit.
    /// </summary>
    private static void WonderPlaque(ModelBuilder m)
    {
        Box(m.Part("#ffd60a"), V(0, 0, 0), V(1.2f, 0.4f, 0.1f));
        Box(m.Part("#1d3557"), V(0, 0, -0.06f), V(1.04f, 0.3f, 0.02f));
        var white = m.Part("#fdfcf7");
        var red = m.Part("#e63946");
        // The tower in three bands, narrowing upwards, with its lamp and roof.
        red.Face(-Vector3.UnitZ, V(-0.07f, -0.12f, -0.08f), V(0.07f, -0.12f, -0.08f), V(0.06f, -0.05f, -0.08f), V(-0.06f, -0.05f, -0.08f));
        white.Face(-Vector3.UnitZ, V(-0.06f, -0.05f, -0.08f), V(0.06f, -0.05f, -0.08f), V(0.05f, 0.02f, -0.08f), V(-0.05f, 0.02f, -0.08f));
        red.Face(-Vector3.UnitZ, V(-0.05f, 0.02f, -0.08f), V(0.05f, 0.02f, -0.08f), V(0.045f, 0.07f, -0.08f), V(-0.045f, 0.07f, -0.08f));
        m.Part("#fff3b0").Face(-Vector3.UnitZ, V(-0.035f, 0.07f, -0.08f), V(0.035f, 0.07f, -0.08f), V(0.035f, 0.1f, -0.08f), V(-0.035f, 0.1f, -0.08f));
        red.Face(-Vector3.UnitZ, V(-0.055f, 0.1f, -0.08f), V(0.055f, 0.1f, -0.08f), V(0, 0.14f, -0.08f));
        // The beams and the sea below.
        var beam = m.Part("#ffe066");
        beam.Face(-Vector3.UnitZ, V(0.04f, 0.085f, -0.075f), V(0.42f, 0.13f, -0.075f), V(0.42f, 0.04f, -0.075f));
        beam.Face(-Vector3.UnitZ, V(-0.04f, 0.085f, -0.075f), V(-0.42f, 0.04f, -0.075f), V(-0.42f, 0.13f, -0.075f));
        m.Part("#48cae4").Face(-Vector3.UnitZ, V(-0.5f, -0.14f, -0.075f), V(0.5f, -0.14f, -0.075f), V(0.5f, -0.11f, -0.075f), V(-0.5f, -0.11f, -0.075f));
    }

    /// <summary>A five-pointed star plate facing -z about a centre, <paramref name="depth"/> thick.</summary>
    private static void Star(PartBuilder part, Vector3 centre, float outer, float inner, float depth)
    {
        var front = new Vector3[10];
        var back = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            var p = centre + V(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            front[i] = p - V(0, 0, depth / 2);
            back[i] = p + V(0, 0, depth / 2);
        }
        var f = centre - V(0, 0, depth / 2);
        for (int i = 0; i < 10; i++)
        {
            int j = (i + 1) % 10;
            part.Face(-Vector3.UnitZ, f, front[i], front[j]);
            part.FaceAwayFrom(centre, front[i], front[j], back[j], back[i]);
        }
    }
}
