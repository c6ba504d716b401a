/*
 * Checks the draw list that the UI system produces for particles in canvases and for canvases
 * standing in the world. A test builds objects through the fixture, calls Refresh, and reads the
 * list as units, one for each canvas drawn, with the commands of each unit in that canvas's own
 * coordinates. Refresh has to come between a change and the reading, as the list is updated there.
 * The later tests also switch on CheckCopies and use the counters of built, copied and differing
 * units to show that reusing a unit gives the same result as building it.
 */
using System.Numerics;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

/// <summary>What the UI hands the renderer for particles inside canvases and for world-space canvases.</summary>
public class UiCanvasDrawingTests
{
    // A 540 × 960 window under the 1080 × 1920 reference: half a pixel per canvas unit.
    private readonly UiFixture _f = new(540, 960);

    /// <summary>
    /// A full-size canvas nested under parent. OverrideSorting lets it sort by its own order, so
    /// the forms in a test can be stacked whatever order they were created in.
    /// </summary>
    private static Canvas FormCanvas(string name, Component parent, int sortingOrder)
    {
        var rt = UiFixture.Stretch(name, parent);
        var c = rt.SceneObject.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A one-shot burst of coins on a rectangle of a form, as the main screen's reward burst.</summary>
    private static ParticleSystem Burst(Component parent, float x, float y, ParticleSimulationSpace space = ParticleSimulationSpace.Local, float speed = 0)
    {
        var rt = UiFixture.Box("Burst", parent, x, y, 10, 10);
        var o = rt.SceneObject;
        // Kept inactive while it is being set up, so that the component does not wake with half of
        // its settings.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        // With no steady emission, the burst at time 0 is the one source of particles, and its
        // count equals MaxParticles: exactly twelve, or none once they have died.
        ps.RateOverTime = 0;
        ps.StartLifetime = 1f;
        ps.StartSpeed = speed;
        ps.StartSize = 44;
        // Without spread the particles all fly the same way, so one particle's position can stand
        // for the whole burst.
        ps.SpreadAngle = 0;
        ps.MaxParticles = 12;
        ps.SimulationSpace = space;
        ps.Bursts.Add(new ParticleBurst { Time = 0, Count = 12 });
        o.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Collects the particle commands of one canvas in draw order. The result is empty when the
    /// canvas has no unit in the list or no live particles.
    /// </summary>
    private static List<UiDrawCommand> ParticleQuads(UiDrawList list, Canvas canvas)
    {
        var found = new List<UiDrawCommand>();
        for (int u = 0; u < list.UnitCount; u++)
        {
            if (list.UnitInDrawOrder(u).Canvas != canvas) continue;
            foreach (var c in list.CommandsOfUnit(u))
                if (c.TextureKind == UiTextureKind.Particle) found.Add(c);
        }
        return found;
    }

    /// <summary>
    /// P0 and P2 are opposite corners of the quad, so their midpoint is its centre and their
    /// difference its size.
    /// </summary>
    private static Vector2 Centre(in UiDrawCommand c) => (c.P0 + c.P2) / 2;

    [Fact]
    public void ParticlesInACanvasDrawWithItInCanvasUnitsAndNotInTheWorld()
    {
        var root = _f.Canvas("UIRoot");
        var below = FormCanvas("Below", root, 1000);
        // This image and the one in Above give the neighbouring canvases something to draw, so
        // that their places in the order can be compared.
        UiFixture.ImageBox("Back", below, 0, 0, 1080, 1920);
        var form = FormCanvas("MainUI", root, 1100);
        var above = FormCanvas("Above", root, 1200);
        UiFixture.ImageBox("Front", above, 0, 0, 100, 100);
        var coins = Burst(form, 100, 200);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // A particle system outside any canvas, for contrast: its five particles must appear in
        // the 3D draw list and the twelve coins must not.
        var spark = new SceneObject("Spark");
        spark.SetActive(false);
        var worldSystem = spark.AddComponent<ParticleSystem>();
        worldSystem.Bursts.Add(new ParticleBurst { Time = 0, Count = 5 });
        worldSystem.RateOverTime = 0;
        worldSystem.Loop = false;
        spark.SetActive(true);

        // No frame runs between Play and Refresh, so the burst at time 0 has to exist as soon as
        // Play returns.
        coins.Play();
        _f.Ui.Refresh();
        var list = _f.Ui.DrawList;
        var quads = ParticleQuads(list, form);
        Assert.Equal(12, quads.Count);
        foreach (var q in quads)
        {
            // (100, 200) from the centre of the 1080 × 1920 space is (270 + 50, 480 + 100) on the
            // screen; 44 canvas units are 22 pixels.
            UiFixture.AssertNear(new Vector2(320, 580), Centre(q));
            UiFixture.AssertNear(new Vector2(22, 22), q.P2 - q.P0);
        }
        // Reads the canvas names in draw order. Below, MainUI and Above have sorting orders 1000,
        // 1100 and 1200 and must come out in that sequence.
        var order = Enumerable.Range(0, list.UnitCount).Select(u => list.UnitInDrawOrder(u).Canvas.SceneObject.Name).ToList();
        Assert.True(order.IndexOf("Below") < order.IndexOf("MainUI") && order.IndexOf("MainUI") < order.IndexOf("Above"), string.Join(", ", order));

        var draw = new DrawList();
        draw.Build(RenderRegistry.Of(_f.World), camera.CullingMask, CameraMatrices.View(camera) * CameraMatrices.Projection(camera, 540f / 960f));
        // Five and not seventeen: the coins belong to the UI list and would otherwise be drawn
        // twice.
        Assert.Equal(5, draw.ParticleCount);
        Assert.All(draw.Particles.ToArray(), p => Assert.Equal(Vector3.Zero, p.Centre));
    }

    [Fact]
    public void ParticlesOfACanvasAreRedrawnAsTheyMoveAndGoneWhenTheyDie()
    {
        var root = _f.Canvas("UIRoot");
        var form = FormCanvas("MainUI", root, 1100);
        // The speed is in canvas units a second, of which the 540-pixel window shows two to a
        // pixel.
        var coins = Burst(form, 0, 0, speed: 120);
        _f.Ui.Refresh();
        coins.Play();
        _f.Frame(30);
        _f.Ui.Refresh();
        // About half a second at 120 canvas units a second straight up: near 60 units, 30 pixels.
        var quads = ParticleQuads(_f.Ui.DrawList, form);
        Assert.Equal(12, quads.Count);
        Assert.InRange(coins.Positions[0].Y, 55, 61);
        // The expected point is computed from the particle's actual position, so it does not
        // depend on how the frames split the time: a y of 60 units would lie at 480 + 30 = 510.
        UiFixture.AssertNear(new Vector2(270, 480 + coins.Positions[0].Y / 2), Centre(quads[0]));

        // Seventy frames in all are more than the lifetime of one second, so the whole burst has
        // died.
        _f.Frame(40);
        _f.Ui.Refresh();
        Assert.Empty(ParticleQuads(_f.Ui.DrawList, form));
        // Taken after the canvas has been redrawn without particles. From here on nothing changes,
        // so further frames must not cause a rebuild.
        int rebuilds = _f.Ui.RebuildCount;
        _f.Frame(3);
        _f.Ui.Refresh();
        Assert.Equal(rebuilds, _f.Ui.RebuildCount);
    }

    [Fact]
    public void WorldSimulationInACanvasLivesInTheRootCanvasSpace()
    {
        var root = _f.Canvas("UIRoot");
        var form = FormCanvas("MainUI", root, 1100);
        var target = UiFixture.Box("Cash", form, -300, 800, 200, 60);
        var world = Burst(form, 100, 200, ParticleSimulationSpace.World, speed: 260);
        // Same place and speed as the other burst; the simulation space is the single difference
        // between the two.
        var local = Burst(form, 100, 200, ParticleSimulationSpace.Local, speed: 260);
        _f.Ui.Refresh();
        world.Play();
        local.Play();

        // World simulation inside a canvas counts in units of the root canvas, so the particle
        // starts at the emitter's (100, 200), while the local one starts at its emitter's origin.
        VectorAssert.Near(new Vector3(100, 200, 0), world.Positions[0], 1e-3f);
        VectorAssert.Near(new Vector3(0, 260, 0), world.Velocities[0], 1e-3f);
        VectorAssert.Near(Vector3.Zero, local.Positions[0], 1e-3f);
        // A flight to the counter compares the particles with the target in their own space.
        VectorAssert.Near(new Vector3(-300, 800, 0), world.WorldToSimulationSpace(target.Transform.Position), 1e-2f);
        // Seen from the emitter at (100, 200), the target at (-300, 800) lies at (-400, 600).
        VectorAssert.Near(new Vector3(-400, 600, 0), local.WorldToSimulationSpace(target.Transform.Position), 1e-2f);

        // Moving the emitter leaves world-simulated particles where they are on the canvas.
        world.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-200, 0);
        _f.Ui.Refresh();
        var centres = ParticleQuads(_f.Ui.DrawList, form).Select(c => Centre(c)).ToList();
        // Twelve quads from each of the two systems, both of which sit on this form.
        Assert.Equal(24, centres.Count);
        // The form moved 200 units, or 100 pixels, to the left. The local burst went along to x =
        // 220, and the world-simulated one must still be at 320.
        Assert.Equal(12, centres.Count(c => Vector2.Distance(c, new Vector2(320, 580)) < 0.01f));
    }

    /// <summary>
    /// The canvas is turned 90 degrees about x, so its y axis runs along world z and the sign lies
    /// flat. At a scale of 0.006, 150 canvas units are 0.9 m.
    /// </summary>
    private const string PaySpot = """
    {
      "name": "PaySpot", "position": [3, 0, 5],
      "children": [
        { "name": "TipsCanvas", "position": [0, 0.06, 0], "rotation": [90, 0, 0], "scale": 0.006,
          "components": [ { "type": "RectTransform", "SizeDelta": [320, 320] }, { "type": "Canvas", "RenderMode": "WorldSpace" } ],
          "children": [ { "name": "Bg", "components": [ { "type": "RectTransform", "AnchoredPosition": [0, 50], "SizeDelta": [300, 200] }, { "type": "Image" } ] } ] }
      ]
    }
    """;

    [Fact]
    public void WorldCanvasesKeepTheirPlaceAndAreListedInTheirOwnPlaneForThe3DPass()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3, 8, -4);
        camera.Transform.EulerAngles = new Vector3(50, 0, 0);
        var loader = new ObjectFileLoader(_f.World, AssetStore.Locate());
        _f.World.AddToScene(_f.World.Scenes[0], loader.BuildFromText(PaySpot, "payspot.json"));
        var sign = _f.World.FindByPath("PaySpot/TipsCanvas")!;
        _f.Ui.Refresh();

