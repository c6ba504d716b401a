/*
 * Checks resolved scene and template JSON by walking it depth first into a light tree of names,
 * parents and component types, in step with the methods that build real objects. Field values are
 * read and dropped, while references to objects are queued and looked up once every root is in the
 * tree, since a path may name an object that comes later. Inner methods report a fault by throwing
 * ObjectFileException, and the entry points catch it and return it, so one call yields one fault.
 * A last pass over the same JSON looks for numbers too large for a float. A rule changed in the
 * building code needs the same change here, or the check and the build will disagree.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Assets;

/// <summary>
/// The dry check: a file read as building it would read it, every value, every component type,
/// every reference and every model, with nothing built. It finds what the build would refuse,
/// with the same message, in a file that is built only much later (map 2, a screen opened late
/// in a game, a pooled template), and touches only the files, the models' shared library and
/// this loader's own caches, so a loader of its own may run it on another thread.
/// </summary>
public sealed partial class ObjectFileLoader
{
    /// <summary>A scene file (a map) checked as <see cref="LoadScene"/> would build it; null when nothing is wrong.</summary>
    public ObjectFileException? CheckScene(string key, List<JsonObject>? resolved = null)
    {
        // ResolveScene runs inside the try, so a file that cannot be read, parsed or merged is
        // returned as a fault too. Passing a resolution already made saves that work.
        try { return Check(resolved ?? ResolveScene(key), key, out _); }
        catch (ObjectFileException e) { return e; }
    }

    /// <summary>
    /// A template or form file checked as <see cref="LoadTemplate"/> would build it; null when
    /// nothing is wrong. <paramref name="rootComponents"/> are the component types its root
    /// object would have.
    /// </summary>
    public ObjectFileException? CheckTemplate(string key, out IReadOnlyList<Type> rootComponents)
    {
        // Set before anything can throw, so the caller gets an empty list, not null, whenever a
        // fault is returned.
        rootComponents = [];
        try
        {
            var root = ResolvedTemplateRoot(key, new Stack<string>());
            var problem = Check([root], key, out var roots);
            // One node went in, so a clean check leaves exactly one root. After a fault during the
            // walk the list is empty, and roots[0] would throw.
            if (problem == null) rootComponents = roots[0].Components;
            return problem;
        }
        catch (ObjectFileException e) { return e; }
    }

    /// <summary>What a check knows of a built object: its name, its place and its components' types.</summary>
    private sealed class DryObject(string name, DryObject? parent)
    {
        public readonly string Name = name;
        /// <summary>
        /// Null for a root object, so ".." from a root leads nowhere and is reported as a missing
        /// object.
        /// </summary>
        public readonly DryObject? Parent = parent;
        public readonly List<DryObject> Children = [];
        public readonly List<Type> Components = [];

        /// <summary>
        /// Goes down one level per segment and takes the first child of that name, without
        /// backtracking: with two children "Arm", "Arm/Hand" fails if only the second one holds
        /// "Hand".
        /// </summary>
        public DryObject? Find(string path)
        {
            var current = this;
            foreach (var segment in path.Split('/'))
            {
                DryObject? next = null;
                foreach (var child in current.Children)
                    if (child.Name == segment) { next = child; break; }
                if (next == null) return null;
                current = next;
            }
            return current;
        }

        /// <summary>
        /// A component of a derived type also satisfies a field typed as its base class or
        /// interface, so the test asks whether the field's type can hold the component.
        /// </summary>
        public bool Has(Type type)
        {
            foreach (var c in Components) if (type.IsAssignableFrom(c)) return true;
            return false;
        }
    }

    /// <summary>
    /// A reference waiting for the full tree. Owner is where a relative path starts, and File is
    /// the file that wrote this key, which can differ from the one that made the component.
    /// </summary>
    private readonly record struct DryReference(DryObject Owner, AuthoredField Field, JsonNode Value, string File, string ObjectPath, string TypeName);

    private ObjectFileException? Check(List<JsonObject> nodes, string file, out List<DryObject> roots)
    {
        roots = [];
        var pending = new List<DryReference>();
        try
        {
            // All roots are walked before any reference is looked up; checking a reference during
            // the walk would refuse a path to a later sibling or root.
            foreach (var node in nodes) roots.Add(CheckObject(node, null, "", file, pending));
            foreach (var p in pending) CheckReference(p, roots);
        }
        catch (ObjectFileException e) { return e; }
        // The readers refuse such a number where they read one; this finds one wherever else it stands.
        return NumberBeyondFloat(nodes);
    }

    // BuildObject without the object.
    private DryObject CheckObject(JsonObject node, DryObject? parent, string parentPath, string rootFile, List<DryReference> pending)
    {
        // Merging stamps an object with the file that made it. Without a stamp it takes the file
        // passed down, which for a child is its parent's.
        string file = node[OriginKey]?.GetValue<string>() ?? rootFile;
        string name = NameOf(node);
        string path = Join(parentPath, name);
        // ObjectKeys includes the merge's own bookkeeping keys. "template" is not in it, because
        // resolving has already consumed that key.
        foreach (var (k, _) in node)
            if (!ObjectKeys.Contains(k)) throw new ObjectFileException(FileOf(node, k, file), path, k, "unknown object key");
        var obj = new DryObject(name, parent);
        parent?.Children.Add(obj);
        // The text is read only for the exception it may throw. A key holding JSON null comes back
        // as null and is passed over like an absent key, here and for the keys below.
        if (node["tag"] is JsonNode tag) AsString(tag, FileOf(node, "tag", file), path, "tag");
        if (node["layer"] is JsonNode layer)
        {
            var at = FileOf(node, "layer", file);
            // A number only has to convert to int; a name has to be known to Layers, which answers
            // below zero for one that is not.
            if (layer.GetValueKind() == JsonValueKind.Number) ConvertValue(layer, typeof(int), at, path, "layer");
            else
            {
                var ln = AsString(layer, at, path, "layer");
                if (Layers.NameToLayer(ln) < 0) throw new ObjectFileException(at, path, "layer", $"unknown layer '{ln}'");
            }
        }
        if (node["active"] is JsonNode active) AsBool(active, FileOf(node, "active", file), path, "active");
        if (node["hidesSubtree"] is JsonNode hides) AsBool(hides, FileOf(node, "hidesSubtree", file), path, "hidesSubtree");
        if (node["position"] is JsonNode pos) ConvertValue(pos, typeof(System.Numerics.Vector3), FileOf(node, "position", file), path, "position");
        if (node["rotation"] is JsonNode rot) ConvertValue(rot, typeof(System.Numerics.Quaternion), FileOf(node, "rotation", file), path, "rotation");
        // A single number stands for all three axes, so 2 is read as a float here and built as (2,
        // 2, 2); anything else must read as a vector.
        if (node["scale"] is JsonNode scale)
            ConvertValue(scale, scale.GetValueKind() == JsonValueKind.Number ? typeof(float) : typeof(System.Numerics.Vector3), FileOf(node, "scale", file), path, "scale");
        // The casts here and for the children rely on resolved input: merging has already refused
        // entries that are not objects.
        if (node["components"] is JsonArray comps)
            foreach (var c in comps) CheckComponent((JsonObject)c!, obj, path, file, pending);
        if (node["children"] is JsonArray children)
            foreach (var ch in children) CheckObject((JsonObject)ch!, obj, path, file, pending);
        return obj;
    }

    // BuildComponent without the component: every field read, references kept for the end.
    private void CheckComponent(JsonObject node, DryObject obj, string path, string objectFile, List<DryReference> pending)
    {
        // A component can come from another file than its object, as when a map adds one to a
        // placed template, so its own stamp goes first.
        string file = node[OriginKey]?.GetValue<string>() ?? objectFile;
        // The name in "Type@Name" only serves to match entries while merging; the registry is
        // asked for "Type" alone.
        var typeName = ParseComponentId(node, file, path).Type;
        if (!_registry.TryGet(typeName, out var type, out var error))
            throw new ObjectFileException(file, path, "type", error);
        AuthoredType authored;
        try { authored = AuthoredType.Of(type); }
        catch (InvalidOperationException e) { throw new ObjectFileException(file, path, "type", e.Message, e); }
        // No component exists to hold the mesh key, so it is remembered here and the model is
        // tried after all fields are read.
        string? model = null;
        foreach (var (key, value) in node)
        {
            if (key is "type" or OriginKey or FromKey or "comment") continue;
            var at = FileOf(node, key, file);
            // Handled before the field lookup and before the null test below, so a null "enabled"
            // is refused, while a null on a known field is accepted.
            if (key == "enabled") { AsBool(value!, at, path, key); continue; }
            var field = authored.Find(key) ?? throw new ObjectFileException(at, path, $"{typeName}.{key}", authored.UnknownKeyReason(key));
            if (value == null) { if (key == nameof(MeshRenderer.MeshAsset)) model = null; continue; }
            if (field.IsObjectReference)
            {
                pending.Add(new DryReference(obj, field, value, at, path, type.Name));
                continue;
            }
            // ReadValue may store shared records in this loader's plain Dictionary, so two threads
            // must not check with the same loader at once.
            var read = ReadValue(field, value, at, path, $"{typeName}.{key}");
            if (key == nameof(MeshRenderer.MeshAsset)) model = read as string;
        }
        if (model != null && typeof(MeshRenderer).IsAssignableFrom(type))
        {
            // Loaded only to learn whether it can be. A failure is reported against the file that
            // wrote MeshAsset, not the one that made the component.
            try { ModelLibrary.Load(_store, model); }
            catch (AssetException e) { throw new ObjectFileException(FileOf(node, "MeshAsset", file), path, $"{typeName}.MeshAsset", e.Message, e); }
        }
        // References look for components by this list, which keeps the file's order.
        obj.Components.Add(type);
    }

    // ResolveReference against what the objects would be.
    private static void CheckReference(DryReference p, List<DryObject> roots)
    {
        var t = p.Field.FieldType;
        string field = $"{p.TypeName}.{p.Field.Key}";
        // Three shapes are told apart: a single reference, an array or list of references, and
        // records with references somewhere inside.
        if (ValueReaders.IsObjectRef(t))
        {
            Find(AsString(p.Value, p.File, p.ObjectPath, field), t, p, roots, field);
            return;
        }
        // Gives T for both T[] and List<T>, and the type itself for a lone record. If this is a
        // reference type, the field must be a collection, as single references have returned
        // above.
        var element = t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericArguments()[0] : t;
        if (!ValueReaders.IsObjectRef(element))
        {
            CheckWithReferences(p.Value, t, p, roots, field);
            return;
        }
        if (p.Value is not JsonArray arr) throw new ObjectFileException(p.File, p.ObjectPath, field, "expected an array of paths");
        // A null entry is allowed, since the build keeps it as an empty place in the collection.
        foreach (var v in arr)
            if (v != null) Find(AsString(v, p.File, p.ObjectPath, field), element, p, roots, field);
    }

    // ReadWithReferences without the records.
    private static void CheckWithReferences(JsonNode node, Type type, DryReference p, List<DryObject> roots, string field)
    {
        // The recursion ends here for a reference; collections and records below call back with
        // the type of their element or field.
        if (ValueReaders.IsObjectRef(type))
        {
            Find(AsString(node, p.File, p.ObjectPath, field), type, p, roots, field);
            return;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (node is not JsonArray arr) throw new ObjectFileException(p.File, p.ObjectPath, field, "expected an array");
            var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            // The index joins the label, so a fault in the second record reads like
            // "Type.Field[1].Key".
            for (int i = 0; i < arr.Count; i++)
                if (arr[i] != null) CheckWithReferences(arr[i]!, elem, p, roots, $"{field}[{i}]");
            return;
        }
        if (node is not JsonObject obj) throw new ObjectFileException(p.File, p.ObjectPath, field, $"expected an object for {type.Name}");
        var authored = AuthoredType.Of(type);
        foreach (var (k, v) in obj)
        {
            if (k == "comment") continue;
            var f = authored.Find(k) ?? throw new ObjectFileException(p.File, p.ObjectPath, $"{field}.{k}", authored.UnknownKeyReason(k));
            if (v == null) continue;
            if (f.IsObjectReference) CheckWithReferences(v, f.FieldType, p, roots, $"{field}.{k}");
            else
            {
                // Plain fields of a record were not read during the walk, because the whole record
                // was queued. The exceptions listed become a fault naming the nested key; others
                // pass through.
                try { f.Read(v); }
                catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException or OverflowException or ArgumentException or InvalidCastException)
                {
                    throw new ObjectFileException(p.File, p.ObjectPath, $"{field}.{k}", e.Message, e);
                }
            }
        }
    }

    // Lookup against what the objects would be.
    private static void Find(string refPath, Type type, DryReference p, List<DryObject> roots, string field)
    {
        DryObject? target;
        // From the roots: "/World/Kitchen/Table" drops the first slash, finds the first root named
        // "World", then looks for "Kitchen/Table" below it. "/World" has no further slash and
        // means the root itself.
        if (refPath.StartsWith('/'))
        {
            var rest = refPath[1..];
            int slash = rest.IndexOf('/');
            var rootName = slash < 0 ? rest : rest[..slash];
            var root = roots.FirstOrDefault(r => r.Name == rootName);
            target = root == null ? null : slash < 0 ? root : root.Find(rest[(slash + 1)..]);
        }
        else
        {
            target = p.Owner;
            // Relative to the owner, one segment at a time: "../Sibling" goes to the parent, then
            // to its child. Empty segments are dropped, so "Arm//Hand" equals "Arm/Hand" here.
            foreach (var segment in refPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                // A missing child or a step above a root leaves null, and the next segment would
                // dereference it.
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
        // Any object found will do for these two types, so no component is searched for.
        if (type == typeof(Transform) || type == typeof(SceneObject)) return;
        if (!target.Has(type)) throw new ObjectFileException(p.File, p.ObjectPath, field, $"'{refPath}' has no {type.Name}");
    }

    /// <summary>
    /// The first number in resolved objects (from <see cref="ResolveScene"/>) beyond a float's
    /// range (1e39), as building them would report it, or null. Touches only the objects.
    /// </summary>
    public static ObjectFileException? NumberBeyondFloat(IEnumerable<JsonObject> roots)
    {
        foreach (var (node, file, path, type) in Walk(roots))
        {
            foreach (var (k, v) in node)
            {
                // Children and components are skipped because Walk yields them on their own, with
                // the right path and type. A value of 1e39 is caught, as the largest float is
                // about 3.4e38.
                if (k is "type" or "children" or "components" or OriginKey or FromKey or "comment" || Beyond(v) is not { } text) continue;
                return new ObjectFileException(FileOf(node, k, file), path, type == null ? k : $"{type}.{k}", $"{text} is beyond the range of a decimal number");
            }
        }
        return null;
    }

    /// <summary>Every object and component of resolved objects, with the file that made it, the object's path and the component's type (null for an object).</summary>
    private static IEnumerable<(JsonObject Node, string File, string Path, string? Type)> Walk(IEnumerable<JsonObject> roots)
    {
        // The last object pushed comes out first: roots A and B give B, its components and
        // everything below it, then A. This order decides which of several bad numbers is
        // reported.
        var open = new Stack<(JsonObject Node, string ParentPath)>();
        foreach (var root in roots) open.Push((root, ""));
        while (open.Count > 0)
        {
            var (node, parentPath) = open.Pop();
            // Read without throwing, unlike in CheckObject: a missing or non-text stamp gives an
            // empty file name.
            string file = node[OriginKey] is JsonValue o && o.TryGetValue<string>(out var origin) ? origin : "";
            string path = Join(parentPath, NameOf(node));
            yield return (node, file, path, null);
            if (node["components"] is JsonArray components)
            {
                foreach (var entry in components)
                {
                    if (entry is not JsonObject component) continue;
                    string at = component[OriginKey] is JsonValue c && c.TryGetValue<string>(out var written) ? written : file;
                    // Cut at "@" so that the label matches the one used for other field faults; an
                    // entry without a type name gets an empty one, not null, which would mark it
                    // as an object.
                    string type = component["type"] is JsonValue t && t.TryGetValue<string>(out var name) ? name.Split('@')[0] : "";
                    yield return (component, at, path, type);
                }
            }
            if (node["children"] is JsonArray children)
                foreach (var child in children) if (child is JsonObject ch) open.Push((ch, path));
        }
    }
}
