using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using BrenvoGames;
using Tarrowin.Framework.UI;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The rule between the world and the screens. The compiler holds most of it: the screens are an
/// assembly above the world's, so a world file cannot name a screen type, and what stores or holds
/// the player is internal to the world, which shows its internals to tests and tools alone (held
/// here, with the world's public steps that store, which are the list in src/README.md). What the
/// compiler cannot see is checked here, in the compiled code: the world reaches the screens only
/// through its door (<see cref="IScreenDoor"/>), never through the UI component's forms, groups or
/// root, their logic or a type found by name or by walking the assemblies, and no rule of it asks
/// the door whether a screen is open or compares a screen's name; no screen (nor any helper of the
/// screens' assembly) stores into the world's or <c>Global</c>'s state, whether by a field, a
/// setter, a struct member or a <c>ref</c> reached through a world field, a world collection changed
/// (also through a helper's parameter), reflection that writes or calls, the framework's settings
/// store or a debug step; every screen's asset name is written once in the code and handed to the
/// door as written, never built. Code marked <see cref="DebugWordsAttribute"/> (the debug words,
/// the developers' panel) is left out of the screens' part: it stores what no press of the player can.
/// </summary>
public sealed partial class WorldAndScreensRuleTests
{
    private static readonly Assembly World = typeof(Global).Assembly;
    private static readonly Assembly Screens = typeof(UGuiForm).Assembly;

    // The world's state: the types of its rooms (its core with the wallet and the saves, the map,
    // characters, economy, plays) and the stored progress, Global. The host bridge's services and
    // the records the world hands to the screens (a tip's SpecialData, in ui/) are not state of the world.
    private static readonly string[] WorldRooms = ["core/", "world/", "economy/", "characters/", "plays/"];

    [GeneratedRegex(@"\b(?:class|struct|record|enum|interface)\s+(\w+)")]
    private static partial Regex Declaration();

