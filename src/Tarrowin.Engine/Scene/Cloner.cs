/*
 * Copies a scene object and its descendants through reflection, in passes whose order matters.
 * CloneDetached first has CloneTree build the whole new hierarchy with fresh components, filling
 * two maps from originals to copies. Only then does it copy the authored fields, sending each
 * value through CopyValue, which uses the maps to redirect references. OnCloned runs last. The
 * maps live for one call; the field lists per type are kept in a static cache.
 */
using System.Collections;
using System.Reflection;

namespace Tarrowin.Engine.Scene;

/// <summary>
/// Deep copies of object trees for <see cref="World.Instantiate"/>. Components are made fresh
/// (constructors and field initialisers run), then their authored fields are copied; a field
/// that points at an object, transform or component inside the copied tree is pointed at its
/// copy, lists and arrays are copied, and anything else (materials, clips) is shared.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Guarded by its own lock. AuthoredFields hands out the cached array itself, so callers must
    /// only read it.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    /// <summary>The authored fields of a type and its bases below Component.</summary>
    public static FieldInfo[] AuthoredFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection on a derived type leaves out the private fields of its bases, so each
            // level is asked for its own declared fields, which also keeps any field from being
            // listed twice. Stopping at Behaviour and Component keeps lifecycle state such as
            // Awoken or Started out of the copy.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsAuthored(f)) list.Add(f);
                }
            }
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    /// <summary>
    /// Readonly fields keep what the copy's constructor gave them, and a non-public field counts
    /// only with SerializeField. Values of auto-properties are not copied.
    /// </summary>
    public static bool IsAuthored(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral) return false;
        if (f.IsDefined(typeof(NotSerializedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        if (f.Name.Contains('<')) return false; // compiler-made backing fields
        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
    }

    /// <summary>
    /// The result has no parent and is in no scene; placing and activating it is left to the
    /// caller.
    /// </summary>
    public static SceneObject CloneDetached(World world, SceneObject original)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var copy = CloneTree(world, original, null, objects, components);
        foreach (var (src, dst) in components)
        {
            foreach (var f in AuthoredFields(src.GetType()))
                f.SetValue(dst, CopyValue(f.GetValue(src), objects, components));
        }
        // A separate loop, so that each OnCloned sees the fields of all the copies already filled.
        // An exception is reported for its component and the others still get their call.
        foreach (var (src, dst) in components)
        {
            try { dst.OnCloned(src); }
            catch (Exception e) { World.ReportCallbackError(dst, "OnCloned", e); }
        }
        return copy;
    }

    private static SceneObject CloneTree(World world, SceneObject src, Transform? parent,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var dst = new SceneObject(src.Name, world, placeInScene: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            HidesSubtree = src.HidesSubtree,
        };
        dst.SetActiveFlagOnly(src.ActiveSelf);
        dst.Transform.SetLocalPose(src.Transform.LocalPosition, src.Transform.LocalRotation, src.Transform.LocalScale);
        if (parent != null) dst.Transform.AttachRaw(parent, false);
        objects[src] = dst;
        foreach (var c in src.ComponentList)
        {
            // A destroyed component gets no entry in the map, so a reference to it keeps pointing
            // at the original.
            if (c.Destroyed) continue;
            var fresh = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            fresh.EnabledFlag = c.EnabledFlag;
            fresh.SceneObject = dst;
            dst.ComponentList.Add(fresh);
            // The list is changed directly here, so the version must move too, or the object's
            // cached RectTransform and Canvas lookups could go stale.
            dst.ComponentVersion++;
            components[c] = fresh;
        }
        foreach (var child in src.Transform.ChildList)
            CloneTree(world, child.SceneObject, dst.Transform, objects, components);
        return dst;
    }

    private static object? CopyValue(object? value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // If A with child B is copied, a field holding B gets B's copy, while one holding an
            // object outside A's tree keeps that object.
            case SceneObject o: return objects.TryGetValue(o, out var mo) ? mo : o;
            case Transform t: return objects.TryGetValue(t.SceneObject, out var mt) ? mt.Transform : t;
            case Component c: return components.TryGetValue(c, out var mc) ? mc : c;
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), objects, components), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count is passed as capacity only; the new list starts empty and Add fills it
                // in order.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, objects, components));
                return copy;
            }
        }
        var type = value.GetType();
        // Classes marked Serializable are copied field by field, as authored data owned by their
        // holder. Core library classes and delegates are shared instead.
        if (!type.IsValueType && type.Assembly != typeof(object).Assembly && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!IsAuthored(f)) continue;
                f.SetValue(copy, CopyValue(f.GetValue(value), objects, components));
            }
            return copy;
        }
        return value;
    }
}
