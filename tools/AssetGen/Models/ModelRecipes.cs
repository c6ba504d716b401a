using System.Numerics;
using static Tarrowin.AssetGen.Models.Shapes;

namespace Tarrowin.AssetGen.Models;

/// <summary>
/// The game's low-poly models, by file name under Assets/GameAssets/Models/. Sizes are in
/// metres with the model standing on its origin (y 0 is the ground), +z towards the back of
/// the map, as the templates that use them expect. Random corners come from fixed seeds, so
/// every run writes the same files.
/// </summary>
internal static partial class ModelRecipes
{
    // Made on first use: the list reads the colour and stone tables below.
    public static IReadOnlyList<(string Name, Action<ModelBuilder> Build)> All => _all ??= MakeList();

    private static List<(string, Action<ModelBuilder>)>? _all;

    private static List<(string, Action<ModelBuilder>)> MakeList()
    {
        var list = new List<(string, Action<ModelBuilder>)>
        {
            ("BeachBall", BeachBall),
            ("PalmTrunk", PalmTrunk),
            ("PalmCrown", PalmCrown),
            ("ParasolCanopy", ParasolCanopy),
            ("WitheredOrchard", WitheredOrchard),
            ("WitheredField", WitheredField),
            ("WarningRing", WarningRing),
            ("FireworkLauncher", FireworkLauncher),
            ("FireworkRocket", FireworkRocket),
            ("MineIsland", MineIsland),
            ("GreenhouseFrame", GreenhouseFrame),
            ("GreenhouseGlass", GreenhouseGlass),
            ("ChickenStall", ChickenStall),
            ("GrillSign", GrillSign),
            ("MineSign_Weapon", m => MineSign(m, MineSignKind.Weapon)),
            ("MineSign_MineUp", m => MineSign(m, MineSignKind.MineUp)),
            ("MineSign_StoveUp", m => MineSign(m, MineSignKind.StoveUp)),
            ("ReviewBoard", ReviewBoard),
            ("WonderPlaque", WonderPlaque),
        };
        for (int i = 0; i < BurstColours.Length; i++)
        {
            var (colour, body, tip) = BurstColours[i];
            int pattern = i % 2;
            list.Add(("FireworkBurst_" + colour, m => FireworkBurst(m, body, tip, pattern)));
        }
        foreach (var kind in StoneKinds)
        {
            list.Add(($"Stone_{kind.Id}_Whole", m => Stone(m, kind, 0)));
            if (!kind.Gem)
            {
                list.Add(($"Stone_{kind.Id}_Cracked", m => Stone(m, kind, 1)));
                list.Add(($"Stone_{kind.Id}_Broken", m => Stone(m, kind, 2)));
            }
        }
        return list;
    }

    // ---- the beach ----

    /// <summary>A beach ball 1 m across on its origin: six coloured wedges, white at the poles.</summary>
    private static void BeachBall(ModelBuilder m)
    {
        string[] wedges = ["#ef233c", "#fdfcf7", "#2f80ed", "#fdfcf7", "#ffc300", "#fdfcf7"];
        const int segments = 12, stacks = 8;
        Ball(m, V(0, 0.5f, 0), 0.5f, segments, stacks, (seg, stack) =>
            stack == 0 || stack == stacks - 1 ? m.Part("#fdfcf7", smooth: true) : m.Part(wedges[seg * wedges.Length / segments], smooth: true));
    }

    // The trunk leans towards +x and ends here; the crown sits on it.
    private static readonly Vector3 PalmTop = V(0.55f, 4.25f, 0);

    private static Vector3 TrunkAt(float t) => V(0.55f * MathF.Pow(t, 1.7f), 4.25f * t, 0);

    /// <summary>A palm's trunk 4.25 m tall, bowing to +x: six stacked, flared rings in two browns.</summary>
    private static void PalmTrunk(ModelBuilder m)
    {
        const int rings = 6;
        for (int k = 0; k < rings; k++)
        {
            float t0 = k / (float)rings, t1 = (k + 1) / (float)rings;
            float r0 = 0.25f - 0.1f * t0, r1 = 0.25f - 0.1f * t1;
            var part = m.Part(k % 2 == 0 ? "#a0704a" : "#8a5d3b");
            // Each ring flares a little at its top, the step of an old leaf base.
            Prism(part, TrunkAt(t0), TrunkAt(t1), r0 * 0.92f, r1 * 1.18f, 7, phase: k * 0.07f, capBottom: k == 0, capTop: true);
        }
    }

