using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Assets;

/// <summary>
/// Builds object trees from scene, template and form files (JSON).
///
/// A file holds one object (a template or form) or <c>{"objects": [...]}</c> (a scene). An object:
/// <c>name</c>, <c>tag</c>, <c>layer</c> (name or number), <c>active</c>, <c>hidesSubtree</c>,
/// <c>position</c>, <c>rotation</c> (Euler degrees), <c>scale</c> (three numbers or one),
/// <c>components</c> (each <c>{"type": "...", "enabled": bool, field: value...}</c>) and <c>children</c>.
/// A component's fields are written with the one key <see cref="AuthoredType"/> gives each
/// ("SizeDelta", not "sizeDelta"); any other spelling is refused.
///
/// <c>"template": "Assets/GameAssets/Templates/..."</c> places a copy of another file's object;
/// the entry's other keys override it: plain keys replace, a component entry overrides the fields
/// of the template's component it matches, or is added; a child entry with the name of a
/// template child is merged into it, or is added. A component is named with <c>"Type@Name"</c>
/// and then matched by type and name; an unnamed entry matches the n-th unnamed component of its
/// type; <c>"-Type"</c> or <c>"-Type@Name"</c> removes the inherited component.
///
/// A field that refers to an object, transform or component holds a path: relative to the object
/// that owns the component ("Arm/Hand", "..", "../Sibling", "." for itself), or from the roots of
/// the file when it starts with "/" ("/World/Kitchen"). A component reference picks that
/// object's first component of the field's type.
/// </summary>
public sealed partial class ObjectFileLoader
{
    private readonly World _world;
    private readonly AssetStore _store;
    private readonly ComponentRegistry _registry;
    // Shared by threads that resolve scenes at once (the start's checks read two maps side by
    // side): a resolution is never changed once in, only copied out.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, JsonObject> _resolvedTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _builtTemplates = new(StringComparer.Ordinal);

    public ObjectFileLoader(World world, AssetStore store, ComponentRegistry? registry = null)
    {
        _world = world;
        _store = store;
        _registry = registry ?? ComponentRegistry.Default;
    }

    public AssetStore Store => _store;

    /// <summary>Adds a conversion from JSON for a field type (materials, clips, curves...).</summary>
    public static void RegisterConverter(Type type, Func<JsonNode, Type, object?> convert) => ValueReaders.Register(type, convert);

    /// <summary>A template (an object outside every scene), built once per key and then shared.</summary>
    public SceneObject LoadTemplate(string key)
    {
        if (_builtTemplates.TryGetValue(key, out var cached) && !cached.Destroyed) return cached;
        var node = ResolvedTemplateRoot(key, new Stack<string>());
        var roots = Build([node], key);
        _builtTemplates[key] = roots[0];
        // Built without a fault: the start's check of the file has nothing more to find.
        _world.FindService<StartChecks>()?.Passed(key);
        return roots[0];
    }

    /// <summary>Loads a scene file into a new scene of the world; every creation callback runs in the call.</summary>
    public EngineScene LoadScene(string key, string? sceneName = null)
    {
        var roots = BuildScene(key);
        var scene = _world.CreateScene(sceneName ?? Path.GetFileNameWithoutExtension(key), key);
        _world.AddToScene(scene, roots);
        return scene;
    }

    /// <summary>Loads a scene file's objects into the first scene (the boot scene).</summary>
    public IReadOnlyList<SceneObject> LoadIntoFirstScene(string key)
    {
        var roots = BuildScene(key);
        _world.AddToScene(_world.Scenes[0], roots);
        return roots;
    }

    /// <summary>The root objects of a scene file, built outside every scene.</summary>
    public IReadOnlyList<SceneObject> BuildScene(string key)
    {
        // A scene resolved ahead is built from that resolution; the others kept are dropped.
        _resolvedScenes.Remove(key, out var resolved);
        _resolvedScenes.Clear();
        var roots = Build(resolved ?? ResolveScene(key), key);
        _world.FindService<StartChecks>()?.Passed(key);
        return roots;
    }

