using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using BrenvoGames;
using Tarrowin.Framework.UI;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The rule between the world and the screens. The screens are an assembly above the world's, so
/// the compiler refuses a world file that names a screen type; what the compiler cannot see is
/// checked here, in the compiled code: the world reaches the screens only through its door
/// (<see cref="IScreenDoor"/>), never through the UI component's forms, their logic or a type
/// found by name; no screen (nor any helper of the screens' assembly) stores into a field of the
/// world or <c>Global</c>, calls a world setter or changes a world collection; and every screen's
/// asset name is written once in the code.
/// </summary>
public sealed partial class WorldAndScreensRuleTests
{
    private static readonly Assembly World = typeof(Global).Assembly;
    private static readonly Assembly Screens = typeof(UGuiForm).Assembly;

    // The world's state: the types of its rooms (map, characters, economy, plays) and the stored
    // progress, Global. The host bridge's services and the records the world hands to the screens
    // (a tip's SpecialData) are not state of the world.
    private static readonly string[] WorldRooms = ["world/", "economy/", "characters/", "plays/"];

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
    public void TheWorldReachesTheScreensOnlyThroughItsDoor()
    {
        var found = World.GetTypes().SelectMany(WorldBreaches).Distinct().ToList();
        Assert.True(found.Count == 0,
            "the world opens, closes, finds and tips screens only through Game.Screens (IScreenDoor); it asks the UI component " +
            "for no form, reads no form's logic and looks up no type by name:\n" + string.Join("\n", found));
    }

    [Fact]
    public void NoScreenChangesTheWorldsState()
    {
        var found = Screens.GetTypes().SelectMany(ScreenBreaches).Distinct().ToList();
        Assert.True(found.Count == 0,
            "a screen answers the player by calling the world (a method that does the whole step), never by setting the world's " +
            "state itself, nor through a helper of its own:\n" + string.Join("\n", found));
    }

    /// <summary>Breaches the compiler lets through, each found by the rule (a world type, or a screen and the helper it calls).</summary>
    public static readonly TheoryData<string, Type[], Type[]> ScratchBreaches = new()
    {
        { "HasUIForm(", [typeof(Scratch.WorldAsksTheUi)], [] },
        { "Type.GetType(", [typeof(Scratch.WorldFindsAScreenByName)], [] },
        { "changes UnLockManager.UnlockedThisRun", [], [typeof(Scratch.ScreenAddsAnUnlock)] },
        { "sets Global.ThielfStealMoney", [], [typeof(Scratch.ScreenCallsItsHelper), typeof(Scratch.UiHelper)] },
    };

    [Theory]
    [MemberData(nameof(ScratchBreaches))]
    public void TheRuleFindsWhatTheCompilerLetsThrough(string breach, Type[] world, Type[] screens)
    {
        var found = world.SelectMany(WorldBreaches).Concat(screens.SelectMany(ScreenBreaches)).ToList();
        Assert.Contains(found, f => f.Contains(breach, StringComparison.Ordinal));
    }

    // ---- the screens' names, written once

    [GeneratedRegex(@"const string FormName = (?:""(\w+)""|ScreenNames\.(\w+));")]
    private static partial Regex FormNameDeclaration();

    [GeneratedRegex(@"@?""(?:[^""\\]|\\.)*""")]
    private static partial Regex Literal();

