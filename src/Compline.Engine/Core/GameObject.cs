// An object in a scene: name, tag, layer, its own active flag, components and a transform
// with ordered children. Activation takes effect inside SetActive; destruction at the end
// of the frame.
namespace Compline.Engine;

/// <summary>
/// Activity has two parts: _activeSelf is the object's own switch, and ActiveInHierarchyCached is
/// the result after parents and scene are counted. SetActive and OnReparented work out the new
/// result and hand it to Lifecycle.Propagate.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Order matters: the constructor puts the transform at index 0, GetComponent returns the first
    /// match, and Instantiate finds a copied component by its index here.
    /// </summary>
    readonly List<Component> _components = new(4);
    bool _activeSelf = true;
    internal bool ActiveInHierarchyCached;
    string _tag = "Untagged";

    public Transform transform { get; }

    public Scene? Scene { get; internal set; }

    /// <summary>Kept across scene loads (set on the root by DontDestroyOnLoad).</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    public string tag
    {
        get => _tag;
        // Null and empty become "Untagged", so the tag is never null.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int layer { get; set; }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Turns false as soon as the object is destroyed, whatever the cached flag says.
    /// </summary>
    public bool activeInHierarchy => ActiveInHierarchyCached && !IsDestroyed;

    /// <summary>A new object, active, in the current scene at the world origin.</summary>
    public GameObject(string name = "GameObject") : this(name, Runtime.CurrentOrNull?.Scenes.ActiveScene) { }

    /// <summary>A new object in the given scene (or in none, for prefab templates).</summary>
    public GameObject(string name, Scene? scene)
    {
        Name = name;
        transform = new Transform();
        transform.gameObject = this;
        // Added directly, not through AttachComponent, so the transform gets no Flags and no
        // AwakeAndEnable call here.
        _components.Add(transform);
        if (scene is not null) scene.AddRoot(this);
        // A new object has no parent, so only its scene counts. Without a scene it starts
        // inactive, and components attached to it then are not woken.
        ActiveInHierarchyCached = scene is not null && scene.IsLoaded && _activeSelf;
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        // On an active object each component goes through AwakeAndEnable before the next is added,
        // so its Awake cannot find types later in the list.
        foreach (var t in components) AddComponent(t);
    }

    public bool CompareTag(string t) => _tag == t;

    internal List<Component> GetComponentsUnsafe() => _components;

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("an object has exactly one Transform", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component built elsewhere (the scene loader sets its fields first); runs Awake and OnEnable if the object is live.</summary>
    public void AttachComponent(Component c)
    {
        // The owner, flags and list entry must be in place before AwakeAndEnable, because Awake
        // may use gameObject or look up components, and ComponentRegistry.Add reads Flags.
        c.gameObject = this;
        c.Flags = MethodCache.FlagsOf(c.GetType());
        _components.Add(c);
        if (activeInHierarchy) Lifecycle.AwakeAndEnable(c);
    }

    internal void RemoveComponentUnsafe(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components) if (!c.IsDestroyed && TypeMatches(c.GetType(), typeName)) return c;
        return null;
    }

    /// <summary>
    /// Compares the simple type name, case-sensitively and without namespace, with the type and its
    /// bases below EngineObject. A base class name therefore finds a derived component, and
    /// "Component" matches all of them.
    /// </summary>
    static bool TypeMatches(Type? t, string name)
    {
        for (; t is not null && t != typeof(EngineObject); t = t.BaseType) if (t.Name == name) return true;
        return false;
    }

    /// <summary>
    /// On false the out value is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, as nothing below it can be
        // active. Otherwise the object's own components come first, then each child's branch in
        // order.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, list, includeInactive);
        return list.ToArray();
    }

    static void CollectInChildren<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go._components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in go.transform.Children) CollectInChildren(child.gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Skips just this level and keeps climbing, since an inactive object can have an
            // active parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var r = t.gameObject.GetComponent<T>();
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            list.AddRange(t.gameObject.GetComponents<T>());
        }
        return list.ToArray();
    }

    /// <summary>Switches the object on or off. Awake/OnEnable (or OnDisable) of the affected components run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        // A root depends on its scene being loaded, a child on its parent. SetActive(true) under
        // an inactive parent stores true in _activeSelf but propagates false; the object can
        // become active once the parent does.
        bool parentActive = transform.parent is null ? Scene is not null && Scene.IsLoaded : transform.parent.gameObject.activeInHierarchy;
        Lifecycle.Propagate(this, value && parentActive);
    }

    /// <summary>
    /// Changes only the stored switch: no cached state is updated and no lifecycle step runs.
    /// </summary>
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    /// <summary>
    /// Brings the root list, scene and activity into line after the transform's parent has changed.
    /// The caller passes wasActive from before the move, because it is compared with the new state
    /// below.
    /// </summary>
    internal void OnReparented(Scene? oldScene, bool wasActive)
    {
        var p = transform.parent;
        var newScene = p is null ? (oldScene ?? Scene) : p.gameObject.Scene;
        // Only objects without a parent belong in a scene's root list. This must come before
        // SetSceneDeep, while Scene still names the scene whose list holds the object.
        if (p is null) { if (Scene is not null && !Scene.ContainsRoot(this)) Scene.AddRoot(this); }
        else Scene?.RemoveRoot(this);
        if (!ReferenceEquals(newScene, Scene)) SetSceneDeep(newScene);
        bool nowActive = _activeSelf && (p is null ? Scene is not null && Scene.IsLoaded : p.gameObject.activeInHierarchy);
        // Moving between two active parents propagates nothing, so components are not disabled and
        // enabled again.
        if (nowActive != wasActive) Lifecycle.Propagate(this, nowActive);
    }

    /// <summary>
    /// Covers the whole subtree, so children report the same scene as their root.
    /// </summary>
    internal void SetSceneDeep(Scene? s)
    {
        Scene = s;
        foreach (var c in transform.Children) c.gameObject.SetSceneDeep(s);
    }

    /// <summary>Calls the named method on every component of this object that has it (with an optional argument).</summary>
    public void SendMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        bool any = false;
        // Walks a copy because a called method may add or remove components; one destroyed along
        // the way is skipped.
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            // A method that throws still counts as a receiver, and the remaining components are
            // still called.
            try { any |= MethodCache.TryCall(c, method, arg); }
            catch (System.Reflection.TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{c.DebugPath}.{method}"); any = true; }
        }
        if (!any && requireReceiver) Log.Error($"SendMessage {method} has no receiver on {transform.Path}");
    }

    /// <summary>
    /// Runs on this object before its children, depth first, and does not skip inactive ones. The
    /// child list is copied so that a receiver may reparent or add children.
    /// </summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        SendMessage(method, arg);
        foreach (var child in transform.Children.ToArray()) child.gameObject.BroadcastMessage(method, arg);
    }

    // Look-ups across the loaded scenes --------------------------------------------------------

    /// <summary>The first active object with that name, or a path ("Canvas/winPanel").</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current.Scenes.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.Scenes.FindAllWithTag(tag);
}