    // Scenes resolved ahead (see KeepResolvedScene) and not built since.
    private readonly Dictionary<string, List<JsonObject>> _resolvedScenes = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps a scene file's resolution (from <see cref="ResolveScene"/>, of this loader or of
    /// another on the same store) until the next scene is built: when that is this scene, it is
    /// built without reading and merging the file again. Nothing may change the objects meanwhile.
    /// </summary>
    public void KeepResolvedScene(string key, List<JsonObject> resolved) => _resolvedScenes[key] = resolved;

    /// <summary>
    /// The root objects of a scene file as they will be built, every template placed in it merged
    /// in, and nothing built: what a start-up check reads of a map it has not loaded. The
    /// resolution touches only the files and this loader's templates, so a loader of its own may
    /// run it on another thread, and several threads may resolve scenes with one loader at once.
    /// </summary>
    public List<JsonObject> ResolveScene(string key)
    {
        var doc = ParseFile(key);
        var list = new List<JsonObject>();
        var chain = new Stack<string>();
        chain.Push(key);
        if (doc is JsonObject obj && obj["objects"] is JsonArray arr)
        {
            foreach (var item in arr)
            {
                if (item is not JsonObject o) throw new ObjectFileException(key, "", null, "every entry of 'objects' must be an object");
                list.Add(Resolve(o, key, chain, ""));
            }
        }
        else if (doc is JsonObject single) list.Add(Resolve(single, key, chain, ""));
        else throw new ObjectFileException(key, "", null, "a scene file holds an object or {\"objects\": [...]}");
        return list;
    }

    /// <summary>The text of the first number of a value beyond a float's range, or null.</summary>
    private static string? Beyond(JsonNode? value)
    {
        switch (value)
        {
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                return v.TryGetValue<double>(out var d) && Math.Abs(d) <= float.MaxValue ? null : v.ToJsonString();
            case JsonArray a:
                foreach (var item in a) if (Beyond(item) is { } text) return text;
                return null;
            case JsonObject o:
                foreach (var (k, item) in o) if (k != "comment" && Beyond(item) is { } text) return text;
                return null;
            default: return null;
        }
    }

    /// <summary>Builds objects from JSON text (for tests and generated content).</summary>
    public IReadOnlyList<SceneObject> BuildFromText(string text, string fileLabel)
    {
        JsonNode? doc;
        try { doc = AssetJson.ParseNode(text); }
        catch (FormatException e) { throw new ObjectFileException(fileLabel, "", null, e.Message, e); }
        var chain = new Stack<string>();
        chain.Push(fileLabel);
        var list = new List<JsonObject>();
        if (doc is JsonObject obj && obj["objects"] is JsonArray arr)
        {
            foreach (var item in arr) list.Add(Resolve((JsonObject)item!, fileLabel, chain, ""));
        }
        else if (doc is JsonObject single) list.Add(Resolve(single, fileLabel, chain, ""));
        else throw new ObjectFileException(fileLabel, "", null, "expected an object");
        return Build(list, fileLabel);
    }

    private JsonNode ParseFile(string key)
    {
        string text;
        try { text = _store.ReadText(key); }
        catch (AssetException e) { throw new ObjectFileException(key, "", null, e.Message, e); }
        try { return AssetJson.ParseNode(text) ?? throw new ObjectFileException(key, "", null, "empty file"); }
        catch (FormatException e) { throw new ObjectFileException(key, "", null, e.Message, e); }
    }

    // ---- template resolution (on JSON, before anything is built) ----

    private const string OriginKey = "$file";

    // The keys of a merged object or component that a file other than its origin wrote (a map's
    // own values on a placed template), by key: a value that does not read is reported against
    // the file that holds it.
    private const string FromKey = "$from";

    private static void NoteWriter(JsonObject target, string key, string file)
    {
        var from = target[FromKey] as JsonObject;
        if (target[OriginKey] is JsonValue o && o.TryGetValue<string>(out var origin) && origin == file)
        {
            from?.Remove(key);
            return;
        }
        if (from == null) { from = []; target[FromKey] = from; }
        from[key] = file;
    }

