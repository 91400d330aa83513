// Copies an object with its children and components at run time. Scene data members are
// copied; references that point inside the copied tree are remapped to the copy, others
// (outside objects, shared assets) are kept. [Serializable] plain classes, arrays, lists and
// event lists are copied deeply; anything else is shared.
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Compline.Engine;

/// <summary>
/// Works in two passes over one map from source to copy. CopyTree first builds all the objects and
/// components, and only then does CopyMembers fill the component members through CopyValue, so a
/// reference to something later in the tree already has a copy to point at. Clone then attaches and
/// places the finished tree, and wakes it last, with a single Lifecycle.Propagate.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject src, Transform? parent, bool worldPositionStays, Vector3? position = null, Quaternion? rotation = null)
    {
        // Keyed by reference, so a type's own equality cannot merge two entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(src, map);
        // Transforms are left out because CopyTree has already set their local values and parents.
        foreach (var (from, to) in map)
            if (from is Component fc && to is Component tc && fc is not Transform) CopyMembers(fc, tc, map);

        var scene = parent?.gameObject.Scene ?? Runtime.Current.Scenes.ActiveScene;
        if (parent is null) scene.AddRoot(copy);
        else
        {
            copy.SetSceneDeep(scene);
            // Attach without waking yet: the copy is finished first, then activated once.
            copy.SetActiveSelfRaw(false);
            // The cached flag is still false from CopyTree. It is put back after SetParent so that
            // Propagate finds the copy inactive and does the waking itself.
            bool keep = copy.ActiveInHierarchyCached;
            copy.transform.SetParent(parent, false);
            copy.ActiveInHierarchyCached = keep;
        }
        if (worldPositionStays && parent is not null)
        {
            copy.transform.position = src.transform.position;
            copy.transform.rotation = src.transform.rotation;
        }
        // An explicit position or rotation is written last, so it wins over worldPositionStays.
        if (position is { } p) copy.transform.position = p;
        if (rotation is { } r) copy.transform.rotation = r;

        copy.SetActiveSelfRaw(src.activeSelf);
        // A root has no parent to ask, so it counts as active only when its scene is loaded.
        bool parentActive = parent is null ? scene.IsLoaded : parent.gameObject.activeInHierarchy;
        Lifecycle.Propagate(copy, parentActive);
        return copy;
    }

    /// <summary>
    /// Builds the objects and components only and records each in the map; no serialized member is
    /// read here. Destroyed components and children are skipped and get no map entry.
    /// </summary>
    static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.Name, (Scene?)null) { tag = src.tag, layer = src.layer };
        go.SetActiveSelfRaw(src.activeSelf);
        go.ActiveInHierarchyCached = false;
        go.transform.CopyLocal(src.transform);
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (var c in src.GetComponentsUnsafe())
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Needs a public parameterless constructor on the component type; without one this
            // throws.
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.gameObject = go;
            nc.Flags = c.Flags;
            nc.SetEnabledRaw(c.Enabled);
            go.GetComponentsUnsafe().Add(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform.Children)
        {
            if (child.gameObject.IsDestroyed) continue;
            var cc = CopyTree(child.gameObject, map);
            cc.transform.SetParentRawForCopy(go.transform);
        }
        return go;
    }

    static void CopyMembers(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var m in SerializedMembers.Of(from.GetType()))
            m.Set(to, CopyValue(m.Get(from), map, 0));
        // Runs once this component's members are set. Components are filled one at a time, so
        // others in the copy may still hold their default values.
        to.OnValidate();
    }

    /// <summary>
    /// Copies are not remembered by identity: a plain object reached by two paths becomes two
    /// objects. The depth limit ends cycles: a serializable object that refers to itself is copied
    /// at depths 0 to 16, and the 17th copy points at the original.
    /// </summary>
    internal static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return v;
            case EventList el: return el.CloneWith(o => o is not null && map.TryGetValue(o, out var x) ? x : o);
        }
        var t = v.GetType();
        if (t.IsValueType || depth > 16) return v;
        if (v is Array arr)
        {
            var na = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return na;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            // The argument is the list's capacity, so the new list starts empty and is filled by
            // Add.
            var nl = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var e in src) nl.Add(CopyValue(e, map, depth + 1));
            return nl;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(t))
        {
            var nv = Activator.CreateInstance(t)!;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.IsInitOnly && !t.IsDefined(typeof(SerializableAttribute))) continue;
                // Delegate fields keep what the constructor gave them, so the copy does not take
                // over the source's subscribers.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                f.SetValue(nv, CopyValue(f.GetValue(v), map, depth + 1));
            }
            return nv;
        }
        return v;
    }

    /// <summary>Index of a component on its object, so Instantiate(component) returns the copy's matching one.</summary>
    public static int RelativeIndex(GameObject root, Component c)
    {
        if (!ReferenceEquals(c.gameObject, root)) throw new ArgumentException("copying a component copies its own object");
        // Gives -1 when the component is no longer in the list.
        return root.GetComponentsUnsafe().IndexOf(c);
    }
}
