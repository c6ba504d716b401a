using System.Collections.Concurrent;

namespace Tarrowin.Framework.Core;

/// <summary>Finds classes by full name among the loaded assemblies (procedures and machine states).</summary>
internal static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type> Found = new(StringComparer.Ordinal);

    public static Type? FindByFullName(string fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        if (Found.TryGetValue(fullName, out var cached)) return cached;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            var t = asm.GetType(fullName, throwOnError: false, ignoreCase: false);
            if (t == null) continue;
            Found[fullName] = t;
            return t;
        }
        return null; // misses are not cached: the assembly may load later
    }
}
