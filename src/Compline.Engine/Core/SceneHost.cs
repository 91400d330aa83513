// Scenes registered by name, and switching between them. A switch happens at the end of a
// frame: the old scene's objects are disabled and destroyed, survivors are carried over,
// then the new scene's objects wake in tree order.
namespace Compline.Engine;

public sealed class SceneHost
{
    readonly Dictionary<string, (SceneBuilder Build, string? Path, int Index)> _registered = new(StringComparer.Ordinal);
    readonly Runtime _rt;

    internal Runtime Runtime => _rt;
    readonly Scene _persistent = new("DontDestroyOnLoad") { IsLoaded = true };
    AsyncOperation? _pending;
    readonly List<AsyncOperation> _loading = new();

    public Scene ActiveScene { get; private set; }

    /// <summary>The last scene that was refused, with its errors (shown on screen by the backend).</summary>
    public string? LastLoadError { get; private set; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>A scene is about to wake (the old one is gone): the last moment before its objects run (replays start here).</summary>
    public event Action<Scene>? SceneActivating;
    public event Action<Scene>? SceneUnloading;

    public IEnumerable<string> RegisteredNames => _registered.Keys;

    internal SceneHost(Runtime rt)
    {
        _rt = rt;
        ActiveScene = new Scene("Empty") { IsLoaded = true };
    }

    public void Register(string name, SceneBuilder build, string? path = null)
        => _registered[name] = (build, path, _registered.TryGetValue(name, out var old) ? old.Index : _registered.Count);

    public bool IsRegistered(string name) => _registered.ContainsKey(name);

    public IEnumerable<Scene> LoadedScenes() { yield return ActiveScene; yield return _persistent; }

    /// <summary>Asks for a switch at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!CheckName(name)) return;
        var op = new AsyncOperation { SceneName = name };
        Build(op);
        if (op.Built is null) return;
        op.progress = 0.9f;
        _pending = op;
    }

