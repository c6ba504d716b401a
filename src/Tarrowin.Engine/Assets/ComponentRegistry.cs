using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Assets;

/// <summary>
/// Maps the type names written in scene, template and form files to component classes.
/// Every concrete component of the loaded assemblies that build on the engine is known by
/// its simple name and by its full name; a simple name that two classes share must be
/// written in full.
/// </summary>
/// <remarks>
/// An assembly is scanned in its metadata, which names each class and what it derives from,
/// and a class is loaded only when a file names it: loading every class of the game's
/// assemblies to ask each whether it is a component took some 5 % of the start's main thread.
/// </remarks>
public sealed class ComponentRegistry
{
    /// <summary>A component class found in an assembly's metadata, loaded when first asked for.</summary>
    private sealed class Entry(Assembly assembly, string fullName, int token = 0, Type? type = null)
    {
        public readonly Assembly Assembly = assembly;
        public readonly string FullName = fullName;
        public Type? Type = type;
        public Type Load() => Type ??= token != 0 ? Assembly.ManifestModule.ResolveType(token) : Assembly.GetType(FullName, throwOnError: true)!;
    }

    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _scanned = [];
    private readonly List<Entry> _entries = [];

    // What each class of the scanned assemblies derives from (by full name), and the answers
    // found so far to "is it a component": the chain of a class may pass through any of them.
    private readonly Dictionary<string, (string? Base, Func<Type?> Load)> _bases = new(StringComparer.Ordinal);

