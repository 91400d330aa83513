// A prefab file: one root object under objects:, named after the file (unless name: is
// given at the top). The root may build on another prefab with parent: NAME, taking the
// same changes a prefab instance takes. The file is read on first use (or ahead of it).
namespace Compline.Engine;

public sealed class PrefabFile : ContentFile
{
    sealed record Parsed(DataMap? Root, string? ParentName, DataNode? ParentNode, IReadOnlyList<ContentError> Errors);

    readonly Lazy<Parsed> _parsed;

    /// <summary>The prefab it builds on, if any.</summary>
    public string? ParentName => _parsed.Value.ParentName;

    internal DataMap? RootObject => _parsed.Value.Root;
    internal DataNode? ParentNode => _parsed.Value.ParentNode;
    internal IReadOnlyList<ContentError> ReadErrors => _parsed.Value.Errors;

    internal PrefabFile(string path, string text) : base(path, text)
        => _parsed = new Lazy<Parsed>(() => Read(path, text, Name), LazyThreadSafetyMode.ExecutionAndPublication);

    internal override void EnsureRead() => _ = _parsed.Value;

    static Parsed Read(string path, string text, string indexedName)
    {
        var errors = new ContentErrors();
        var top = DataReader.Parse(text, path, errors);
        DataMap? root = null;
        string? parentName = null;
        DataNode? parentNode = null;
        if (top is DataScalar { IsNull: true }) top = null;
        if (top is DataMap map)
        {
            ContentHead.CheckTop(map, path, "prefab", indexedName, errors);
            var objects = map.Get("objects");
            if (objects is DataList { Items.Count: 1 } l && l.Items[0] is DataMap r) root = r;
            else if (objects is DataList { Items.Count: 1 } l1) errors.Add(path, l1.Items[0], $"a prefab's root object is a mapping, found {l1.Items[0].Describe()}");
            else errors.Add(path, objects ?? map, $"a prefab file holds exactly one root object under objects:, found {objects?.Describe() ?? "none"}");
            if (root?.Get("parent") is { } p)
            {
                parentNode = p;
                if (p is DataScalar { IsNull: false } ps) parentName = ps.Value;
                else { errors.Add(path, p, $"parent: expects a prefab name, found {p.Describe()}"); root = null; }
            }
        }
        else if (top is not null) errors.Add(path, top, $"a prefab file is a mapping with objects: at the top, found {top.Describe()}");
        else if (errors.Count == 0) errors.Add(new ContentError(path, 0, 0, "the prefab file is empty"));
        return new Parsed(root, parentName, parentNode, errors.List.ToArray());
    }
}