    /// <summary>The crown of a palm: seven arched, folded fronds with saw-toothed edges, and coconuts.</summary>
    private static void PalmCrown(ModelBuilder m)
    {
        var rng = new Random(31);
        const int fronds = 7;
        for (int f = 0; f < fronds; f++)
        {
            float turn = f / (float)fronds + (float)rng.NextDouble() * 0.04f;
            float length = 2.1f + (float)rng.NextDouble() * 0.5f;
            float lift = 0.35f + (float)rng.NextDouble() * 0.25f;
            Frond(m.Part(f % 2 == 0 ? "#2a9d58" : "#3cb96e"), PalmTop + V(0, 0.05f, 0), Around(turn, 1), length, lift);
        }
        var nut = m.Part("#6b4226");
        Knob(nut, PalmTop + V(0.16f, -0.18f, 0.05f), V(0.3f, 0.3f, 0.3f));
        Knob(nut, PalmTop + V(-0.08f, -0.2f, 0.14f), V(0.28f, 0.3f, 0.28f));
        Knob(nut, PalmTop + V(0.0f, -0.22f, -0.16f), V(0.3f, 0.28f, 0.3f));
        Prism(m.Part("#237a46"), PalmTop + V(0, -0.1f, 0), PalmTop + V(0, 0.3f, 0), 0.2f, 0.04f, 6);
    }

    /// <summary>
    /// One frond: a rib that rises, then droops past its root height, with leaflets hanging
    /// from it on both sides (a roof-like fold) cut into teeth along the edges.
    /// </summary>
    private static void Frond(PartBuilder part, Vector3 root, Vector3 direction, float length, float lift)
    {
        const int steps = 5;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        Vector3 Rib(float t) => root + direction * (length * t) + Vector3.UnitY * (lift * 2.2f * t - (lift * 2.2f + 0.55f) * t * t);
        float Width(float t) => 0.5f * MathF.Sin(MathF.PI * MathF.Min(1f, 0.12f + t));
        for (int k = 0; k < steps; k++)
        {
            float t0 = k / (float)steps, t1 = (k + 1) / (float)steps;
            var a = Rib(t0);
            var b = Rib(t1);
            foreach (var s in (ReadOnlySpan<float>)[1f, -1f])
            {
                var e0 = a + side * (s * Width(t0)) - Vector3.UnitY * (0.38f * Width(t0));
                var e1 = b + side * (s * Width(t1)) - Vector3.UnitY * (0.38f * Width(t1));
                // The tooth points back towards the root and outwards, as leaflets do.
                var tooth = (e0 + e1) * 0.5f + side * (s * 0.16f * Width(t0 + 0.1f) / 0.5f) - direction * 0.12f - Vector3.UnitY * 0.06f;
                if (k == steps - 1) part.TwoSided(a, e0, b);
                else part.TwoSided(a, e0, e1, b);
                part.TwoSided(e0, tooth, e1);
            }
        }
    }

    /// <summary>
    /// A parasol's canopy 3.1 m across: eight panels in red and cream, scalloped between the
    /// ribs, a flap hanging from each, a knob on top. Its pole and table are the template's.
    /// </summary>
    private static void ParasolCanopy(ModelBuilder m)
    {
        const int panels = 8;
        var apex = V(0, 2.92f, 0);
        for (int i = 0; i < panels; i++)
        {
            var part = m.Part(i % 2 == 0 ? "#ff5a5f" : "#fff1de");
            float t0 = i / (float)panels, t1 = (i + 1) / (float)panels, tm = (t0 + t1) * 0.5f;
            var rib0 = Around(t0, 1.56f, 2.36f);
            var rib1 = Around(t1, 1.56f, 2.36f);
            var dip = Around(tm, 1.44f, 2.44f);
            var belly = Around(tm, 0.8f, 2.72f);
            // Upper and under side, so it reads from the low cameras as well.
            foreach (var up in (ReadOnlySpan<float>)[1f, -1f])
            {
                var o = V(0, up, 0);
                part.Face(o, apex, belly, rib0);
                part.Face(o, apex, rib1, belly);
                part.Face(o, belly, dip, rib0);
                part.Face(o, belly, rib1, dip);
            }
            // The flap: a hem below the rim with a point in the middle of the panel.
            var hem0 = rib0 - V(0, 0.14f, 0);
            var hem1 = rib1 - V(0, 0.14f, 0);
            var point = dip - V(0, 0.26f, 0) + Around(tm, 0.05f);
            part.TwoSided(rib0, dip, point, hem0);
            part.TwoSided(dip, rib1, hem1, point);
        }
        Knob(m.Part("#fff1de"), apex + V(0, 0.06f, 0), V(0.16f, 0.16f, 0.16f));
        Prism(m.Part("#ff5a5f"), apex + V(0, 0.1f, 0), apex + V(0, 0.28f, 0), 0.05f, 0.0f, 6);
    }