    private static readonly Lazy<HashSet<string>> WorldState = new(() =>
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { nameof(Global) };
        foreach (var room in WorldRooms)
            foreach (var line in SourceLines.Under("src/Tarrowin.Game/" + room))
                foreach (Match m in Declaration().Matches(Literal().Replace(line.Text, "")))
                    names.Add(m.Groups[1].Value);
        return names;
    });

    private static bool IsWorldState(Type? owner) => owner != null && owner.Assembly == World && WorldState.Value.Contains(Outermost(owner).Name);

    [Fact]
    public void TheWorldsRoomsAreItsState()
    {
        foreach (var type in new[] { typeof(Global), typeof(CurrencyModule), typeof(GuideManager), typeof(UnLockManager), typeof(BuildingModule) })
            Assert.True(IsWorldState(type), $"{type.Name} is state of the world");
        Assert.False(IsWorldState(typeof(SpecialData)));
    }

    [Fact]
    public void TheWorldReachesTheScreensOnlyThroughItsDoor()
    {
        var found = World.GetTypes().SelectMany(WorldBreaches).Distinct().ToList();
        Assert.True(found.Count == 0,
            "the world opens, closes, finds and tips screens only through Game.Screens (IScreenDoor), by a name of ScreenNames as " +
            "written; it asks the UI component for no form, group or root, reads no form's logic and looks up no type by name " +
            "or by walking the assemblies:\n" + string.Join("\n", found));
    }

    [Fact]
    public void NoScreenChangesTheWorldsState()
    {
        var found = Screens.GetTypes().SelectMany(ScreenBreaches).Distinct().ToList();
        Assert.True(found.Count == 0,
            "a screen answers the player by calling the world (a method that does the whole step), never by setting the world's " +
            "state, writing the store or changing the wallet itself, nor through a helper of its own; it names a screen as written:\n" + string.Join("\n", found));
    }

    /// <summary>Breaches the compiler lets through, each found by the rule (a world type, or a screen and the helper it calls).</summary>
    public static readonly TheoryData<string, Type[], Type[]> ScratchBreaches = new()
    {
        { "HasUIForm(", [typeof(Scratch.WorldAsksTheUi)], [] },
        { "Type.GetType(", [typeof(Scratch.WorldFindsAScreenByName)], [] },
        { "Assembly.GetTypes(", [typeof(Scratch.WorldWalksTheAssemblies)], [] },
        { "UIComponent.InstanceRoot", [typeof(Scratch.WorldHidesAScreenThroughTheUiRoot)], [] },
        { "builds a screen's name", [typeof(Scratch.WorldBuildsAScreenName)], [] },
        { "changes UnLockManager.UnlockedThisRun", [], [typeof(Scratch.ScreenAddsAnUnlock)] },
        { "sets Global.ThielfStealMoney", [], [typeof(Scratch.ScreenCallsItsHelper), typeof(Scratch.UiHelper)] },
        { "asks whether a screen is open (IScreenDoor.IsOpen)", [typeof(Scratch.WorldRuleAsksAScreen)], [] },
        { "reads a screen's name (String.op_Inequality with \"RichManTaxUI\")", [typeof(Scratch.WorldRuleComparesAScreenName)], [] },
        { "by reflection (FieldInfo.SetValue", [], [typeof(Scratch.ScreenWritesByReflection)] },
        { "by reflection (MethodBase.Invoke", [], [typeof(Scratch.ScreenInvokesByReflection)] },
        { "by reflection (MethodInfo.CreateDelegate", [], [typeof(Scratch.ScreenMakesADelegateByReflection)] },
        { "past its access (UnsafeAccessor)", [], [typeof(Scratch.ScreenUsesAnUnsafeAccessor)] },
        { "writes the store (SettingComponent.SetInt", [], [typeof(Scratch.ScreenWritesTheSettings)] },
        { "calls a debug step (WorldDebugCommands.GiveCurrency) outside the debug words", [], [typeof(Scratch.ScreenCallsADebugStep)] },
        { "passes Global.InvestgationLeftTime by ref", [], [typeof(Scratch.ScreenCountsByInterlocked)] },
        { "sets GuideManager.TargetPos.X", [], [typeof(Scratch.ScreenSetsAStructMember)] },
        { "changes UnLockManager.UnlockedThisRun through Fill", [], [typeof(Scratch.ScreenHandsAWorldListToItsHelper), typeof(Scratch.ListHelper)] },
        { "finds a type by name (Type.GetType", [], [typeof(Scratch.ScreenFindsAWorldType)] },
        { "builds a screen's name for AssetUtility.GetUIFormAsset", [], [typeof(Scratch.ScreenBuildsAScreenName)] },
    };

    [Theory]
    [MemberData(nameof(ScratchBreaches))]
    public void TheRuleFindsWhatTheCompilerLetsThrough(string breach, Type[] world, Type[] screens)
    {
        var found = world.SelectMany(WorldBreaches).Concat(screens.SelectMany(ScreenBreaches)).ToList();
        Assert.Contains(found, f => f.Contains(breach, StringComparison.Ordinal));
    }

    [Fact]
    public void TheDebugWordsMarkKeepsItsStoresAndNothingElse()
    {
        // The mark lets a debug word's stores through; the same store unmarked is a breach.
        Assert.Empty(ScreenBreaches(typeof(Scratch.DebugWordGivesCash)));
        Assert.NotEmpty(ScreenBreaches(typeof(Scratch.ScreenCallsADebugStep)));
        // A figure of the world may ask the door what it tells; a rule may not.
        Assert.Empty(WorldBreaches(typeof(Scratch.DoorFigures)));
        Assert.NotEmpty(WorldBreaches(typeof(Scratch.WorldRuleAsksAScreen)));
    }

    // ---- the compiler's part: what stores is internal to the world, seen by tests and tools only

    /// <summary>The assemblies that see each library's internals: its tests and the tools, nothing of the game.</summary>
    public static readonly TheoryData<Type, string[]> InternalsSeenBy = new()
    {
        { typeof(Tarrowin.Engine.Scene.World), ["Tarrowin.Engine.Tests"] },
        { typeof(Tarrowin.Framework.Settings.SettingComponent), ["Tarrowin.Framework.Tests", "Tarrowin.Game.Tests"] },
        { typeof(Global), ["Robustness", "Tarrowin.Desktop.Tests", "Tarrowin.Game.Tests", "Tarrowin.TestSupport"] },
        { typeof(UGuiForm), ["Robustness", "Tarrowin.Desktop.Tests", "Tarrowin.Game.Tests", "Tarrowin.TestSupport"] },
    };

    [Theory]
    [MemberData(nameof(InternalsSeenBy))]
    public void OnlyTestsAndToolsSeeALibrarysInternals(Type of, string[] expected)
    {
        var assembly = of.Assembly;
        var seenBy = assembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName.Split(',')[0].Trim()).Order(StringComparer.Ordinal).ToArray();
        var projects = TestAndToolProjects();
        var others = seenBy.Where(name => !projects.Contains(name)).ToList();
        Assert.True(others.Count == 0,
            $"{assembly.GetName().Name} shows its internals only to tests and tools; {string.Join(", ", others)} is neither (the world's internals are what " +
            "stores or holds the player, which the screens reach only through the world's public steps)");
        Assert.Equal(expected, seenBy);
    }

    [Fact]
    public void NoProjectOfTheGameGrantsItsInternalsInCode()
    {
        // The grants are the project files' items (read above in the compiled assemblies); one
        // written in the code of src/ (the host's included) is found here too.
        var found = SourceLines.Under("src").Where(l => l.Text.Contains("InternalsVisibleTo", StringComparison.Ordinal)).Select(l => $"{l.Where}: {l.Text}").ToList();
        Assert.True(found.Count == 0, "a project of src/ grants its internals in its project file, to tests and tools only:\n" + string.Join("\n", found));
        var granted = Directory.EnumerateFiles(Path.Combine(SourceLines.Root, "src"), "*.csproj", SearchOption.AllDirectories)
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), @"<InternalsVisibleTo\s+Include=""([^""]+)""").Select(m => (Project: Path.GetFileNameWithoutExtension(f), To: m.Groups[1].Value)))
            .Where(g => !TestAndToolProjects().Contains(g.To)).Select(g => $"{g.Project} to {g.To}").ToList();
        Assert.True(granted.Count == 0, "a project of src/ shows its internals to tests and tools only:\n" + string.Join("\n", granted));
    }

    // The names of the projects under tests/ and tools/ (each builds an assembly of its project's name).
    private static HashSet<string> TestAndToolProjects() =>
        new[] { "tests", "tools" }.SelectMany(folder => Directory.EnumerateFiles(Path.Combine(SourceLines.Root, folder), "*.csproj", SearchOption.AllDirectories))
            .Select(Path.GetFileNameWithoutExtension).OfType<string>().ToHashSet(StringComparer.Ordinal);

    // What stores or holds the player, at the bottom: the store's writes (Global's and the settings
    // component's), the wallet's change, the plays' hold on the player and the camera's.
    private static bool StoresOrHolds(MethodBase m) => m.DeclaringType is { } t && (
        (t == typeof(Global) && (m.Name == nameof(Global.SaveTogether) || (m.Name.StartsWith("Set", StringComparison.Ordinal) && m.Name.EndsWith("Cache", StringComparison.Ordinal))))
        || WritesTheStore(m, t)
        || (t == typeof(CurrencyModule) && m.Name == nameof(CurrencyModule.AddCurrency))
        || (t == typeof(GamePlayManager) && m.Name is nameof(GamePlayManager.HoldForCutScene) or "set_IsPlaying")
        || (t == typeof(CameraManager) && m.Name is "set_AutoFollow" or nameof(CameraManager.ActiveCamera) or nameof(CameraManager.BreakIn) or nameof(CameraManager.SetNormalTarget)));

    /// <summary>
    /// The world's public members that store or hold the player, each by the first such write it
    /// reaches through the world's own direct calls (a lambda it makes and a state machine it starts
    /// included; a virtual call is followed to the method it names, not to its overrides). Left out:
    /// the debug words' steps, and what a base class or an interface makes public (an override, an
    /// interface's member).
    /// </summary>
    private static Dictionary<string, string> PublicStepsThatStore(IEnumerable<Type> types)
    {
        var reach = new Dictionary<MethodBase, string?>();
        string? Reach(MethodBase method)
        {
            if (StoresOrHolds(method)) return $"{method.DeclaringType!.Name}.{method.Name}";
            method = Definition(method);
            if (method.DeclaringType?.Assembly is not { } at || (at != World && at != typeof(WorldAndScreensRuleTests).Assembly)) return null;
            if (reach.TryGetValue(method, out var known)) return known;
            reach[method] = null;
            foreach (var callee in Callees(method))
                if (Reach(callee) is { } write) return reach[method] = write;
            return null;
        }
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in types.Where(t => !IsDebugWords(t)))
        {
            var implemented = type.IsInterface ? [] : type.GetInterfaces().SelectMany(i => type.GetInterfaceMap(i).TargetMethods).ToHashSet();
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (!method.IsPublic || method.IsDefined(typeof(DebugWordsAttribute), false) || implemented.Contains(method)) continue;
                if (method is MethodInfo mi && mi.GetBaseDefinition() != mi) continue;
                if (Reach(method) is { } write) found.TryAdd($"{type.Name}.{Member(method)}", write);
            }
        }
        return found;
    }

    // The declared method behind one of a constructed generic type.
    private static MethodBase Definition(MethodBase method) =>
        method.DeclaringType is { IsConstructedGenericType: true } t ? MethodBase.GetMethodFromHandle(method.MethodHandle, t.GetGenericTypeDefinition().TypeHandle) ?? method : method;

    // What a body calls or makes a delegate of, and the bodies of the state machines and closures it starts.
    private static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        foreach (var step in Decode(method))
        {
            if (step.Member is not MethodBase called) continue;
            yield return called;
            var machines = called.IsGenericMethod ? called.GetGenericArguments() : [];
            if (step.Op == OpCodes.Newobj && called.DeclaringType is { } made) machines = [.. machines, made];
            foreach (var machine in machines.Where(m => m.Assembly == World && m.Name.StartsWith('<')))
                foreach (var body in machine.GetMethods(All)) yield return body;
        }
    }

    // "Type.Method" as the README lists it: a property by its name, a constructor as "new".
    private static string Member(MethodBase method) => method switch
    {
        ConstructorInfo => "new",
        { IsSpecialName: true, Name: var n } when n.StartsWith("set_", StringComparison.Ordinal) || n.StartsWith("get_", StringComparison.Ordinal) => n[4..],
        _ => method.Name,
    };

    /// <summary>The public steps of the world that store, as src/README.md lists them under "The world's public steps".</summary>
    private static HashSet<string> ListedSteps()
    {
        var lines = File.ReadAllLines(Path.Combine(SourceLines.Root, "src/README.md"));
        int start = Array.FindIndex(lines, l => l.StartsWith("### The world's public steps", StringComparison.Ordinal));
        if (start < 0) return [];
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(start + 1).TakeWhile(l => !l.StartsWith('#')))
            if (line.StartsWith("| `", StringComparison.Ordinal))
                foreach (Match m in Regex.Matches(line.Split('|')[1], @"`([\w.]+)`")) listed.Add(m.Groups[1].Value);
        return listed;
    }

    [Fact]
    public void TheWorldsPublicStepsThatStoreAreTheListedOnes()
    {
        var steps = PublicStepsThatStore(World.GetTypes().Where(t => t.IsVisible));
        var listed = ListedSteps();
        var unlisted = steps.Where(s => !listed.Contains(s.Key)).Select(s => $"{s.Key} (reaches {s.Value})").Order(StringComparer.Ordinal).ToList();
        Assert.True(unlisted.Count == 0,
            "what stores or holds the player is internal to the world; a public member that does is a whole step of the player's, " +
            "listed in src/README.md (\"The world's public steps\"), or a debug step marked [DebugWords]. Make these internal or list them:\n" + string.Join("\n", unlisted));
        var gone = listed.Where(l => !steps.ContainsKey(l)).Order(StringComparer.Ordinal).ToList();
        Assert.True(gone.Count == 0, "src/README.md lists as the world's public steps what no longer is one:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void APublicStepIsFoundByTheStoreItReaches()
    {
        var found = PublicStepsThatStore([typeof(Scratch.WonderShop), typeof(Scratch.DebugWordGivesCash)]);
        // Through a lambda it hands on and a world method that stores (the wonder's record).
        Assert.Equal("Global.SetStringCache", found["WonderShop.Buy"]);
        // A public member that reads, and the debug words' steps, are not steps that store.
        Assert.Equal(["WonderShop.Buy"], found.Keys);
    }

    // ---- the screens' names, written once

    [GeneratedRegex(@"const string FormName = (?:""(\w+)""|ScreenNames\.(\w+));")]
    private static partial Regex FormNameDeclaration();

    [GeneratedRegex(@"@?""(?:[^""\\]|\\.)*""")]
    private static partial Regex Literal();

    // Two or more texts joined with +, which the compiler joins into one.
    [GeneratedRegex(@"(?:""(?:[^""\\]|\\.)*""\s*\+\s*)+""(?:[^""\\]|\\.)*""")]
    private static partial Regex JoinedLiterals();

    private static HashSet<string> ScreenNamesDeclared(IEnumerable<(string File, string Where, string Text)> code)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in code)
            if (FormNameDeclaration().Match(line.Text) is { Success: true } m) names.Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        return names;
    }

    /// <summary>Where a line writes a screen's name: as one text, or as texts joined into it.</summary>
    private static IEnumerable<string> NamesWritten(string text, HashSet<string> names)
    {
        foreach (Match m in JoinedLiterals().Matches(text))
        {
            var joined = string.Concat(Literal().Matches(m.Value).Select(l => l.Value.Trim('@', '"')));
            if (names.Contains(joined)) yield return "\"" + joined + "\"";
        }
        foreach (Match m in Literal().Matches(text))
            if (names.Contains(m.Value.Trim('@', '"'))) yield return m.Value;
    }

    [Fact]
    public void EveryScreenNameIsWrittenOnce()
    {
        var code = SourceLines.Under("src/Tarrowin.Game").Concat(SourceLines.Under("src/Tarrowin.Screens")).ToList();
        var names = ScreenNamesDeclared(code);
        Assert.Contains("MainUI", names);
        var written = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var line in code)
            foreach (var name in NamesWritten(line.Text, names))
                (written.TryGetValue(name, out var at) ? at : written[name] = []).Add(line.Where);
        var twice = written.Where(w => w.Value.Count > 1).Select(w => $"{w.Key}: {string.Join(", ", w.Value)}").ToList();
        Assert.True(twice.Count == 0,
            "a screen's asset name is written once: in the world's ScreenNames when the world opens or asks about it (its FormName " +
            "takes it from there), else in its own FormName; everything else names the constant:\n" + string.Join("\n", twice));
        var inTheWorld = SourceLines.Under("src/Tarrowin.Game").Where(l => !l.File.EndsWith("/ScreenNames.cs", StringComparison.Ordinal))
            .Where(l => NamesWritten(l.Text, names).Any()).Select(l => $"{l.Where}: {l.Text}").ToList();
        Assert.True(inTheWorld.Count == 0, "the world names a screen by ScreenNames only:\n" + string.Join("\n", inTheWorld));
    }

    [Fact]
    public void AScreenNameJoinedFromTwoTextsIsAName()
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { "LuckyBagUI" };
        Assert.Equal(["\"LuckyBagUI\""], NamesWritten("Game.OpenForm(\"Lucky\" + \"BagUI\", group);", names));
        Assert.Empty(NamesWritten("Game.OpenForm(\"Lucky\" + bag, group);", names));
    }

    // ---- the rule over compiled types

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // What the world may not call: the UI component's forms and groups, a type or assembly by name or by a walk.
    private static readonly HashSet<string> FormLookups = new(StringComparer.Ordinal)
    {
        "OpenUIForm", "CloseUIForm", "GetUIForm", "GetUIForms", "HasUIForm", "IsLoadingUIForm", "GetAllLoadedUIForms", "GetAllLoadingUIFormSerialIds",
        "RefocusUIForm", "CloseAllLoadedUIForms", "CloseAllLoadingUIForms", "GetAllUIGroups", "GetUIGroup",
    };

    private static readonly HashSet<string> NameLookups = new(StringComparer.Ordinal) { "GetType", "Load", "LoadFrom", "LoadFile", "CreateInstance", "GetAssemblies" };

    private static readonly HashSet<string> AssemblyWalks = new(StringComparer.Ordinal)
    {
        "GetTypes", "GetExportedTypes", "get_DefinedTypes", "get_ExportedTypes", "GetForwardedTypes", "GetAssemblies", "get_Modules", "GetModules",
    };

    private static bool IsNameLookup(MethodBase called, Type owner) =>
        (owner == typeof(Type) || owner == typeof(Assembly) || owner == typeof(Activator) || owner == typeof(AppDomain) || owner == typeof(Module))
        && (AssemblyWalks.Contains(called.Name)
            || (NameLookups.Contains(called.Name) && called.GetParameters().Any(p => p.ParameterType == typeof(string) || p.ParameterType == typeof(AssemblyName))));

    // The UI component's own pieces, which stand for the screens.
    private static bool IsUiPiece(Type owner) =>
        owner == typeof(UIGroup) || typeof(UIForm).IsAssignableFrom(owner) || typeof(UIFormLogic).IsAssignableFrom(owner);

    // The world's ways to a screen by its name: the door's and the game's opener, and the asset name of a form.
    private static bool TakesAScreenName(MethodBase called) =>
        (called.DeclaringType == typeof(IScreenDoor) && called.Name is "Open" or "Close" or "IsOpen")
        || (called.DeclaringType == typeof(BrenvoGames.Game) && called.Name == "OpenForm")
        || (called.DeclaringType == typeof(AssetUtility) && called.Name == nameof(AssetUtility.GetUIFormAsset));

    /// <summary>Where a world type reaches past the door: "Type.Method (what it calls)".</summary>
    private static IEnumerable<string> WorldBreaches(Type type)
    {
        foreach (var method in Bodies(type))
        {
            var steps = Decode(method);
            for (int i = 0; i < steps.Count; i++)
            {
                var step = steps[i];
                if (step.Member is FieldInfo { DeclaringType: { } fieldOwner } field && fieldOwner == typeof(UIComponent) && field.Name == nameof(UIComponent.InstanceRoot))
                    yield return $"{Where(type, method)} reads UIComponent.InstanceRoot";
                if (step.Member is not MethodBase called || called.DeclaringType is not { } owner) continue;
                bool reaches =
                    (owner == typeof(UIComponent) && FormLookups.Contains(called.Name)) ||
                    IsUiPiece(owner) ||
                    (called.IsGenericMethod && called.GetGenericArguments().Any(IsUiPiece)) ||
                    (IsNameLookup(called, owner) && !WalksItsOwnAssembly(steps, i));
                if (reaches) yield return $"{Where(type, method)} calls {owner.Name}.{called.Name}(";
                else if (owner == typeof(IScreenDoor) && called.Name == nameof(IScreenDoor.IsOpen) && !MayAskTheDoor(type))
                    yield return $"{Where(type, method)} asks whether a screen is open (IScreenDoor.IsOpen)";
            }
            foreach (var built in NamesBuilt(method, steps))
                yield return $"{Where(type, method)} builds a screen's name for {built}";
            foreach (var read in NamesCompared(method, steps))
                yield return $"{Where(type, method)} reads a screen's name ({read})";
        }
    }

    // A run-report figure of the world (a class named ...Figures) and the debug words may ask the
    // door whether a screen is open: they tell it, and no rule of the world waits on the answer.
    private static bool MayAskTheDoor(Type type)
    {
        for (var holder = type; holder != null; holder = holder.DeclaringType)
            if (holder.Name.EndsWith("Figures", StringComparison.Ordinal)) return true;
        return IsDebugWords(type);
    }

    private static bool IsDebugWords(Type? type)
    {
        for (var holder = type; holder != null; holder = holder.DeclaringType)
            if (holder.IsDefined(typeof(DebugWordsAttribute), false)) return true;
        return false;
    }

    // Every screen's asset name: the world's ScreenNames and each screen's own FormName.
    private static readonly Lazy<HashSet<string>> ScreenNameTexts = new(() =>
        typeof(ScreenNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Concat(Screens.GetTypes().Select(t => t.GetField("FormName", BindingFlags.Public | BindingFlags.Static)).OfType<FieldInfo>())
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet(StringComparer.Ordinal));

    private static readonly HashSet<string> Comparisons = new(StringComparer.Ordinal)
    {
        "op_Equality", "op_Inequality", "Equals", "Compare", "CompareOrdinal", "CompareTo", "StartsWith", "EndsWith", "Contains", "ContainsKey",
        "TryGetValue", "IndexOf", "SequenceEqual",
    };

    /// <summary>The comparisons a screen's name, as written, is handed to: a rule of the world that waits on which screen is open.</summary>
    private static IEnumerable<string> NamesCompared(MethodBase method, List<Step> steps)
    {
        var found = new List<string>();
        Walk(method, steps, (step, args, push) =>
        {
            if (step.Op == OpCodes.Ldstr && step.Text is { } text && ScreenNameTexts.Value.Contains(text)) push(new Val('"' + text + '"', -1, false));
            else if (step.Member is MethodBase called && Comparisons.Contains(called.Name) && args.FirstOrDefault(a => a?.World?.StartsWith('"') == true) is { } name)
                found.Add($"{called.DeclaringType?.Name}.{called.Name} with {name.World}");
        });
        return found;
    }

    // typeof(T).Assembly.GetTypes() with T of the world: a walk of the world's own types (its
    // table rows), which cannot meet a screen.
    private static bool WalksItsOwnAssembly(List<Step> steps, int at) =>
        at >= 3 && steps[at].Member is MethodBase { Name: "GetTypes" or "GetExportedTypes" or "get_DefinedTypes" or "get_ExportedTypes" }
        && steps[at - 1].Member is MethodBase { Name: "get_Assembly" }
        && steps[at - 2].Member is MethodBase { Name: nameof(Type.GetTypeFromHandle) }
        && steps[at - 3].Op == OpCodes.Ldtoken && steps[at - 3].Member is Type { } walked && walked.Assembly == World;

    /// <summary>
    /// The calls that take a screen's name and are handed one made while the game runs (joined,
    /// formatted, interpolated, returned by a call) instead of a name as written or one passed in.
    /// </summary>
    private static IEnumerable<string> NamesBuilt(MethodBase method, List<Step> steps)
    {
        var found = new List<string>();
        Walk(method, steps, (step, args, push) =>
        {
            if (step.Member is MethodBase called && TakesAScreenName(called))
            {
                int at = called.IsStatic ? 0 : 1;
                if (at < args.Count && args[at]?.World == Built) found.Add($"{called.DeclaringType!.Name}.{called.Name}");
            }
            if (step.Member is MethodInfo { ReturnType: var r, IsSpecialName: false } && r == typeof(string)) push(new Val(Built, -1, false));
        });
        return found;
    }

    private const string Built = "(built)";

    // ---- the screens' stores

    // The settings component's own writes, which the framework keeps public: Global's writes of the
    // store and the wallet's changes are internal to the world, so the compiler refuses those.
    private static bool WritesTheStore(MethodBase called, Type owner) =>
        owner == typeof(Tarrowin.Framework.Settings.SettingComponent)
        && (called.Name.StartsWith("Set", StringComparison.Ordinal) || called.Name.StartsWith("Remove", StringComparison.Ordinal) || called.Name == "Save");

    // What reaches a member past its access: a write or a call by reflection, a delegate made of a
    // method found, code emitted or compiled from an expression.
    private static bool WritesOrInvokesByReflection(MethodBase called, Type owner) =>
        (typeof(FieldInfo).IsAssignableFrom(owner) && called.Name is "SetValue" or "SetValueDirect")
        || (typeof(PropertyInfo).IsAssignableFrom(owner) && called.Name == "SetValue")
        || (typeof(MethodBase).IsAssignableFrom(owner) && called.Name is "Invoke" or "CreateDelegate")
        || (owner == typeof(Delegate) && called.Name == "CreateDelegate")
        || (owner == typeof(Type) && called.Name == "InvokeMember")
        || ((owner == typeof(MethodInvoker) || owner == typeof(ConstructorInvoker)) && called.Name.StartsWith("Invoke", StringComparison.Ordinal))
        || owner == typeof(DynamicMethod) || owner == typeof(ILGenerator)
        || (typeof(System.Linq.Expressions.LambdaExpression).IsAssignableFrom(owner) && called.Name == "Compile");

    // A step of the world marked as the debug words' (cash given, maps opened): only marked code calls it.
    private static bool IsDebugStep(MethodBase called) =>
        called.DeclaringType is { } owner && owner.Assembly == World && (called.IsDefined(typeof(DebugWordsAttribute), false) || IsDebugWords(owner));

    /// <summary>Where a screen type changes the world's state: a field stored, a setter called, a collection of the world changed, the store written.</summary>
    private static IEnumerable<string> ScreenBreaches(Type type)
    {
        if (IsDebugWords(type)) yield break;
        foreach (var accessor in Nested(type).SelectMany(t => t.GetMethods(All)).Where(m => m.IsDefined(typeof(UnsafeAccessorAttribute), false)))
            yield return $"{Where(type, accessor)} reaches a member past its access (UnsafeAccessor)";
        foreach (var method in Bodies(type))
        {
            var steps = Decode(method);
            foreach (var step in steps)
            {
                if (step.Member is FieldInfo { DeclaringType: { } owner } field && (step.Op == OpCodes.Stfld || step.Op == OpCodes.Stsfld) && IsWorldState(owner))
                    yield return $"{Where(type, method)} sets {owner.Name}.{field.Name}";
                if (step.Member is not MethodBase called || called.DeclaringType is not { } callee) continue;
                if (called.IsSpecialName && called.Name.StartsWith("set_", StringComparison.Ordinal) && IsWorldState(callee) && step.Op != OpCodes.Newobj)
                    yield return $"{Where(type, method)} sets {callee.Name}.{called.Name[4..]}";
                else if (WritesTheStore(called, callee))
                    yield return $"{Where(type, method)} writes the store ({callee.Name}.{called.Name})";
                else if (WritesOrInvokesByReflection(called, callee))
                    yield return $"{Where(type, method)} writes or invokes by reflection ({callee.Name}.{called.Name})";
                else if (IsDebugStep(called))
                    yield return $"{Where(type, method)} calls a debug step ({callee.Name}.{called.Name}) outside the debug words";
                else if (IsNameLookup(called, callee))
                    yield return $"{Where(type, method)} finds a type by name ({callee.Name}.{called.Name})";
            }
            foreach (var changed in Track(method, steps).Breaches)
                yield return $"{Where(type, method)} {changed}";
            foreach (var built in NamesBuilt(method, steps))
                yield return $"{Where(type, method)} builds a screen's name for {built}";
        }
    }

    private static IEnumerable<MethodBase> Bodies(Type type)
    {
        foreach (var t in Nested(type))
            foreach (var method in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
                if (method.DeclaringType == t && method.GetMethodBody() != null) yield return method;
    }

    private static IEnumerable<Type> Nested(Type type) => type.GetNestedTypes(All).SelectMany(Nested).Prepend(type);

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    private static string Where(Type type, MethodBase method) => $"{Outermost(type).Name}.{Readable(method)}";

    // A lambda or a state machine's step is named after the method it was written in.
    private static string Readable(MethodBase method)
    {
        var name = method.Name;
        if (name.StartsWith('<') && name.IndexOf('>', StringComparison.Ordinal) is > 1 and var end) return name[1..end] + " (lambda)";
        var holder = method.DeclaringType;
        while (holder != null && holder.Name.StartsWith('<'))
        {
            if (holder.Name.IndexOf('>', StringComparison.Ordinal) is > 1 and var close) return holder.Name[1..close];
            holder = holder.DeclaringType;
        }
        return name;
    }

    // ---- what a value on the evaluation stack came from

    /// <summary>
    /// A value on the stack: read from the world (<paramref name="World"/>: its field or property,
    /// <paramref name="Address"/> when it is the field's address, so a store through it lands in
    /// the world), or one of the method's arguments (<paramref name="Arg"/>, for a helper that changes
    /// what it is handed).
    /// </summary>
    private sealed record Val(string? World, int Arg, bool Address);

    private static readonly HashSet<string> Mutators = new(StringComparer.Ordinal)
    {
        "Add", "AddRange", "Insert", "InsertRange", "Remove", "RemoveAt", "RemoveAll", "RemoveRange", "RemoveWhere", "Clear", "set_Item",
        "TryAdd", "Enqueue", "Dequeue", "TryDequeue", "Push", "Pop", "TryPop", "UnionWith", "ExceptWith", "IntersectWith", "SymmetricExceptWith",
        "Sort", "Reverse", "AddFirst", "AddLast", "RemoveFirst", "RemoveLast", "CopyTo",
    };

    private static readonly HashSet<string> ArrayMutators = new(StringComparer.Ordinal) { "Clear", "Fill", "Sort", "Reverse", "Resize" };

    private static bool IsCollection(Type type) =>
        type.Namespace is "System.Collections.Generic" or "System.Collections" or "System.Collections.ObjectModel" or "System.Collections.Concurrent";

    private static readonly Dictionary<MethodBase, HashSet<int>> ArgsChanged = [];

    /// <summary>The arguments (by their place, the receiver first) whose collection a helper of the screens (or of these tests) changes.</summary>
    private static HashSet<int> ChangedArgs(MethodBase helper)
    {
        lock (ArgsChanged)
        {
            if (ArgsChanged.TryGetValue(helper, out var known)) return known;
            ArgsChanged[helper] = [];
        }
        var changed = helper.GetMethodBody() == null ? [] : Track(helper, Decode(helper)).Args;
        lock (ArgsChanged) ArgsChanged[helper] = changed;
        return changed;
    }

    // A helper whose body is read: code of the screens or of these tests, not the world's nor the framework's.
    private static bool IsHelper(MethodBase called) =>
        called.DeclaringType is { } t && (t.Assembly == Screens || t.Assembly == typeof(WorldAndScreensRuleTests).Assembly) && !called.IsAbstract;

    /// <summary>
    /// Follows the evaluation stack through the body and names each store into the world it
    /// makes: a world collection changed (by the receiver of a mutator, or handed to a helper that
    /// changes that argument), a struct member stored or a setter called through a world field's
    /// address, a world field's address passed by <c>ref</c>; and which arguments it changes itself.
    /// </summary>
    private static (List<string> Breaches, HashSet<int> Args) Track(MethodBase method, List<Step> steps)
    {
        var found = new List<string>();
        var args = new HashSet<int>();
        Walk(method, steps, (step, taken, push) =>
        {
            var op = step.Op;
            if (step.Member is MethodBase called && (op == OpCodes.Call || op == OpCodes.Callvirt || op == OpCodes.Newobj))
            {
                bool receiver = op != OpCodes.Newobj && !called.IsStatic;
                var parameters = called.GetParameters();
                var self = receiver && taken.Count > 0 ? taken[0] : null;
                if (receiver && called.DeclaringType is { } owner && IsCollection(owner) && Mutators.Contains(called.Name))
                {
                    if (self?.World is { } w && !self.Address) found.Add($"changes {w}");
                    if (self is { Arg: >= 0 }) args.Add(self.Arg);
                }
                if (self is { World: { } at, Address: true } && called.IsSpecialName && called.Name.StartsWith("set_", StringComparison.Ordinal))
                    found.Add($"sets {at}.{called.Name[4..]}");
                if (called.DeclaringType == typeof(Array) && ArrayMutators.Contains(called.Name) && taken.Count > 0 && taken[0]?.World is { } array)
                    found.Add($"changes {array}");
                int first = receiver ? 1 : 0;
                for (int i = 0; i < parameters.Length && first + i < taken.Count; i++)
                    if (parameters[i].ParameterType.IsByRef && taken[first + i] is { World: { } byRef, Address: true })
                        found.Add($"passes {byRef} by ref to {called.DeclaringType?.Name}.{called.Name}");
                if (op != OpCodes.Newobj && IsHelper(called))
                    foreach (var i in ChangedArgs(called))
                        if (i < taken.Count && taken[i] is { } handed)
                        {
                            if (handed.World is { } w) found.Add($"changes {w} through {Readable(called)}");
                            if (handed.Arg >= 0) args.Add(handed.Arg);
                        }
                var returns = called is MethodInfo mi ? mi.ReturnType : typeof(void);
                if (op == OpCodes.Newobj) push(null);
                else if (returns != typeof(void))
                    push(IsWorldState(called.DeclaringType) && !returns.IsValueType ? new Val($"{called.DeclaringType!.Name}.{called.Name.Replace("get_", "", StringComparison.Ordinal)}", -1, false) : null);
            }
            else if (step.Member is FieldInfo field)
            {
                var from = taken.Count > 0 ? taken[0] : null;
                bool world = IsWorldState(field.DeclaringType);
                string name = $"{field.DeclaringType!.Name}.{field.Name}";
                if (op == OpCodes.Ldfld || op == OpCodes.Ldsfld)
                    push(world && !field.FieldType.IsValueType ? new Val(name, -1, false)
                        : from is { Arg: >= 0 } && !field.FieldType.IsValueType ? new Val(null, from.Arg, false) : null);
                else if (op == OpCodes.Ldflda || op == OpCodes.Ldsflda)
                    push(world ? new Val(name, -1, true)
                        : from is { World: { } outer, Address: true } && field.DeclaringType!.IsValueType ? new Val($"{outer}.{field.Name}", -1, true) : null);
                else if (op == OpCodes.Stfld && from is { World: { } into, Address: true })
                    found.Add($"sets {into}.{field.Name}");
            }
            else if ((op == OpCodes.Stobj || op == OpCodes.Initobj || op.Name!.StartsWith("stind", StringComparison.Ordinal)) && taken.Count > 0 && taken[0] is { World: { } target, Address: true })
                found.Add($"sets {target}");
        });
        return (found, args);
    }

    /// <summary>
    /// Walks a body with its evaluation stack: for each step, <paramref name="visit"/> gets the
    /// values the step takes (in push order: the receiver or address first) and may push the one
    /// it leaves; a step it pushes nothing for leaves what the opcode leaves, unknown. Locals keep
    /// what was stored in them, arguments are known by their place.
    /// </summary>
    private static void Walk(MethodBase method, List<Step> steps, Action<Step, List<Val?>, Action<Val?>> visit)
    {
        var stack = new List<Val?>();
        var locals = new Dictionary<int, Val?>();
        var atTarget = new Dictionary<int, List<Val?>>();
        bool reachable = true;
        foreach (var step in steps)
        {
            if (atTarget.TryGetValue(step.Offset, out var joined)) stack = [.. joined];
            else if (!reachable) stack.Clear();
            reachable = true;
            var op = step.Op;
            var taken = new List<Val?>();
            void Take(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    if (stack.Count == 0) { taken.Insert(0, null); continue; }
                    taken.Insert(0, stack[^1]);
                    stack.RemoveAt(stack.Count - 1);
                }
            }
            bool pushed = false;
            void Push(Val? v) { stack.Add(v); pushed = true; }
            if (step.Member is MethodBase called && (op == OpCodes.Call || op == OpCodes.Callvirt || op == OpCodes.Newobj))
            {
                Take(called.GetParameters().Length + (op != OpCodes.Newobj && !called.IsStatic ? 1 : 0));
                visit(step, taken, Push);
                if (!pushed && (op == OpCodes.Newobj || (called is MethodInfo mi && mi.ReturnType != typeof(void)))) stack.Add(null);
            }
            else if (op == OpCodes.Dup) stack.Add(stack.Count > 0 ? stack[^1] : null);
            else if (ArgIndex(step) is { } arg)
            {
                if (IsArgStore(op)) Take(1);
                else stack.Add(new Val(null, arg, op == OpCodes.Ldarga || op == OpCodes.Ldarga_S));
            }
            else if (LocalIndex(step) is { } local)
            {
                if (IsStore(op)) { Take(1); locals[local] = taken[0]; }
                else stack.Add(op == OpCodes.Ldloca || op == OpCodes.Ldloca_S ? null : locals.GetValueOrDefault(local));
            }
            else if (op == OpCodes.Leave || op == OpCodes.Leave_S || op == OpCodes.Calli) stack.Clear();
            else
            {
                Take(Pops(op));
                visit(step, taken, Push);
                if (!pushed) for (int i = Pushes(op); i > 0; i--) stack.Add(null);
            }
            foreach (var target in step.Targets) atTarget.TryAdd(target, [.. stack]);
            if (op.FlowControl is FlowControl.Branch or FlowControl.Return or FlowControl.Throw) reachable = false;
        }
    }

    private static bool IsStore(OpCode op) => op == OpCodes.Stloc || op == OpCodes.Stloc_S || op == OpCodes.Stloc_0 || op == OpCodes.Stloc_1 || op == OpCodes.Stloc_2 || op == OpCodes.Stloc_3;

    private static bool IsArgStore(OpCode op) => op == OpCodes.Starg || op == OpCodes.Starg_S;

    private static int? ArgIndex(Step step)
    {
        var op = step.Op;
        if (op == OpCodes.Ldarg_0) return 0;
        if (op == OpCodes.Ldarg_1) return 1;
        if (op == OpCodes.Ldarg_2) return 2;
        if (op == OpCodes.Ldarg_3) return 3;
        if (op == OpCodes.Ldarg || op == OpCodes.Ldarg_S || op == OpCodes.Ldarga || op == OpCodes.Ldarga_S || op == OpCodes.Starg || op == OpCodes.Starg_S) return step.Argument;
        return null;
    }

    private static int? LocalIndex(Step step)
    {
        var op = step.Op;
        if (op == OpCodes.Ldloc_0 || op == OpCodes.Stloc_0) return 0;
        if (op == OpCodes.Ldloc_1 || op == OpCodes.Stloc_1) return 1;
        if (op == OpCodes.Ldloc_2 || op == OpCodes.Stloc_2) return 2;
        if (op == OpCodes.Ldloc_3 || op == OpCodes.Stloc_3) return 3;
        if (op == OpCodes.Ldloc || op == OpCodes.Ldloc_S || op == OpCodes.Stloc || op == OpCodes.Stloc_S || op == OpCodes.Ldloca || op == OpCodes.Ldloca_S) return step.Argument;
        return null;
    }

    private static int Pops(OpCode op) => op.StackBehaviourPop switch
    {
        StackBehaviour.Pop0 => 0,
        StackBehaviour.Pop1 or StackBehaviour.Popi or StackBehaviour.Popref => 1,
        StackBehaviour.Pop1_pop1 or StackBehaviour.Popi_pop1 or StackBehaviour.Popi_popi or StackBehaviour.Popi_popi8 or StackBehaviour.Popi_popr4
            or StackBehaviour.Popi_popr8 or StackBehaviour.Popref_pop1 or StackBehaviour.Popref_popi => 2,
        StackBehaviour.Popi_popi_popi or StackBehaviour.Popref_popi_popi or StackBehaviour.Popref_popi_popi8 or StackBehaviour.Popref_popi_popr4
            or StackBehaviour.Popref_popi_popr8 or StackBehaviour.Popref_popi_popref or StackBehaviour.Popref_popi_pop1 => 3,
        _ => 0,
    };

    private static int Pushes(OpCode op) => op.StackBehaviourPush switch
    {
        StackBehaviour.Push0 => 0,
        StackBehaviour.Push1_push1 => 2,
        StackBehaviour.Varpush => 0,
        _ => 1,
    };

    // ---- decoding a body

    private readonly record struct Step(int Offset, OpCode Op, MemberInfo? Member, int Argument, int[] Targets, string? Text = null);

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private static List<Step> Decode(MethodBase method)
    {
        var steps = new List<Step>();
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) return steps;
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            int start = at;
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            if (!OpCodesByValue.TryGetValue(value, out var op)) break;
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            MemberInfo? member = null;
            string? text = null;
            int argument = 0;
            int[] targets = [];
            int next = at + size;
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                    member = Resolve<FieldInfo>(() => module.ResolveField(BitConverter.ToInt32(il, at), typeArgs, methodArgs));
                    break;
                case OperandType.InlineMethod:
                    member = Resolve<MethodBase>(() => module.ResolveMethod(BitConverter.ToInt32(il, at), typeArgs, methodArgs));
                    break;
                case OperandType.InlineTok:
                    member = Resolve<MemberInfo>(() => module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs));
                    break;
                case OperandType.InlineString:
                    text = Resolve(() => module.ResolveString(BitConverter.ToInt32(il, at)));
                    break;
                case OperandType.ShortInlineVar:
                    argument = il[at];
                    break;
                case OperandType.InlineVar:
                    argument = BitConverter.ToUInt16(il, at);
                    break;
                case OperandType.ShortInlineBrTarget:
                    targets = [next + (sbyte)il[at]];
                    break;
                case OperandType.InlineBrTarget:
                    targets = [next + BitConverter.ToInt32(il, at)];
                    break;
                case OperandType.InlineSwitch:
                    int n = BitConverter.ToInt32(il, at);
                    targets = Enumerable.Range(0, n).Select(i => next + BitConverter.ToInt32(il, at + 4 + 4 * i)).ToArray();
                    break;
            }
            steps.Add(new Step(start, op, member, argument, targets, text));
            at = next;
        }
        return steps;
    }

    private static T? Resolve<T>(Func<T?> resolve) where T : class
    {
        try { return resolve(); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// Breaches the compiler lets through, written as the world or a screen would write them; the
    /// rule is run over these types as if they were the world's or the screens'.
    /// </summary>
    private static class Scratch
    {
        /// <summary>The world asking the UI component whether the main screen is open, past the door.</summary>
        public sealed class WorldAsksTheUi
        {
            public static bool MainScreenOpen() => GameEntry.UI?.HasUIForm(AssetUtility.GetUIFormAsset(ScreenNames.MainUI)) == true;
        }

        /// <summary>The world finding a screen's type by its name, where the compiler cannot see it.</summary>
        public sealed class WorldFindsAScreenByName
        {
            public static Type? MainScreen() => Type.GetType("BrenvoGames.MainForm");
        }

        /// <summary>The world finding a screen's type by walking the loaded assemblies.</summary>
        public sealed class WorldWalksTheAssemblies
        {
            public static Type? MainScreen() =>
                AppDomain.CurrentDomain.GetAssemblies().SelectMany(a => a.GetTypes()).FirstOrDefault(t => t.Name == "MainForm");
        }

        /// <summary>The world hiding a screen by walking the UI root's children to its logic.</summary>
        public sealed class WorldHidesAScreenThroughTheUiRoot
        {
            public static void HideMain()
            {
                if (GameEntry.UI?.InstanceRoot is not { } root) return;
                foreach (var child in root.Children)
                    if (child.SceneObject.GetComponent<UIFormLogic>() is { } logic) logic.SceneObject.SetActive(false);
            }
        }

        /// <summary>The world opening a screen by a name it joins from two texts while it runs.</summary>
        public sealed class WorldBuildsAScreenName
        {
            public static void OpenBag(string kind) => BrenvoGames.Game.OpenForm(kind + "BagUI", Constant.UIGroupNames.DefaultGroup);
        }

        /// <summary>A screen adding to the world's list of this run's unlocks.</summary>
        public sealed class ScreenAddsAnUnlock
        {
            public static void OnPress(int id) => UnLockManager.UnlockedThisRun.Add(id);
        }

        /// <summary>A screen writing a world field through a helper of the screens' ui/.</summary>
        public sealed class ScreenCallsItsHelper
        {
            public static void OnPress(int cash) => UiHelper.Keep(cash);
        }

        public static class UiHelper
        {
            public static void Keep(int cash) => Global.Instance.ThielfStealMoney = cash;
        }

        /// <summary>A screen writing Global's field by reflection.</summary>
        public sealed class ScreenWritesByReflection
        {
            public static void OnPress(int cash) =>
                typeof(Global).GetField(nameof(Global.ThielfStealMoney))!.SetValue(Global.Instance, cash);
        }

        /// <summary>A screen calling the store's write by reflection, where the compiler keeps it from the method.</summary>
        public sealed class ScreenInvokesByReflection
        {
            public static void OnPress(int step) =>
                typeof(Global).GetMethod("Set" + "IntCache", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(Global.Instance, ["Orrilane.GuideStape", step]);
        }

        /// <summary>A screen making a delegate of the wallet's change, to call it as its own.</summary>
        public sealed class ScreenMakesADelegateByReflection
        {
            public static void OnPress(int cash) =>
                typeof(CurrencyModule).GetMethod("AddCurrency", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(CurrencyType), typeof(int), typeof(CostType)])!
                    .CreateDelegate<Action<CurrencyType, int, CostType>>(CurrencyModule.Instance)(CurrencyType.Cash, cash, CostType.NONE);
        }

        /// <summary>A screen declaring an accessor the runtime binds to the store's write, past its access.</summary>
        public static class ScreenUsesAnUnsafeAccessor
        {
            [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SetIntCache")]
            public static extern void SetIntCache(Global global, string key, int value);
        }

        /// <summary>A screen writing the settings store of the framework itself.</summary>
        public sealed class ScreenWritesTheSettings
        {
            public static void OnPress(int step) => GameEntry.Setting?.SetInt("Orrilane.GuideStape", step);
        }

        /// <summary>A screen giving cash through the world's debug step, outside the debug words.</summary>
        public sealed class ScreenCallsADebugStep
        {
            public static void OnPress(int cash) => WorldDebugCommands.GiveCurrency(CurrencyType.Cash, cash, "a press");
        }

        /// <summary>A rule of the world waiting for a screen: the player stands while the offer bubbles show.</summary>
        public sealed class WorldRuleAsksAScreen
        {
            public static bool MayMove() => Player.MayMove() && !BrenvoGames.Game.Screens.IsOpen(ScreenNames.RichManTaxUI);
        }

        /// <summary>A rule of the world comparing the name of the screen it was told of.</summary>
        public sealed class WorldRuleComparesAScreenName
        {
            public static bool MayMove(string topScreen) => topScreen != ScreenNames.RichManTaxUI;
        }

        /// <summary>A figure of the world saying whether a screen is open, as the door tells it.</summary>
        public static class DoorFigures
        {
            public static int Shown() => BrenvoGames.Game.Screens.IsOpen(ScreenNames.MainUI) ? 1 : 0;
        }

        /// <summary>A screen counting a world field by Interlocked, through a ref.</summary>
        public sealed class ScreenCountsByInterlocked
        {
            public static void OnTick() => Interlocked.Increment(ref Global.Instance.InvestgationLeftTime);
        }

        /// <summary>A screen moving the guide's target through a member of its struct field.</summary>
        public sealed class ScreenSetsAStructMember
        {
            public static void OnPress(float x) => GuideManager.Instance.TargetPos.X = x;
        }

        /// <summary>A screen handing the world's list to a helper that adds to what it is given.</summary>
        public sealed class ScreenHandsAWorldListToItsHelper
        {
            public static void OnPress(int id) => ListHelper.Fill(UnLockManager.UnlockedThisRun, id);
        }

        public static class ListHelper
        {
            public static void Fill(List<int> into, int id) => into.Add(id);
        }

        /// <summary>A screen finding a world type by its name, to reach what the compiler keeps from it.</summary>
        public sealed class ScreenFindsAWorldType
        {
            public static Type? Registry() => Type.GetType("BrenvoGames.ResetRegistry, Tarrowin.Game");
        }

        /// <summary>A screen finding another by a name it interpolates while the game runs.</summary>
        public sealed class ScreenBuildsAScreenName
        {
            public static bool ShopOpen(string kind) => GameEntry.UI?.HasUIForm(AssetUtility.GetUIFormAsset($"{kind}ShopUI")) == true;
        }

        /// <summary>A public step that stores: the wonder it sells is stored, after a lambda hands it on.</summary>
        public static class WonderShop
        {
            public static void Buy(int map, int wonder)
            {
                Action store = () => Global.Instance.AddWonders(map, wonder);
                store();
            }

            public static bool Owned(int map, int wonder) => Global.Instance.HasWonder(map, wonder);
        }

        /// <summary>A debug word giving cash: marked, so its debug step is let through.</summary>
        [DebugWords]
        public sealed class DebugWordGivesCash
        {
            public static void Give(int cash) => WorldDebugCommands.GiveCurrency(CurrencyType.Cash, cash, "debug give-cash");
        }
    }
}
