// Collects every problem of a load or build, in the order found. A prefab used many times
// reports each of its problems once.
namespace Compline.Engine;

internal sealed class ContentErrors
{
    readonly List<ContentError> _list = new();
    readonly HashSet<ContentError> _seen = new();

    public int Count => _list.Count;

    public IReadOnlyList<ContentError> List => _list;

    public void Add(ContentError e)
    {
        if (_seen.Add(e)) _list.Add(e);
    }

    public void Add(string file, DataNode? at, string message) => Add(new ContentError(file, at?.Line ?? 0, at?.Column ?? 0, message));

    public void AddRange(IEnumerable<ContentError> errors)
    {
        foreach (var e in errors) Add(e);
    }

    public string[] Lines() => _list.Select(e => e.ToString()).ToArray();
}