    // ---- the withered farms ----

    private static void DryGround(ModelBuilder m, Random rng, float radius)
    {
        // Parched earth with a torn edge, lighter clods, straw tufts and fallen leaves.
        var earth = m.Part("#b08a5a");
        var noise = Enumerable.Range(0, 16).Select(_ => (float)rng.NextDouble()).ToArray();
        Patch(earth, Vector3.Zero, 16, t => radius * (0.9f + 0.14f * noise[(int)(t * 16) % 16]), 0.02f);
        var crack = m.Part("#7a5a36");
        for (int i = 0; i < 9; i++)
        {
            var start = Around((float)rng.NextDouble(), radius * (0.15f + 0.65f * (float)rng.NextDouble()), 0.03f);
            var dir = Around((float)rng.NextDouble(), 1);
            var across = Vector3.Cross(dir, Vector3.UnitY) * 0.035f;
            var mid = start + dir * 0.35f + across * 4 * ((float)rng.NextDouble() - 0.5f);
            var end = mid + dir * 0.3f;
            crack.Face(Vector3.UnitY, start - across, start + across, mid + across * 0.8f, mid - across * 0.8f);
            crack.Face(Vector3.UnitY, mid - across * 0.8f, mid + across * 0.8f, end);
        }
        var clod = m.Part("#c9a26d");
        for (int i = 0; i < 7; i++)
            Boulder(clod, rng, Around((float)rng.NextDouble(), radius * (0.3f + 0.6f * (float)rng.NextDouble()), 0.02f), V(0.3f, 0.14f, 0.26f), 0.3f, floor: 0.02f);
        var straw = m.Part("#d8b65e");
        for (int i = 0; i < 10; i++)
        {
            var foot = Around((float)rng.NextDouble(), radius * (0.2f + 0.72f * (float)rng.NextDouble()), 0.02f);
            for (int b = 0; b < 3; b++)
            {
                var lean = Around((float)rng.NextDouble(), 0.18f);
                Blade(straw, foot + lean * 0.2f, foot + lean + V(0, 0.3f + 0.15f * (float)rng.NextDouble(), 0), 0.07f, Vector3.Cross(lean, Vector3.UnitY) + V(0.01f, 0, 0));
            }
        }
        string[] leafColours = ["#a0522d", "#c07a35", "#8c5a2b"];
        for (int i = 0; i < 14; i++)
        {
            var at = Around((float)rng.NextDouble(), radius * 0.85f * MathF.Sqrt((float)rng.NextDouble()), 0.035f);
            var dir = Around((float)rng.NextDouble(), 0.13f);
            var across = Vector3.Cross(dir, Vector3.UnitY) * 0.45f;
            m.Part(leafColours[i % leafColours.Length]).Face(Vector3.UnitY, at - dir, at + across, at + dir, at - across);
        }
    }