    /// <summary>The file that wrote a key of a resolved object or component.</summary>
    private static string FileOf(JsonObject node, string key, string file) =>
        node[FromKey] is JsonObject from && from[key] is JsonValue v && v.TryGetValue<string>(out var writer) ? writer : file;

    private JsonObject ResolvedTemplateRoot(string key, Stack<string> chain)
    {
        if (chain.Contains(key)) throw new ObjectFileException(key, "", "template", $"templates refer to each other in a cycle: {string.Join(" -> ", chain.Reverse().Append(key))}");
        if (_resolvedTemplates.TryGetValue(key, out var done)) return (JsonObject)done.DeepClone();
        var doc = ParseFile(key);
        JsonObject root = doc switch
        {
            JsonObject o when o["objects"] is JsonArray { Count: 1 } a && a[0] is JsonObject first => first,
            JsonObject o when o["objects"] == null => o,
            _ => throw new ObjectFileException(key, "", null, "a template file holds exactly one object"),
        };
        chain.Push(key);
        var resolved = Resolve(root, key, chain, "");
        chain.Pop();
        _resolvedTemplates[key] = resolved;
        return (JsonObject)resolved.DeepClone();
    }

    private JsonObject Resolve(JsonObject entry, string file, Stack<string> chain, string parentPath)
    {
        JsonObject result;
        if (entry["template"] is JsonNode templateNode)
        {
            string key = templateNode.GetValueKind() == JsonValueKind.String ? templateNode.GetValue<string>() : "";
            if (key.Length == 0) throw new ObjectFileException(file, Join(parentPath, NameOf(entry)), "template", "must be an asset key");
            try { result = ResolvedTemplateRoot(key, chain); }
            catch (ObjectFileException e) when (e.File != file)
            {
                throw new ObjectFileException(file, Join(parentPath, NameOf(entry)), "template", e.Message, e);
            }
            MergeInto(result, entry, file, chain, parentPath);
        }
        else
        {
            result = new JsonObject { [OriginKey] = file };
            MergeInto(result, entry, file, chain, parentPath);
        }
        return result;
    }

    private void MergeInto(JsonObject target, JsonObject patch, string file, Stack<string> chain, string parentPath)
    {
        foreach (var (k, v) in patch)
        {
            if (k is "template" or "components" or "children") continue;
            target[k] = v?.DeepClone();
            NoteWriter(target, k, file);
        }
        string path = Join(parentPath, NameOf(target));
        if (patch["components"] is JsonNode compsNode)
        {
            if (compsNode is not JsonArray comps) throw new ObjectFileException(file, path, "components", "must be an array");
            var existing = target["components"] as JsonArray;
            if (existing == null) { existing = []; target["components"] = existing; }
            MergeComponents(existing, comps, file, path);
        }
        if (patch["children"] is JsonNode childrenNode)
        {
            if (childrenNode is not JsonArray children) throw new ObjectFileException(file, path, "children", "must be an array");
            var existing = target["children"] as JsonArray;
            if (existing == null) { existing = []; target["children"] = existing; }
            var used = new HashSet<JsonObject>(ReferenceEqualityComparer.Instance);
            foreach (var ch in children)
            {
                if (ch is not JsonObject cho) throw new ObjectFileException(file, path, "children", "every child must be an object");
                JsonObject? match = null;
                if (cho["template"] == null && cho["name"] is JsonValue nv && nv.TryGetValue<string>(out var childName))
                {
                    foreach (var ec in existing)
                        if (ec is JsonObject eo && !used.Contains(eo) && NameOf(eo) == childName) { match = eo; break; }
                }
                if (match != null)
                {
                    used.Add(match);
                    MergeInto(match, cho, file, chain, path);
                }
                else
                {
                    var resolved = Resolve(cho, file, chain, path);
                    used.Add(resolved);
                    existing.Add(resolved);
                }
            }
        }
    }

