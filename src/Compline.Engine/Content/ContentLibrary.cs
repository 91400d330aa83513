// The game's content: scenes (content/scenes/*.yaml), prefabs (content/prefabs/*.yaml and the
// level files content/levels/*.yaml) and
// project settings (content/project.yaml: layer names). Indexes the files, registers the
// scenes with the scene host, copies prefabs at run time, and validates everything,
// reporting every problem as file:line:col: message. Building runs on the main thread; only
// the reading of files ahead of use runs in the background.
using System.Reflection;

namespace Compline.Engine;

public sealed class ContentLibrary
{
    readonly Dictionary<string, SceneFile> _scenes = new(StringComparer.Ordinal);
    readonly Dictionary<string, PrefabFile> _prefabs = new(StringComparer.Ordinal);
    readonly ContentErrors _loadErrors = new();

    /// <summary>The library whose scenes the current runtime was given (for run-time prefab copies).</summary>
    public static ContentLibrary? Current => Runtime.CurrentOrNull?.Content;

    /// <summary>The layer names of the project settings (with the engine's own), given to each runtime the library serves.</summary>
    public LayerNames Layers { get; } = new();

    public ComponentTypes Types { get; }

    public IReadOnlyDictionary<string, SceneFile> Scenes => _scenes;
    public IReadOnlyDictionary<string, PrefabFile> Prefabs => _prefabs;

    /// <summary>Problems found while indexing: unreadable files, clashing names, project settings. (A file's own problems are found when it is built or validated.)</summary>
    public IReadOnlyList<ContentError> LoadErrors => _loadErrors.List;

    /// <param name="componentAssemblies">Assemblies whose component types scene files may name (the engine's are always known).</param>
    public ContentLibrary(params Assembly[] componentAssemblies) : this(new ComponentTypes(componentAssemblies)) { }

    public ContentLibrary(ComponentTypes types) => Types = types;

    /// <summary>Reads project.yaml, then every prefab and scene under <paramref name="contentRoot"/>.</summary>
    public void LoadAll(string contentRoot) => LoadAll(contentRoot, readAhead: true);

    /// <summary>As <see cref="LoadAll(string)"/>; without <paramref name="readAhead"/> the files are read when first needed, or all at once from <see cref="StartReadAhead"/>.</summary>
    public void LoadAll(string contentRoot, bool readAhead)
    {
        if (!Directory.Exists(contentRoot))
        {
            _loadErrors.Add(new ContentError(contentRoot, 0, 0, "the content folder does not exist"));
            return;
        }
        var project = Path.Combine(contentRoot, "project.yaml");
        if (File.Exists(project) && ReadText(project) is { } p) AddProject(project, p);
        // A level file is a prefab the level scene places under its activities.
        foreach (var file in YamlFiles(Path.Combine(contentRoot, "prefabs")).Concat(YamlFiles(Path.Combine(contentRoot, "levels"))))
            if (ReadText(file) is { } text) AddPrefab(file, text);
        foreach (var file in YamlFiles(Path.Combine(contentRoot, "scenes")))
            if (ReadText(file) is { } text) AddScene(file, text);
        if (readAhead) StartReadAhead();
    }

    /// <summary>
    /// Reads every indexed file in the background (once). Indexing reads only each file's name; whatever is built first
    /// waits for (or does) its own file's read.
    /// </summary>
    public void StartReadAhead()
    {
        if (_readAheadStarted) return;
        _readAheadStarted = true;
        var files = _prefabs.Values.Select(p => (Action)p.EnsureRead).Concat(_scenes.Values.Select(sc => (Action)sc.EnsureRead)).ToArray();
        ReadAhead = Task.Run(() => Parallel.ForEach(files, read => read()));
    }

    bool _readAheadStarted;