    /// <summary>A dead tree 2.4 m tall: a crooked bare trunk, forked branches, a few curled brown leaves.</summary>
    private static void DeadTree(ModelBuilder m, Random rng)
    {
        var bark = m.Part("#6f4e37");
        var twig = m.Part("#85634a");
        var lean = Around((float)rng.NextDouble(), 0.14f);
        var p0 = V(0, 0, 0);
        var p1 = V(0, 0.75f, 0) + lean;
        var p2 = V(0, 1.45f, 0) - lean * 0.6f;
        Prism(bark, p0, p1, 0.2f, 0.15f, 6, capBottom: false);
        Prism(bark, p1, p2, 0.15f, 0.1f, 6, phase: 0.08f);
        var leaf = m.Part("#a0522d");
        for (int i = 0; i < 4; i++)
        {
            float turn = i / 4f + (float)rng.NextDouble() * 0.1f;
            var from = i < 2 ? p1 + (p2 - p1) * 0.5f : p2;
            var tip = from + Around(turn, 0.65f + 0.2f * (float)rng.NextDouble()) + V(0, 0.55f + 0.3f * (float)rng.NextDouble(), 0);
            Prism(twig, from, tip, 0.07f, 0.025f, 4, phase: 0.125f);
            // A fork near the tip, and a curled leaf still hanging on.
            var fork = from + (tip - from) * 0.6f;
            var forkTip = fork + Around(turn + 0.15f, 0.35f) + V(0, 0.25f, 0);
            Prism(twig, fork, forkTip, 0.035f, 0.015f, 4);
            var hang = tip - V(0, 0.05f, 0);
            leaf.TwoSided(hang, hang + Around(turn + 0.25f, 0.12f) - V(0, 0.1f, 0), hang - V(0, 0.22f, 0));
        }
    }

