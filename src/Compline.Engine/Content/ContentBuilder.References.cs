// References by path ({ref: Path/To/Object, component: Type}) and event lists. Both are
// queued while objects are built and resolved once the whole tree exists.
using System.Globalization;
using System.Reflection;

namespace Compline.Engine;

internal sealed partial class ContentBuilder
{
    /// <summary>
    /// Nothing is looked up here: the path is checked for shape and queued, and true comes back
    /// with a null value. The caller stores that null now, and assignLater replaces it once Resolve
    /// has found the object.
    /// </summary>
    bool ConvertReference(DataNode node, Type want, in Ctx ctx, Action<object?> assignLater, out object? value)
    {
        value = null;
        // An explicit null is a finished value, so nothing is queued and the field ends up null.
        if (node is DataScalar { IsNull: true }) return true;
        if (!ReadRef(node, ctx, out var pathNode, out var path, out var componentType)) return false;
        // This mismatch shows from the types alone, so it is reported without waiting for the
        // tree. A GameObject field may still name a component: Resolve then requires the component
        // but hands back the object that carries it.
        if (componentType is not null && want != typeof(GameObject) && !want.IsAssignableFrom(componentType))
        {
            Error(ctx.Scope, node, $"{ctx.Where} holds a {TypeName(want)}, which a {componentType.Name} is not");
            return false;
        }
        _refs.Add(new PendingRef
        {
            Scope = ctx.Scope, Path = path, PathNode = pathNode, Want = want, ComponentType = componentType,
            Assign = assignLater, Slot = ctx.Slot, Where = ctx.Where,
        });
        return true;
    }

    /// <summary>Reads {ref: path} or {ref: path, component: Type}.</summary>
    bool ReadRef(DataNode node, in Ctx ctx, out DataNode pathNode, out string path, out Type? componentType)
    {
        // The out values start usable, so a caller that fails early still has a node to point at.
        pathNode = node;
        path = "";
        componentType = null;
        if (node is not DataMap map || map.Get("ref") is not { } p) return Fail(node, ctx, "a reference {ref: Path/To/Object} (optionally with component: Type)");
        bool ok = true;
        // An unknown key only clears ok and reading goes on, so a bad path or component type in
        // the same reference is reported in the same run.
        foreach (var (k, _) in map.Entries)
            if (k.Value is not ("ref" or "component")) { Error(ctx.Scope, k, $"{ctx.Where}: unknown key '{k.Value}' in a reference (expected ref, component)"); ok = false; }
        pathNode = p;
        if (p is not DataScalar ps || ps.IsNull) return Fail(p, ctx, "an object path after ref:");
        path = ps.Value;
        if (map.Get("component") is { } cn)
        {
            if (cn is not DataScalar cs || cs.IsNull) return Fail(cn, ctx, "a component type name after component:");
            // GameObject is not a component, so naming it is the same as leaving component: out.
            if (cs.Value != nameof(GameObject))
            {
                if (!_lib.Types.TryResolve(cs.Value, out var t, out var why)) { Error(ctx.Scope, cn, why); return false; }
                componentType = t;
            }
        }
        return ok;
    }

    /// <summary>
    /// Holds the starting point and trimmed path of each reference already reported as missing.
    /// Resolve reports a path only when Add returns true, which happens once per pair.
    /// </summary>
    readonly HashSet<(object?, string)> _missing = new();

    /// <summary>A path from the scene's top level written inside a prefab, which a prefab built on its own cannot check.</summary>
    bool Unplaced(RefScope scope, string path) => !scope.IsScene && Host is null && path.TrimStart().StartsWith('/');

