/*
 * Copies a detached or live object tree in two passes. CloneTree first builds the new objects and
 * components and notes each original with its copy in two maps. RemapFields then walks the copied
 * components' fields and swaps references through those maps, with Remap and RemapFields calling
 * each other for nested data. The second pass must wait for the first, since a field may point at
 * an object later in the tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Busway.Engine;

/// <summary>
/// Deep-copies an object tree. Component fields that point at objects or components inside the tree are
/// re-pointed at the copies, including inside arrays, lists and [Serializable] records; anything outside the
/// tree (shared assets, other scene objects) stays shared.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject template)
    {
        var objects = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(template, objects, components);
        // One map serves the whole clone, so a list shared by two components is still shared
        // between their copies.
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var copy in components.Values)
            RemapFields(copy, FieldsOf(copy.GetType(), typeof(Component)), objects, components, records);
        return root;
    }

    private static SceneObject CloneTree(SceneObject src, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(src.Name, src.LocalPosition, src.LocalRotation) { Tag = src.Tag, Active = src.Active };
        objects[src] = copy;
        foreach (var c in src.Components)
        {
            if (c.Destroyed) continue;
            // The clone comes back without an owner, which Add requires; its fields still point
            // into the source tree until the second pass.
            var cc = c.CloneForTemplate();
            components[c] = cc;
            copy.Add(cc);
        }
        foreach (var child in src.Children)
        {
            if (child.IsDestroyed) continue;
            copy.AddChild(CloneTree(child, objects, components));
        }
        return copy;
    }

    /// <summary>
    /// The cache key is the type alone, so a type must always be asked for with the same stopAt:
    /// Component for components, null for records. Walking up with DeclaredOnly is needed because
    /// GetFields on a derived type leaves out private fields of its bases.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type, Type? stopAt) => FieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != stopAt && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsPrimitive && f.FieldType != typeof(string))
                    list.Add(f);
        return list.ToArray();
    });

    private static void RemapFields(object target, FieldInfo[] fields, Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components, Dictionary<object, object> records)
    {
        foreach (var f in fields)
        {
            var value = f.GetValue(target);
            var mapped = Remap(value, objects, components, records);
            // A struct field is boxed by GetValue and Remap hands back that same box, so nothing
            // is written.
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    private static object? Remap(object? value, Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components, Dictionary<object, object> records)
    {
        switch (value)
        {
            case null: return null;
            // An object missing from the map, whether outside the tree or skipped as destroyed,
            // keeps its original reference.
            case SceneObject so: return objects.TryGetValue(so, out var o) ? o : so;
            case Component c: return components.TryGetValue(c, out var cc) ? cc : c;
            case string or Delegate: return value;
        }
        var type = value.GetType();
        // References held inside a struct are not followed.
        if (type.IsValueType) return value;
        // Each copy is recorded before its contents are remapped, so a record that refers back to
        // itself finds its copy here instead of recursing forever.
        if (records.TryGetValue(value, out var done)) return done;

        if (value is Array arr)
        {
            var elem = type.GetElementType()!;
            // These elements need no remapping, but the array is still duplicated so writes to one
            // do not show in the other.
            if (elem.IsValueType || elem == typeof(string)) { var same = (Array)arr.Clone(); records[value] = same; return same; }
            var copy = Array.CreateInstance(elem, arr.Length);
            records[value] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), objects, components, records), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            records[value] = list;
            foreach (var item in (IList)value) list.Add(Remap(item, objects, components, records));
            return list;
        }
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            // The shallow copy shares its nested references with the source until RemapFields
            // replaces those that need it.
            var copy = MemberwiseCopy(value);
            records[value] = copy;
            RemapFields(copy, FieldsOf(type, null), objects, components, records);
            return copy;
        }
        return value; // a shared asset
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection; it runs no constructor, so records need
    /// no parameterless one.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object MemberwiseCopy(object value) => MemberwiseCloneMethod.Invoke(value, null)!;
}