    /// <summary>
    /// A component entry's "type": "Type", "Type@Name" (a named component), "-Type" or
    /// "-Type@Name" (remove the inherited one).
    /// </summary>
    private readonly record struct ComponentId(string Type, string? Name, bool Remove)
    {
        public override string ToString() => Name == null ? Type : Type + "@" + Name;
    }

    private static ComponentId ParseComponentId(JsonObject entry, string file, string path)
    {
        if (entry["type"] is not JsonValue tv || !tv.TryGetValue<string>(out var text) || text.Length == 0)
            throw new ObjectFileException(file, path, "type", "a component needs a type name");
        bool remove = text.StartsWith('-');
        var body = remove ? text[1..] : text;
        int at = body.IndexOf('@');
        var type = at < 0 ? body : body[..at];
        var name = at < 0 ? null : body[(at + 1)..];
        if (type.Length == 0 || name is { Length: 0 } || (name != null && (name.Contains('@') || name.StartsWith('-'))))
            throw new ObjectFileException(file, path, "type", $"'{text}' is not \"Type\", \"Type@Name\", \"-Type\" or \"-Type@Name\"");
        return new ComponentId(type, name, remove);
    }

    /// <summary>
    /// Applies a file's component entries to the components an object inherits. A named entry
    /// ("Type@Name") overrides the inherited component of that type and name; an unnamed entry
    /// overrides the n-th unnamed component of its type (n counting this list's unnamed entries
    /// of the type); an entry that matches nothing is added, and "-Type" or "-Type@Name" removes
    /// the match. An unnamed entry is refused where every inherited component of its type is
    /// named, since it would silently add a second one.
    /// </summary>
    private static void MergeComponents(JsonArray existing, JsonArray patch, string file, string path)
    {
        var inherited = new List<(JsonObject Node, ComponentId Id)>();
        foreach (var ec in existing)
            if (ec is JsonObject eo) inherited.Add((eo, ParseComponentId(eo, file, path)));
        var unnamedSeen = new Dictionary<string, int>(StringComparer.Ordinal);
        var removed = new HashSet<JsonObject>(ReferenceEqualityComparer.Instance);
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in patch)
        {
            if (c is not JsonObject co) throw new ObjectFileException(file, path, "components", "every component must be an object");
            var id = ParseComponentId(co, file, path);
            if (id.Name != null && !named.Add(id.ToString()))
                throw new ObjectFileException(file, path, "type", $"'{id}' is written twice in one list");
            JsonObject? match = null;
            if (id.Name != null)
            {
                foreach (var (node, iid) in inherited)
                    if (iid.Type == id.Type && iid.Name == id.Name) { match = node; break; }
            }
            else
            {
                int nth = unnamedSeen.TryGetValue(id.Type, out var count) ? count : 0;
                unnamedSeen[id.Type] = nth + 1;
                int found = 0;
                bool anyNamed = false;
                foreach (var (node, iid) in inherited)
                {
                    if (iid.Type != id.Type) continue;
                    if (iid.Name != null) { anyNamed = true; continue; }
                    if (found++ == nth) { match = node; break; }
                }
                if (match == null && anyNamed)
                    throw new ObjectFileException(file, path, "type",
                        $"the inherited {id.Type} components are named; write \"{id.Type}@Name\" to override one, or give a new one a name of its own");
            }
            if (id.Remove)
            {
                if (co.Count > 1) throw new ObjectFileException(file, path, "type", $"'-{id}' removes a component and takes no fields");
                if (match == null) throw new ObjectFileException(file, path, "type", $"nothing to remove: no inherited {id}");
                if (!removed.Add(match)) throw new ObjectFileException(file, path, "type", $"'{id}' is removed twice");
                existing.Remove(match);
                continue;
            }
            if (match != null && removed.Contains(match))
                throw new ObjectFileException(file, path, "type", $"'{id}' is removed and overridden in one list");
            if (match == null)
            {
                var copy = (JsonObject)co.DeepClone();
                copy[OriginKey] = file;
                existing.Add(copy);
            }
            else
            {
                foreach (var (fk, fv) in co)
                {
                    if (fk == "type") continue;
                    match[fk] = fv?.DeepClone();
                    NoteWriter(match, fk, file);
                }
            }
        }
    }

    private static string NameOf(JsonObject node) =>
        node["name"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "GameObject";

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    // ---- building ----

    private readonly record struct PendingReference(Component Component, AuthoredField Field, JsonNode Value, string File, string ObjectPath);

    private List<SceneObject> Build(List<JsonObject> nodes, string file)
    {
        var pending = new List<PendingReference>();
        var roots = new List<SceneObject>();
        try
        {
            foreach (var node in nodes) roots.Add(BuildObject(node, null, "", file, pending));
            foreach (var p in pending) ResolveReference(p, roots);
        }
        catch
        {
            foreach (var r in roots) _world.Destroy(r);
            throw;
        }
        return roots;
    }

    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "layer", "active", "hidesSubtree", "position", "rotation", "scale", "components", "children", OriginKey, FromKey, "comment"];

    private SceneObject BuildObject(JsonObject node, Transform? parent, string parentPath, string rootFile, List<PendingReference> pending)
    {
        string file = node[OriginKey]?.GetValue<string>() ?? rootFile;
        string name = NameOf(node);
        string path = Join(parentPath, name);
        foreach (var (k, _) in node)
            if (!ObjectKeys.Contains(k)) throw new ObjectFileException(FileOf(node, k, file), path, k, "unknown object key");

        var obj = SceneObject.CreateTemplate(name, _world);
        if (parent != null) obj.Transform.SetParent(parent, false);
        try
        {
            if (node["tag"] is JsonNode tag) obj.Tag = AsString(tag, FileOf(node, "tag", file), path, "tag");
            if (node["layer"] is JsonNode layer)
            {
                var at = FileOf(node, "layer", file);
                if (layer.GetValueKind() == JsonValueKind.Number) obj.Layer = (int)ConvertValue(layer, typeof(int), at, path, "layer")!;
                else
                {
                    var ln = AsString(layer, at, path, "layer");
                    int n = Layers.NameToLayer(ln);
                    if (n < 0) throw new ObjectFileException(at, path, "layer", $"unknown layer '{ln}'");
                    obj.Layer = n;
                }
            }
            if (node["active"] is JsonNode active) obj.SetActiveFlagOnly(AsBool(active, FileOf(node, "active", file), path, "active"));
            if (node["hidesSubtree"] is JsonNode hides) obj.HidesSubtree = AsBool(hides, FileOf(node, "hidesSubtree", file), path, "hidesSubtree");
            var t = obj.Transform;
            if (node["position"] is JsonNode pos) t.LocalPosition = (Vector3)ConvertValue(pos, typeof(Vector3), FileOf(node, "position", file), path, "position")!;
            if (node["rotation"] is JsonNode rot) t.LocalRotation = (Quaternion)ConvertValue(rot, typeof(Quaternion), FileOf(node, "rotation", file), path, "rotation")!;
            if (node["scale"] is JsonNode scale)
            {
                var at = FileOf(node, "scale", file);
                t.LocalScale = scale.GetValueKind() == JsonValueKind.Number
                    ? new Vector3((float)ConvertValue(scale, typeof(float), at, path, "scale")!)
                    : (Vector3)ConvertValue(scale, typeof(Vector3), at, path, "scale")!;
            }
        }
        catch (InvalidOperationException e) { throw new ObjectFileException(file, path, null, e.Message, e); }

        if (node["components"] is JsonArray comps)
            foreach (var c in comps) BuildComponent((JsonObject)c!, obj, path, file, pending);
        if (node["children"] is JsonArray children)
            foreach (var ch in children) BuildObject((JsonObject)ch!, obj.Transform, path, file, pending);
        return obj;
    }

    private void BuildComponent(JsonObject node, SceneObject obj, string path, string objectFile, List<PendingReference> pending)
    {
        string file = node[OriginKey]?.GetValue<string>() ?? objectFile;
        var typeName = ParseComponentId(node, file, path).Type;
        if (!_registry.TryGet(typeName, out var type, out var error))
            throw new ObjectFileException(file, path, "type", error);
        AuthoredType authored;
        try { authored = AuthoredType.Of(type); }
        catch (InvalidOperationException e) { throw new ObjectFileException(file, path, "type", e.Message, e); }
        Component component;
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception e) { throw new ObjectFileException(file, path, "type", $"cannot create {typeName}: {e.InnerException?.Message ?? e.Message}", e); }
        foreach (var (key, value) in node)
        {
            if (key is "type" or OriginKey or FromKey or "comment") continue;
            var at = FileOf(node, key, file);
            if (key == "enabled") { component.EnabledFlag = AsBool(value!, at, path, key); continue; }
            var field = authored.Find(key) ?? throw new ObjectFileException(at, path, $"{typeName}.{key}", authored.UnknownKeyReason(key));
            if (value == null) { field.SetValue(component, null); continue; }
            if (field.IsObjectReference)
            {
                pending.Add(new PendingReference(component, field, value, at, path));
                continue;
            }
            field.SetValue(component, ReadValue(field, value, at, path, $"{typeName}.{key}"));
        }
        if (component is MeshRenderer { MeshAsset: { } model } renderer)
        {
            try { renderer.Model = ModelLibrary.Load(_store, model); }
            catch (AssetException e) { throw new ObjectFileException(FileOf(node, "MeshAsset", file), path, $"{typeName}.MeshAsset", e.Message, e); }
        }
        obj.AddComponent(component);
    }

    private void ResolveReference(PendingReference p, List<SceneObject> roots)
    {
        var t = p.Field.FieldType;
        string field = $"{p.Component.GetType().Name}.{p.Field.Key}";
        if (ValueReaders.IsObjectRef(t))
        {
            p.Field.SetValue(p.Component, Lookup(AsString(p.Value, p.File, p.ObjectPath, field), t, p, roots, field));
            return;
        }
        var element = t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericArguments()[0] : t;
        if (!ValueReaders.IsObjectRef(element))
        {
            p.Field.SetValue(p.Component, ReadWithReferences(p.Value, t, p, roots, field));
            return;
        }
        if (p.Value is not JsonArray arr) throw new ObjectFileException(p.File, p.ObjectPath, field, "expected an array of paths");
        var elem = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
        var items = new List<object?>();
        foreach (var v in arr) items.Add(v == null ? null : Lookup(AsString(v, p.File, p.ObjectPath, field), elem, p, roots, field));
        if (t.IsArray)
        {
            var a = Array.CreateInstance(elem, items.Count);
            for (int i = 0; i < items.Count; i++) a.SetValue(items[i], i);
            p.Field.SetValue(p.Component, a);
        }
        else
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var i in items) list.Add(i);
            p.Field.SetValue(p.Component, list);
        }
    }

    /// <summary>Reads records (or lists of them) whose fields name objects of the file; their other fields as plain values.</summary>
    private static object? ReadWithReferences(JsonNode node, Type type, PendingReference p, List<SceneObject> roots, string field)
    {
        if (ValueReaders.IsObjectRef(type)) return Lookup(AsString(node, p.File, p.ObjectPath, field), type, p, roots, field);
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (node is not JsonArray arr) throw new ObjectFileException(p.File, p.ObjectPath, field, "expected an array");
            var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = new List<object?>();
            for (int i = 0; i < arr.Count; i++)
                items.Add(arr[i] == null ? null : ReadWithReferences(arr[i]!, elem, p, roots, $"{field}[{i}]"));
            if (type.IsArray)
            {
                var a = Array.CreateInstance(elem, items.Count);
                for (int i = 0; i < items.Count; i++) a.SetValue(items[i], i);
                return a;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (node is not JsonObject obj) throw new ObjectFileException(p.File, p.ObjectPath, field, $"expected an object for {type.Name}");
        var authored = AuthoredType.Of(type);
        var instance = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var (k, v) in obj)
        {
            if (k == "comment") continue;
            var f = authored.Find(k) ?? throw new ObjectFileException(p.File, p.ObjectPath, $"{field}.{k}", authored.UnknownKeyReason(k));
            object? value = null;
            if (v != null && f.IsObjectReference) value = ReadWithReferences(v, f.FieldType, p, roots, $"{field}.{k}");
            else if (v != null)
            {
                try { value = f.Read(v); }
                catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException or OverflowException or ArgumentException or InvalidCastException)
                {
                    throw new ObjectFileException(p.File, p.ObjectPath, $"{field}.{k}", e.Message, e);
                }
            }
            f.SetValue(instance, value);
        }
        return instance;
    }

    private static object Lookup(string refPath, Type type, PendingReference p, List<SceneObject> roots, string field)
    {
        Transform? target;
        if (refPath.StartsWith('/'))
        {
            var rest = refPath[1..];
            int slash = rest.IndexOf('/');
            var rootName = slash < 0 ? rest : rest[..slash];
            var root = roots.FirstOrDefault(r => r.Name == rootName);
            target = root == null ? null : slash < 0 ? root.Transform : root.Transform.Find(rest[(slash + 1)..]);
        }
        else
        {
            target = p.Component.Transform;
            foreach (var segment in refPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                if (target == null) break;
                target = segment switch
                {
                    "." => target,
                    ".." => target.Parent,
                    _ => target.Find(segment),
                };
            }
        }
        if (target == null) throw new ObjectFileException(p.File, p.ObjectPath, field, $"no object at '{refPath}'");
        if (type == typeof(Transform)) return target;
        if (type == typeof(SceneObject)) return target.SceneObject;
        return target.SceneObject.GetComponent(type) ?? throw new ObjectFileException(p.File, p.ObjectPath, field, $"'{refPath}' has no {type.Name}");
    }

    // ---- values ----

    private static string AsString(JsonNode node, string file, string path, string field) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new ObjectFileException(file, path, field, "expected text");

    private static bool AsBool(JsonNode node, string file, string path, string field) =>
        node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new ObjectFileException(file, path, field, "expected true or false");

    private static object? ConvertValue(JsonNode node, Type type, string file, string path, string field) =>
        Read(node, type, ValueReaders.For(type), file, path, field);

    // Lists of shared records by field type and JSON text: a template placed by many files (the
    // person model with its animator clips) reads its records once.
    private readonly Dictionary<(Type, string), object> _sharedRecords = [];

    private object? ReadValue(AuthoredField f, JsonNode node, string file, string path, string field)
    {
        if (!f.SharesRecords || node is not JsonArray { Count: > 0 }) return Read(node, f.FieldType, f.Read, file, path, field);
        var key = (f.FieldType, node.ToJsonString());
        if (!_sharedRecords.TryGetValue(key, out var read))
        {
            read = Read(node, f.FieldType, f.Read, file, path, field)!;
            _sharedRecords[key] = read;
        }
        // A list of its own with the shared records in it, as a copy of the object would have.
        if (read is Array array) return array.Clone();
        var list = (IList)Activator.CreateInstance(f.FieldType, ((ICollection)read).Count)!;
        foreach (var item in (IList)read) list.Add(item);
        return list;
    }

    private static object? Read(JsonNode node, Type type, Func<JsonNode, object?> reader, string file, string path, string field)
    {
        try { return reader(node); }
        catch (ObjectFileException) { throw; }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException or OverflowException or ArgumentException or InvalidCastException)
        {
            throw new ObjectFileException(file, path, field, $"cannot read {Describe(node)} as {type.Name}: {e.Message}", e);
        }
    }

    private static string Describe(JsonNode node)
    {
        var s = node.ToJsonString();
        return s.Length > 40 ? s[..40] + "..." : s;
    }

    /// <summary>Converts one JSON value to a field type; throws a format error when it does not fit.</summary>
    public static object? ConvertCore(JsonNode node, Type type) => ValueReaders.For(type)(node);

    internal static string FormatFloat(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
