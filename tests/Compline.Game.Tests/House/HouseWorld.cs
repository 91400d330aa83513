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

    /// <summary>A player-sized capsule body (0.35 m radius, 1.8 m tall, upright) standing at <paramref name="feet"/>.</summary>
    public Rigidbody Walker(Vector3 feet, string tag = "Untagged")
    {
        var body = new GameObject("Walker") { tag = tag };
        body.transform.position = feet + new Vector3(0, 0.92f, 0);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        var rb = body.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    public static Vector3 Feet(Rigidbody walker) => walker.transform.position - new Vector3(0, 0.9f, 0);

    /// <summary>Walks straight toward <paramref name="to"/> at 1.5 m/s (leaving the height to the collisions) until past it; fails if stuck.</summary>
    public void WalkTo(Rigidbody walker, Vector3 to, double limitSeconds = 20)
    {
        var start = Feet(walker);
        var along = Vector3.Normalize(Flat(to - start)) * 1.5f;
        var t0 = Host.Runtime.Clock.UnscaledTime;
        while (Vector3.Dot(Flat(to - Feet(walker)), along) > 0)
        {
            if (Host.Runtime.Clock.UnscaledTime - t0 > limitSeconds) throw new Xunit.Sdk.XunitException($"stuck at {Feet(walker)} on the way from {start} to {to}");
            walker.Velocity = new Vector3(along.X, walker.Velocity.Y, along.Z);
            Host.Frame();
        }
        walker.Velocity = new Vector3(0, walker.Velocity.Y, 0);
        Host.Seconds(0.5);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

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
