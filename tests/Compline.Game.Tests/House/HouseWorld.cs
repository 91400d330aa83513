// The real House prefab, loaded headless into a scene of its own (nothing else in it),
// with the helpers the house tests share: anchors by name, the environment groups, and
// what stands under a point.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.House;

public sealed class HouseWorld : IDisposable
{
    public TestHost Host { get; } = new();
    public ContentLibrary Library { get; }
    public GameObject Root { get; }

    public static string ContentRoot { get; } = FindContent();

    public HouseWorld(string sceneText = "objects:\n  - prefab: House\n")
    {
        RenderAssets.Register(ContentRoot);
        Library = new ContentLibrary(typeof(TourCamera).Assembly);
        Library.LoadAll(ContentRoot);
        Library.AddScene("HouseTest.yaml", sceneText);
        Library.RegisterScenes(Host.Runtime.Scenes);
        Host.Load("HouseTest");
        Host.Frame();
        Root = Host.Runtime.Scenes.ActiveScene.GetRootGameObjects().Single(g => g.Name == "House");
    }

    public GameObject Group(string name) => Find(Root, name) ?? throw new InvalidOperationException($"House has no '{name}'");

    /// <summary>The children of Anchors/<paramref name="group"/>: name and world position.</summary>
    public IEnumerable<(string Name, Vector3 Position)> Anchors(string group)
    {
        foreach (var t in Group("Anchors/" + group).transform.Children) yield return (t.gameObject.Name, t.position);
    }

    public Vector3 Anchor(string path) => Group("Anchors/" + path).transform.position;

    static GameObject? Find(GameObject from, string path)
    {
        var at = from;
        foreach (var part in path.Split('/'))
        {
            at = at.transform.Children.Select(c => c.gameObject).SingleOrDefault(g => g.Name == part);
            if (at is null) return null;
        }
        return at;
    }

    static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "project.yaml")) && Directory.Exists(Path.Combine(c, "prefabs"))) return c;
        }
        throw new DirectoryNotFoundException("no content/ folder above the test binaries");
    }

    public void Dispose() => Host.Dispose();
}