    /// <summary>
    /// Turns a queued reference into the value for its field: find the object, then the named
    /// component, then whatever the field's type asks for. On false the value is null and the
    /// caller has nothing to assign.
    /// </summary>
    bool Resolve(PendingRef r, out object? value)
    {
        value = null;
        var go = FindPath(r.Scope.Scene, r.Scope.Root, r.Path, out var problem);
        if (go is null)
        {
            // One missing object is one fault: the first reference to it says so, the others follow from it.
            bool fromScene = r.Scope.IsScene || r.Path.TrimStart().StartsWith('/');
            // Scene paths are keyed by the scene and relative ones by their root, so 'Arm' under
            // two prefab roots is two faults. Trimming as FindPath does makes '/A/B' and 'A/B' in
            // one scene a single fault.
            if (_missing.Add((fromScene ? (object?)(r.Scope.Scene ?? Host) : r.Scope.Root, r.Path.Trim().Trim('/'))))
                Error(r.Scope, r.PathNode, $"{r.Where}: reference '{r.Path}' resolves to nothing: {problem}");
            return false;
        }
        if (r.ComponentType is { } ct)
        {
            var c = go.GetComponent(ct);
            if (c is null)
            {
                // An object listed in _lostComponents gets no message, but the reference still
                // fails. The same exception is made below and in CheckCall.
                if (!_lostComponents.Contains(go)) Error(r.Scope, r.PathNode, $"{r.Where}: '{r.Path}' has no {ct.Name}");
                return false;
            }
            // For a GameObject field the component was only a condition to meet. Any other field
            // gets the component itself, whose type ConvertReference has already matched against
            // Want.
            value = r.Want == typeof(GameObject) ? go : c;
            return true;
        }
        // This must come before the component lookup. An event argument is queued with Want set to
        // EngineObject, which a GameObject also satisfies, so a bare {ref: Path} gives the object
        // and not one of its components.
        if (r.Want.IsAssignableFrom(typeof(GameObject))) { value = go; return true; }
        var found = go.GetComponent(r.Want);
        if (found is null)
        {
            if (!_lostComponents.Contains(go)) Error(r.Scope, r.PathNode, $"{r.Where}: '{r.Path}' has no component of type {TypeName(r.Want)}");
            return false;
        }
        value = found;
        return true;
    }

    /// <summary>
    /// The object at a '/'-separated path: from the scene's top level, or from <paramref name="root"/> ("." is the root itself).
    /// Siblings may share a name, but a path through such a name is ambiguous.
    /// </summary>
    GameObject? FindPath(Scene? scene, GameObject? root, string path, out string problem)
    {
        // On failure the result is null and problem holds the reason, which Resolve puts at the
        // end of its message. With a scene the walk starts among its top-level objects and root is
        // not used.
        problem = "";
        // In a prefab, a path that starts with '/' is from the top level of the scene the prefab is placed in.
        if (scene is null && path.TrimStart().StartsWith('/'))
        {
            if (Host is null) { problem = "a path from the scene's top level needs the prefab placed in a scene"; return null; }
            // From here on the path is followed like one written in the scene file itself.
            scene = Host;
        }
        // Slashes at either end are dropped, so "/A/B/" gives A and B. "A//B" keeps an empty
        // middle part, and "" or "/" gives one empty part; the loop below refuses both.
        var parts = path.Trim().Trim('/').Split('/');
        foreach (var part in parts)
            if (part.Length == 0) { problem = "the path is empty or has an empty part"; return null; }
        GameObject? at;
        int start;
        if (scene is not null)
        {
            // TopLevel uses up the first part, so the walk down the children starts at part 1.
            at = TopLevel(scene, parts[0], out int count);
            if (count != 1)
            {
                problem = count == 0 ? $"the scene has no object '{parts[0]}' at its top level"
                    : $"ambiguous: the scene has {count} objects named '{parts[0]}' at its top level";
                return null;
            }
            start = 1;
        }
        else
        {
            at = root;
            if (at is null) { problem = "there is no root to start from"; return null; }
            // "." alone uses up its part, so the loop does not run and root is returned.
            // "Arm/Hand" starts at part 0 and looks for Arm among root's children; root's own name
            // is not part of the path.
            start = parts.Length == 1 && parts[0] == "." ? 1 : 0;
        }
        for (int i = start; i < parts.Length && at is not null; i++)
        {
            var from = at;
            var part = parts[i];
            at = null;
            int count = 0;
            // The loop does not stop at the first match, because the count is what tells a unique
            // name from an ambiguous one. Destroyed children are passed over, and names must match
            // exactly, including case.
            foreach (var child in from.transform.Children)
                if (!child.gameObject.IsDestroyed && child.gameObject.Name == part) { at ??= child.gameObject; count++; }
            if (count != 1)
            {
                problem = count == 0 ? $"'{from.Name}' has no child '{part}'" : $"ambiguous: '{from.Name}' has {count} children named '{part}'";
                return null;
            }
        }
        return at;
    }

    /// <summary>
    /// The scene that _topLevel was built from, or null before the first lookup.
    /// </summary>
    Scene? _indexed;
    /// <summary>
    /// For each name, the first live top-level object that has it and how many share it. Keeping
    /// the count lets FindPath refuse an ambiguous name without a second search.
    /// </summary>
    readonly Dictionary<string, (GameObject First, int Count)> _topLevel = new(StringComparer.Ordinal);

