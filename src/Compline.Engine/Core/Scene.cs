// A loaded scene: its name and its root objects in order.
namespace Compline.Engine;

public sealed class Scene
{
    readonly List<GameObject> _roots = new();
    // Membership checks stay cheap for scenes with thousands of top-level objects.
    readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);

    public string name { get; }

    /// <summary>The content file it was built from, if any.</summary>
    public string? Path { get; init; }

    public bool IsLoaded { get; internal set; }

    public int buildIndex { get; init; } = -1;

    public IReadOnlyList<GameObject> Roots => _roots;

    public Scene(string name) => this.name = name;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (_rootSet.Add(go)) _roots.Add(go);
        go.Scene = this;
        foreach (var c in go.transform.Children) c.gameObject.SetSceneDeep(this);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (_rootSet.Remove(go)) _roots.Remove(go);
    }

    internal bool ContainsRoot(GameObject go) => _rootSet.Contains(go);

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_rootSet.Contains(go) || !_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>Every object of the scene in tree order (pre-order), inactive ones included.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.gameObject;
            for (int i = t.childCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>Marks the scene live and wakes its active objects in tree order.</summary>
    internal void Activate()
    {
        IsLoaded = true;
        foreach (var root in _roots.ToArray())
            if (!root.IsDestroyed) Lifecycle.Propagate(root, true);
    }

    public override string ToString() => name;
}