        // The sign lies just above the spot's floor, where the map put it.
        VectorAssert.Near(new Vector3(0, 0.06f, 0), sign.Transform.LocalPosition, 1e-6f);
        var list = _f.Ui.DrawList;
        var unit = list.UnitInDrawOrder(0);
        Assert.True(unit.WorldSpace);
        // Bg is 300 by 200 with its centre at (0, 50), so its corners run from (-150, -50) to
        // (150, 150).
        var bg = Assert.Single(list.CommandsOfUnit(0).ToArray());
        // Corners in canvas units, and through the unit's matrix in the world, lying flat.
        UiFixture.AssertNear(new Vector2(-150, -50), bg.P0);
        UiFixture.AssertNear(new Vector2(150, 150), bg.P2);
        // For the first corner, -150 * 0.006 = -0.9 goes to x and -50 * 0.006 = -0.3 goes to z,
        // both added to the spot's place at (3, 0, 5).
        VectorAssert.Near(new Vector3(3 - 0.9f, 0.06f, 5 - 0.3f), Vector3.Transform(new Vector3(bg.P0, 0), unit.CanvasToWorld), 1e-4f);
        VectorAssert.Near(new Vector3(3 + 0.9f, 0.06f, 5 + 0.9f), Vector3.Transform(new Vector3(bg.P2, 0), unit.CanvasToWorld), 1e-4f);