    /// <summary>Builds the scene over the next frames and switches when done (and allowed).</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation { SceneName = name, FramesLeft = 2 };
        if (!CheckName(name)) { op.isDone = true; return op; }
        _loading.Add(op);
        return op;
    }

    bool CheckName(string name)
    {
        if (_registered.ContainsKey(name)) return true;
        LastLoadError = $"Scene '{name}' cannot be loaded: no scene of that name is registered";
        Log.Error(LastLoadError);
        return false;
    }

    void Build(AsyncOperation op)
    {
        var (build, path, index) = _registered[op.SceneName];
        var scene = new Scene(op.SceneName) { Path = path, buildIndex = index };
        var sw = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            build(scene);
            op.Built = scene;
            op.BuildMs = sw.Elapsed.TotalMilliseconds;
        }
        catch (SceneLoadException e)
        {
            Refuse(op, scene, string.Join("\n", e.Errors));
        }
        catch (Exception e)
        {
            Refuse(op, scene, $"{path ?? op.SceneName}: {e.GetType().Name}: {e.Message}");
        }
    }

    void Refuse(AsyncOperation op, Scene scene, string errors)
    {
        LastLoadError = $"Scene '{op.SceneName}' refused:\n{errors}";
        Log.Error(LastLoadError);
        foreach (var root in scene.Roots.ToArray()) Lifecycle.DestroyObject(root);
        op.isDone = true;
    }

    /// <summary>Advances asynchronous loads; called once a frame before the end-of-frame switch.</summary>
    internal void Tick()
    {
        for (int i = 0; i < _loading.Count; i++)
        {
            var op = _loading[i];
            if (op.Built is null && !op.isDone)
            {
                // Progress is shown over a couple of frames so loading bars move before the build.
                if (--op.FramesLeft > 0) { op.progress = Math.Min(0.9f, op.progress + 0.45f); continue; }
                Build(op);
                if (op.Built is not null) op.progress = 0.9f;
            }
            if (op.isDone) { _loading.RemoveAt(i--); continue; }
            if (op.Built is not null && op.allowSceneActivation && _pending is null)
            {
                _pending = op;
                _loading.RemoveAt(i--);
            }
        }
    }

    /// <summary>Performs a pending switch (end of frame).</summary>
    internal void PerformPendingSwitch()
    {
        var op = _pending;
        if (op is null) return;
        _pending = null;
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        foreach (var root in old.Roots.ToArray())
        {
            if (root.SurvivesSceneLoads && !root.IsDestroyed)
            {
                old.RemoveRoot(root);
                _persistent.AddRoot(root);
            }
        }
        foreach (var root in old.Roots.ToArray()) if (root.activeInHierarchy) Lifecycle.Propagate(root, false);
        foreach (var root in old.Roots.ToArray()) Lifecycle.DestroyObject(root);
        old.IsLoaded = false;
        ActiveScene = op.Built!;
        LastLoadError = null;
        SceneActivating?.Invoke(ActiveScene);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        ActiveScene.Activate();
        LastWakeMs = sw.Elapsed.TotalMilliseconds;
        _rt.NotifySceneActivated(ActiveScene);
        LastActivationMs = sw.Elapsed.TotalMilliseconds;
        LastBuildMs = op.BuildMs;
        LastLoadMs = op.BuildMs + LastActivationMs;
        SceneLoaded?.Invoke(ActiveScene);
        op.Complete();
    }

    /// <summary>Milliseconds the last switch spent building the scene from its data.</summary>
    public double LastBuildMs { get; private set; }

    /// <summary>Milliseconds the last switch spent waking the new scene's objects (part of <see cref="LastActivationMs"/>).</summary>
    public double LastWakeMs { get; private set; }

    /// <summary>Milliseconds the last switch spent waking the new scene and running the systems' scene hooks.</summary>
    public double LastActivationMs { get; private set; }

    /// <summary>Build plus activation (including systems' work such as the navigation bake) of the last switch.</summary>
    public double LastLoadMs { get; private set; }

    public Scene GetActiveScene() => ActiveScene;

    /// <summary>Makes a scene live at once (hosts and tests that build scenes in code).</summary>
    public Scene LoadNow(string name)
    {
        LoadScene(name);
        PerformPendingSwitch();
        return ActiveScene;
    }

    /// <summary>Replaces the active scene with an empty one of the given name, live at once.</summary>
    public Scene CreateEmpty(string name)
    {
        Register(name, static _ => { });
        return LoadNow(name);
    }

    // Look-ups --------------------------------------------------------------------------------

    // Look-ups walk the two live scenes in place: bots and scripts call them every frame.
    internal GameObject? Find(string nameOrPath)
    {
        var path = nameOrPath.AsSpan().TrimStart('/');
        if (nameOrPath.Contains('/'))
        {
            int slash = path.IndexOf('/');
            var first = slash < 0 ? path : path[..slash];
            var rest = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
            return FindPath(ActiveScene, first, rest) ?? FindPath(_persistent, first, rest);
        }
        return FindNamed(ActiveScene, nameOrPath) ?? FindNamed(_persistent, nameOrPath);
    }

    static GameObject? FindPath(Scene s, ReadOnlySpan<char> first, ReadOnlySpan<char> rest)
    {
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.activeInHierarchy && first.SequenceEqual(r.Name))
            {
                var t = rest.IsEmpty ? r.transform : r.transform.Find(rest);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
        }
        return null;
    }

    static GameObject? FindNamed(Scene s, string name)
    {
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++) if (Search(roots[i].transform, name, byTag: false) is { } g) return g;
        return null;
    }

    // Depth first in tree order, the order AllObjects walks.
    static GameObject? Search(Transform t, string key, bool byTag)
    {
        var go = t.gameObject;
        if ((byTag ? go.CompareTag(key) : go.Name == key) && go.activeInHierarchy) return go;
        for (int i = 0; i < t.childCount; i++) if (Search(t.GetChild(i), key, byTag) is { } g) return g;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var s in (ReadOnlySpan<Scene>)[ActiveScene, _persistent])
        {
            var roots = s.Roots;
            for (int i = 0; i < roots.Count; i++) if (Search(roots[i].transform, tag, byTag: true) is { } g) return g;
        }
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in LoadedScenes())
            foreach (var go in s.AllObjects()) if (go.CompareTag(tag) && go.activeInHierarchy) list.Add(go);
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var s in LoadedScenes())
            foreach (var go in s.AllObjects())
            {
                if (!includeInactive && !go.activeInHierarchy) continue;
                var c = go.GetComponent<T>();
                if (c is not null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
            }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in LoadedScenes())
            foreach (var go in s.AllObjects())
            {
                if (!includeInactive && !go.activeInHierarchy) continue;
                foreach (var c in go.GetComponents<T>()) if (includeInactive || c is not Component comp || comp.Enabled) list.Add(c);
            }
        return list;
    }

    internal void UnloadAll()
    {
        foreach (var s in new[] { ActiveScene, _persistent })
        {
            foreach (var root in s.Roots.ToArray()) if (root.activeInHierarchy) Lifecycle.Propagate(root, false);
            foreach (var root in s.Roots.ToArray()) Lifecycle.DestroyObject(root);
        }
    }
}