    // Assemblies (by name) that do not reference the engine, so that no class of theirs is a component.
    private readonly HashSet<string> _engineFree = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _isComponent = new(StringComparer.Ordinal) { [typeof(Component).FullName!] = true };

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
        lock (Gate)
        {
            var engine = typeof(Component).Assembly;
            var engineName = engine.GetName().Name;
            // The assemblies that build on the engine are scanned once the others are known, whose
            // classes are then no components without a look.
            var building = new List<Assembly>();
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (_scanned.Contains(asm) || asm.IsDynamic) continue;
                if (asm == engine || References(asm, engineName!)) { building.Add(asm); continue; }
                _scanned.Add(asm);
                if (asm.GetName().Name is { } name) _engineFree.Add(name);
            }
            foreach (var asm in building) Scan(asm);
        }
    }

    private static unsafe bool References(Assembly assembly, string name)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length))
            return assembly.GetReferencedAssemblies().Any(r => r.Name == name);
        var reader = new MetadataReader(blob, length);
        foreach (var handle in reader.AssemblyReferences)
            if (reader.StringComparer.Equals(reader.GetAssemblyReference(handle).Name, name)) return true;
        return false;
    }

    public void Scan(Assembly assembly)
    {
        lock (Gate)
        {
            if (!_scanned.Add(assembly)) return;
            if (!ScanMetadata(assembly)) ScanTypes(assembly);
        }
    }

    // The fallback for an assembly without metadata in memory: every class loaded and asked.
    private void ScanTypes(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.ContainsGenericParameters) continue;
            Register(t);
        }
    }

    private unsafe bool ScanMetadata(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return false;
        var reader = new MetadataReader(blob, length);
        var candidates = new List<(string FullName, string Name)>();
        var handles = new Dictionary<string, TypeDefinitionHandle>(StringComparer.Ordinal);
        foreach (var handle in reader.TypeDefinitions)
        {
            var def = reader.GetTypeDefinition(handle);
            string fullName = FullName(reader, def);
            handles[fullName] = handle;
            string? baseName = def.BaseType.IsNil ? null : TypeName(reader, def.BaseType, out _);
            var load = BaseLoader(assembly, reader, def.BaseType, _engineFree);
            _bases[fullName] = (baseName, load);
            bool concrete = (def.Attributes & (TypeAttributes.Abstract | TypeAttributes.Interface)) == 0 && def.GetGenericParameters().Count == 0;
            if (concrete) candidates.Add((fullName, reader.GetString(def.Name)));
        }
        foreach (var (fullName, name) in candidates)
        {
            if (!IsComponent(fullName)) continue;
            var entry = new Entry(assembly, fullName, MetadataTokens.GetToken(handles[fullName]));
            _entries.Add(entry);
            Add(fullName, name, entry);
        }
        return true;
    }

    // A base class outside the scanned assemblies is loaded and asked (a few, not every class);
    // one of an assembly that does not reference the engine is no component, without a look.
    private static Func<Type?> BaseLoader(Assembly assembly, MetadataReader reader, EntityHandle handle, HashSet<string> engineFree)
    {
        if (handle.IsNil) return static () => null;
        string? name = TypeName(reader, handle, out var scope);
        if (name == null) return static () => null;
        string? assemblyName = scope.Kind == HandleKind.AssemblyReference
            ? reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name)
            : null;
        if (assemblyName != null && engineFree.Contains(assemblyName)) return static () => typeof(object);
        return () =>
        {
            try
            {
                if (assemblyName == null) return assembly.GetType(name, throwOnError: false);
                var owner = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == assemblyName) ?? Assembly.Load(assemblyName);
                return owner.GetType(name, throwOnError: false);
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or TypeLoadException) { return null; }
        };
    }

    private bool IsComponent(string fullName, Func<Type?>? load = null)
    {
        if (_isComponent.TryGetValue(fullName, out var known)) return known;
        bool result;
        if (!_bases.TryGetValue(fullName, out var of))
        {
            // Outside the scanned assemblies (a base class of the base library's): loaded and asked.
            if (load?.Invoke() is not { } type) return false;
            result = typeof(Component).IsAssignableFrom(type);
        }
        else
        {
            _isComponent[fullName] = false; // a chain that comes back to itself ends here
            result = of.Base != null && IsComponent(of.Base, of.Load);
        }
        _isComponent[fullName] = result;
        return result;
    }

    /// <summary>The full name of a class as <see cref="Type.FullName"/> writes it ("Outer+Inner" when nested).</summary>
    private static string FullName(MetadataReader reader, TypeDefinition def)
    {
        var name = reader.GetString(def.Name);
        var declaring = def.GetDeclaringType();
        if (!declaring.IsNil) return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
        var ns = reader.GetString(def.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>The full name a base type handle names (a generic base by its definition), with where a reference points.</summary>
    private static string? TypeName(MetadataReader reader, EntityHandle handle, out EntityHandle scope)
    {
        scope = default;
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                return FullName(reader, reader.GetTypeDefinition((TypeDefinitionHandle)handle));
            case HandleKind.TypeReference:
                var reference = reader.GetTypeReference((TypeReferenceHandle)handle);
                var name = reader.GetString(reference.Name);
                scope = reference.ResolutionScope;
                if (scope.Kind == HandleKind.TypeReference)
                    return TypeName(reader, (TypeReferenceHandle)scope, out scope) + "+" + name;
                var ns = reader.GetString(reference.Namespace);
                return ns.Length == 0 ? name : ns + "." + name;
            case HandleKind.TypeSpecification:
                var blob = reader.GetBlobReader(reader.GetTypeSpecification((TypeSpecificationHandle)handle).Signature);
                if (blob.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance) return null;
                blob.ReadSignatureTypeCode(); // class or value type
                return TypeName(reader, blob.ReadTypeHandle(), out scope);
            default:
                return null;
        }
    }

    public void Register(Type type, string? alias = null)
    {
        lock (Gate)
        {
            var entry = new Entry(type.Assembly, type.FullName ?? type.Name, 0, type);
            _entries.Add(entry);
            Add(type.FullName, type.Name, entry);
            if (alias != null) Add(null, alias, entry);
        }
    }

    private void Add(string? fullName, string name, Entry entry)
    {
        if (fullName != null) _byName[fullName] = entry;
        if (_ambiguous.Contains(name)) return;
        if (_byName.TryGetValue(name, out var existing) && existing.FullName != entry.FullName)
        {
            _byName.Remove(name);
            _ambiguous.Add(name);
            return;
        }
        _byName[name] = entry;
    }

    /// <summary>The known component types that derive from <paramref name="baseType"/>; only those are loaded.</summary>
    public IReadOnlyList<Type> TypesDerivedFrom(Type baseType)
    {
        lock (Gate)
        {
            if (this == _default) ScanLoadedAssemblies();
            var found = new List<Type>();
            foreach (var entry in _entries.DistinctBy(e => e.FullName))
            {
                if (entry.Type == null && !DerivesByName(entry.FullName, baseType.FullName!)) continue;
                var type = entry.Load();
                if (baseType.IsAssignableFrom(type)) found.Add(type);
            }
            return found;
        }
    }

    private bool DerivesByName(string fullName, string baseName)
    {
        for (string? at = fullName; at != null; at = _bases.TryGetValue(at, out var of) ? of.Base : null)
            if (at == baseName) return true;
        return false;
    }

    public bool TryGet(string name, out Type type, out string error)
    {
        lock (Gate)
        {
            if (_byName.TryGetValue(name, out var entry)) { type = entry.Load(); error = ""; return true; }
            if (_ambiguous.Contains(name)) { type = null!; error = $"component type '{name}' is ambiguous; write its full name"; return false; }
            // Assemblies loaded since the last scan (tests, tools).
            if (this == _default) ScanLoadedAssemblies();
            if (_byName.TryGetValue(name, out entry)) { type = entry.Load(); error = ""; return true; }
            type = null!;
            error = $"unknown component type '{name}'";
            return false;
        }
    }
}