    /// <summary>The orchard after the grasshoppers: parched earth 6 m across and four dead trees where the apple trees stood.</summary>
    private static void WitheredOrchard(ModelBuilder m)
    {
        var rng = new Random(7);
        DryGround(m, rng, 3.1f);
        foreach (var (x, z) in new[] { (-1.5f, -1.5f), (1.5f, -1.5f), (-1.5f, 1.5f), (1.5f, 1.5f) })
            using (m.Push(Matrix4x4.CreateRotationY((float)rng.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(x, 0, z)))
                DeadTree(m, rng);
    }

    /// <summary>The corn field after the grasshoppers: four dry ridges along z with bent, broken stalks.</summary>
    private static void WitheredField(ModelBuilder m)
    {
        var rng = new Random(11);
        DryGround(m, rng, 3.1f);
        var ridge = m.Part("#a0764c");
        var stalk = m.Part("#c9a66b");
        var leaf = m.Part("#dcc07a");
        var dark = m.Part("#8f6d3f");
        ReadOnlySpan<Vector2> mound = [new(-0.4f, 0.02f), new(0.4f, 0.02f), new(0.22f, 0.2f), new(-0.22f, 0.2f)];
        foreach (var x in new[] { -1.8f, -0.6f, 0.6f, 1.8f })
        {
            using (m.Push(Matrix4x4.CreateTranslation(x, 0, 0))) Extrude(ridge, mound, -2.5f, 2.5f);
            foreach (var z in new[] { -1.8f, -0.6f, 0.6f, 1.8f })
            {
                var foot = V(x + 0.06f * ((float)rng.NextDouble() - 0.5f), 0.18f, z);
                var knee = foot + V(0.12f * ((float)rng.NextDouble() - 0.5f), 0.62f, 0.08f * ((float)rng.NextDouble() - 0.5f));
                // Snapped at the knee, the top hangs down to one side.
                var fall = Around((float)rng.NextDouble(), 0.5f) - V(0, 0.3f, 0);
                Prism(stalk, foot, knee, 0.075f, 0.06f, 5);
                Prism(dark, knee, knee + fall, 0.055f, 0.02f, 5);
                for (int k = 0; k < 3; k++)
                {
                    var at = foot + (knee - foot) * (0.2f + 0.3f * k);
                    var droop = Around(k / 3f + (float)rng.NextDouble() * 0.2f, 0.55f) - V(0, 0.35f, 0);
                    var mid = at + droop * 0.55f + V(0, 0.12f, 0);
                    var w = Vector3.Cross(droop, Vector3.UnitY);
                    if (w.LengthSquared() < 1e-6f) w = Vector3.UnitX;
                    w = Vector3.Normalize(w) * 0.06f;
                    leaf.TwoSided(at - w, mid - w, mid + w, at + w);
                    leaf.TwoSided(mid - w, at + droop, mid + w);
                }
            }
        }
    }

    /// <summary>The ring that marks a farm under attack: 16 red and white dashes 6 m across, lying flat.</summary>
    private static void WarningRing(ModelBuilder m)
    {
        const int dashes = 16;
        for (int i = 0; i < dashes; i++)
        {
            var part = m.Part(i % 2 == 0 ? "#ef233c" : "#fff4f4");
            float t0 = i / (float)dashes, t1 = (i + 0.82f) / dashes;
            for (int k = 0; k < 3; k++)
            {
                float a = t0 + (t1 - t0) * k / 3f, b = t0 + (t1 - t0) * (k + 1) / 3f;
                part.Face(Vector3.UnitY, Around(a, 2.9f, 0.01f), Around(a, 3.25f, 0.01f), Around(b, 3.25f, 0.01f), Around(b, 2.9f, 0.01f));
            }
        }
    }

    // ---- fireworks ----

    private static readonly (string Name, string Body, string Tip)[] BurstColours =
    [
        ("Pink", "#ff2d8a", "#ffd6ea"),
        ("Gold", "#ffbe0b", "#fff6cc"),
        ("Blue", "#3a86ff", "#d6e6ff"),
        ("Violet", "#9b5de5", "#eadcff"),
        ("Green", "#06d6a0", "#d3fff1"),
        ("Orange", "#fb5607", "#ffe1cc"),
    ];

    /// <summary>
    /// A shell's burst, 2 m across about its origin: streaks flying out from the middle, each
    /// ending in a pale star, round a bright core. Drawn unlit, so it glows in the night sky.
    /// Pattern 0 throws the streaks all round, pattern 1 in a ring with a few inside it.
    /// </summary>
    private static void FireworkBurst(ModelBuilder m, string body, string tip, int pattern)
    {
        var streak = m.Part(body);
        var star = m.Part(tip);
        var directions = new List<Vector3>();
        if (pattern == 0)
        {
            const int n = 34;
            float golden = MathF.PI * (3 - MathF.Sqrt(5));
            for (int i = 0; i < n; i++)
            {
                float y = 1 - 2 * (i + 0.5f) / n;
                float r = MathF.Sqrt(1 - y * y);
                directions.Add(V(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r));
            }
        }
        else
        {
            for (int i = 0; i < 22; i++) directions.Add(V(MathF.Cos(i * MathF.Tau / 22), MathF.Sin(i * MathF.Tau / 22), 0.15f * MathF.Sin(i * 1.7f)));
            for (int i = 0; i < 8; i++) directions.Add(V(0.45f * MathF.Cos(i * MathF.Tau / 8 + 0.3f), 0.45f * MathF.Sin(i * MathF.Tau / 8 + 0.3f), 0.6f * (i % 2 * 2 - 1)));
        }
        foreach (var d0 in directions)
        {
            var d = Vector3.Normalize(d0);
            var (u, w) = Across(d);
            var foot = d * 0.28f;
            var end = d * 0.92f;
            // A three-sided streak, thin at the middle and widest just before its star.
            var a = end + u * 0.045f;
            var b = end + (-u * 0.5f + w * 0.87f) * 0.045f;
            var c = end + (-u * 0.5f - w * 0.87f) * 0.045f;
            streak.FaceAwayFrom(d * 0.6f - u * 0.01f, foot, a, b);
            streak.FaceAwayFrom(d * 0.6f + (u * 0.5f - w * 0.87f) * 0.01f, foot, b, c);
            streak.FaceAwayFrom(d * 0.6f + (u * 0.5f + w * 0.87f) * 0.01f, foot, c, a);
            Octahedron(star, d * 0.98f, 0.15f);
        }
        Knob(m.Part("#fffdf0"), Vector3.Zero, V(0.32f, 0.32f, 0.32f));
    }

    /// <summary>A rocket 0.9 m long on its origin (its tail): red body with a gold band, a white nose, a stick below.</summary>
    private static void FireworkRocket(ModelBuilder m)
    {
        Prism(m.Part("#e63946"), V(0, 0, 0), V(0, 0.38f, 0), 0.09f, 0.09f, 8);
        Prism(m.Part("#ffd166"), V(0, 0.38f, 0), V(0, 0.47f, 0), 0.095f, 0.095f, 8);
        Prism(m.Part("#fdfcf7"), V(0, 0.47f, 0), V(0, 0.7f, 0), 0.095f, 0f, 8);
        Prism(m.Part("#c08552"), V(0.07f, -0.35f, 0), V(0.07f, 0.05f, 0), 0.015f, 0.015f, 4);
        // Fins at the tail.
        var fin = m.Part("#ffd166");
        for (int i = 0; i < 3; i++)
        {
            var d = Around(i / 3f + 0.25f, 1);
            fin.TwoSided(d * 0.085f, d * 0.085f + V(0, 0.16f, 0), d * 0.2f - V(0, 0.04f, 0));
        }
    }

    /// <summary>The launcher 1 m wide: a wooden crate with iron bands, three mortar tubes and a fuse.</summary>
    private static void FireworkLauncher(ModelBuilder m)
    {
        Box(m.Part("#9c6644"), V(0, 0.25f, 0), V(0.95f, 0.5f, 0.95f));
        var band = m.Part("#5c4033");
        Box(band, V(0, 0.12f, 0), V(0.97f, 0.06f, 0.97f));
        Box(band, V(0, 0.42f, 0), V(0.97f, 0.06f, 0.97f));
        string[] tubes = ["#ffba08", "#3a86ff", "#06d6a0"];
        Vector3[] at = [V(-0.22f, 0.5f, -0.2f), V(0.22f, 0.5f, -0.2f), V(0, 0.5f, 0.2f)];
        float[] height = [0.6f, 0.6f, 0.7f];
        for (int i = 0; i < 3; i++)
        {
            Prism(m.Part(tubes[i]), at[i], at[i] + V(0, height[i], 0), 0.12f, 0.12f, 8);
            Prism(m.Part("#fdfcf7"), at[i] + V(0, height[i] - 0.12f, 0), at[i] + V(0, height[i] - 0.06f, 0), 0.125f, 0.125f, 8);
            // The open muzzle, dark inside.
            m.Part("#3d2b1f").Face(Vector3.UnitY, Enumerable.Range(0, 8).Select(k => at[i] + Around(k / 8f, 0.09f, height[i] + 0.002f)).ToArray());
        }
        Prism(m.Part("#343a40"), V(0, 0.42f, 0.48f), V(0.05f, 0.62f, 0.62f), 0.02f, 0.015f, 4);
        Knob(m.Part("#ff7b00"), V(0.05f, 0.64f, 0.63f), V(0.06f, 0.06f, 0.06f));
    }

    // ---- the mine ----

    /// <summary>
    /// The mine's island, 24 by 22 m of flat sand at y 0 around its origin (where the player
    /// walks), its edge torn and sloping into the shallows, with rocky outcrops, grass and ore
    /// veins round the rim, a pale shelf of shallow water and a line of foam about it.
    /// </summary>
    private static void MineIsland(ModelBuilder m)
    {
        var rng = new Random(23);
        const int n = 44;
        var noise = Enumerable.Range(0, n).Select(_ => (float)rng.NextDouble()).ToArray();
        // An outline that holds the 24 by 22 m walkable rectangle: a rounded rectangle, torn.
        Vector3 Edge(int i, float grow, float y)
        {
            float a = i / (float)n * MathF.Tau;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            // A superellipse through the rectangle's half sizes plus a margin.
            float p = 4f;
            float rx = 13.2f + grow, rz = 12.2f + grow;
            float k = MathF.Pow(MathF.Pow(MathF.Abs(cx) / rx, p) + MathF.Pow(MathF.Abs(cz) / rz, p), -1f / p);
            float jag = 0.55f * noise[i] + 0.25f * noise[(i + 7) % n];
            return V(cx * (k + jag), y, cz * (k + jag));
        }
        var top = new Vector3[n];
        var lip = new Vector3[n];
        var foot = new Vector3[n];
        var shelf = new Vector3[n];
        var foamIn = new Vector3[n];
        var foamOut = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            top[i] = Edge(i, 0, 0);
            lip[i] = Edge(i, 0.6f, -0.12f);
            foot[i] = Edge(i, 1.7f, -0.55f);
            foamIn[i] = Edge(i, 1.9f, -0.045f);
            foamOut[i] = Edge(i, 2.5f, -0.045f);
            shelf[i] = Edge(i, 6.5f, -0.06f);
        }
        var sand = m.Part("#f0c96b");
        for (int i = 0; i < n; i++) sand.Face(Vector3.UnitY, Vector3.Zero, top[i], top[(i + 1) % n]);
        Band(m.Part("#dcae55"), top, lip, Vector3.Zero);
        Band(m.Part("#c89a4a"), lip, foot, Vector3.Zero);
        Band(m.Part("#f4fcff"), foamIn, foamOut, Vector3.Zero);
        Band(m.Part("#6fd6e0"), foamOut, shelf, Vector3.Zero);
        // Outcrops on the rim, leaving the walkable rectangle free.
        var rock = m.Part("#8e8c96");
        var rockLight = m.Part("#b3b0b9");
        var grass = m.Part("#63b84f");
        var vein = m.Part("#e9a23b");
        for (int i = 0; i < n; i++)
        {
            if (noise[i] < 0.35f) continue;
            var at = (top[i] + lip[i]) * 0.5f;
            float s = 0.8f + 1.4f * noise[(i + 3) % n];
            Boulder(noise[i] > 0.7f ? rockLight : rock, rng, at + V(0, 0.2f * s, 0), V(s * 1.3f, s * (0.9f + noise[(i + 5) % n]), s * 1.1f), 0.25f, fine: s > 1.5f, floor: -0.3f);
            if (noise[(i + 11) % n] > 0.6f)
                Crystal(vein, at + V(0, 0.3f * s, 0), V(0.3f, 1, 0.2f) - at * 0.02f, 0.12f * s, 0.55f * s, 5);
            if (noise[(i + 13) % n] > 0.5f)
            {
                var g = (top[i] * 0.97f) + V(0, 0.01f, 0);
                for (int b = 0; b < 4; b++)
                {
                    var lean = Around(b / 4f + noise[i], 0.2f);
                    Blade(grass, g + lean * 0.5f, g + lean + V(0, 0.45f, 0), 0.14f, Vector3.Cross(lean, Vector3.UnitY));
                }
            }
        }
        // A few stacks standing in the water off the corners: the island reads from afar.
        foreach (var (x, z, h) in new[] { (-15.5f, 13.5f, 3.2f), (16.2f, 12.8f, 2.4f), (-16.4f, -12f, 1.8f), (15.8f, -13.6f, 2.8f) })
        {
            Boulder(rock, rng, V(x, h * 0.35f, z), V(2.4f, h, 2.1f), 0.2f, fine: true, floor: -0.5f);
            Boulder(rockLight, rng, V(x + 1.1f, 0.3f, z - 0.6f), V(1.2f, 0.9f, 1.1f), 0.25f, floor: -0.4f);
            var ring = Enumerable.Range(0, 10).Select(k => V(x, -0.045f, z) + Around(k / 10f, 2.1f)).ToArray();
            var outer = Enumerable.Range(0, 10).Select(k => V(x, -0.045f, z) + Around(k / 10f, 2.6f)).ToArray();
            Band(m.Part("#f4fcff"), ring, outer, V(x, -0.045f, z));
        }
        // Pebbles over the sand, where they do not hide a stone's slot.
        var pebble = m.Part("#c9b79a");
        for (int i = 0; i < 26; i++)
        {
            var at = V(-11.5f + 23f * (float)rng.NextDouble(), 0, -10.5f + 21f * (float)rng.NextDouble());
            if (MathF.Abs(at.X) < 5.5f && at.Z > -5.5f && at.Z < 10.5f) continue;
            Boulder(pebble, rng, at + V(0, 0.04f, 0), V(0.28f, 0.12f, 0.22f), 0.3f, floor: 0.005f);
        }
    }

