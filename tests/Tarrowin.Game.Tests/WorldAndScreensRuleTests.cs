using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The rule between the world and the screens: the world (map, characters, economy, plays)
/// raises events or exposes state and opens a screen only through the one door,
/// <c>Game.OpenForm</c>; the screens listen, show, and answer the player by calling the world,
/// never by setting its fields. The world's code names no screen, and no screen writes the world.
/// </summary>
public sealed partial class WorldAndScreensRuleTests
{
    private const string Game = "src/Tarrowin.Game/";
    private static readonly string[] WorldRooms = ["world/", "economy/", "characters/", "plays/"];

    private static readonly Assembly GameCode = typeof(UGuiForm).Assembly;

    [GeneratedRegex(@"\b(?:class|struct|record|enum|interface)\s+(\w+)")]
    private static partial Regex Declaration();

    // A string or character literal (their texts name form assets, never types) and a trailing comment.
    [GeneratedRegex(@"@?""(?:[^""\\]|\\.)*""|'(?:[^'\\]|\\.)'|//.*$")]
    private static partial Regex LiteralOrComment();

    [GeneratedRegex(@"\bGetUIForm\(|\.Logic\b|\b(?:Open|Close)UIForm\(")]
    private static partial Regex ReachIntoTheUI();

    /// <summary>The names of the types declared in the game's files under these folders.</summary>
    private static HashSet<string> DeclaredUnder(params string[] rooms)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var room in rooms)
            foreach (var line in SourceLines.Under(Game + room))
                foreach (Match m in Declaration().Matches(LiteralOrComment().Replace(line.Text, "")))
                    names.Add(m.Groups[1].Value);
        return names;
    }

    /// <summary>The screens: every type declared under screens/, and every form wherever it lives.</summary>
    private static HashSet<string> ScreenTypeNames()
    {
        var names = DeclaredUnder("screens/");
        foreach (var type in GameCode.GetTypes())
            if (type.IsSubclassOf(typeof(UGuiForm))) names.Add(type.Name);
        return names;
    }

    // The autoplayer stands in for the player's hand: it presses the screens' buttons as a player would.
    private static bool StandsForThePlayer(string file) => file.Contains("/Autoplay", StringComparison.Ordinal) || file.Contains("/autoplayer/", StringComparison.Ordinal);

    [Fact]
    public void TheWorldNamesNoScreenAndReachesNoOpenForm()
    {
        var screens = ScreenTypeNames();
        // A type named, not a member that happens to share its name (x.FishState, FishState => ...).
        var screenName = new Regex(@"(?<![.\w])(?:" + string.Join("|", screens.Select(Regex.Escape)) + @")\b(?!\s*(?:=>|=(?!=)))", RegexOptions.CultureInvariant);
        var found = new List<string>();
        foreach (var room in WorldRooms)
            foreach (var line in SourceLines.Under(Game + room))
            {
                if (StandsForThePlayer(line.File)) continue;
                var code = LiteralOrComment().Replace(line.Text, "\"\"");
                // The one door opens a screen by its asset name.
                bool door = line.File == Game + "world/Game.cs" && code.Contains("ui.OpenUIForm(asset, group, userData)", StringComparison.Ordinal);
                if (door) continue;
                var hit = screenName.Match(code);
                if (hit.Success) found.Add($"{line.Where}: names the screen type {hit.Value}: {line.Text}");
                else if (ReachIntoTheUI().Match(code) is { Success: true } reach) found.Add($"{line.Where}: {reach.Value.TrimEnd('(')}: {line.Text}");
            }
        Assert.True(found.Count == 0,
            "the world (world/, economy/, characters/, plays/) raises an event the screen listens to, or exposes state it reads, " +
            "and opens a screen only through Game.OpenForm(name, group); it names no screen type, gets no open form and closes none:\n" +
            string.Join("\n", found));
    }

    [Fact]
    public void NoScreenSetsAFieldOrPropertyOfTheWorld()
    {
        var worldNames = DeclaredUnder(WorldRooms);
        var screenNames = ScreenTypeNames();
        var found = new List<string>();
        foreach (var type in GameCode.GetTypes())
        {
            if (!screenNames.Contains(Outermost(type).Name) || worldNames.Contains(Outermost(type).Name)) continue;
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (method.DeclaringType != type) continue;
                foreach (var written in Writes(method))
                {
                    var owner = written.DeclaringType;
                    if (owner == null || owner.Assembly != GameCode || !worldNames.Contains(Outermost(owner).Name)) continue;
                    found.Add($"{Outermost(type).Name}.{Readable(method)} sets {owner.Name}.{written.Name.Replace("set_", "", StringComparison.Ordinal)}");
                }
            }
        }
        Assert.True(found.Count == 0,
            "a screen answers the player by calling the world (a method that does the whole step), never by setting the world's state itself:\n" +
            string.Join("\n", found.Distinct()));
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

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

    // ---- what a method's body writes: fields it stores to and property setters it calls

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private static IEnumerable<MemberInfo> Writes(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            int operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (op == OpCodes.Stfld || op == OpCodes.Stsfld)
            {
                if (Resolve<FieldInfo>(() => module.ResolveField(BitConverter.ToInt32(il, at), typeArgs, methodArgs)) is { } field) yield return field;
            }
            else if ((op == OpCodes.Call || op == OpCodes.Callvirt)
                && Resolve<MethodBase>(() => module.ResolveMethod(BitConverter.ToInt32(il, at), typeArgs, methodArgs)) is { IsSpecialName: true } called
                && called.Name.StartsWith("set_", StringComparison.Ordinal))
                yield return called;
            at += operand;
        }
    }

    private static T? Resolve<T>(Func<T?> resolve) where T : class
    {
        try { return resolve(); }
        catch (ArgumentException) { return null; }
    }
}