    /// <summary>The background read of the files indexed by <see cref="LoadAll"/> (done when every file is read).</summary>
    public Task ReadAhead { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Every distinct word of the scalar values in the indexed prefab and scene files (waits for their read), so asset kinds
    /// can start making what the content names before a scene is built. Safe to call from any thread while no file is added.
    /// </summary>
    public IReadOnlyCollection<string> ValueWords()
    {
        ReadAhead.Wait();
        var words = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<DataNode>();
        foreach (var p in _prefabs.Values) if (p.RootObject is { } r) stack.Push(r);
        foreach (var sc in _scenes.Values) if (sc.Objects is { } o) stack.Push(o);
        while (stack.Count > 0)
        {
            switch (stack.Pop())
            {
                case DataScalar { IsNull: false } s:
                    foreach (var w in s.Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)) words.Add(w);
                    break;
                case DataList l: foreach (var i in l.Items) stack.Push(i); break;
                case DataMap m: foreach (var (_, v) in m.Entries) stack.Push(v); break;
            }
        }
        return words;
    }

    static bool TryRead(string path, out string text, out ContentError error)
    {
        error = default;
        try { text = FileKinds.ReadAllText(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = "";
            error = new ContentError(path, 1, 1, $"cannot be read: {e.Message}");
            return false;
        }
    }

    static IEnumerable<string> YamlFiles(string dir)
    {
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal);
    }

    string? ReadText(string path)
    {
        if (TryRead(path, out var text, out var error)) return text;
        _loadErrors.Add(error);
        return null;
    }

    /// <summary>Adds a scene from text; <paramref name="path"/> names it in messages (and, without name:, gives its name).</summary>
    public SceneFile AddScene(string path, string text) => Add(_scenes, new SceneFile(path, text), "scene");

    /// <summary>Adds a prefab from text; <paramref name="path"/> names it in messages (and, without name:, gives its name).</summary>
    public PrefabFile AddPrefab(string path, string text) => Add(_prefabs, new PrefabFile(path, text), "prefab");

    // A second file of the same name is an error against it; the same path again replaces the first.
    T Add<T>(Dictionary<string, T> into, T file, string kind) where T : ContentFile
    {
        if (into.TryGetValue(file.Name, out var other) && other.Path != file.Path)
            _loadErrors.Add(new ContentError(file.Path, file.NameLine, 1, $"{kind} name '{file.Name}' is already used by {other.Path}"));
        else into[file.Name] = file;
        return file;
    }

    /// <summary>Project settings: layers: {8: Player, 9: PickableObject, …} names layers for every scene.</summary>
    public void AddProject(string path, string text)
    {
        var errors = new ContentErrors();
        var root = DataReader.Parse(text, path, errors);
        if (root is DataMap map)
        {
            foreach (var (key, value) in map.Entries)
            {
                if (key.Value != "layers") { errors.Add(path, key, $"unknown key '{key.Value}' in project settings; expected layers"); continue; }
                if (value is not DataMap layers) { errors.Add(path, value, $"layers: expects a mapping of layer numbers to names, found {value.Describe()}"); continue; }
                var seen = new Dictionary<string, int>();
                foreach (var (index, name) in layers.Entries)
                {
                    if (!int.TryParse(index.Value, out var i) || i is < 0 or > 31) { errors.Add(path, index, $"layer number '{index.Value}' is not from 0 to 31"); continue; }
                    if (name is not DataScalar { IsNull: false } n) { errors.Add(path, name, $"layer {i} needs a name, found {name.Describe()}"); continue; }
                    if (seen.TryGetValue(n.Value, out var before)) { errors.Add(path, name, $"layer name '{n.Value}' is already layer {before}"); continue; }
                    seen[n.Value] = i;
                    Layers.Define(i, n.Value);
                    // The run reading the content names them too: building and validating resolve through it.
                    RunContext.Current.Layers.Define(i, n.Value);
                }
            }
        }
        else if (root is not null) errors.Add(path, root, $"project settings are a mapping (layers: …), found {root.Describe()}");
        _loadErrors.AddRange(errors.List);
    }

    internal bool TryGetPrefab(string name, out PrefabFile prefab) => _prefabs.TryGetValue(name, out prefab!);