    /// <summary>A kind of mine stone: its rocks' two greys, its crystals' colour, and whether it is a gem stone.</summary>
    private sealed record StoneKind(int Id, string Rock, string RockLight, string Crystal, string CrystalTip, bool Gem, int Seed);

    private static readonly StoneKind[] StoneKinds =
    [
        new(100, "#9a968e", "#bdb8ae", "#bfe3f5", "#ffffff", false, 1),
        new(101, "#8f8a86", "#b2aca6", "#e63946", "#ff9aa2", false, 2),
        new(102, "#4d525a", "#6c737d", "#3c3b6e", "#8f8cd6", false, 3),
        new(103, "#98a59e", "#b9c5be", "#2dc653", "#a8f0bc", false, 4),
        new(9999, "#8d8d8d", "#b0b0b0", "#ff006e", "#ffb3d4", true, 5),
        new(9998, "#8d8d8d", "#b0b0b0", "#ffbe0b", "#fff0b3", true, 6),
        new(9997, "#8d8d8d", "#b0b0b0", "#3a86ff", "#b9d6ff", true, 7),
    ];

    /// <summary>
    /// A mine stone about 1.5 m across on its origin, at a stage: whole (a boulder with a
    /// lighter chunk and crystals of its ore), cracked (split in two, fewer crystals) or broken
    /// (a heap of pieces). A gem stone carries one large cluster of its gem on top.
    /// </summary>
    private static void Stone(ModelBuilder m, StoneKind kind, int stage)
    {
        var rng = new Random(kind.Seed * 17 + stage);
        var rock = m.Part(kind.Rock);
        var light = m.Part(kind.RockLight);
        var crystal = m.Part(kind.Crystal);
        var tip = m.Part(kind.CrystalTip);
        void Crystals(Vector3 at, Vector3 up, float size, int count)
        {
            for (int i = 0; i < count; i++)
            {
                var d = Vector3.Normalize(up + Around(i / (float)count + 0.1f, 0.55f));
                var foot = at + Around(i / (float)count, 0.08f * size);
                Crystal(i == 0 ? tip : crystal, foot, d, 0.09f * size, (0.5f + 0.25f * (i % 2)) * size, 6, phase: i * 0.1f);
            }
        }
        switch (stage)
        {
            case 0:
                Boulder(rock, rng, V(0, 0.5f, 0), V(1.45f, 1.15f, 1.3f), 0.2f, fine: true, floor: 0);
                Boulder(light, rng, V(-0.42f, 0.3f, 0.32f), V(0.7f, 0.55f, 0.65f), 0.25f, floor: 0);
                Boulder(light, rng, V(0.5f, 0.2f, -0.3f), V(0.55f, 0.4f, 0.5f), 0.25f, floor: 0);
                if (kind.Gem)
                {
                    Crystal(crystal, V(0.05f, 0.85f, 0.05f), V(0.1f, 1, 0.05f), 0.2f, 0.9f, 6);
                    Crystal(tip, V(0.25f, 0.75f, 0.15f), V(0.8f, 1, 0.3f), 0.13f, 0.55f, 6, 0.2f);
                    Crystal(crystal, V(-0.2f, 0.78f, 0.2f), V(-0.7f, 1, 0.4f), 0.12f, 0.5f, 6, 0.1f);
                    Crystal(tip, V(-0.1f, 0.8f, -0.25f), V(-0.3f, 1, -0.9f), 0.1f, 0.42f, 6);
                }
                else
                {
                    Crystals(V(0.15f, 0.9f, 0.1f), V(0.2f, 1, 0.1f), 1f, 3);
                    Crystals(V(-0.5f, 0.55f, 0.35f), V(-1, 0.8f, 0.5f), 0.7f, 2);
                    Crystals(V(0.55f, 0.4f, -0.35f), V(1, 0.6f, -0.6f), 0.6f, 2);
                }
                break;
            case 1:
                // Split down the middle, the halves leaning apart.
                Boulder(rock, rng, V(-0.28f, 0.45f, 0), V(0.8f, 1.05f, 1.2f), 0.22f, floor: 0);
                Boulder(rock, rng, V(0.34f, 0.4f, 0.05f), V(0.75f, 0.95f, 1.1f), 0.22f, floor: 0);
                Boulder(light, rng, V(0.05f, 0.2f, -0.45f), V(0.5f, 0.35f, 0.4f), 0.3f, floor: 0);
                Crystals(V(-0.3f, 0.9f, 0.05f), V(-0.4f, 1, 0.1f), 0.9f, 2);
                Crystals(V(0.4f, 0.75f, 0.1f), V(0.6f, 1, 0), 0.7f, 1);
                break;
            default:
                // A heap of pieces and the last crystals.
                Boulder(rock, rng, V(0, 0.22f, 0), V(0.85f, 0.5f, 0.75f), 0.25f, floor: 0);
                Boulder(light, rng, V(-0.5f, 0.14f, 0.25f), V(0.45f, 0.3f, 0.42f), 0.3f, floor: 0);
                Boulder(rock, rng, V(0.48f, 0.12f, -0.2f), V(0.4f, 0.26f, 0.38f), 0.3f, floor: 0);
                Boulder(light, rng, V(0.1f, 0.1f, 0.55f), V(0.32f, 0.2f, 0.3f), 0.3f, floor: 0);
                Crystals(V(0, 0.4f, 0), V(0.2f, 1, 0.2f), 0.7f, 2);
                break;
        }
    }
}
