using System.Reflection;
using Tarrowin.Engine.Assets;

namespace Tarrowin.Framework.UI;

/// <summary>
/// The forms the loaded code can open. A form logic class keeps the asset name of its form in
/// a constant <see cref="NameField"/>, its one place for that name; the start checks read the
/// form file of each, so a screen the player opens only late in a game is known whole (or its
/// fault named) from the start, and a form file that is gone is found there too.
/// </summary>
public static class DeclaredForms
{
    /// <summary>The constant that holds a form logic class's asset name.</summary>
    public const string NameField = "FormName";

    /// <summary>The asset names the form logic classes declare, each once, in order.</summary>
    public static IReadOnlyList<string> Names(ComponentRegistry? registry = null)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in (registry ?? ComponentRegistry.Default).TypesDerivedFrom(typeof(UIFormLogic)))
        {
            if (type.GetField(NameField, BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly) is { IsLiteral: true } field
                && field.GetRawConstantValue() is string { Length: > 0 } name)
                names.Add(name);
        }
        return [.. names];
    }
}
