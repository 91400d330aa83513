// Objects, components and prefab instances.
using System.Numerics;
using System.Reflection;

namespace Compline.Engine;

internal sealed partial class ContentBuilder
{
    static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "anchor", "position", "rotation", "scale", "components", "children" };
    static readonly string[] InstanceKeys = { "prefab", "name", "tag", "layer", "active", "anchor", "position", "rotation", "scale", "components", "overrides", "add", "children" };
    static readonly string[] DerivedPrefabKeys = { "parent", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "overrides", "add", "children" };
    /// <summary>
    /// Shared by ApplyProperties and ApplyOverrides. Each name needs its case in ApplyProperty,
    /// whose switch has no default and would drop the value without an error.
    /// </summary>
    static readonly string[] OverridePropertyKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale" };

    /// <summary>
    /// Makes one object with its whole subtree, or records an error and returns null. A mapping
    /// with prefab: is built from the prefab's file first and then changed by ApplyInstance; any
    /// other is built from its own keys.
    /// </summary>
    GameObject? BuildObject(DataNode node, RefScope scope, Transform? parent, Scene? scene)
    {
        if (node is not DataMap map)
        {
            Error(scope, node, $"an object is a mapping (name:, components:, …), found {node.Describe()}");
            return null;
        }
        if (map.Get("prefab") is { } prefabNode)
        {
            if (!ScalarText(scope, prefabNode, "prefab", out var prefabName)) return null;
            if (!_lib.TryGetPrefab(prefabName, out var prefab))
            {
                Error(scope, prefabNode, UnknownPrefab(prefabName));
                return null;
            }
            // The prefab's contents are built under the prefab file's own scope, while the
            // instance's changes below use the scope of the file that wrote them. Each path is
            // therefore read relative to the file it stands in.
            var root = InstantiatePrefab(prefab, prefabNode, scope.File, parent, scene);
            if (root is not null) ApplyInstance(root, map, scope, prefab, InstanceKeys);
            return root;
        }
        return BuildPlainObject(map, scope, parent, scene);
    }

    /// <summary>
    /// Builds the object before its contents: name, parent, properties, components, then children.
    /// An error in one part is recorded and the rest is still built, so a single run reports as
    /// much as it can.
    /// </summary>
    GameObject? BuildPlainObject(DataMap map, RefScope scope, Transform? parent, Scene? scene)
    {
        CheckKeys(scope, map, ObjectKeys, "an object");
        // A missing or refused name has already been reported; the placeholder lets the object's
        // other keys be checked as well.
        if (!ObjectName(scope, map, out var name)) name = "GameObject";
        // Only an object without a parent is handed the scene; a child is attached through its
        // parent's transform, keeping its local values (the false argument).
        var go = new GameObject(name, parent is null ? scene : null);
        if (parent is not null) go.transform.SetParent(parent, false);
        // In a prefab file, paths are relative to the first object made: its root.
        if (!scope.IsScene) scope.Root ??= go;
        ApplyProperties(go, map, scope);
        if (map.Get("components") is { } comps && ListOf(scope, comps, "components") is { } list)
            foreach (var entry in list.Items) BuildComponent(go, entry, scope);
        BuildChildren(go, map, scope);
        return go;
    }

    /// <summary>
    /// Also used for instances and derived prefabs, where the written children are added to those
    /// the prefab already made. The scene is passed as null because a parent is given.
    /// </summary>
    void BuildChildren(GameObject go, DataMap map, RefScope scope)
    {
        if (map.Get("children") is { } children && ListOf(scope, children, "children") is { } list)
            foreach (var child in list.Items) BuildObject(child, scope, go.transform, null);
    }

    /// <summary>Builds a prefab's tree (its parent prefab's first, when it has one) with the prefab file's own paths.</summary>
    GameObject? InstantiatePrefab(PrefabFile prefab, DataNode? usedAt, string usedInFile, Transform? parent, Scene? scene)
    {
        // The stack holds the prefabs being built right now, whether reached through parent: or
        // through an instance among the children. If Door has parent Gate and Gate has parent
        // Door, the message reads "Door → Gate → Door". Without this check the recursion would not
        // end.
        if (_prefabStack.Contains(prefab.Name))
        {
            _errors.Add(usedInFile, usedAt, $"prefab cycle: {string.Join(" → ", _prefabStack)} → {prefab.Name}");
            return null;
        }
        _errors.AddRange(prefab.ReadErrors);
        if (prefab.RootObject is not { } rootMap) return null;
        // Pushed before anything is built and popped in the finally, so the same prefab can be
        // used twice side by side. A name left behind after an exception would make its next use
        // look like a cycle.
        _prefabStack.Add(prefab.Name);
        try
        {
            var scope = new RefScope { File = prefab.Path };
            // With no parent prefab, BuildPlainObject sets scope.Root itself when it makes the
            // first object.
            if (prefab.ParentName is null) return BuildPlainObject(rootMap, scope, parent, scene);
            if (!_lib.TryGetPrefab(prefab.ParentName, out var basePrefab))
            {
                Error(scope, prefab.ParentNode, UnknownPrefab(prefab.ParentName));
                return null;
            }
            // The base prefab's root becomes this prefab's root, so parent and scene are passed
            // straight down. A chain of parents is built from the oldest down, each level changing
            // what the one before it made.
            var root = InstantiatePrefab(basePrefab, prefab.ParentNode, prefab.Path, parent, scene);
            if (root is null) return null;
            // Has to be set before ApplyInstance, which may build children in this scope:
            // BuildPlainObject fills an empty Root with the object it makes, so the first added
            // child would otherwise become the start of the file's paths.
            scope.Root = root;
            ApplyInstance(root, rootMap, scope, basePrefab, DerivedPrefabKeys);
            return root;
        }
        finally { _prefabStack.RemoveAt(_prefabStack.Count - 1); }
    }

    /// <summary>What an instance (or a derived prefab) changes on a built prefab tree.</summary>
    void ApplyInstance(GameObject root, DataMap map, RefScope scope, PrefabFile prefab, string[] keys)
    {
        // The steps run from the root's own values to added content. Entries under components: and
        // overrides: are matched before add: and children: are built, so they reach what the
        // prefab made and not what this same mapping adds.
        CheckKeys(scope, map, keys, $"an instance of prefab '{prefab.Name}'");
        // Unlike a plain object, an instance may leave its name out and keep the prefab's; without
        // the Has test, ObjectName would report it as missing.
        if (map.Has("name") && ObjectName(scope, map, out var name)) root.Name = name;
        ApplyProperties(root, map, scope);
        if (map.Get("components") is { } comps && ListOf(scope, comps, "components") is { } list)
        {
            // Counts the entries seen so far per type, so that repeated types pair up in order.
            // Entries Door, Lamp, Door change the root's first Door, its first Lamp and its second
            // Door.
            var used = new Dictionary<Type, int>();
            foreach (var entry in list.Items)
            {
                if (!ComponentEntryType(scope, entry, out var type, out var entryMap)) continue;
                used.TryGetValue(type, out int nth);
                used[type] = nth + 1;
                // Compares the exact type, so a component of a derived class is not taken for its
                // base class and does not shift the count.
                var target = root.Components.Where(c => c.GetType() == type).Skip(nth).FirstOrDefault();
                if (target is null)
                {
                    Error(scope, entryMap.Get("type"), nth == 0
                        ? $"prefab '{prefab.Name}' has no {type.Name} on its root to override; list new components under add:"
                        : $"prefab '{prefab.Name}' has only {nth} {type.Name} on its root to override");
                    continue;
                }
                BindComponentFields(target, entryMap, scope);
            }
        }
        if (map.Get("overrides") is { } ov) ApplyOverrides(root, ov, scope);
        if (map.Get("add") is { } add && ListOf(scope, add, "add") is { } addList)
            foreach (var entry in addList.Items) BuildComponent(root, entry, scope);
        BuildChildren(root, map, scope);
    }

    /// <summary>
    /// Changes objects inside a built prefab by path. A bad path, type or body is reported and
    /// skipped, and the remaining entries still apply.
    /// </summary>
    void ApplyOverrides(GameObject root, DataNode node, RefScope scope)
    {
        if (node is not DataMap ov)
        {
            Error(scope, node, $"overrides: is a mapping of child paths to {{ComponentType: {{field: value}}}}, found {node.Describe()}");
            return;
        }
        foreach (var (pathKey, body) in ov.Entries)
        {
            // Paths start at the instance's root, and no scene is given to search.
            var target = FindPath(null, root, pathKey.Value, out var problem);
            if (target is null) { Error(scope, pathKey, $"override path '{pathKey.Value}' resolves to nothing: {problem}"); continue; }
            if (body is not DataMap bodyMap)
            {
                Error(scope, body, $"the override of '{pathKey.Value}' is a mapping of component types to fields, found {body.Describe()}");
                continue;
            }
            foreach (var (key, value) in bodyMap.Entries)
            {
                // Property names are tested before component types, so a component type with a
                // name such as "layer" could not be reached here by that name.
                if (OverridePropertyKeys.Contains(key.Value))
                {
                    ApplyProperty(target, key, value, scope);
                    continue;
                }
                if (!_lib.Types.TryResolve(key.Value, out var type, out var why)) { Error(scope, key, why); continue; }
                // A component of exactly the named type wins over whatever GetComponent would
                // return for it.
                var c = target.Components.FirstOrDefault(x => x.GetType() == type) ?? target.GetComponent(type);
                if (c is null) { Error(scope, key, $"'{pathKey.Value}' has no {type.Name} to override"); continue; }
                if (c is Transform) { Error(scope, key, "a Transform is set with position:, rotation: and scale:"); continue; }
                // The type is already the key of this mapping, so isEntry is false and a field
                // that happens to be called type is set like any other. An empty body changes
                // nothing and is no error.
                if (value is DataMap fields) BindComponentFields(c, fields, scope, isEntry: false);
                else if (!(value is DataScalar { IsNull: true })) Error(scope, value, $"the override of {type.Name} is a mapping of fields, found {value.Describe()}");
            }
        }
    }

    // Objects one of whose component entries could not be made: that error is the one reported, not every reference
    // and event call that then finds the component missing.
    readonly HashSet<GameObject> _lostComponents = new();

    /// <summary>
    /// Makes a new component from its entry, for an object's components: and for an instance's
    /// add:. If the type is refused or the constructor fails, the object goes into _lostComponents
    /// and is built without the component.
    /// </summary>
    void BuildComponent(GameObject go, DataNode entry, RefScope scope)
    {
        if (!ComponentEntryType(scope, entry, out var type, out var map)) { _lostComponents.Add(go); return; }
        Component c;
        try
        {
            // nonPublic lets a component keep its parameterless constructor internal or private.
            c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            // Reflection wraps an exception thrown by the constructor, so the inner one carries
            // the message worth showing.
            var inner = (e as TargetInvocationException)?.InnerException ?? e;
            Error(scope, map.Get("type"), $"{type.Name} cannot be created: {inner.Message}");
            _lostComponents.Add(go);
            return;
        }
        // Fields are set before the component is attached, so whatever attaching does already sees
        // the file's values.
        BindComponentFields(c, map, scope);
        go.AttachComponent(c);
        // Records the entry that created the component. Later overrides go through
        // BindComponentFields and add no second record.
        _built.Add((c, scope.File, map));
    }

    /// <summary>
    /// Checks the entry's shape and finds its type, reporting what is wrong. Both out values are
    /// usable only on true: after a false return type may be null, and map is null when the entry
    /// was no mapping.
    /// </summary>
    bool ComponentEntryType(RefScope scope, DataNode entry, out Type type, out DataMap map)
    {
        type = null!;
        map = null!;
        if (entry is not DataMap m)
        {
            Error(scope, entry, $"a component entry is a mapping {{type: Name, field: value…}}, found {entry.Describe()}");
            return false;
        }
        map = m;
        if (m.Get("type") is not { } typeNode)
        {
            Error(scope, m, "a component entry needs type:");
            return false;
        }
        if (!ScalarText(scope, typeNode, "type", out var typeName)) return false;
        if (!_lib.Types.TryResolve(typeName, out type, out var why)) { Error(scope, typeNode, why); return false; }
        // Refused here so that neither a new entry nor an instance's override can name Transform;
        // the object's own keys set it.
        if (type == typeof(Transform)) { Error(scope, typeNode, "every object has a Transform already; set it with position:, rotation: and scale:"); return false; }
        return true;
    }

    /// <summary>Sets a component's fields (and enabled:) from a mapping; in a component entry, type: names the component and is skipped.</summary>
    void BindComponentFields(Component c, DataMap map, RefScope scope, bool isEntry = true)
    {
        // Only the fields named in the mapping are touched. Running this again for an instance
        // therefore changes its own fields and leaves the prefab's other values in place.
        var type = c.GetType();
        foreach (var (key, value) in map.Entries)
        {
            if (isEntry && key.Value == "type") continue;
            // Handled ahead of the member look-up, which would otherwise have to find a serialized
            // member called enabled.
            if (key.Value == "enabled")
            {
                if (ReadBool(value) is { } on) c.SetEnabledRaw(on);
                else Error(scope, value, $"{type.Name}.enabled expects true or false, found {value.Describe()}");
                continue;
            }
            var member = SerializedMembers.Find(type, key.Value);
            if (member is null)
            {
                Error(scope, key, UnknownField(type, key.Value));
                continue;
            }
            BindMember(c, member, value, scope, $"{type.Name}.{member.Name}{Tooltip(member)}");
            // The last value written for a field (an instance's override over its prefab's) is where a rule's problem points.
            if (c is IContentCheck || IsRequired(member)) _checkedAt[(c, member.Name)] = (scope.File, value);
        }
    }

    /// <summary>
    /// Converts the node to the member's type and stores it. Convert is also given the current
    /// value and a setter of its own; when it returns false nothing is stored here.
    /// </summary>
    void BindMember(object owner, SerializedMember member, DataNode value, RefScope scope, string where)
    {
        var slot = NewSlot(owner, member.Name);
        var ctx = new Ctx(scope, where, slot);
        try
        {
            if (Convert(value, member.Type, member.Get(owner), ctx, v => member.Set(owner, v), out var result))
                member.Set(owner, result);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException)
        {
            // A setter called by reflection has its exception wrapped, so the inner message is
            // preferred; an ArgumentException without an inner one gives its own.
            Error(scope, value, $"setting {where} failed: {e.InnerException?.Message ?? e.Message}");
        }
    }

    /// <summary>
    /// Static, so builders share it, and concurrent so that they may do so from different threads.
    /// The attribute look-up by reflection is kept per member.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<MemberInfo, string> s_tooltips = new();

    /// <summary>A field's tooltip as messages show it after the field's name, or nothing.</summary>
    static string Tooltip(SerializedMember m)
        => s_tooltips.GetOrAdd(m.Member, static mi => mi.GetCustomAttribute<TooltipAttribute>() is { } t ? $" ({t.Text})" : "");

    /// <summary>
    /// Looks for a field that differs only in case, so 'Speed' on a type with speed gets a
    /// suggestion. Enabled has its own hint because the file's key is the lower-case enabled, which
    /// is not looked up as a field.
    /// </summary>
    static string UnknownField(Type type, string name)
    {
        var near = SerializedMembers.Of(type).FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));
        if (near is not null) return $"{type.Name} has no field '{name}' (did you mean '{near.Name}'?)";
        if (name == nameof(Component.Enabled) && typeof(Component).IsAssignableFrom(type)) return $"{type.Name} has no field '{name}' (switch a component off with enabled: false)";
        return $"{type.Name} has no field '{name}'";
    }

    string UnknownPrefab(string name)
    {
        var near = _lib.Prefabs.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        return near is null ? $"unknown prefab '{name}'" : $"unknown prefab '{name}' (did you mean '{near}'?)";
    }

    // Object properties ------------------------------------------------------------------------

    void ApplyProperties(GameObject go, DataMap map, RefScope scope)
    {
        // Applied in the order written. The name is left out because BuildPlainObject and
        // ApplyInstance check and set it themselves; keys outside the list are reported by
        // CheckKeys.
        foreach (var (key, value) in map.Entries)
            if (OverridePropertyKeys.Contains(key.Value) && key.Value != "name") ApplyProperty(go, key, value, scope);
        // The anchor is only noted here, with the scope its path belongs to, since the object it
        // names may not be built yet. PlaceOnAnchors does the move.
        if (map.Get("anchor") is { } anchor)
        {
            if (anchor is DataScalar { IsNull: false } a) _anchored.Add((go, scope, a));
            else Error(scope, anchor, $"anchor: expects the path of the object to place '{go.Name}' on, found {anchor.Describe()}");
        }
    }

    readonly List<(GameObject Go, RefScope Scope, DataScalar Path)> _anchored = new();

    // An anchored object's position and rotation are read in the anchor's frame (its scale left out), so a level places a
    // door or an item on a named spot of the house and nudges it from there. Done before references resolve, in the order
    // written, so an object anchored inside an anchored parent lands where its parent did.
    void PlaceOnAnchors()
    {
        foreach (var (go, scope, path) in _anchored)
        {
            if (Unplaced(scope, path.Value)) continue;
            var anchor = FindPath(scope.Scene, scope.Root, path.Value, out var problem);
            if (anchor is null) { Error(scope, path, $"'{go.Name}'.anchor: '{path.Value}' resolves to nothing: {problem}"); continue; }
            var t = go.transform;
            var at = anchor.transform;
            var rotation = at.rotation;
            // Read before the world setters below, because setting position changes localPosition.
            // The values were written as if relative to the parent but are used relative to the
            // anchor.
            var local = t.localPosition;
            var localRotation = t.localRotation;
            // The offset turns with the anchor: for an anchor at (10, 0, 0) turned 90 degrees
            // about Y, a written position of (0, 0, 1) becomes (1, 0, 0) and the object lands at
            // (11, 0, 0).
            t.position = at.position + Vector3.Transform(local, rotation);
            t.rotation = rotation * localRotation;
        }
        // Emptied so that a second call cannot place an object again, which would take its already
        // anchored position as the offset.
        _anchored.Clear();
    }

    /// <summary>
    /// Sets one property from its node. A value that cannot be read is skipped and the property
    /// keeps what it had, such as the prefab's value under an override.
    /// </summary>
    void ApplyProperty(GameObject go, DataScalar key, DataNode value, RefScope scope)
    {
        var ctx = new Ctx(scope, $"'{go.Name}'.{key.Value}", NewSlot(go, key.Value));
        switch (key.Value)
        {
            // Used for overrides, as ApplyProperties passes over the name.
            case "name":
                if (ScalarText(scope, value, "name", out var n) && ValidName(scope, value, n)) go.Name = n;
                break;
            case "tag":
                if (ScalarText(scope, value, "tag", out var tag)) go.tag = tag;
                break;
            case "layer":
                if (Layer(value, ctx) is { } layer) go.layer = layer;
                break;
            case "active":
                if (ReadBool(value) is { } on) go.SetActiveSelfRaw(on);
                else Fail(value, ctx, "true or false");
                break;
            case "position":
                // The setter handed to Convert does nothing, so the value is stored only through
                // the assignment after a true return. Position and rotation are local to the
                // parent.
                if (Convert(value, typeof(Vector3), null, ctx, static _ => { }, out var p)) go.transform.localPosition = (Vector3)p!;
                break;
            case "rotation":
                if (Convert(value, typeof(Quaternion), null, ctx, static _ => { }, out var r)) go.transform.localRotation = (Quaternion)r!;
                break;
            case "scale":
                // One number scales evenly.
                if (value is DataScalar s && ReadFloat(s) is { } k) go.transform.localScale = new Vector3((float)k);
                else if (Convert(value, typeof(Vector3), null, ctx, static _ => { }, out var sc)) go.transform.localScale = (Vector3)sc!;
                break;
        }
    }

    /// <summary>
    /// Gives a layer index from 0 to 31, or null after reporting why not, in which case the
    /// object's layer is left alone.
    /// </summary>
    int? Layer(DataNode value, in Ctx ctx)
    {
        if (value is DataScalar s && !s.IsNull)
        {
            // Only a scalar marked Plain is read as a number; any other is looked up as a layer
            // name even if it is all digits. Parsing as long lets a value such as 5000000000 get
            // the out of range message and not the one for an unknown name.
            if (s.Plain && long.TryParse(s.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i))
            {
                if (i is >= 0 and <= 31) return (int)i;
                Error(ctx.Scope, value, $"{ctx.Where}: layer {i} is out of range (0 to 31)");
                return null;
            }
            int l = Layers.NameToLayer(s.Value);
            if (l >= 0) return l;
            Error(ctx.Scope, value, UnknownLayer(s.Value));
            return null;
        }
        Fail(value, ctx, "a layer name or number");
        return null;
    }

    static string UnknownLayer(string name)
        => $"unknown layer '{name}' (defined: {string.Join(", ", Layers.Defined().Select(d => d.Name))})";

    // Small readers ------------------------------------------------------------------------------

    bool ObjectName(RefScope scope, DataMap map, out string name)
    {
        name = "";
        var node = map.Get("name");
        if (node is null) { Error(scope, map, "an object needs a name:"); return false; }
        // On false, name may still hold the refused text (one with a '/', say), so a caller must
        // check the result before using it.
        return ScalarText(scope, node, "name", out name) && ValidName(scope, node, name);
    }

    bool ValidName(RefScope scope, DataNode at, string name)
    {
        if (name.Length == 0) { Error(scope, at, "an object's name cannot be empty"); return false; }
        if (name.Contains('/')) { Error(scope, at, $"an object's name cannot contain '/' (paths use it): '{name}'"); return false; }
        return true;
    }

    /// <summary>
    /// Accepts any scalar that is not null, so a name written as 12 is read as the text "12".
    /// </summary>
    bool ScalarText(RefScope scope, DataNode node, string key, out string text)
    {
        text = "";
        if (node is DataScalar s && !s.IsNull) { text = s.Value; return true; }
        Error(scope, node, $"{key}: expects a name, found {node.Describe()}");
        return false;
    }

    /// <summary>
    /// A key with nothing after it counts as an empty list. Null means the error has been reported,
    /// and callers then skip that part.
    /// </summary>
    DataList? ListOf(RefScope scope, DataNode node, string key)
    {
        if (node is DataList l) return l;
        if (node is DataScalar { IsNull: true }) return new DataList();
        Error(scope, node, $"{key}: expects a list, found {node.Describe()}");
        return null;
    }

    /// <summary>
    /// Reports unknown keys but stops nothing; the known keys of the same mapping are still
    /// applied.
    /// </summary>
    void CheckKeys(RefScope scope, DataMap map, string[] allowed, string what)
    {
        foreach (var (key, _) in map.Entries)
        {
            if (allowed.Contains(key.Value)) continue;
            // Explains keys that are valid elsewhere. BuildObject sends any mapping with prefab:
            // to the instance path, so that key gets here from the root of a prefab file, where
            // parent: is the word to use.
            var hint = key.Value switch
            {
                "overrides" or "add" => " (only a prefab instance takes it)",
                "parent" => " (only the root of a prefab file takes it)",
                "prefab" => " (a prefab's root builds on another prefab with parent:)",
                _ => "",
            };
            Error(scope, key, $"unknown key '{key.Value}' on {what}{hint}; expected {string.Join(", ", allowed)}");
        }
    }
}
