// Trigger zones and visitors for zone tests: a static trigger box and small kinematic
// bodies moved in and out by their transforms, stepped one fixed step a frame.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

public static class ZoneRig
{
    public static readonly Vector3 Inside = Vector3.Zero;
    public static readonly Vector3 Outside = new(5, 0, 0);

    public static T Zone<T>(string name = "Zone") where T : Component, new()
    {
        var go = new GameObject(name);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        return go.AddComponent<T>();
    }

    public static GameObject Visitor(string name, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = Outside;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    /// <summary>Moves the visitor and runs the fixed steps that notice it.</summary>
    public static void MoveTo(this TestHost host, GameObject visitor, Vector3 at)
    {
        visitor.transform.position = at;
        host.Steps(3);
    }

    public static void Steps(this TestHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Runtime.Frame(Clock.FixedStep);
    }
}