    // References are resolved once the scene is built, so its top level is indexed once, not searched per reference.
    GameObject? TopLevel(Scene scene, string name, out int count)
    {
        // The index is rebuilt for another scene or when the number of roots changes. Only those
        // two are compared, so top-level objects must not be renamed or exchanged one for one
        // between lookups.
        if (!ReferenceEquals(_indexed, scene) || _topLevelCount != scene.Roots.Count)
        {
            _topLevel.Clear();
            foreach (var r in scene.Roots)
            {
                if (r.IsDestroyed) continue;
                // A repeated name keeps its first object and raises the count: three roots named
                // Lamp end as (first Lamp, 3), which FindPath reports as ambiguous.
                _topLevel[r.Name] = _topLevel.TryGetValue(r.Name, out var e) ? (e.First, e.Count + 1) : (r, 1);
            }
            _indexed = scene;
            _topLevelCount = scene.Roots.Count;
        }
        if (_topLevel.TryGetValue(name, out var hit)) { count = hit.Count; return hit.First; }
        count = 0;
        return null;
    }

    /// <summary>
    /// The raw size of scene.Roots when the index was built, destroyed entries included. It must
    /// not be a count of live objects, since it is compared with scene.Roots.Count.
    /// </summary>
    int _topLevelCount;

    // Event lists --------------------------------------------------------------------------------

    static readonly string[] CallKeys = { "target", "component", "method", "arg" };

    /// <summary>
    /// Makes a new list of the field's own type, so the calls read here replace any that the
    /// field's code default held. Null gives an empty list, not a null one.
    /// </summary>
    bool ConvertEventList(DataNode node, Type type, in Ctx ctx, out object? value)
    {
        var list = (EventList)Activator.CreateInstance(type)!;
        value = list;
        if (node is DataScalar { IsNull: true }) return true;
        if (node is not DataList items) return Fail(node, ctx, "a list of calls {target: Path, component: Type, method: Name, arg: value}");
        bool ok = true;
        // The &= evaluates ReadCall for every item, so one bad call does not hide the errors in
        // those after it. The index goes into Where, giving messages such as 'onClick[2]'.
        for (int i = 0; i < items.Items.Count; i++)
            ok &= ReadCall(items.Items[i], list, ctx with { Where = $"{ctx.Where}[{i}]" });
        return ok;
    }

    /// <summary>
    /// Failures come in two kinds. Without a usable method, component or target the call is dropped
    /// at once. An unknown key or a bad argument also gives false, but the call is still added and
    /// queued, so its target and method are checked too.
    /// </summary>
    bool ReadCall(DataNode node, EventList list, in Ctx ctx)
    {
        if (node is not DataMap map) return Fail(node, ctx, "a call {target: Path, component: Type, method: Name, arg: value}");
        bool ok = true;
        foreach (var (k, _) in map.Entries)
            if (!CallKeys.Contains(k.Value)) { Error(ctx.Scope, k, $"{ctx.Where}: unknown key '{k.Value}' in an event call (expected {string.Join(", ", CallKeys)})"); ok = false; }
        // Keeps the file, line and column with the call itself, so its place in the file is known
        // after the nodes are gone.
        var call = new PersistentCall { Origin = $"{ctx.Scope.File}:{map.Line}:{map.Column}" };

        if (map.Get("method") is not DataScalar { IsNull: false } method)
        {
            Error(ctx.Scope, map.Get("method") ?? map, $"{ctx.Where}: an event call needs method: Name");
            return false;
        }
        call.Method = method.Value;

        Type? componentType = null;
        if (map.Get("component") is { } cn)
        {
            if (cn is not DataScalar cs) return Fail(cn, ctx, "a component type name");
            // Null or GameObject leaves componentType null, which CheckCall takes as a call on the
            // object as a whole.
            if (!cs.IsNull && cs.Value != nameof(GameObject))
            {
                if (!_lib.Types.TryResolve(cs.Value, out var t, out var why)) { Error(ctx.Scope, cn, why); return false; }
                componentType = t;
                call.Component = t.Name;
            }
        }

        var target = map.Get("target");
        if (target is null || target is DataScalar { IsNull: true })
        {
            Error(ctx.Scope, target ?? map, $"{ctx.Where}: an event call needs target: Path/To/Object");
            return false;
        }
        DataNode targetPathNode = target;
        string targetPath;
        // The target may be a bare path or a {ref: path} mapping. A component: inside that mapping
        // must name a known type but is then dropped; the component: of the call itself decides.
        if (target is DataScalar ts) targetPath = ts.Value;
        else if (ReadRef(target, ctx, out targetPathNode, out targetPath, out _)) { }
        else return false;
        // The target is filled in when this reference is resolved. CheckCall therefore has to run
        // after the references, since it takes a null Target to mean that the path has failed.
        _refs.Add(new PendingRef
        {
            Scope = ctx.Scope, Path = targetPath, PathNode = targetPathNode, Want = typeof(GameObject),
            Assign = v => call.Target = (GameObject?)v, Slot = ctx.Slot, Where = $"{ctx.Where}.target",
        });

        var arg = map.Get("arg");
        if (arg is not null && !ReadArg(arg, call, ctx)) ok = false;
        list.Calls.Add(call);
        // The nodes are kept beside the call so that CheckCall can point its errors at the method,
        // the target or the argument.
        _calls.Add(new PendingCall { Call = call, Scope = ctx.Scope, ComponentType = componentType, MethodNode = method, TargetNode = targetPathNode, ArgNode = arg, Slot = ctx.Slot });
        return ok;
    }

