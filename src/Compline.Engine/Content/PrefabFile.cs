// A prefab file as read: one root object under objects:, named after the file (unless
// name: is given at the top). The root may build on another prefab with parent: NAME,
// taking the same changes a prefab instance takes.
namespace Compline.Engine;

public sealed class PrefabFile
{
    static readonly string[] TopKeys = { "name", "objects" };

    public string Name { get; }

    /// <summary>The path as messages show it.</summary>
    public string Path { get; }

    /// <summary>The prefab it builds on, if any.</summary>
    public string? ParentName { get; }

    internal DataMap? RootObject { get; }
    internal DataNode? ParentNode { get; }
    internal IReadOnlyList<ContentError> ReadErrors { get; }

    PrefabFile(string name, string path, DataMap? root, string? parentName, DataNode? parentNode, IReadOnlyList<ContentError> errors)
    {
        Name = name; Path = path; RootObject = root; ParentName = parentName; ParentNode = parentNode; ReadErrors = errors;
    }

    internal static PrefabFile Read(string path, string text)
    {
        var errors = new ContentErrors();
        var top = DataReader.Parse(text, path, errors);
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        DataMap? root = null;
        string? parentName = null;
        DataNode? parentNode = null;
        if (top is DataMap map)
        {
            foreach (var (k, _) in map.Entries)
                if (!TopKeys.Contains(k.Value)) errors.Add(path, k, $"unknown key '{k.Value}' at the top of a prefab file; expected name, objects");
            if (map.Get("name") is { } n)
            {
                if (n is DataScalar { IsNull: false } ns) name = ns.Value;
                else errors.Add(path, n, $"name: expects the prefab's name, found {n.Describe()}");
            }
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
        return new PrefabFile(name, path, root, parentName, parentNode, errors.List.ToArray());
    }
}