        // The camera's moves are the 3D pass's business: the list is not rebuilt for them.
        int rebuilds = _f.Ui.RebuildCount;
        camera.Transform.Position += new Vector3(1, 0, 1);
        _f.Ui.Refresh();
        Assert.Equal(rebuilds, _f.Ui.RebuildCount);

        // Placed by code, it stays where code puts it.
        sign.Transform.Position = new Vector3(-2, 1, 0);
        // The list fetched earlier is read again after this call, so the UI system has to go on
        // filling the same list object.
        _f.Ui.Refresh();
        VectorAssert.Near(new Vector3(-2, 1, 0), sign.Transform.Position, 1e-5f);
        VectorAssert.Near(new Vector3(-2 - 0.9f, 1, -0.3f), Vector3.Transform(new Vector3(list.CommandsOfUnit(0)[0].P0, 0), list.UnitInDrawOrder(0).CanvasToWorld), 1e-4f);
    }

    [Fact]
    public void ACanvasNestedInAWorldCanvasDrawsInItsOwnPlane()
    {
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().Transform.Position = new Vector3(0, 5, -10);
        // The root canvas keeps its default placement, so its plane differs clearly from that of
        // the turned canvas beneath it.
        var hudRoot = new SceneObject("HUDRoot");
        hudRoot.AddComponent<RectTransform>();
        hudRoot.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        // A head-up display turned to the camera, not to its root.
        var hud = UiFixture.Box("PlayerCanvas", hudRoot.GetComponent<RectTransform>()!, 0, 0, 100, 50);
        hud.SceneObject.AddComponent<Canvas>();
        hud.Transform.Position = new Vector3(1, 2, 3);
        hud.Transform.EulerAngles = new Vector3(30, 45, 0);
        hud.Transform.LocalScale = new Vector3(0.01f);
        UiFixture.ImageBox("Bar", hud, 0, 0, 100, 50);
        _f.Ui.Refresh();

        var list = _f.Ui.DrawList;
        // Searches by object because the root canvas may have a unit of its own and the index
        // depends on the draw order.
        var unit = Enumerable.Range(0, list.UnitCount).Single(u => list.UnitInDrawOrder(u).Canvas.SceneObject == hud.SceneObject);
        var bar = Assert.Single(list.CommandsOfUnit(unit).ToArray());
        Span<Vector3> corners = stackalloc Vector3[4];
        // The first child is the bar. Its corners come from the transforms alone, which makes them
        // an independent check on the draw list.
        hud.SceneObject.Transform.ChildList[0].SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var toWorld = list.UnitInDrawOrder(unit).CanvasToWorld;
        // Corners 0 and 2 are opposite each other, as P0 and P2 are. If the unit carried the
        // root's matrix, the turn and the scale of 0.01 would be missing and both points would be
        // far off.
        VectorAssert.Near(corners[0], Vector3.Transform(new Vector3(bar.P0, 0), toWorld), 1e-4f);
        VectorAssert.Near(corners[2], Vector3.Transform(new Vector3(bar.P2, 0), toWorld), 1e-4f);
    }
    [Fact]
    public void AChangeBuildsOnlyTheCanvasesThatHoldItAndEveryCopiedCanvasIsWhatBuildingItGives()
    {
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().Transform.Position = new Vector3(0, 5, -10);
        var screen = _f.Canvas("Screen");
        var form = FormCanvas("Form", screen, 5);
        UiFixture.ImageBox("Panel", form, 0, 0, 300, 200);
        var title = UiFixture.Box("Title", form, 0, 50, 300, 40).SceneObject.AddComponent<Label>();
        title.Text = "Cash";
        var icon = UiFixture.ImageBox("Icon", form, -100, 0, 40, 40);
        var hudRoot = new SceneObject("HUDRoot");
        hudRoot.AddComponent<RectTransform>();
        hudRoot.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        // Makes a small canvas of its own under the world-space root and returns its bar. Callers
        // reach the canvas through the bar's parent transform.
        Image Hud(string name, float x)
        {
            var hud = UiFixture.Box(name, hudRoot.GetComponent<RectTransform>()!, 0, 0, 100, 20);
            hud.SceneObject.AddComponent<Canvas>();
            hud.Transform.Position = new Vector3(x, 2, 0);
            hud.Transform.LocalScale = new Vector3(0.01f);
            var bar = UiFixture.ImageBox("Bar", hud, 0, 0, 100, 20);
            // A filled image makes the drawn width follow FillAmount, so a change to it has to
            // show in the commands.
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            return bar;
        }
        var a = Hud("HudA", -2);
        var b = Hud("HudB", 2);
        var ui = _f.Ui;
        // Switched on before the first Refresh, so that units which are copied are also compared
        // with a fresh build; differences land in CopiesThatDiffered and FirstDifference.
        ui.CheckCopies = true;
        ui.Refresh();
        // The five are Screen, Form, HUDRoot, HudA and HudB.
        Assert.Equal(5, ui.DrawList.UnitCount);

        // What changed, and how many units it builds: the canvas holding it and those above it.
        var cases = new (string What, Action Change, int Built)[]
        {
            ("a bar fills", () => a.FillAmount = 0.25f, 2),
            ("a title's words", () => title.Text = "Gold", 2),
            // A world-space canvas moved whole draws the same in its plane: only the root above it is built.
            ("a HUD moves with its owner", () => b.Transform.Parent!.Position += new Vector3(0.5f, 0, 0), 1),
            ("a HUD turns to the camera", () => b.Transform.Parent!.EulerAngles = new Vector3(20, 30, 0), 2),
            ("an icon is hidden", () => icon.SceneObject.SetActive(false), 2),
            ("an icon shows again", () => icon.SceneObject.SetActive(true), 2),
            ("two bars fill", () => { a.FillAmount = 0.5f; b.FillAmount = 0.75f; }, 3),
            ("the form fades", () => form.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f, 5),
            ("nothing", () => { }, 0),
        };
        // The cases run in order on the same scene, so each starts from what the one before left:
        // the icon must be hidden before it can show again. A filling bar builds its HUD and
        // HUDRoot, which makes 2; two bars build both HUDs and the shared root once, which makes
        // 3.
        foreach (var (what, change, built) in cases)
        {
            // The counters run on from one Refresh to the next, so each case is judged by the
            // difference.
            int before = ui.UnitsBuilt, copied = ui.UnitsCopied;
            change();
            ui.Refresh();
            Assert.True(built == ui.UnitsBuilt - before, $"{what}: built {ui.UnitsBuilt - before} units, not {built}");
            // Units that are not built must be copied: with 2 built, 3 are copied. At 0 there is
            // nothing to update and at 5 nothing left to copy, so those two cases are not checked
            // here.
            if (built is > 0 and < 5) Assert.True(5 - built == ui.UnitsCopied - copied, $"{what}: copied {ui.UnitsCopied - copied} units");
            Assert.True(ui.CopiesThatDiffered == 0, $"{what}: {ui.FirstDifference}");
        }
        int hudB = Enumerable.Range(0, ui.DrawList.UnitCount).Single(u => ui.DrawList.UnitInDrawOrder(u).Canvas.SceneObject.Name == "HudB");
        var fill = ui.DrawList.CommandsOfUnit(hudB).ToArray();
        // The last fill set on this bar was 0.75, and three quarters of its 100 units is 75.
        Assert.Equal(75f, Assert.Single(fill).P2.X - fill[0].P0.X, 0.01f);
        // The copied unit stands where its canvas stands now.
        VectorAssert.Near(b.Transform.Parent!.Position, ui.DrawList.UnitInDrawOrder(hudB).CanvasToWorld.Translation, 1e-5f);
    }

    [Fact]
    public void ATextShrunkToAlmostNothingFarOutInTheWorldIsSizedAlikeWhereverItsCanvasStands()
    {
        // A floating word at the end of its fade, far from the origin: the canvas a hundredth of
        // a metre to the unit, the word's group a thousandth of that.
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().Transform.Position = new Vector3(58, 5, -10);
        var root = new SceneObject("FloatingTextRoot");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var word = UiFixture.Box("WordCanvas", root.GetComponent<RectTransform>()!, 0, 0, 180, 60);
        // Makes the word a canvas inside the root canvas, so it has its own unit and can be copied
        // when it moves.
        word.SceneObject.AddComponent<Canvas>();
        word.Transform.Position = new Vector3(58.609245f, 2.0227294f, -3.8046257f);
        word.Transform.EulerAngles = new Vector3(35, 10, 0);
        word.Transform.LocalScale = new Vector3(0.01f);
        var bg = UiFixture.Box("Bg", word, 0, 54, 180, 60);
        // The shrinking happens inside the canvas, between it and the label, so it has to show in
        // the font size the canvas draws with.
        bg.Transform.LocalScale = new Vector3(0.001f, 0.001f, 1);
        var label = UiFixture.Stretch("hurt", bg).SceneObject.AddComponent<Label>();
        label.Text = "+12";
        label.FontSize = 38;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var ui = _f.Ui;
        ui.CheckCopies = true;
        ui.Refresh();
        var list = ui.DrawList;
        // Looks the unit up again at each call, since its index belongs to the current draw order.
        // Single also makes sure that the canvas draws exactly one text.
        float Size() => list.CommandsOfUnit(Enumerable.Range(0, list.UnitCount).Single(u => list.UnitInDrawOrder(u).Canvas.SceneObject == word.SceneObject)).ToArray()
            .Single(c => c.Kind == UiDrawKind.Text).FontSize;
        // The group's scale of 0.001 counts, giving 0.038. The canvas's own 0.01 does not, because
        // sizes are in canvas units.
        Assert.Equal(38 * 0.001f, Size(), 1e-5f);
        // Following its target the word is copied at each new place, and must be what building it there gives.
        for (int i = 1; i <= 40; i++)
        {
            word.Transform.Position += new Vector3(0.013f, 0.0071f, -0.0093f);
            ui.Refresh();
            Assert.True(ui.CopiesThatDiffered == 0, $"step {i}: {ui.FirstDifference}");
        }
        // After forty moves the size must not have drifted, even though it is tiny beside
        // coordinates near 58.
        Assert.Equal(38 * 0.001f, Size(), 1e-5f);
    }

    [Fact]
    public void ASignShrunkToAlmostNothingKeepsItsRoundedCornersAndItsWordsWhereverItStands()
    {
        // A pay spot's sign in the world with its plate a canvas of its own, the sign shrunk to a
        // thousandth (as it pops in or out): the plate's corners are as round and its words as large
        // in its plane as ever.
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().Transform.Position = new Vector3(20, 5, -10);
        var tips = new SceneObject("TipsCanvas");
        tips.AddComponent<RectTransform>().SizeDelta = new Vector2(320, 320);
        tips.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        tips.Transform.Position = new Vector3(20, 0.1f, -7);
        tips.Transform.EulerAngles = new Vector3(50, 0, 0);
        tips.Transform.LocalScale = new Vector3(0.0075f);
        var bg = UiFixture.Box("Bg", tips.GetComponent<RectTransform>()!, 0, 0, 320, 320);
        // Here the shrinking lies above the plate's canvas and not inside it, so it belongs to the
        // plate's place in the world and must leave sizes in its plane alone.
        bg.Transform.LocalScale = new Vector3(0.001f, 0.001f, 1);
        var plate = UiFixture.Rect("DecBg", bg, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 168), new Vector2(780, 124), new Vector2(0.5f, 0));
        plate.SceneObject.AddComponent<Canvas>();
        // Half of the plate's height of 124, so its ends are full half circles and a reduced
        // radius would be noticed.
        plate.SceneObject.AddComponent<Image>().CornerRadius = 62;
        var words = UiFixture.Stretch("DecText", plate).SceneObject.AddComponent<Label>();
        words.Text = "Claim the big fish";
        words.FontSize = 84;
        words.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var ui = _f.Ui;
        ui.CheckCopies = true;
        // The first pass builds the units, and the later ones move the sign and may copy them, so
        // both ways of producing a unit meet the same expectations.
        for (int i = 0; i <= 20; i++)
        {
            tips.Transform.Position += new Vector3(0.37f, 0, 0.21f);
            ui.Refresh();
            Assert.True(ui.CopiesThatDiffered == 0, $"step {i}: {ui.FirstDifference}");
            var list = ui.DrawList;
            int unit = Enumerable.Range(0, list.UnitCount).Single(u => list.UnitInDrawOrder(u).Canvas.SceneObject == plate.SceneObject);
            var drawn = list.CommandsOfUnit(unit).ToArray();
            // The plate has to come before its words, or it would cover them.
            Assert.Equal([UiDrawKind.RoundedRect, UiDrawKind.Text], drawn.Select(c => c.Kind));
            // Full sizes of 62 and 84, not a thousandth of them: the plate is a canvas itself and
            // is measured in its own units.
            Assert.Equal(62f, drawn[0].CornerRadius, 0.01f);
            Assert.Equal(84f, drawn[1].FontSize, 0.01f);
        }
    }
}
