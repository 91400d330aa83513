// The player walks along every wall and piece of furniture of every built level without
// sticking: from each point of the navigation mesh near a border, the body is pushed along
// the border (hugging it a little, as a player does) and must cover ground wherever the mesh
// says there is room. The level's own geometry is what it sweeps, so furniture and props that
// levels or the house add later are swept too.
using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Player;

public class FurnitureSweepTests
{
    // Where the house and its grounds can be walked (x, z), and its floors' heights.
    const float MinX = -10f, MaxX = 10f, MinZ = -14f, MaxZ = 16f, Spacing = 0.5f;
    static readonly float[] FloorHeights = { -3f, 0f, 3f, 6f };

    // A push lasts half a second: a body that walks covers well over a metre on the flat and
    // over half a metre up a stair in it, a stuck one next to nothing.
    const int PushFrames = 30;
    const float MinTravel = 0.4f;

    [Theory]
    [MemberData(nameof(RepoContent.BuiltLevelCases), MemberType = typeof(RepoContent))]
    public void The_player_slides_along_every_wall_and_piece_of_furniture(int activity)
    {
        using var host = new TestHost();
        RepoContent.LoadLevel(host, activity);
        var fps = ReadyPlayer(host);
        var body = fps.GetComponent<Rigidbody>()!;

        var stops = new List<string>();
        int pushes = 0;
        foreach (var (at, normal) in BorderPoints())
        {
            var tangent = new Vector3(-normal.Z, 0f, normal.X);
            foreach (var along in new[] { tangent, -tangent })
            {
                // Room along the border for a real walk, as the mesh sees it.
                NavMesh.Raycast(at, at + along * 1.2f, out var free, -1);
                if (free.distance < 1f) continue;
                pushes++;
                float travelled = Push(host, fps, body, at, along, normal);
                if (travelled < MinTravel)
                    stops.Add($"({at.X:F1}, {at.Y:F1}, {at.Z:F1}) walking ({along.X:F2}, {along.Z:F2}) beside a border facing ({normal.X:F2}, {normal.Z:F2}): {travelled:F2} m");
            }
        }
        Assert.True(pushes > 200, $"only {pushes} pushes: the sweep found too little of the house");
        Assert.True(stops.Count == 0, $"level {activity + 1}: the player stuck at {stops.Count} of {pushes} places:\n{string.Join("\n", stops.Take(40))}");
        host.AssertNoExceptions();
    }

    // Waits out the opening, then leaves only the walls and furniture: no nun, no game manager,
    // panels or timers, no zones or traps (their triggers off), and the body steered directly.
    static RigidbodyFirstPersonController ReadyPlayer(TestHost host)
    {
        var player = GameManager.instance!.Player;
        host.Until(() => player.activeInHierarchy && player.GetComponent<RigidbodyFirstPersonController>()!.isActiveAndEnabled, 60, "the opening's end");
        // Only the house, the level's props and the player stay: nothing may pause, win or end the level meanwhile.
        foreach (var root in GameObject.Find("Activities")!.Scene!.Roots.ToList())
            if (root.Name is not ("Environment" or "Activities" or "Player")) root.SetActive(false);
        foreach (var c in EngineObject.FindObjectsOfType<Collider>()) if (c.IsTrigger) c.Enabled = false;
        var fps = player.GetComponent<RigidbodyFirstPersonController>()!;
        fps.GetComponent<MyScript>()!.Enabled = false;
        host.Frame(5);
        Assert.True(fps.isActiveAndEnabled, "the player's controller is on after the opening");
        Assert.Equal(1f, Time.timeScale);
        return fps;
    }

    // Walks the body from a border point along the border, pushing a little into it; returns how far it got along.
    static float Push(TestHost host, RigidbodyFirstPersonController fps, Rigidbody body, Vector3 at, Vector3 along, Vector3 normal)
    {
        var start = at + new Vector3(0f, 0.9f + 0.02f, 0f);
        var facing = Rotation.LookRotation(along, Vector3.UnitY);
        fps.transform.position = start;
        fps.transform.rotation = facing;
        fps.cam.transform.localRotation = Quaternion.Identity;
        fps.mouseLook.m_CharacterTargetRot = facing;
        fps.mouseLook.m_CameraTargetRot = Quaternion.Identity;
        fps.mouseLook.lookAxis = Vector2.Zero;
        body.Velocity = Vector3.Zero;
        body.WakeUp();
        // Ahead, and a third of that toward the border (the camera's right is +x of the stick).
        float side = Vector3.Dot(fps.cam.transform.right, -normal) >= 0f ? 0.35f : -0.35f;
        fps.runAxis = new Vector2(side, 1f);
        for (int i = 0; i < PushFrames; i++)
        {
            fps.runAxis = new Vector2(side, 1f);
            host.Frame();
        }
        fps.runAxis = Vector2.Zero;
        return Vector3.Dot(fps.transform.position - start, along);
    }

    // Points of the mesh within a body's breadth of a border (a wall, furniture, a drop), with
    // the border's normal pointing away from it.
    static IEnumerable<(Vector3 At, Vector3 Normal)> BorderPoints()
    {
        var seen = new HashSet<(int, int, int)>();
        foreach (float y in FloorHeights)
            for (float x = MinX; x <= MaxX; x += Spacing)
                for (float z = MinZ; z <= MaxZ; z += Spacing)
                {
                    var p = new Vector3(x, y, z);
                    if (!NavMesh.SamplePosition(p, out var on, 0.3f, -1)) continue;
                    var q = on.position;
                    if (MathF.Abs(q.Y - y) > 1.2f || !seen.Add(((int)MathF.Round(q.X * 4), (int)MathF.Round(q.Y * 2), (int)MathF.Round(q.Z * 4)))) continue;
                    float best = 0.35f;
                    Vector3 normal = default;
                    for (int i = 0; i < 8; i++)
                    {
                        float a = i * MathF.PI / 4f;
                        var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                        if (NavMesh.Raycast(q, q + dir * 0.5f, out var hit, -1) && hit.distance < best)
                        {
                            best = hit.distance;
                            normal = new Vector3(hit.normal.X, 0f, hit.normal.Z);
                        }
                    }
                    if (normal.LengthSquared() < 0.5f) continue;
                    yield return (q, Vector3.Normalize(normal));
                }
    }
}