    /// <summary>
    /// The text a prefab's file writes for <paramref name="field"/> of the first <paramref name="componentType"/> on its root
    /// (null when the prefab, the component or the field is not written), read without building the prefab: for a screen
    /// that needs one flag of many prefabs (which levels are built).
    /// </summary>
    public string? RootFieldText(string prefab, string componentType, string field)
    {
        if (!_prefabs.TryGetValue(prefab, out var file) || file.RootObject?.Get("components") is not DataList components) return null;
        foreach (var c in components.Items)
            if (c is DataMap m && m.Get("type") is DataScalar t && t.Value == componentType)
                return m.Get(field) is DataScalar { IsNull: false } v ? v.Value : null;
        return null;
    }

    /// <summary>Registers every scene with the host; loading one builds it from its file (or refuses it with its errors).</summary>
    public void RegisterScenes(SceneHost host)
    {
        host.Runtime.Content = this;
        host.Runtime.Context.Layers.CopyFrom(Layers);
        foreach (var (name, file) in _scenes) host.Register(name, scene => BuildScene(name, scene), file.Path);
    }

    /// <summary>Builds a scene into <paramref name="scene"/> (not live yet). Throws <see cref="SceneLoadException"/> with every problem.</summary>
    public void BuildScene(string name, Scene scene)
    {
        if (!_scenes.TryGetValue(name, out var file)) throw new SceneLoadException($"no scene file named '{name}'");
        var errors = new ContentErrors();
        var builder = new ContentBuilder(this, errors);
        builder.BuildScene(file, scene);
        builder.Finish();
        if (errors.Count > 0) throw new SceneLoadException(errors.Lines());
    }

    /// <summary>
    /// Copies a prefab into the running scene (under <paramref name="parent"/>, else at the top of the active scene); it wakes
    /// as any new object does. Throws <see cref="SceneLoadException"/> when the prefab is unknown or broken.
    /// </summary>
    public GameObject Instantiate(string prefabName, Transform? parent = null)
    {
        if (!_prefabs.TryGetValue(prefabName, out var prefab)) throw new SceneLoadException($"unknown prefab '{prefabName}'");
        var errors = new ContentErrors();
        var builder = new ContentBuilder(this, errors) { Host = Runtime.Current.Scenes.ActiveScene };
        var root = builder.BuildPrefab(prefab, null, prefab.Path);
        builder.Finish();
        if (errors.Count > 0 || root is null)
        {
            if (root is not null) Lifecycle.DestroyObject(root);
            throw new SceneLoadException(errors.Count > 0 ? errors.Lines() : new[] { $"{prefab.Path}: prefab '{prefabName}' could not be built" });
        }
        if (parent is not null) root.transform.SetParent(parent, false);
        else
        {
            var scene = Runtime.Current.Scenes.ActiveScene;
            scene.AddRoot(root);
            Lifecycle.Propagate(root, scene.IsLoaded);
        }
        return root;
    }

    /// <summary>Builds every prefab and scene without making anything live; returns every problem as file:line:col: message.</summary>
    public IReadOnlyList<string> Validate()
    {
        var errors = new ContentErrors();
        errors.AddRange(_loadErrors.List);
        foreach (var prefab in _prefabs.Values.OrderBy(p => p.Path, StringComparer.Ordinal))
        {
            var builder = new ContentBuilder(this, errors);
            builder.BuildPrefab(prefab, null, prefab.Path);
            builder.Finish();
        }
        var warnings = new ContentErrors();
        foreach (var file in _scenes.Values.OrderBy(s => s.Path, StringComparer.Ordinal))
        {
            var positions = new Dictionary<Component, (string File, DataNode At)>();
            var builder = new ContentBuilder(this, errors) { Positions = positions };
            var scene = new Scene(file.Name) { Path = file.Path };
            builder.BuildScene(file, scene);
            builder.Finish();
            StackedColliders.Check(scene, positions, warnings);
        }
        _warnings = warnings.Lines();
        return errors.Lines();
    }

    string[] _warnings = [];

    /// <summary>What the last <see cref="Validate"/> found worth a look but not wrong (colliders stacked on one another), as file:line:col: warning: message.</summary>
    public IReadOnlyList<string> Warnings => _warnings;
}
