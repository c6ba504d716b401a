/*
 * Copies the shipped templates into a world made for the test and compares the copies with what
 * the lists below and the data rows ask for: names, child paths, components, animator states, clip
 * lengths and measured heights. Most tests create a Rig, spawn templates by their "folder/name"
 * entry, record what is wrong in a Problems list and call AssertNone last, so one run can report
 * many templates. Plain Assert calls between them end the test at once. Some tests run frames or
 * start a clip before they measure, because poses and clip lengths depend on the state being
 * played.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Navigation;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>
/// Checks the shipped object templates: each one the preload or a row asks for loads, copies into a
/// world under its file's name and carries the children, components and animator states the code
/// looks up by name. Each failure names the template and what is missing.
/// </summary>
public sealed class TemplateTests(DataSet data) : IClassFixture<DataSet>
{
    /// <summary>
    /// Joined with an entry and the extension to make a store key, and with the store's root
    /// directory to make a path on disk.
    /// </summary>
    private const string Folder = AssetUtility.TemplateFolder;

    /// <summary>Every template the game pools: the fixed preloads and the row-driven ones, as "folder/name".</summary>
    private static IEnumerable<string> AllPooled() =>
        ProcedurePreload.Preloads.Select(n => "Preload/" + n).Concat(DataSetTemplates.All).Distinct();

    /// <summary>
    /// "Characters/Staff_Cook" gives "Staff_Cook". An entry without a slash comes back whole, since
    /// LastIndexOf gives -1 and the cut then starts at 0.
    /// </summary>
    private static string NameOf(string entry) => entry[(entry.LastIndexOf('/') + 1)..];

    /// <summary>A world of its own with the real asset store; templates are copied into its first scene.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world exists and is current
        /// by the time the loader is built on it.
        /// </summary>
        public readonly World World = new World().MakeCurrent();
        public readonly ObjectFileLoader Loader;

        public Rig() => Loader = new ObjectFileLoader(World, AssetStore.Locate());

        /// <summary>
        /// Loads the template and places a copy of it in this rig's world. Each call makes another
        /// copy, so tests that look at one object several times keep the result.
        /// </summary>
        public SceneObject Spawn(string entry) => World.Instantiate(Loader.LoadTemplate(Folder + entry + AssetUtility.TemplateExtension));

        /// <summary>
        /// Steps the world at 30 frames a second: 6 frames are 0.2 seconds and 90 frames are 3
        /// seconds.
        /// </summary>
        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) World.RunFrame(1f / 30f);
        }
    }

    /// <summary>
    /// Spawns the pooled templates side by side in one world, lets them run together, and only then
    /// judges each copy and the messages logged meanwhile.
    /// </summary>
    [Fact]
    public void EveryPooledTemplateLoadsAndCopiesUnderItsFileNameWithoutComplaint()
    {
        var rig = new Rig();
        var p = new Problems();
        // Added before the first spawn so that messages from loading are caught as well as those
        // from running. The finally block takes it out again even if a spawn throws, so later
        // tests do not write into it.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var copies = new List<(string Entry, SceneObject Copy)>();
        try
        {
            foreach (var entry in AllPooled())
            {
                // A template that does not load is noted and the loop goes on to the next. Only
                // this exception type is handled; another one ends the test.
                try { copies.Add((entry, rig.Spawn(entry))); }
                catch (ObjectFileException e) { p.Add(entry, 0, "does not load: " + e.Message); }
            }
            // Long enough for one-shot effects to end and clips to wrap.
            rig.Run(90);
        }
        finally { Log.RemoveSink(log); }

        foreach (var (entry, copy) in copies)
        {
            // Log messages are matched to a template by this name with a quote before it and a
            // slash or quote after it. The closing character matters: 'Fish_Effect' must not
            // collect the messages of 'Fish_Effect02'.
            string name = NameOf(entry);
            p.Check(copy.Name == name, entry, 0, $"the root is named '{copy.Name}'; pools return objects by the root's name");
            // A template that destroys or switches off its own root within those three seconds
            // fails here.
            p.Check(copy.IsAlive() && copy.ActiveInHierarchy, entry, 0, "the copy is not alive and active after 90 frames");
            // Warnings and errors name the object path ("animator on 'Thief/Model': ...").
            foreach (var e in log.Entries)
                if (e.Level >= LogLevel.Warning && (e.Text.Contains("'" + name + "/", StringComparison.Ordinal) || e.Text.Contains("'" + name + "'", StringComparison.Ordinal)))
                    p.Add(entry, 0, $"logged {e.Level}: {e.Text}");
        }
        p.AssertNone();
    }

    /// <summary>
    /// Top-level folders whose files must each be asked for by a preload name or a row. A new
    /// folder of pooled templates has to be added here, or its files are skipped.
    /// </summary>
    private static readonly HashSet<string> PooledFolders = ["Preload", "Items", "Characters", "Weapon", "Stone", "SkillEffect"];

    /// <summary>
    /// Compares the files on disk with the pooled entries in both directions, and makes sure that
    /// no two pooled files share a name.
    /// </summary>
    [Fact]
    public void EveryTemplateFileIsPooledAndNamesAreUniqueAcrossFolders()
    {
        var store = AssetStore.Locate();
        var root = Path.Combine(store.RootDirectory, Folder);
        // Compared by exact case, so an entry that differs from its file only in case is reported
        // even where the file system would accept it.
        var pooled = new HashSet<string>(AllPooled(), StringComparer.Ordinal);
        var p = new Problems();
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*" + AssetUtility.TemplateExtension, SearchOption.AllDirectories))
        {
            // Turns a path on disk into the form of an entry: "Preload\Ufo.json" becomes
            // "Preload/Ufo".
            var entry = Path.GetRelativePath(root, file).Replace('\\', '/')[..^AssetUtility.TemplateExtension.Length];
            // Other sub-folders (shared parts, map decor) hold pieces that files place; no pool loads them.
            int slash = entry.IndexOf('/');
            // A file directly in the template folder has no slash and is not skipped, so it too
            // must be a pooled entry.
            if (slash >= 0 && !PooledFolders.Contains(entry[..slash])) continue;
            p.Check(pooled.Contains(entry), entry, 0, "no preload name or row asks for this file");
            var name = NameOf(entry);
            // The first file found keeps the name and a later one is reported against it, for
            // example "Items/X" after "Preload/X".
            if (byName.TryGetValue(name, out var other)) p.Add(entry, 0, $"shares its name with {other}; one pool per name");
            else byName[name] = entry;
        }
        // The other direction: an entry that a preload or row asks for but that has no file.
        foreach (var entry in pooled)
            p.Check(store.Exists(Folder + entry + AssetUtility.TemplateExtension), entry, 0, "the file is missing");
        p.AssertNone();
    }

    // Paths below the root that the code finds by name, with what must sit there.
    private static readonly (string Template, string Path, Type? Component)[] RequiredParts =
    [
        ("TradeArea", "", typeof(TradeArea)),
        ("TradeArea", "", typeof(BoxCollider)),
        ("TradeArea", "TipsCanvas", typeof(Canvas)),
        ("TradeArea", "TipsCanvas/Bg/ProgressImage", typeof(Image)),
        ("TradeArea", "TipsCanvas/Bg/NotEnoughImage", typeof(Image)),
        ("TradeArea", "TipsCanvas/Bg/IconImage", typeof(Image)),
        ("TradeArea", "TipsCanvas/Bg/DecBg/DecText", typeof(Label)),
        ("TradeArea", "TipsCanvas/Bg/CurrencyContent", typeof(LayoutGroup)),
        ("TradeArea", "TipsCanvas/Bg/CurrencyContent/Item/CashImage", typeof(Image)),
        ("TradeArea", "TipsCanvas/Bg/CurrencyContent/Item/CashText", typeof(Label)),
        ("TradeArea", "TipsCanvas/Bg/CurrencyContent/VideoItem/CashText", typeof(Label)),
        ("TradeArea", "TipsCanvas/Bg/CurrencyContent/FreeItem/CashText", typeof(Label)),
        ("Grasshopper", "", typeof(Collider)),
        ("Grasshopper", "Model/1", null),
        ("Grasshopper", "Model/2", null),
        ("Grasshopper", "Model/3", null),
        ("PlayerCanvas", "work", typeof(CanvasGroup)),
        ("PlayerCanvas", "work/workIcon", typeof(Image)),
        ("PlayerCanvas", "work/Img_Charged", typeof(Image)),
        ("NpcCanvas", "work", typeof(CanvasGroup)),
        ("NpcCanvas", "work/workIcon", typeof(Image)),
        ("NpcCanvas", "work/Img_Charged", typeof(Image)),
        ("CapacityCanvas", "content", typeof(CanvasGroup)),
        ("CapacityCanvas", "content/capacity", typeof(Label)),
        ("WordCanvas", "", typeof(Animator)),
        ("WordCanvas", "Bg", typeof(CanvasGroup)),
        ("WordCanvas", "Bg/hurt", typeof(Label)),
        ("WineMakingCanvas", "needRes", null),
        ("WineMakingCanvas", "gotWine", null),
        ("WineMakingCanvas", "time", null),
        ("WineMakingCanvas", "time/Text", typeof(Label)),
        ("WineMakingCanvas", "needRes/content", typeof(LayoutGroup)),
        ("WineMakingCanvas", "needRes/item/icon", typeof(Image)),
        ("WineMakingCanvas", "needRes/item/Text", typeof(Label)),
        ("Catch", "", typeof(Collider)),
        ("CatchLocust", "", typeof(Collider)),
        ("GotMoney", "", typeof(ParticleEmmitEffect)),
        ("GotMoney", "", typeof(ParticleSystem)),
        ("GotMineral", "", typeof(ParticleEmmitEffect)),
        ("GotMineral", "", typeof(ParticleSystem)),
        ("GotMoney_Dance", "", typeof(ParticleEmmitEffect)),
        ("GotMoney_Dance", "", typeof(ParticleSystem)),
        ("LevelUp_Characters", "Sprite1", typeof(MeshRenderer)),
        ("LevelUp_Characters", "Sprite3", typeof(MeshRenderer)),
        ("Building_LevelUp", "Sprite1", typeof(MeshRenderer)),
        ("Building_LevelUp", "Sprite3", typeof(MeshRenderer)),
        ("Fish_Effect", "yu", typeof(Animator)),
        ("Fish_Effect02", "yu", typeof(Animator)),
        ("Ufo", "Meat", typeof(Animator)),
        ("CashStack", "MoneyBalloon/MoneyBalloon", null),
        ("CashStack", "MoneyBalloon/MoneyBalloon_01", null),
        ("CashStack", "MoneyBalloon/MoneyBalloon_02", null),
        ("CashStack", "Trigger", typeof(Collider)),
        ("CashStack", "CashStack/Slot01", null),
        ("CashStack", "SimpleTradeArea", typeof(SimpleTradeArea)),
        ("CashStack", "SimpleTradeArea/TipsCanvas/Normal/NameBg/Name", typeof(Label)),
        ("CashStack", "SimpleTradeArea/TipsCanvas/Normal/MoneyCach", typeof(Label)),
        ("CashStack", "SimpleTradeArea/TipsCanvas/Normal/Video/txt", typeof(Label)),
        ("CashStack", "SimpleTradeArea/TipsCanvas/Normal/ProgressImage", typeof(Image)),
        ("CashStack", "SimpleTradeArea/TipsCanvas/Normal/NotEnoughImage", typeof(Image)),
        ("Meteor", "Meteor", typeof(Animator)),
        ("Meteor", "Meteor/node", null),
        ("MoneyBag", "Trigger", typeof(Collider)),
        ("MoneyBag", "FallMeteoriteTipsNode/Canvas/Content/Text", typeof(Label)),
        ("Chest", "Trigger", typeof(Collider)),
        ("Chest", "FallMeteoriteTipsNode/Canvas/Content/Text", typeof(Label)),
        ("UIFormTrigger", "", typeof(UIFormTrigger)),
        ("UIFormTrigger", "", typeof(Collider)),
        ("MoveLineRender", "", typeof(MoveLineRender)),
        ("MoveLineRender", "", typeof(LineRenderer)),
        ("Happy", "", typeof(EmotionEntity)),
        ("Angry", "", typeof(EmotionEntity)),
        ("Agitate", "", typeof(EmotionEntity)),
        ("Delicious", "", typeof(EmotionEntity)),
        ("Liuhan", "", typeof(EmotionEntity)),
    ];

    // Animator states the code plays, on the animator found at the path.
    private static readonly (string Template, string Path, string[] States)[] RequiredStates =
    [
        ("CoconutChickenCanvas", "", ["CoconutChickenCanvas"]),
        ("WordCanvas", "", ["WordCanvas"]),
        ("LevelUp_Characters", "", ["LevelUp_Characters0", "LevelUp_Characters1", "LevelUp_Characters2"]),
        ("Building_LevelUp", "", ["Building_LevelUp0", "Building_LevelUp1", "Building_LevelUp2"]),
        ("Fish_Effect", "yu", ["yu"]),
        ("Fish_Effect02", "yu", ["yu"]),
        ("Ufo", "Meat", ["UFO_Meat_nomal", "UFO_Meat"]),
        ("Meteor", "Meteor", ["Meteor"]),
        ("Dancing_Effect", "", ["Dancing_Effect_perfect", "Dancing_Effect_good", "Dancing_Effect_fault"]),
        ("Happy", "", ["Biaoqing"]), ("Angry", "", ["Biaoqing"]), ("Agitate", "", ["Biaoqing"]),
        ("Delicious", "", ["Biaoqing"]), ("Liuhan", "", ["Biaoqing"]),
        ("UIFormTrigger", "biaoshi", ["biaoshi_Grow", "biaoshi_Narrow"]),
    ];

    /// <summary>
    /// Walks the two tables above over the fixed preloads, then checks settings that the tables
    /// cannot express, such as image types, trigger flags and references between components.
    /// </summary>
    [Fact]
    public void FixedPreloadsCarryThePartsAndStatesTheCodeLooksUp()
    {
        var rig = new Rig();
        var p = new Problems();
        var copies = new Dictionary<string, SceneObject>();
        // Spawns a preload on first use and hands out the same copy afterwards, so the many
        // "TradeArea" rows share one object.
        SceneObject Copy(string name) => copies.TryGetValue(name, out var c) ? c : copies[name] = rig.Spawn("Preload/" + name);

        foreach (var (template, path, component) in RequiredParts)
        {
            // An empty path means the root itself; otherwise Find follows the path from the root,
            // child by child.
            var at = path.Length == 0 ? Copy(template).Transform : Copy(template).Transform.Find(path);
            if (at == null) { p.Add(template, 0, $"has no child '{path}'"); continue; }
            // A null component asks only that the child exists.
            if (component != null)
                p.Check(at.SceneObject.GetComponent(component) != null, template, 0, $"'{path}' has no {component.Name}");
        }
        foreach (var (template, path, states) in RequiredStates)
        {
            var at = path.Length == 0 ? Copy(template).Transform : Copy(template).Transform.Find(path);
            // The null-conditional call lets a missing child and a missing animator end in the
            // same report below.
            var animator = at?.SceneObject.GetComponent<Animator>();
            if (animator == null) { p.Add(template, 0, $"has no animator on '{path}'"); continue; }
            foreach (var s in states) p.Check(animator.HasState(s), template, 0, $"the animator on '{path}' has no state '{s}'");
        }

        // The pay spot's sign: a fill ring, and its row templates stay hidden until the spot is set up.
        var tips = Copy("TradeArea").Transform.Find("TipsCanvas/Bg")!;
        Assert.Equal(ImageType.Filled, tips.Find("ProgressImage")!.SceneObject.GetComponent<Image>()!.Type);
        // ActiveSelf is the row's own switch. It is read instead of the state in the hierarchy,
        // which would also be off if a parent were hidden.
        foreach (var row in new[] { "Item", "VideoItem", "FreeItem" })
            p.Check(!tips.Find("CurrencyContent/" + row)!.SceneObject.ActiveSelf, "TradeArea", 0, $"the row template '{row}' is active");
        p.Check(Copy("TradeArea").GetComponent<BoxCollider>()!.IsTrigger, "TradeArea", 0, "the volume is not a trigger");
        p.Check(Copy("PlayerCanvas").Transform.Find("work/Img_Charged")!.SceneObject.GetComponent<Image>()!.Type == ImageType.Filled,
            "PlayerCanvas", 0, "Img_Charged is not a fill image");

        // The stand-on point's fields are set by the template, and the bursts have a first child to switch on.
        var trigger = Copy("UIFormTrigger").GetComponent<UIFormTrigger>()!;
        // These references are set in the template file, so a null here means the file does not
        // fill the field.
        Assert.NotNull(trigger.SignAnimator);
        Assert.NotNull(trigger.NameText);
        Assert.NotNull(trigger.TipCanvas);
        Assert.True(Copy("UIFormTrigger").GetComponent<BoxCollider>()!.IsTrigger);
        foreach (var burst in new[] { "GotMoney", "GotMineral", "GotMoney_Dance" })
        {
            // The child is reached by position and not by name, so only its presence is checked.
            p.Check(Copy(burst).Transform.ChildCount > 0, burst, 0, "has no first child to activate");
            var ps = Copy(burst).GetComponent<ParticleSystem>()!;
            // With PlayOnAwake set, a burst would start as soon as it is spawned, and with a limit
            // of 0 particles it could show nothing.
            p.Check(!ps.PlayOnAwake && ps.MaxParticles > 0, burst, 0, "the coins must wait for Play and have room");
        }
        Assert.Equal(2, Copy("MoveLineRender").GetComponent<LineRenderer>()!.PositionCount);
        // Compares references: the Line field must hold the renderer on the same copy, not one on
        // another object.
        Assert.Same(Copy("MoveLineRender").GetComponent<LineRenderer>(), Copy("MoveLineRender").GetComponent<MoveLineRender>()!.Line);
        p.AssertNone();
    }

    /// <summary>
    /// Decides which animator states, bones and root components a character must have.
    /// </summary>
    private enum Kind { Customer, BigMan, Staff, Cook, Thief, Viewer, Player }

    /// <summary>
    /// The arms are tried from top to bottom, so "Staff_Cook" has to stand before the "Staff_"
    /// prefix that would also match it. A name that fits no arm throws, which makes a new sort of
    /// character fail until it is given a kind.
    /// </summary>
    private static Kind KindOf(string name) => name switch
    {
        _ when name.StartsWith("Player_", StringComparison.Ordinal) => Kind.Player,
        _ when name.StartsWith("Customer_", StringComparison.Ordinal) || name == "RichMan" => Kind.Customer,
        "BigMan" => Kind.BigMan,
        "Staff_Cook" => Kind.Cook,
        _ when name.StartsWith("Staff_", StringComparison.Ordinal) => Kind.Staff,
        "Thief" => Kind.Thief,
        _ when name.StartsWith("Viewer_", StringComparison.Ordinal) => Kind.Viewer,
        _ => throw new InvalidOperationException($"no kind for character '{name}'"),
    };

    /// <summary>
    /// The states that StatesOf asks of every kind, as the base of each set.
    /// </summary>
    private static readonly string[] Locomotion = ["Idle", "Run", "Walk", "HugIdle", "HugRun", "HugWalk", "Rest"];
    /// <summary>
    /// Work states, asked of staff, the cook and the player.
    /// </summary>
    private static readonly string[] Posts = ["Cooking", "Shake", "Cuting", "CutIdle", "Checkout", "ThrowRod", "Fishing", "OutRod", "Clean"];
    /// <summary>
    /// States for tools and scenes that no other kind is asked to have.
    /// </summary>
    private static readonly string[] PlayerOnly =
    [
        "CaptureIdle", "CaptureRun", "Capturing", "InsectCatchIdle", "InsectCatchRun", "InsectCatching", "DisinsectionIdle",
        "DisinsectionRun", "Disinsection", "LightFirework", "Lying", "FishingIn02", "FishingIn",
    ];
    /// <summary>
    /// Searched by name at any depth below the root, so a bone may move within the skeleton but may
    /// not be renamed.
    /// </summary>
    private static readonly string[] PlayerBones =
        ["CamAttach", "Boneknife", "BoneSlice", "BonePot", "BoneNet", "BoneInsect", "BoneRepel", "firepoint", "BonePickaxe"];

    /// <summary>
    /// Builds the full set for a kind. The player is the default arm, so a kind added to the enum
    /// without an arm here would be held to the player's whole list. The big man eats with
    /// "Eating02" where the other customers use "Eating".
    /// </summary>
    private static string[] StatesOf(Kind kind) => kind switch
    {
        Kind.Customer => [.. Locomotion, "SitIdle", "Eating"],
        Kind.BigMan => [.. Locomotion, "SitIdle", "Eating02"],
        Kind.Staff or Kind.Cook => [.. Locomotion, .. Posts],
        Kind.Thief => [.. Locomotion, "Checkout"],
        Kind.Viewer => [.. Locomotion, "Dancing", "Dancing02"],
        _ => [.. Locomotion, .. Posts, .. PlayerOnly],
    };

    /// <summary>
    /// Spawns each character that the rows name and checks its root, its attach points, its "Model"
    /// child and the height it stands at, with demands that depend on its kind.
    /// </summary>
    [Fact]
    public void CharactersCarryTheirColliderAnimatorAttachPointAndMeshByKind()
    {
        var rig = new Rig();
        var p = new Problems();
        foreach (var entry in DataSetTemplates.All.Where(e => e.StartsWith("Characters/", StringComparison.Ordinal)))
        {
            var name = NameOf(entry);
            var kind = KindOf(name);
            var c = rig.Spawn(entry);
            // Passing true takes in inactive children, so a stray collider on a hidden part is
            // counted too.
            var colliders = c.GetComponentsInChildren<Collider>(true);
            p.Check(colliders.Length == 1 && colliders[0].SceneObject == c, entry, 0, $"needs exactly one collider, on its root ({colliders.Length} found)");
            p.Check(Layers.LayerToName(c.Layer) == (kind == Kind.Player ? "Player" : "NPC"), entry, 0, $"the root is on layer '{Layers.LayerToName(c.Layer)}'");
            if (kind == Kind.Player)
            {
                p.Check(c.GetComponent<CharacterController>() != null, entry, 0, "the player root has no character controller");
                foreach (var bone in PlayerBones) p.Check(c.Transform.FindDeep(bone) != null, entry, 0, $"has no '{bone}'");
            }
            else
            {
                p.Check(c.GetComponent<NavigationAgent>() != null, entry, 0, "an NPC root needs a navigation agent");
                // The length test comes first because there may be no collider to index; that case
                // is already reported above and is not reported twice.
                p.Check(colliders.Length == 0 || colliders[0].IsTrigger, entry, 0, "an NPC's collider must not block the player");
            }
            // The cook needs only the knife, slice and pot bones out of the player's list.
            if (kind == Kind.Cook)
                foreach (var bone in new[] { "Boneknife", "BoneSlice", "BonePot" }) p.Check(c.Transform.FindDeep(bone) != null, entry, 0, $"has no '{bone}'");
            // Looked up as a direct child of the root, which lets the bubble test read its local
            // height as a height above the root.
            if (kind is Kind.Customer or Kind.BigMan)
                p.Check(c.Transform.Find("BubblePoint") != null, entry, 0, "a customer needs 'BubblePoint'");

            var model = c.Transform.Find("Model");
            // The checks that follow all start from "Model" or measure the body, so they are
            // skipped when it is missing.
            if (model == null) { p.Add(entry, 0, "has no child 'Model'"); continue; }
            var animator = model.SceneObject.GetComponent<Animator>();
            if (animator == null) p.Add(entry, 0, "'Model' carries no animator");
            else foreach (var s in StatesOf(kind)) p.Check(animator.HasState(s), entry, 0, $"the animator has no state '{s}'");
            p.Check(model.FindDeep("ItemAttach") != null, entry, 0, "has no 'ItemAttach' under 'Model'");
            // A missing "Mesh" child gives null and is reported in the same way as a missing
            // renderer.
            p.Check(model.Find("Mesh")?.SceneObject.GetComponent<MeshRenderer>() != null, entry, 0, "'Model/Mesh' has no renderer");
            // Measured before any frame has run, in the root's own space, where the ground is at
            // 0. Up to 3 cm above or below is accepted.
            var lowest = LowestPoint(c);
            p.Check(MathF.Abs(lowest) < 0.03f, entry, 0, $"stands at {lowest:0.000} instead of on the ground");
        }
        p.AssertNone();
    }

    /// <summary>
    /// Follows the names in the skill and dance rows to the objects that must carry them: states
    /// and bind points on the players, effect prefabs, and nodes inside the weapon props.
    /// </summary>
    [Fact]
    public void PlayerModelsAndPropsCarryWhatTheSkillAndDanceRowsName()
    {
        var rig = new Rig();
        var p = new Problems();
        // ToList matters here: the players are looped over for each row, and a lazy query would
        // spawn new copies every time.
        var players = DataSetTemplates.All.Where(e => e.StartsWith("Characters/Player_", StringComparison.Ordinal)).Select(rig.Spawn).ToList();
        foreach (var skill in data.Skills.Rows)
        {
            // The second field of an action entry is the state name, which every player model must
            // have.
            foreach (var action in Entries(skill.ActionTrack))
                foreach (var player in players)
                    p.Check(player.Transform.Find("Model")!.SceneObject.GetComponent<Animator>()!.HasState(action[1]), "Skill", skill.Id,
                        $"{player.Name} has no action state '{action[1]}'");
            // In an effect entry the second field is the prefab below "SkillEffect/" and the third
            // is the bind point on the player.
            foreach (var effect in Entries(skill.EffectTrack))
            {
                foreach (var player in players)
                    p.Check(player.Transform.FindDeep(effect[2]) != null, "Skill", skill.Id, $"{player.Name} has no bind point '{effect[2]}'");
                var fx = rig.Spawn("SkillEffect/" + effect[1]);
                // The animator may sit anywhere in the effect, inactive children included.
                p.Check(fx.GetComponentsInChildren<Animator>(true).Any(a => a.HasState("Skill_Anim")), "Skill", skill.Id, $"{effect[1]} plays no 'Skill_Anim'");
            }
            // Only the first entry of the cell is used. An empty cell gives null, and the skill
            // then needs nothing from its weapons.
            var deformation = Entries(skill.WeaponDeformation).FirstOrDefault();
            if (deformation == null) continue;
            // The node sits in the weapon prop that the player hangs on its pickaxe bone.
            foreach (var weapon in data.Weapons.Rows.Where(w => w.Skills.Split('|').Contains(skill.Id.ToString())))
            {
                // Weapons are picked by splitting their skill list and comparing whole ids, so
                // skill 1 does not match a weapon that lists only 11. The entry's second field is
                // the node's name and its third is the state.
                var node = rig.Spawn("Weapon/" + weapon.Prefab).Transform.FindDeep(deformation[1]);
                // Comparing with true turns the null of a missing node or animator into a failed
                // check instead of an exception.
                p.Check(node?.SceneObject.GetComponent<Animator>()?.HasState(deformation[2]) == true, "Weapon", weapon.Id,
                    $"{weapon.Prefab} needs '{deformation[1]}' with an animator state '{deformation[2]}'");
            }
        }
        // Each dance row names three states, one for each result, and every player must have them
        // all.
        foreach (var dance in data.Dances.Rows)
            foreach (var state in new[] { dance.Perfect, dance.Ordinary, dance.Fault })
                foreach (var player in players)
                    p.Check(player.Transform.Find("Model")!.SceneObject.GetComponent<Animator>()!.HasState(state), "Dance", dance.Id, $"{player.Name} has no state '{state}'");
        var capturing = players[0].Transform.Find("Model")!.SceneObject.GetComponent<Animator>()!;
        // CurrentClipLength belongs to the state being played, so the clip has to be started
        // before it is read.
        capturing.Play("Capturing", 0, 0);
        Assert.Equal(1.33f, capturing.CurrentClipLength, 3);
        p.AssertNone();
    }

    /// <summary>
    /// Cuts a cell into entries at '|' and each entry into fields at ',': "a,b|c,d" gives [a, b]
    /// and [c, d], and an empty cell gives nothing. Callers index the fields directly, so an entry
    /// must have as many as they read.
    /// </summary>
    private static IEnumerable<string[]> Entries(string cell) =>
        cell.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(','));

    /// <summary>
    /// Spawns the stages of each mine's stone from 1 up to State and compares each with the one
    /// before, then checks that the gems of the Addition rows show something.
    /// </summary>
    [Fact]
    public void StonesHaveTheirColliderAndAnimatorsAndGetSmallerStageByStage()
    {
        var rig = new Rig();
        var p = new Problems();
        foreach (var mine in data.Mines.Rows)
        {
            // Starts afresh for each mine at the largest float, so the first stage passes whatever
            // its radius.
            float previous = float.MaxValue;
            for (int s = 1; s <= mine.State; s++)
            {
                // Type 100 at stage 1 gives "Stone/Stone_100_1".
                var entry = $"Stone/Stone_{mine.StoneType}_{s}";
                var stone = rig.Spawn(entry);
                // The pattern fails for a missing collider as well as for one that is a trigger.
                p.Check(stone.GetComponent<CapsuleCollider>() is { IsTrigger: false }, entry, 0, "needs a solid capsule collider on its root");
                var refresh = stone.GetComponent<Animator>();
                // First throws when nothing matches, so HasState has to be asked before it.
                p.Check(refresh?.HasState("Refresh") == true && refresh.States.First(x => x.Name == "Refresh").Length <= 1.5f, entry, 0,
                    "needs a root animator with 'Refresh' of at most 1.5 s");
                // The shaking part is found by position, as the first child; the count is tested
                // first because a stone may have no children.
                var shake = stone.Transform.ChildCount > 0 ? stone.Transform.GetChild(0).SceneObject.GetComponent<Animator>() : null;
                p.Check(shake?.HasState("Stone_shake") == true, entry, 0, "needs an animator with 'Stone_shake' on its first child");
                // The collider's radius stands for the stone's size. Without a collider it is 0,
                // and the next stage is then reported too, since no radius is below that.
                float size = stone.GetComponent<CapsuleCollider>()?.Radius ?? 0;
                p.Check(size < previous, entry, 0, "is not smaller than the stage before it");
                previous = size;
            }
        }
        foreach (var gem in data.Additions.Rows)
            p.Check(rig.Spawn("Stone/" + gem.Prefab).GetComponentsInChildren<MeshRenderer>(true).Length > 0, "Addition", gem.Id, $"{gem.Prefab} shows nothing");
        p.AssertNone();
    }

    /// <summary>
    /// Measures each item's lowest point against its pivot, then checks the shared materials of two
    /// items and the numbered pieces of the meat.
    /// </summary>
    [Fact]
    public void GoodsStandOnTheirPivotAndTheBillAndAppleCarryBothTintColours()
    {
        var rig = new Rig();
        var p = new Problems();
        foreach (var item in data.Items.Rows)
        {
            var copy = rig.Spawn("Items/" + item.Prefab);
            // Zero means that the unit rests exactly on its pivot. From 2 cm below to 3 cm above
            // is accepted; beyond that, stacked units would sink into each other or float.
            float lowest = LowestPoint(copy);
            p.Check(lowest > -0.02f && lowest < 0.03f, "ItemBase", item.Id, $"{item.Prefab}'s lowest point is at {lowest:0.000}; its pivot must be the bottom of a stacked unit");
        }
        foreach (var name in new[] { "Cash", "Goods_Apple" })
        {
            // The night tint writes both colours on the first renderer's shared material.
            var material = rig.Loader.LoadTemplate(Folder + "Items/" + name + ".json").GetComponentInChildren<MeshRenderer>(true)!.SharedMaterial!;
            p.Check(material.Shader == Material.ToonShader, name, 0, "the material is not the toon shader");
            // An alpha of 0 is taken to mean that the colour was not set.
            p.Check(material.MainColor.A > 0 && material.HighlightColor.A > 0, name, 0, "the material needs both _MainColor and _HighlightColor");
        }
        // The number of pieces comes from a constant row and not from the template, so raising it
        // there also requires more pieces in the model. The numbering starts at 1: a value of 3
        // asks for "UfoMeat_01" to "UfoMeat_03".
        int portions = int.Parse(data.Consts.Get(6)!.Value);
        var meat = rig.Spawn("Items/Goods_UfoFish").Transform.Find("Goods_UfoMeat");
        Assert.NotNull(meat);
        for (int i = 1; i <= portions; i++) p.Check(meat.Find("UfoMeat_0" + i) != null, "Goods_UfoFish", 0, $"has no piece 'UfoMeat_0{i}'");
        p.AssertNone();
    }

    // Effects named by code or rows: their particle systems give them their life.
    private static readonly string[] Effects =
    [
        "Disappear", "FishEffect", "RestEffect", "Characters_Unlock", "Characters_special", "CookingEffect", "CookingEffect_Large",
        "CookingEffect_Large2", "ThielfSwithMode", "Cleam_Effect", "SunBath", "Repel_Effect", "Grasshopper_Effect", "Tree_Effect",
        "Fish_Effect", "Fish_Effect02", "EatingEffect", "Dancing_Effect", "SpeedUp", "Characters_SpeedUp", "ChuanSong_Start",
        "ChuanSong_Arrive", "LevelUp_Characters", "Building_LevelUp",
    ];

    /// <summary>
    /// First asks that each named effect has a particle system, then holds a few clips between a
    /// shortest and a longest time.
    /// </summary>
    [Fact]
    public void EffectsHaveParticlesAndTheClipsTimersRelyOnFitThem()
    {
        var rig = new Rig();
        var p = new Problems();
        // Adds the effects that only rows name to the fixed list. "DirtyItem" is named by rows too
        // but is not held to having particles, and buffs with an empty effect cell are left out.
        var named = Effects.Concat(DataSetTemplates.PreloadsNamedByRows.Where(n => n != "DirtyItem"))
            .Concat(data.Buffs.Rows.Where(b => b.BuffEffects.Length > 0).Select(b => b.BuffEffects));
        foreach (var name in named)
            p.Check(rig.Spawn("Preload/" + name).GetComponentsInChildren<ParticleSystem>(true).Length > 0, name, 0, "has no particle system");

        // (template, animator path, state, shortest, longest) in seconds.
        (string, string, string, float, float)[] clips =
        [
            ("Preload/WordCanvas", "", "WordCanvas", 0.8f, 1.2f),
            ("Preload/LevelUp_Characters", "", "LevelUp_Characters2", 0.5f, 2f),
            ("Preload/Building_LevelUp", "", "Building_LevelUp2", 0.5f, 2f),
            ("Preload/Meteor", "Meteor", "Meteor", 0.5f, 2f),
            ("Preload/Liuhan", "", "Biaoqing", 0.5f, 3f),
            ("Stone/Stone_100_1", "", "Refresh", 0.3f, 1.5f),
        ];
        foreach (var (entry, path, stateName, shortest, longest) in clips)
        {
            var copy = rig.Spawn(entry);
            // An empty path means that the animator is on the root, as in the tables above.
            var animator = (path.Length == 0 ? copy.Transform : copy.Transform.Find(path))!.SceneObject.GetComponent<Animator>()!;
            animator.Play(stateName, 0, 0);
            // Both limits are inclusive, and the state was started on the line before so that the
            // length read is its own.
            p.Check(animator.CurrentClipLength >= shortest && animator.CurrentClipLength <= longest, entry, 0,
                $"'{stateName}' lasts {animator.CurrentClipLength} s, not {shortest}..{longest} s");
        }
        p.AssertNone();
    }

    /// <summary>
    /// Plays states one after another on a single customer and reads the directions of a leg and an
    /// arm. The order matters: the last check proves that the seated pose, set two switches
    /// earlier, has been undone.
    /// </summary>
    [Fact]
    public void LocomotionMovesTheLegsAndSwitchingStatesLeavesNoPartBehind()
    {
        var rig = new Rig();
        var customer = rig.Spawn("Characters/Customer_Man01");
        var model = customer.Transform.Find("Model")!;
        var animator = model.SceneObject.GetComponent<Animator>()!;
        var leg = model.Find("LegL")!;
        var arm = model.Find("Mesh/ArmR")!;

        animator.Play("Walk", 0, 0);
        rig.Run(6);
        float swing = Rotations.ToEuler(leg.LocalRotation).X;
        // A leg at rest has a pitch near 0, which may read as just above 0 or just below 360. A
        // pitch of 358 is only 2 degrees off, so both ends are shut out.
        Assert.True(swing is > 5 and < 355, $"a walking leg swings (pitch {swing})");

        // Each switch blends in over a short cross-fade before the clip's own pose holds.
        animator.Play("SitIdle", 0, 0);
        rig.Run(6);
        // Forward is +Z. A value above 0.95 keeps the thigh within about 18 degrees of it.
        Assert.True(Down(leg).Z > 0.95f, "a seated thigh points forward");

        // Carrying holds both arms forward; standing idle lets them hang again.
        animator.Play("HugIdle", 0, 0);
        rig.Run(6);
        // The limit is looser than for the thigh: 0.8 allows the arm about 37 degrees away from
        // straight forward.
        Assert.True(Down(arm).Z > 0.8f, "carrying arms reach forward");
        animator.Play("Idle", 0, 0);
        rig.Run(6);
        Assert.True(Down(arm).Y < -0.9f, "idle arms hang");
        // The strictest limit of this test, about 8 degrees from straight down, so even a small
        // rest of the seated pose shows.
        Assert.True(Down(leg).Y < -0.99f, "the seated pose is gone once the clip changes");
    }

    // Clips whose timers or looks rest on their loop flag: a locomotion or work clip that ended
    // would freeze a moving or working character; the catching swing is timed at 1.33 s.
    private static readonly string[] Looping =
        ["Idle", "Walk", "Run", "HugIdle", "HugWalk", "HugRun", "Rest", "Cooking", "Shake", "Cuting", "CutIdle", "Checkout", "Fishing",
         "Clean", "SitIdle", "Eating", "Eating02", "Dancing", "Dancing02", "CaptureIdle", "CaptureRun", "InsectCatchIdle", "InsectCatchRun",
         "DisinsectionIdle", "DisinsectionRun", "Lying"];

    /// <summary>
    /// For each character, checks the loop flags, the length of the player's "Capturing" clip and
    /// how fast a foot moves in the four moving clips.
    /// </summary>
    [Fact]
    public void LocomotionIsAuthoredForAMoveSpeedOf2Point8AndClipsLoopOrEndAsTheirTimersExpect()
    {
        var rig = new Rig();
        var p = new Problems();
        foreach (var entry in DataSetTemplates.All.Where(e => e.StartsWith("Characters/", StringComparison.Ordinal)))
        {
            var c = rig.Spawn(entry);
            var animator = c.Transform.Find("Model")!.SceneObject.GetComponent<Animator>()!;
            // Goes through the states that the animator has, so a listed state missing from this
            // body is not reported here; the test by kind looks for those.
            foreach (var state in animator.States)
                if (Looping.Contains(state.Name)) p.Check(state.Loop, entry, 0, $"'{state.Name}' must loop");
            if (KindOf(NameOf(entry)) == Kind.Player)
            {
                var capturing = animator.States.First(x => x.Name == "Capturing");
                // The clip must play once and last within 5 ms of the time expected.
                p.Check(!capturing.Loop && MathF.Abs(capturing.Length - 1.33f) < 0.005f, entry, 0, $"'Capturing' must be a 1.33 s one-shot, not {capturing.Length} s");
            }

            // A planted foot moves back across its whole reach in half a cycle; at animator speed 1
            // (a move speed of 2.8) that must match the ground, or the feet slide. The child's and the
            // big eater's scaled bodies share the clips, hence the band.
            animator.CrossFade = 0;
            // CrossFade was set to 0 just above so that each Play shows its pose at once. The shoe
            // can then be read without running a frame.
            var shoe = c.Transform.Find("Model/LegL/Shoe")!;
            foreach (var name in new[] { "Walk", "Run", "HugWalk", "HugRun" })
            {
                if (!animator.HasState(name)) continue;
                float min = float.MaxValue, max = float.MinValue;
                // Samples the clip at 40 even steps, from 0 to 0.975 of its length, to find how
                // far forward and back the shoe goes.
                for (int i = 0; i < 40; i++)
                {
                    animator.Play(name, 0, i / 40f);
                    min = MathF.Min(min, shoe.Position.Z);
                    max = MathF.Max(max, shoe.Position.Z);
                }
                animator.Play(name, 0, 0);
                // The reach is covered in half the clip, hence the factor 2: a reach of 0.7 m in a
                // clip of 0.5 s gives 2 * 0.7 / 0.5 = 2.8 m/s.
                float footSpeed = 2f * (max - min) / animator.CurrentClipLength;
                // The band runs from 2.1 to 3.78 m/s.
                p.Check(footSpeed is > 2.8f * 0.75f and < 2.8f * 1.35f, entry, 0, $"'{name}' moves a foot at {footSpeed:0.00} m/s, not about 2.8");
            }
        }
        p.AssertNone();
    }

    /// <summary>Where a limb points: its pivot hangs the part along its local down axis.</summary>
    private static Vector3 Down(Transform limb) => Vector3.Transform(-Vector3.UnitY, limb.Rotation);

    /// <summary>
    /// Loads the gallery as a scene instead of spawning single templates, so it also covers the
    /// scene file and the templates it places.
    /// </summary>
    [Fact]
    public void TheGallerySceneShowsTemplatesThroughATaggedCameraUnderALight()
    {
        var rig = new Rig();
        var roots = rig.Loader.LoadIntoFirstScene("Assets/GameAssets/Scenes/TemplateGallery.json");
        rig.Run(2);
        Assert.NotNull(Camera.Main(rig.World));
        // The light has to be on a root object itself; one on a child is not seen by this check.
        Assert.Contains(roots, r => r.GetComponent<Light>() is { Kind: LightKind.Directional });
        // A root with a "Model" child is counted as a character.
        Assert.True(roots.Count(r => r.Transform.Find("Model") != null) >= 12, "the gallery shows the characters");
    }

    /// <summary>
    /// Measures the bottom of each mood bubble once, then compares those heights and the
    /// "BubblePoint" with the top of the head of each customer and big man.
    /// </summary>
    [Fact]
    public void BubblesFloatJustAboveTheHeadOfEveryCustomerBodySize()
    {
        var rig = new Rig();
        var p = new Problems();
        // The mood bubbles follow the model root at their own fixed height, the cashier's bubble sits on "BubblePoint".
        var moods = new[] { "Happy", "Angry", "Agitate", "Delicious", "Liuhan" }.Select(m =>
        {
            // The bubbles are spawned and measured one by one inside this query, and ToList keeps
            // the results so that they are not spawned again for each character.
            var bubble = rig.Spawn("Preload/" + m);
            bubble.GetComponent<Animator>()?.Play("Biaoqing", 0, 0.2f);     // past its pop-in, at full size
            // Measured in the bubble's own space, so it is the height of its bottom edge above the
            // point it is placed on.
            return (Name: m, Bottom: Extent(bubble).Lowest);
        }).ToList();
        foreach (var entry in DataSetTemplates.All.Where(e => e.StartsWith("Characters/", StringComparison.Ordinal)))
        {
            if (KindOf(NameOf(entry)) is not (Kind.Customer or Kind.BigMan)) continue;
            var c = rig.Spawn(entry);
            float head = Extent(c).Highest;
            float point = c.Transform.Find("BubblePoint")!.LocalPosition.Y;
            // With the head at 1.70 the point must lie between 1.70 and 2.30.
            p.Check(point > head && point < head + 0.6f, entry, 0, $"'BubblePoint' at {point:0.00} is not just above the head at {head:0.00}");
            // A mood bubble may dip 5 cm into the head and start up to 1 m above it: for a head at
            // 1.70, from 1.65 to 2.70.
            foreach (var (name, bottom) in moods)
                p.Check(bottom > head - 0.05f && bottom < head + 1f, entry, 0, $"the bubble '{name}' starts at {bottom:0.00}, the head ends at {head:0.00}");
        }
        p.AssertNone();
    }

    /// <summary>
    /// Checks the gallery against the rows, so a character added to the data fails here until the
    /// scene shows it, and then checks that each copy plays the state written in its name.
    /// </summary>
    [Fact]
    public void TheCharacterGalleryShowsEveryCharacterInTheStateItsNameGives()
    {
        var rig = new Rig();
        var roots = rig.Loader.LoadIntoFirstScene("Assets/GameAssets/Scenes/CharacterGallery.json");
        rig.Run(2);
        Assert.NotNull(Camera.Main(rig.World));
        var shown = roots.Where(r => r.Transform.Find("Model") != null).ToList();
        // The underscore ends the template name, so a longer name that merely begins alike does
        // not count. In "Player_Default_Run" the part after the last underscore, "Run", is the
        // state compared below.
        foreach (var entry in DataSetTemplates.All.Where(e => e.StartsWith("Characters/", StringComparison.Ordinal)))
            Assert.Contains(shown, r => r.Name.StartsWith(NameOf(entry) + "_", StringComparison.Ordinal));
        // Each copy is named "{template}_{state}"; a state the body lacks would fall back to "Idle".
        foreach (var r in shown)
            Assert.Equal(r.Name[(r.Name.LastIndexOf('_') + 1)..], r.Transform.Find("Model")!.SceneObject.GetComponent<Animator>()!.CurrentStateName);
    }

    /// <summary>The lowest point of the visible primitives (their bounding boxes) in the copy's space.</summary>
    private static float LowestPoint(SceneObject root) => Extent(root).Lowest;

    /// <summary>The lowest and highest points of the visible primitives (their bounding boxes) in the copy's space.</summary>
    private static (float Lowest, float Highest) Extent(SceneObject root)
    {
        // If nothing visible is found these start values are returned, and they lie far outside
        // the ranges that the callers accept.
        float lowest = float.MaxValue, highest = float.MinValue;
        // Takes the root's own position, rotation and scale out of the result. A matrix that
        // cannot be inverted, such as one with a scale of 0, leaves the heights in world space.
        var inverse = Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        // Passing false leaves out inactive objects, so hidden parts do not change the height.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(false))
        {
            // Without a primitive there is no box of known size to measure.
            if (r.Mesh is PrimitiveMesh.None) continue;
            // Half the height of the unscaled shape: a capsule is 2 high, planes and quads count
            // as flat, and the others are 1 high.
            float halfHeight = r.Mesh == PrimitiveMesh.Capsule ? 1f : r.Mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad ? 0f : 0.5f;
            // Vectors are multiplied from the left here, so the part's own matrix comes first:
            // from the part to the world, then from the world to the root.
            var m = r.Transform.LocalToWorldMatrix * inverse;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the side on X, Y and Z, which gives all eight
                // corners. For i = 5 that is +0.5, -halfHeight, +0.5.
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -halfHeight : halfHeight, (i & 4) == 0 ? -0.5f : 0.5f);
                // All corners are needed because a rotated part may have its lowest point at any
                // of them.
                float y = Vector3.Transform(corner, m).Y;
                lowest = MathF.Min(lowest, y);
                highest = MathF.Max(highest, y);
            }
        }
        return (lowest, highest);
    }
}
