// A held item never sits inside the surface the player stands against, and released or
// thrown it ends on the player's side of it, from any distance: the locked front door and a
// plain wall of the real levels, with level 2's axe and level 1's key.
using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Interaction;

public class HeldItemWallTests
{
    public static TheoryData<string, string, float, bool> Cases()
    {
        var d = new TheoryData<string, string, float, bool>();
        foreach (var surface in new[] { "front door", "wall" })
            foreach (var item in new[] { "Axe", "Key" })
                foreach (float distance in new[] { 0.36f, 0.6f, 1.2f, 2.5f })
                    foreach (bool thrown in new[] { false, true })
                        d.Add(surface, item, distance, thrown);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_released_item_ends_on_the_player_s_side(string surface, string item, float distance, bool thrown)
    {
        using var host = new TestHost();
        RepoContent.LoadLevel(host, item == "Axe" ? 1 : 0);
        var gm = GameManager.instance!;
        var fps = gm.Player.GetComponent<RigidbodyFirstPersonController>()!;
        host.Seconds(1);
        host.Until(() => fps.isActiveAndEnabled && gm.Controls.activeInHierarchy, 60, "the opening's end");
        foreach (var e in EngineObject.FindObjectsOfType<EnemySightNew>()) e.gameObject.SetActive(false);

        // The surface: a point on it and its normal toward the player's side.
        Vector3 at, inward;
        if (surface == "front door")
        {
            var anchor = GameObject.Find("Environment/House/Anchors/Doors/FrontDoorAnchor")!.transform;
            at = anchor.position + new Vector3(0, 1.2f, 0);
            inward = new Vector3(0, 0, 1);
        }
        else
        {
            // The hall's east wall, seen from the hall: found by a ray.
            var from = new Vector3(0, 1.5f, 3.2f);
            Assert.True(Physics.Raycast(from, Vector3.UnitX, out var wall, 10f), "a wall east of the hall");
            at = wall.Point;
            inward = -Vector3.UnitX;
        }
        // The player stands `distance` from the surface (the body's centre; 0.36 is pressed against it), facing it.
        var body = gm.Player.GetComponent<Rigidbody>()!;
        var stand = at + inward * distance;
        gm.Player.transform.position = new Vector3(stand.X, 0.92f, stand.Z);
        var facing = Rotation.LookRotation(-inward, Vector3.UnitY);
        gm.Player.transform.rotation = facing;
        fps.mouseLook.m_CharacterTargetRot = facing;
        fps.mouseLook.m_CameraTargetRot = Quaternion.Identity;
        fps.cam.transform.localRotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        host.Frame(10);

        var picked = item == "Axe"
            ? GameObject.Find("Activities/Activity1/Axe")!.GetComponent<PickAbleObjects>()!
            : GameObject.Find("Activities/Activity0/FrontDoorKey")!.GetComponent<PickAbleObjects>()!;
        picked.PickableObject = picked.transform;
        picked.Interact();
        host.Frame(5);
        Assert.Same(gm.playerHands, picked.transform.parent);
        float Side(Vector3 p) => Vector3.Dot(p - at, inward);
        Assert.True(Side(picked.transform.position) > 0.02f, $"held, the {item} is {Side(picked.transform.position):F2} m inside the {surface}");

        if (thrown) picked.Use();
        else picked.Throw();
        host.Seconds(2.5);
        float side = Side(picked.transform.position);
        Assert.True(side > 0f, $"the {(thrown ? "thrown" : "dropped")} {item} ended {-side:F2} m beyond the {surface}");
        Assert.True(picked.transform.position.Y > -0.5f, $"the {item} fell through the floor");
        host.AssertNoExceptions();
    }
}

public class DroppedItemRestTests
{
    // An axe that comes down balanced on its end (on a key, on the floor) does not stay
    // standing: it tips over and lies as a dropped thing lies.
    [Fact]
    public void A_dropped_item_standing_on_end_tips_over_and_lies()
    {
        using var w = new InteractionWorld();
        w.Wall("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var axe = w.Item<Axe>("Axe", new Vector3(0, 1.6f, 1.5f), frozen: false);
        axe.GetComponent<BoxCollider>()!.Size = new Vector3(0.3f, 0.74f, 0.07f);
        w.LookAt(axe.transform.position).Ready();
        InteractionWorld.Click(w.Action);
        Assert.Same(w.Hands, axe.transform.parent);
        InteractionWorld.Click(w.ThrowButton);
        // Set down upright on its end, still.
        var rb = axe.GetComponent<Rigidbody>()!;
        axe.transform.SetPositionAndRotation(new Vector3(0, 0.371f, 1.5f), Quaternion.Identity);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        w.Host.Seconds(4);
        float upright = MathF.Abs(Vector3.Dot(axe.transform.up, Vector3.UnitY));
        Assert.True(upright < 0.5f, $"still standing: its long side {MathF.Acos(upright) * 57.3f:F0}° off vertical");
        w.Host.AssertNoExceptions();
    }
}