    [Fact]
    public void EveryScreenNameIsWrittenOnce()
    {
        var code = SourceLines.Under("src/Tarrowin.Game").Concat(SourceLines.Under("src/Tarrowin.Screens")).ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in code)
            if (FormNameDeclaration().Match(line.Text) is { Success: true } m) names.Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        Assert.Contains("MainUI", names);
        var written = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var line in code)
            foreach (Match m in Literal().Matches(line.Text))
                if (names.Contains(m.Value.Trim('@', '"'))) (written.TryGetValue(m.Value, out var at) ? at : written[m.Value] = []).Add(line.Where);
        var twice = written.Where(w => w.Value.Count > 1).Select(w => $"{w.Key}: {string.Join(", ", w.Value)}").ToList();
        Assert.True(twice.Count == 0,
            "a screen's asset name is written once: in the world's ScreenNames when the world opens or asks about it (its FormName " +
            "takes it from there), else in its own FormName; everything else names the constant:\n" + string.Join("\n", twice));
        var inTheWorld = SourceLines.Under("src/Tarrowin.Game").Where(l => !l.File.EndsWith("/ScreenNames.cs", StringComparison.Ordinal))
            .Where(l => Literal().Matches(l.Text).Any(m => names.Contains(m.Value.Trim('@', '"')))).Select(l => $"{l.Where}: {l.Text}").ToList();
        Assert.True(inTheWorld.Count == 0, "the world names a screen by ScreenNames only:\n" + string.Join("\n", inTheWorld));
    }

    // ---- the rule over compiled types

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // What the world may not call: the UI component's forms, a form's logic, a type or assembly by name.
    private static readonly HashSet<string> FormLookups = new(StringComparer.Ordinal)
    {
        "OpenUIForm", "CloseUIForm", "GetUIForm", "GetUIForms", "HasUIForm", "IsLoadingUIForm", "GetAllLoadedUIForms", "GetAllLoadingUIFormSerialIds",
        "RefocusUIForm", "CloseAllLoadedUIForms", "CloseAllLoadingUIForms", "GetAllUIGroups", "GetUIGroup",
    };

    private static readonly HashSet<string> NameLookups = new(StringComparer.Ordinal) { "GetType", "Load", "LoadFrom", "LoadFile", "CreateInstance", "GetAssemblies" };

    /// <summary>Where a world type reaches past the door: "Type.Method (what it calls)".</summary>
    private static IEnumerable<string> WorldBreaches(Type type)
    {
        foreach (var method in Bodies(type))
            foreach (var step in Decode(method))
            {
                if (step.Member is not MethodBase called || called.DeclaringType is not { } owner) continue;
                bool reaches =
                    (owner == typeof(UIComponent) && FormLookups.Contains(called.Name)) ||
                    (owner == typeof(UIForm) && called.Name == "get_Logic") ||
                    (NameLookups.Contains(called.Name) && (owner == typeof(Type) || owner == typeof(Assembly) || owner == typeof(Activator) || owner == typeof(AppDomain))
                        && (called.Name == "GetAssemblies" || called.GetParameters().Any(p => p.ParameterType == typeof(string) || p.ParameterType == typeof(AssemblyName))));
                if (reaches) yield return $"{Where(type, method)} calls {owner.Name}.{called.Name}(";
            }
    }

    /// <summary>Where a screen type changes the world's state: a field stored, a setter called, a collection of the world changed.</summary>
    private static IEnumerable<string> ScreenBreaches(Type type)
    {
        foreach (var method in Bodies(type))
        {
            var steps = Decode(method);
            foreach (var step in steps)
            {
                if (step.Member is FieldInfo { DeclaringType: { } owner } field && (step.Op == OpCodes.Stfld || step.Op == OpCodes.Stsfld) && IsWorldState(owner))
                    yield return $"{Where(type, method)} sets {owner.Name}.{field.Name}";
                else if (step.Member is MethodBase { IsSpecialName: true, DeclaringType: { } setterOwner } setter && setter.Name.StartsWith("set_", StringComparison.Ordinal)
                    && IsWorldState(setterOwner) && step.Op != OpCodes.Newobj)
                    yield return $"{Where(type, method)} sets {setterOwner.Name}.{setter.Name[4..]}";
            }
            foreach (var changed in WorldCollectionsChanged(method, steps))
                yield return $"{Where(type, method)} changes {changed}";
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

    // ---- a world collection changed: the receiver of a collection's mutator was read from the world

    private static readonly HashSet<string> Mutators = new(StringComparer.Ordinal)
    {
        "Add", "AddRange", "Insert", "InsertRange", "Remove", "RemoveAt", "RemoveAll", "RemoveRange", "RemoveWhere", "Clear", "set_Item",
        "TryAdd", "Enqueue", "Dequeue", "TryDequeue", "Push", "Pop", "TryPop", "UnionWith", "ExceptWith", "IntersectWith", "SymmetricExceptWith",
        "Sort", "Reverse", "AddFirst", "AddLast", "RemoveFirst", "RemoveLast",
    };

    private static bool IsCollection(Type type) =>
        type.Namespace is "System.Collections.Generic" or "System.Collections" or "System.Collections.ObjectModel";

    /// <summary>
    /// Follows the evaluation stack through the body, marking what was read from a field or a
    /// property of the world (and the locals it was put in), and names the world's field or
    /// property whose collection a mutator is called on.
    /// </summary>
    private static IEnumerable<string> WorldCollectionsChanged(MethodBase method, List<Step> steps)
    {
        var stack = new List<string?>();
        var locals = new Dictionary<int, string?>();
        var atTarget = new Dictionary<int, List<string?>>();
        var found = new List<string>();
        bool reachable = true;
        foreach (var step in steps)
        {
            if (atTarget.TryGetValue(step.Offset, out var joined)) stack = [.. joined];
            else if (!reachable) stack.Clear();
            reachable = true;
            string? Pop() { if (stack.Count == 0) return null; var top = stack[^1]; stack.RemoveAt(stack.Count - 1); return top; }
            var op = step.Op;
            if (step.Member is MethodBase called && (op == OpCodes.Call || op == OpCodes.Callvirt || op == OpCodes.Newobj))
            {
                int args = called.GetParameters().Length;
                var receiverAt = stack.Count - args - 1;
                if (op != OpCodes.Newobj && !called.IsStatic && receiverAt >= 0 && stack[receiverAt] is { } origin
                    && called.DeclaringType is { } owner && IsCollection(owner) && Mutators.Contains(called.Name))
                    found.Add(origin);
                for (int i = 0; i < args + (op != OpCodes.Newobj && !called.IsStatic ? 1 : 0); i++) Pop();
                var returns = called is MethodInfo mi ? mi.ReturnType : typeof(object);
                if (op == OpCodes.Newobj) stack.Add(null);
                else if (returns != typeof(void))
                    stack.Add(IsWorldState(called.DeclaringType) && !returns.IsValueType ? $"{called.DeclaringType!.Name}.{called.Name.Replace("get_", "", StringComparison.Ordinal)}" : null);
            }
            else if (step.Member is FieldInfo field && (op == OpCodes.Ldfld || op == OpCodes.Ldsfld))
            {
                if (op == OpCodes.Ldfld) Pop();
                stack.Add(IsWorldState(field.DeclaringType) && !field.FieldType.IsValueType ? $"{field.DeclaringType!.Name}.{field.Name}" : null);
            }
            else if (op == OpCodes.Dup) stack.Add(stack.Count > 0 ? stack[^1] : null);
            else if (LocalIndex(step) is { } local && IsStore(op)) locals[local] = Pop();
            else if (LocalIndex(step) is { } read && !IsStore(op)) stack.Add(locals.GetValueOrDefault(read));
            else if (op == OpCodes.Leave || op == OpCodes.Leave_S || op == OpCodes.Calli) stack.Clear();
            else
            {
                for (int i = Pops(op); i > 0; i--) Pop();
                for (int i = Pushes(op); i > 0; i--) stack.Add(null);
            }
            foreach (var target in step.Targets) atTarget.TryAdd(target, [.. stack]);
            if (op.FlowControl is FlowControl.Branch or FlowControl.Return or FlowControl.Throw) reachable = false;
        }
        return found;
    }

    private static bool IsStore(OpCode op) => op == OpCodes.Stloc || op == OpCodes.Stloc_S || op == OpCodes.Stloc_0 || op == OpCodes.Stloc_1 || op == OpCodes.Stloc_2 || op == OpCodes.Stloc_3;

    private static int? LocalIndex(Step step)
    {
        var op = step.Op;
        if (op == OpCodes.Ldloc_0 || op == OpCodes.Stloc_0) return 0;
        if (op == OpCodes.Ldloc_1 || op == OpCodes.Stloc_1) return 1;
        if (op == OpCodes.Ldloc_2 || op == OpCodes.Stloc_2) return 2;
        if (op == OpCodes.Ldloc_3 || op == OpCodes.Stloc_3) return 3;
        if (op == OpCodes.Ldloc || op == OpCodes.Ldloc_S || op == OpCodes.Stloc || op == OpCodes.Stloc_S) return step.Argument;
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

    private readonly record struct Step(int Offset, OpCode Op, MemberInfo? Member, int Argument, int[] Targets);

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
            steps.Add(new Step(start, op, member, argument, targets));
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
    }
}
