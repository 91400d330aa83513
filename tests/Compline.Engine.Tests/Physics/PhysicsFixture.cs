// Small builders for physics scenes made in code, and a component that records the
// contact notices it hears.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.PhysicsSystem;

/// <summary>Layers as a game would number them: the engine filters by number and needs no names.</summary>
internal static class TestLayers
{
    public const int Enemy = 9;
    public const int Pickable = 10;
    public const int Openable = 11;
}

internal static class Build
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool body = false, float mass = 1f, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    public static GameObject Floor(float y = 0f, float size = 40f) => Box("Floor", new Vector3(0, y - 0.5f, 0), new Vector3(size, 1, size));

    public static GameObject Sphere(string name, Vector3 position, float radius, bool body = false, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    public static GameObject Capsule(string name, Vector3 position, float radius, float height, bool body = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        if (body) go.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        return go;
    }

    /// <summary>Runs fixed steps only (a frame of exactly one step each).</summary>
    public static void Steps(this TestHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Runtime.Frame(Clock.FixedStep);
    }
}

/// <summary>Writes every notice it hears as "object: Kind other" into a shared list.</summary>
internal sealed class NoticeLog : Component
{
    public List<string> Lines = new();

    void Add(string kind, Collider other) => Lines.Add($"{gameObject.Name}: {kind} {other.gameObject.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
    protected internal override void OnCollisionEnter(Collision c) => Add("CollisionEnter", c.Collider);
    protected internal override void OnCollisionStay(Collision c) => Add("CollisionStay", c.Collider);
    protected internal override void OnCollisionExit(Collision c) => Add("CollisionExit", c.Collider);
}
