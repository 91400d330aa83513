// A scene file: its name (the file name, unless name: is given at the top) and its list of
// objects. The file is read on first use (or ahead of it, in the background); what could
// not be read is kept with it, so loading the scene reports it.
namespace Compline.Engine;

public sealed class SceneFile : ContentFile
{
    sealed record Parsed(DataList? Objects, IReadOnlyList<ContentError> Errors);

    readonly Lazy<Parsed> _parsed;

    internal DataList? Objects => _parsed.Value.Objects;
    internal IReadOnlyList<ContentError> ReadErrors => _parsed.Value.Errors;

    internal SceneFile(string path, string text) : base(path, text)
        => _parsed = new Lazy<Parsed>(() => Read(path, text, Name), LazyThreadSafetyMode.ExecutionAndPublication);

    internal override void EnsureRead() => _ = _parsed.Value;

    static Parsed Read(string path, string text, string indexedName)
    {
        var errors = new ContentErrors();
        var root = DataReader.Parse(text, path, errors);
        DataList? objects = null;
        // A file of comments, or a bare "---", is an empty scene.
        if (root is DataScalar { IsNull: true }) root = null;
        if (root is DataMap map)
        {
            ContentHead.CheckTop(map, path, "scene", indexedName, errors);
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
        return new Parsed(objects, errors.List.ToArray());
    }
}