    /// <summary>The argument's YAML form decides its kind: true/false, a whole number, a number, text (quoted or not), or {ref: path}.</summary>
    bool ReadArg(DataNode arg, PersistentCall call, in Ctx ctx)
    {
        // The order of the cases decides the kind. Quoted text is taken out first, so "5" in
        // quotes stays text. Whole numbers are tried before fractions, so 3 is an Int and 3.0 a
        // Float; 3000000000 does not fit an int and becomes a Float.
        switch (arg)
        {
            case DataScalar { IsNull: true }:
                call.ArgKind = EventArgKind.None;
                return true;
            case DataScalar s when !s.Plain:
                call.ArgKind = EventArgKind.String; call.StringArg = s.Value;
                return true;
            case DataScalar s when ReadBool(s) is { } b:
                call.ArgKind = EventArgKind.Bool; call.BoolArg = b;
                return true;
            case DataScalar s when int.TryParse(s.Value, NumberStyles.Integer, Inv, out var i):
                call.ArgKind = EventArgKind.Int; call.IntArg = i;
                return true;
            case DataScalar s when ReadDouble(s) is { } d:
                call.ArgKind = EventArgKind.Float; call.FloatArg = (float)d;
                return true;
            // Any other unquoted word is text, so Open needs no quotes.
            case DataScalar s:
                call.ArgKind = EventArgKind.String; call.StringArg = s.Value;
                return true;
            case DataMap:
                if (!ReadRef(arg, ctx, out var pathNode, out var path, out var componentType)) return false;
                call.ArgKind = EventArgKind.Object;
                // Asking for EngineObject lets the argument be an object or, with component:, a
                // component. ObjectArg stays unset until the reference is resolved, and ArgFits
                // lets a null one pass.
                _refs.Add(new PendingRef
                {
                    Scope = ctx.Scope, Path = path, PathNode = pathNode, Want = typeof(EngineObject), ComponentType = componentType,
                    Assign = v => call.ObjectArg = (EngineObject?)v, Slot = ctx.Slot, Where = $"{ctx.Where}.arg",
                });
                return true;
            default:
                return Fail(arg, ctx, "an argument: true/false, a number, text or {ref: Path}");
        }
    }

