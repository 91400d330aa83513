// Builds objects from scene and prefab files in one session: objects and components first
// (the scene is not live, so no lifecycle runs), then references and event-list targets
// resolved against the finished tree (so forward references work), then every component's
// OnValidate. Every problem is collected; nothing here throws on bad data.
using System.Runtime.CompilerServices;

namespace Compline.Engine;

internal sealed partial class ContentBuilder
{
    /// <summary>What a path in a file is relative to: the scene's top level, or the root of the prefab the file describes.</summary>
    sealed class RefScope
    {
        public required string File;
        public Scene? Scene;
        public GameObject? Root;
        public bool IsScene => Scene is not null;
    }

    /// <summary>A value slot (a field of one object). Setting it again from an override makes references queued for the old value stale.</summary>
    sealed class Slot { public bool Stale; }

    readonly record struct Ctx(RefScope Scope, string Where, Slot Slot);

    sealed class PendingRef
    {
        public required RefScope Scope;
        public required string Path;
        public required DataNode PathNode;
        public required Type Want;
        public Type? ComponentType;
        public required Action<object?> Assign;
        public required Slot Slot;
        public required string Where;
    }

    sealed class PendingCall
    {
        public required PersistentCall Call;
        public required RefScope Scope;
        public Type? ComponentType;
        public required DataNode MethodNode;
        public required DataNode TargetNode;
        public DataNode? ArgNode;
        public required Slot Slot;
    }

    sealed class SlotKeyComparer : IEqualityComparer<(object Owner, string Member)>
    {
        public static readonly SlotKeyComparer Instance = new();
        public bool Equals((object Owner, string Member) a, (object Owner, string Member) b) => ReferenceEquals(a.Owner, b.Owner) && a.Member == b.Member;
        public int GetHashCode((object Owner, string Member) k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Owner), k.Member);
    }

    readonly ContentLibrary _lib;
    readonly ContentErrors _errors;
    readonly List<PendingRef> _refs = new();
    readonly List<PendingCall> _calls = new();
    readonly List<(Component Component, string File, DataNode At)> _built = new();
    readonly Dictionary<(object, string), Slot> _slots = new(SlotKeyComparer.Instance);
    readonly List<string> _prefabStack = new();
    readonly Dictionary<(object, string), (string File, DataNode At)> _checkedAt = new(SlotKeyComparer.Instance);
    /// <summary>When set, every component built gets its file and entry here (the validator's checks across a scene point back with it).</summary>
    public Dictionary<Component, (string File, DataNode At)>? Positions { get; init; }

    // Required references are checked in scenes only: a prefab on its own may leave them to the scene that places it.
    bool _sceneBuild;

    /// <summary>The scene being built (or that a run-time copy goes into): where a prefab's '/'-paths start. Null while a prefab is checked on its own.</summary>
    public Scene? Host { get; set; }

    public ContentBuilder(ContentLibrary lib, ContentErrors errors)
    {
        _lib = lib;
        _errors = errors;
    }

    /// <summary>Builds a scene file's objects into <paramref name="scene"/> (which is not live yet).</summary>
    public void BuildScene(SceneFile file, Scene scene)
    {
        _sceneBuild = true;
        Host = scene;
        _errors.AddRange(file.ReadErrors);
        if (file.Objects is null) return;
        var scope = new RefScope { File = file.Path, Scene = scene };
        foreach (var node in file.Objects.Items) BuildObject(node, scope, null, scene);
    }

    /// <summary>Builds a prefab's objects detached from any scene; null when it could not be built at all.</summary>
    public GameObject? BuildPrefab(PrefabFile prefab, DataNode? usedAt, string usedInFile)
        => InstantiatePrefab(prefab, usedAt, usedInFile, null, null);

    /// <summary>Resolves references, checks event-list targets and runs OnValidate.</summary>
    public void Finish()
    {
        PlaceOnAnchors();
        foreach (var r in _refs)
        {
            if (r.Slot.Stale || Unplaced(r.Scope, r.Path)) continue;
            if (Resolve(r, out var value)) r.Assign(value);
        }
        foreach (var c in _calls)
            if (!c.Slot.Stale) CheckCall(c);
        foreach (var (component, file, at) in _built)
        {
            try { component.OnValidate(); }
            catch (Exception e)
            {
                _errors.Add(file, at, $"{component.GetType().Name}.OnValidate failed: {e.GetType().Name}: {e.Message}");
            }
            if (component is IContentCheck check) Check(check, component, file, at);
            if (_sceneBuild) CheckRequired(component, file, at);
            Positions?.TryAdd(component, (file, at));
            if (component is Collider collider && collider.PlacementProblem() is { } problem) _errors.Add(file, at, problem);
        }
        _refs.Clear();
        _calls.Clear();
        _lostComponents.Clear();
        _missing.Clear();
        _built.Clear();
        _checkedAt.Clear();
    }

    void CheckRequired(Component component, string file, DataNode at)
    {
        foreach (var m in SerializedMembers.Of(component.GetType()))
        {
            if (!IsRequired(m)) continue;
            var value = m.Get(component);
            if (value is not null && (value is not EngineObject o || EngineObject.IsAlive(o))) continue;
            var (f, n) = _checkedAt.TryGetValue((component, m.Name), out var w) ? w : (file, at);
            _errors.Add(f, n, $"{component.GetType().Name}.{m.Name}{Tooltip(m)} needs a reference; the component cannot work without it");
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<System.Reflection.MemberInfo, bool> s_required = new();

    static bool IsRequired(SerializedMember m) => s_required.GetOrAdd(m.Member, static mi => mi.IsDefined(typeof(RequiredAttribute), inherit: true));

    void Check(IContentCheck check, Component component, string file, DataNode at)
    {
        var name = component.GetType().Name;
        try
        {
            check.CheckContent((field, problem) =>
            {
                var (f, n) = _checkedAt.TryGetValue((component, field), out var w) ? w : (file, at);
                _errors.Add(f, n, $"{name}.{field}: {problem}");
            });
        }
        catch (Exception e)
        {
            _errors.Add(file, at, $"{name}.CheckContent failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A fresh slot for a member of one object; the old one (set by a prefab, now overridden) goes stale.</summary>
    Slot NewSlot(object owner, string member)
    {
        if (_slots.TryGetValue((owner, member), out var old)) old.Stale = true;
        var s = new Slot();
        _slots[(owner, member)] = s;
        return s;
    }

    void Error(RefScope scope, DataNode? at, string message) => _errors.Add(scope.File, at, message);
}
