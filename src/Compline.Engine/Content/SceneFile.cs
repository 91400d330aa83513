// A scene file as read: its name (the file name, unless name: is given at the top) and its
// list of objects. What could not be read is kept with it, so loading the scene reports it.
namespace Compline.Engine;

public sealed class SceneFile
{
    static readonly string[] TopKeys = { "name", "objects" };

    public string Name { get; }

    /// <summary>The path as messages show it.</summary>
    public string Path { get; }

    internal DataList? Objects { get; }
    internal IReadOnlyList<ContentError> ReadErrors { get; }

    SceneFile(string name, string path, DataList? objects, IReadOnlyList<ContentError> errors)
    {
        Name = name; Path = path; Objects = objects; ReadErrors = errors;
    }

    internal static SceneFile Read(string path, string text)
    {
        var errors = new ContentErrors();
        var root = DataReader.Parse(text, path, errors);
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        DataList? objects = null;
        if (root is DataMap map)
        {
            foreach (var (k, _) in map.Entries)
                if (!TopKeys.Contains(k.Value)) errors.Add(path, k, $"unknown key '{k.Value}' at the top of a scene file; expected name, objects");
            if (map.Get("name") is { } n)
            {
                if (n is DataScalar { IsNull: false } ns) name = ns.Value;
                else errors.Add(path, n, $"name: expects the scene's name, found {n.Describe()}");
            }
            switch (map.Get("objects"))
            {
                case null: objects = new DataList(); break;
                case DataList l: objects = l; break;
                case DataScalar { IsNull: true }: objects = new DataList(); break;
                case var o: errors.Add(path, o, $"objects: expects a list of objects, found {o.Describe()}"); break;
            }
        }
        else if (root is not null) errors.Add(path, root, $"a scene file is a mapping with objects: at the top, found {root.Describe()}");
        else if (errors.Count == 0) objects = new DataList(); // an empty file is an empty scene
        return new SceneFile(name, path, objects, errors.List.ToArray());
    }
}