    /// <summary>After the tree is built: the target has the component, and the method, field or property takes the argument.</summary>
    void CheckCall(PendingCall p)
    {
        var call = p.Call;
        var target = call.Target;
        if (target is null) return; // its path was reported already
        var at = p.MethodNode;
        var where = target.transform.Path;
        // SetActive and Destroy are handled first as calls on the object itself, so they need no
        // component that has such a method.
        if (p.ComponentType is null)
        {
            if (call.Method == nameof(GameObject.SetActive))
            {
                if (call.ArgKind != EventArgKind.Bool) Error(p.Scope, p.ArgNode ?? at, $"event call SetActive on '{where}' needs arg: true or false");
                return;
            }
            if (call.Method == "Destroy") return;
            // Without a component the call is sent to every component of the object: one of them must have it.
            int args = call.ArgKind == EventArgKind.None ? 0 : 1;
            // Only the method's name and the number of arguments, 0 or 1, are passed to the
            // lookup. The argument's type is not compared on this route.
            if (!target.Components.Any(c => MethodCache.Find(c.GetType(), call.Method, args) is not null) && !_lostComponents.Contains(target))
                Error(p.Scope, at, $"'{where}' has no component with a method '{call.Method}' (name the component with component:)");
            return;
        }
        if (target.GetComponent(p.ComponentType) is null)
        {
            if (!_lostComponents.Contains(target)) Error(p.Scope, p.TargetNode, $"event call target '{where}' has no {p.ComponentType.Name}");
            return;
        }
        // Reflection runs once per type and method name and the outcome is shared by all builders.
        // The lambda is static and works only from its key, so two threads computing the same
        // entry get the same answer. ToArray matters because ParameterTypes is lazy and would
        // otherwise reflect again on each use.
        var (bindable, problem, accepts) = s_bindings.GetOrAdd((p.ComponentType, call.Method), static k =>
        {
            bool ok = EventCallBinder.CanBind(k.Item1, k.Item2, out var why);
            return (ok, why, ok ? ParameterTypes(k.Item1, k.Item2).ToArray() : Array.Empty<Type?>());
        });
        if (!bindable)
        {
            Error(p.Scope, at, problem ?? $"{p.ComponentType.Name} has no '{call.Method}'");
            return;
        }
        // With no argument given there is nothing to compare, and being bindable is enough.
        if (call.ArgKind == EventArgKind.None) return;
        // A parameterless method ignores the argument, as the event list does.
        if (accepts.Length == 0 || accepts.Any(t => t is null || ArgFits(t, call, out _))) return;
        // No overload fits, so the message describes the first accepted type. That entry cannot be
        // null here, because a null one would have ended the check above.
        ArgFits(accepts[0]!, call, out var why);
        Error(p.Scope, p.ArgNode ?? at, $"{p.ComponentType.Name}.{call.Method} {why}");
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), (bool, string?, Type?[])> s_bindings = new();

    /// <summary>The types a bound method, field or property takes; null for a parameterless method.</summary>
    static IEnumerable<Type?> ParameterTypes(Type t, string name)
    {
        // Methods are yielded before the property and the field, and CheckCall words its error
        // from the first entry.
        const BindingFlags pub = BindingFlags.Instance | BindingFlags.Public | BindingFlags.FlattenHierarchy;
        foreach (var m in t.GetMethods(pub))
        {
            // Generic methods are skipped, and overloads with two or more parameters yield
            // nothing, since an event call carries at most one argument.
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) yield return null;
            else if (ps.Length == 1) yield return ps[0].ParameterType;
        }
        if (t.GetProperty(name, pub) is { CanWrite: true } p) yield return p.PropertyType;
        if (t.GetField(name, pub) is { IsInitOnly: false } f) yield return f.FieldType;
    }

    /// <summary>
    /// Judges by the kind of argument as written, and fills why only when it returns false.
    /// </summary>
    static bool ArgFits(Type to, PersistentCall call, out string why)
    {
        why = "";
        if (to == typeof(object)) return true;
        // A whole number suits any numeric type or an enum, while a fraction suits only float and
        // double, so 2 fits a float but 1.5 does not fit an int. Text fits an enum only as an
        // exact member name. An object also fits a component type it carries, and a component fits
        // a GameObject.
        bool fits = call.ArgKind switch
        {
            EventArgKind.Bool => to == typeof(bool),
            EventArgKind.Int => IsNumber(to) || to.IsEnum,
            EventArgKind.Float => to == typeof(float) || to == typeof(double),
            EventArgKind.String => to == typeof(string) || (to.IsEnum && Enum.GetNames(to).Contains(call.StringArg)),
            EventArgKind.Object => call.ObjectArg is null || to.IsInstanceOfType(call.ObjectArg)
                || (call.ObjectArg is GameObject go && typeof(Component).IsAssignableFrom(to) && go.GetComponent(to) is not null)
                || (call.ObjectArg is Component c && to == typeof(GameObject)),
            _ => true,
        };
        if (!fits)
        {
            // Builds the end of the message: 1.5 given to an int gives "takes int, not 1.5".
            var given = call.ArgKind switch
            {
                EventArgKind.Bool => call.BoolArg ? "true" : "false",
                EventArgKind.Int => call.IntArg.ToString(Inv),
                EventArgKind.Float => call.FloatArg.ToString(Inv),
                EventArgKind.String => $"the text \"{call.StringArg}\"",
                _ => "that object",
            };
            why = $"takes {TypeName(to)}, not {given}";
        }
        return fits;
    }
}
