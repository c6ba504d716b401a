using System.Reflection;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Assets;

/// <summary>
/// Maps the type names written in scene, template and form files to component classes.
/// Every concrete component of the loaded assemblies that build on the engine is known by
/// its simple name and by its full name; a simple name that two classes share must be
/// written in full.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _scanned = [];

    private static ComponentRegistry? _default;
    private static readonly object Gate = new();

    /// <summary>A registry of every loaded assembly that references the engine.</summary>
    public static ComponentRegistry Default
    {
        get
        {
            lock (Gate)
            {
                _default ??= new ComponentRegistry();
                _default.ScanLoadedAssemblies();
                return _default;
            }
        }
    }

    public void ScanLoadedAssemblies()
    {
        var engine = typeof(Component).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (_scanned.Contains(asm) || asm.IsDynamic) continue;
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name)) { _scanned.Add(asm); continue; }
            Scan(asm);
        }
    }

    public void Scan(Assembly assembly)
    {
        if (!_scanned.Add(assembly)) return;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.ContainsGenericParameters) continue;
            Register(t);
        }
    }

    public void Register(Type type, string? alias = null)
    {
        if (type.FullName != null) _byName[type.FullName] = type;
        foreach (var name in alias == null ? new[] { type.Name } : new[] { type.Name, alias })
        {
            if (_ambiguous.Contains(name)) continue;
            if (_byName.TryGetValue(name, out var existing) && existing != type)
            {
                _byName.Remove(name);
                _ambiguous.Add(name);
                continue;
            }
            _byName[name] = type;
        }
    }

    /// <summary>Every component type known, once each, in no particular order.</summary>
    public IReadOnlyList<Type> Types
    {
        get
        {
            lock (Gate)
            {
                if (this == _default) ScanLoadedAssemblies();
                return [.. _byName.Values.Distinct()];
            }
        }
    }

    public bool TryGet(string name, out Type type, out string error)
    {
        lock (Gate)
        {
            if (_byName.TryGetValue(name, out type!)) { error = ""; return true; }
            if (_ambiguous.Contains(name)) { error = $"component type '{name}' is ambiguous; write its full name"; return false; }
            // Assemblies loaded since the last scan (tests, tools).
            if (this == _default) ScanLoadedAssemblies();
            if (_byName.TryGetValue(name, out type!)) { error = ""; return true; }
            error = $"unknown component type '{name}'";
            return false;
        }
    }
}
