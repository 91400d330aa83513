/*
 * Checks which trigger and collision notices the physics step delivers, to whom, in what order and
 * how often. The tests open a TestHost, build a scene from Build's shapes, advance it by fixed
 * steps and then read what was recorded. NoticeLog components write text lines into lists that
 * several objects may share, so one list also shows the order between objects; Switchable and
 * HitRecorder keep counts and contact data instead. Listeners have to be attached before the steps
 * whose notices matter. Expected counts follow one pattern: the first step of contact gives an
 * enter, later ones a stay, and the first step apart an exit.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.PhysicsSystem;

public class ContactNoticeTests
{
    /// <summary>
    /// The caller owns the list. Passing the same one for several objects merges their notices in
    /// order of delivery, while separate lists keep each side's view apart.
    /// </summary>
    static NoticeLog Listen(GameObject go, List<string> into)
    {
        var log = go.AddComponent<NoticeLog>();
        log.Lines = into;
        return log;
    }

    /// <summary>Collapses runs of the same line into "line xN", so sequences read as enter, stay ×n, exit.</summary>
    static List<string> Runs(List<string> lines)
    {
        // Only neighbouring equal lines are merged: a, b, b, a becomes "a", "b x2", "a". Notices
        // from two partners that alternate stay uncollapsed, so such tests compare the raw list.
        var runs = new List<string>();
        int i = 0;
        while (i < lines.Count)
        {
            // j stops at the first different line or at the end, so j - i is the run length. It is
            // at least 1, since lines[i] equals itself, and the outer loop therefore moves on each
            // time.
            int j = i;
            while (j < lines.Count && lines[j] == lines[i]) j++;
            runs.Add(j - i > 1 ? $"{lines[i]} x{j - i}" : lines[i]);
            i = j;
        }
        return runs;
    }

    [Fact]
    public void Body_passing_through_a_static_zone_hears_enter_stay_and_exit()
    {
        using var host = new TestHost();
        host.NewScene();
        var zoneHeard = new List<string>();
        var ballHeard = new List<string>();
        var zone = Build.Box("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var ball = Build.Sphere("Ball", new Vector3(-3, 0, 0), 0.25f, body: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        Listen(zone, zoneHeard);
        Listen(ball, ballHeard);
        // The ball touches the zone from x = -1.25 to 1.25. At 0.02 s a step it moves 0.1 m, so
        // 100 steps carry it from -3 to about 7, well past the exit.
        rb.Velocity = new Vector3(5, 0, 0);
        host.Steps(100);

        // Inside for (2 + 0.5) / 5 s: the entering step, then about 24 steps of stay.
        var runs = Runs(zoneHeard);
        Assert.Equal(3, runs.Count);
        Assert.Equal("Zone: TriggerEnter Ball", runs[0]);
        Assert.Matches(@"^Zone: TriggerStay Ball x2[3-5]$", runs[1]);
        Assert.Equal("Zone: TriggerExit Ball", runs[2]);
        // With the names stripped, both lists must hold the same kinds in the same order: the
        // static zone and the moving ball hear one encounter alike.
        Assert.Equal(zoneHeard.Select(l => l.Replace("Zone: ", "").Replace(" Ball", "")), ballHeard.Select(l => l.Replace("Ball: ", "").Replace(" Zone", "")));
        host.AssertNoExceptions();
    }

    /// <summary>
    /// The four combinations of body and no body. One body on either side is enough for notices,
    /// even a kinematic one; two colliders without bodies stay silent. The text only serves as the
    /// failure message of the silent case.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Pairs => new()
    {
        // what, zone has a body (kinematic), visitor has a body (kinematic), notices expected
        { "kinematic visitor in a static zone", false, true, true },
        { "static visitor in a kinematic zone", true, false, true },
        { "kinematic in kinematic", true, true, true },
        { "static against static", false, false, false },
    };

    [Theory, MemberData(nameof(Pairs))]
    public void Triggers_report_every_pair_where_one_side_has_a_body(string what, bool zoneBody, bool visitorBody, bool expected)
    {
        using var host = new TestHost();
        host.NewScene();
        var lines = new List<string>();
        var zone = Build.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), body: zoneBody, trigger: true);
        var visitor = Build.Box("Visitor", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), body: visitorBody);
        // A side built without a body yields null here and stays static. The others become
        // kinematic so that neither gravity nor contacts move them, and the positions set below
        // alone decide the overlap.
        foreach (var rb in new[] { zone.GetComponent<Rigidbody>(), visitor.GetComponent<Rigidbody>() })
            if (rb is not null) rb.IsKinematic = true;
        Listen(zone, lines);
        // Two steps apart, three inside, two apart again. The three inside give one enter and two
        // stays; the first step outside gives the exit and the second adds nothing.
        host.Steps(2);
        visitor.transform.position = Vector3.Zero;
        host.Steps(3);
        visitor.transform.position = new Vector3(3, 0, 0);
        host.Steps(2);

        if (expected)
            Assert.Equal(new[] { "Zone: TriggerEnter Visitor", "Zone: TriggerStay Visitor x2", "Zone: TriggerExit Visitor" }, Runs(lines));
        else
            Assert.True(lines.Count == 0, what);
    }

    /// <summary>
    /// Ways to end an overlap without moving anything. The last one destroys only the Rigidbody:
    /// the item's collider still lies in the zone, but a static pair is not reported, so the zone
    /// must hear an exit.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> Removals => new()
    {
        { "collider disabled", go => go.GetComponent<BoxCollider>()!.Enabled = false },
        { "object deactivated", go => go.SetActive(false) },
        { "object destroyed", go => EngineObject.Destroy(go) },
        { "body made a trigger-free static", go => EngineObject.Destroy(go.GetComponent<Rigidbody>()) },
    };

    [Theory, MemberData(nameof(Removals))]
    public void Leaving_a_trigger_by_removal_produces_the_leave_notice(string what, Action<GameObject> remove)
    {
        using var host = new TestHost();
        host.NewScene();
        var lines = new List<string>();
        var zone = Build.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var item = Build.Box("Item", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), body: true);
        item.GetComponent<Rigidbody>()!.IsKinematic = true;
        Listen(zone, lines);
        host.Steps(3);
        Assert.Equal(new[] { "Zone: TriggerEnter Item", "Zone: TriggerStay Item x2" }, Runs(lines));

        // Clearing drops the enter and stays already checked. What remains must be exactly one
        // exit, so a stay after the removal, or a second exit, fails the test.
        lines.Clear();
        remove(item);
        // A whole frame runs after the removal and before the counted steps. The list is read only
        // after both, so the test does not fix which of them delivers the exit.
        host.Frame();
        host.Steps(3);
        Assert.True(Runs(lines).SequenceEqual(new[] { "Zone: TriggerExit Item" }), $"{what}: {string.Join(", ", lines)}");
        host.AssertNoExceptions();
    }

    /// <summary>
    /// Counts stay notices whatever its own Enabled says, which lets the test tell a disabled
    /// component from an inactive object.
    /// </summary>
    sealed class Switchable : Component
    {
        public int Heard;
        protected internal override void OnTriggerStay(Collider other) => Heard++;
    }

    [Fact]
    public void Notices_reach_disabled_components_but_not_inactive_objects()
    {
        using var host = new TestHost();
        host.NewScene();
        var nun = Build.Sphere("Nun", Vector3.Zero, 2f, body: true, trigger: true);
        nun.GetComponent<Rigidbody>()!.IsKinematic = true;
        var sight = nun.AddComponent<Switchable>();
        // Disabling the component does not mute it: three overlapping steps give one enter and two
        // stays, so Heard is 2. The child "Eyes" has neither collider nor body and hears nothing,
        // as notices are not passed down to children.
        sight.Enabled = false;
        var child = new GameObject("Eyes");
        child.transform.SetParent(nun.transform, false);
        var eyes = child.AddComponent<Switchable>();
        Build.Capsule("Player", new Vector3(1, 0, 0), 0.35f, 1.8f).GetComponent<Rigidbody>()!.UseGravity = false;
        host.Steps(3);
        Assert.Equal(2, sight.Heard);
        Assert.Equal(0, eyes.Heard);

        // The object goes off and on before the counter is cleared, so only notices after the
        // clear count. The collider is then disabled and the object deactivated, and three more
        // steps must add no stay.
        nun.SetActive(false);
        nun.SetActive(true);
        sight.Heard = 0;
        nun.GetComponent<SphereCollider>()!.Enabled = false;
        nun.SetActive(false);
        host.Steps(3);
        Assert.Equal(0, sight.Heard);
    }

    /// <summary>
    /// Keeps the data of the latest collision start, for tests that check its geometry as well as
    /// its occurrence.
    /// </summary>
    sealed class HitRecorder : Component
    {
        public int Enters, Exits;
        public Collider? Other;
        public Vector3 Point, Normal, RelativeVelocity;
        protected internal override void OnCollisionEnter(Collision c)
        {
            Enters++;
            Other = c.Collider;
            RelativeVelocity = c.RelativeVelocity;
            // A collision may carry no contact points. Point and Normal then keep their former
            // values, zero if none was ever stored.
            if (c.ContactCount > 0) { Point = c.GetContact(0).Point; Normal = c.GetContact(0).Normal; }
        }
        protected internal override void OnCollisionExit(Collision c) => Exits++;
    }

    /// <summary>
    /// The fast case is the hard one: 40 m/s is 0.8 m a step, against a wall 0.05 m thick. The
    /// axe's front starts at z = 0.05 and stands at 2.45 after three steps; a fourth unchecked step
    /// would put its back at 3.15, beyond the wall's far face at 3.025, with no overlap at any
    /// step's end.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.2f)]
    [InlineData(40f, 0.05f)]
    public void Thrown_box_starts_a_collision_with_a_static_wall_and_does_not_pass_through(float speed, float wallThickness)
    {
        using var host = new TestHost();
        host.NewScene();
        var wall = Build.Box("Wall", new Vector3(0, 1, 3), new Vector3(4, 4, wallThickness));
        var wallHits = wall.AddComponent<HitRecorder>();
        var axe = Build.Box("Axe", new Vector3(0, 1, 0), new Vector3(0.3f, 0.3f, 0.1f), body: true);
        axe.tag = "Axe";
        var axeHits = axe.AddComponent<HitRecorder>();
        var rb = axe.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        host.Steps(1);
        rb.AddForce(new Vector3(0, 0, speed), ForceMode.VelocityChange);
        host.Steps(60);

        // Exactly one start on each side: the bounce off the wall must not count as a second hit.
        Assert.Equal(1, wallHits.Enters);
        Assert.Equal(1, axeHits.Enters);
        Assert.Same(axe.GetComponent<BoxCollider>(), wallHits.Other);
        Assert.Equal("Axe", wallHits.Other!.gameObject.tag);
        Assert.Same(wall.GetComponent<BoxCollider>(), axeHits.Other);
        Assert.True(axe.transform.position.Z < 3f, "the axe stays on its side of the wall");
        // Seen from the axe, the wall comes at it; the contact pushes the axe back.
        Assert.True(axeHits.RelativeVelocity.Z < -0.9f * speed, $"relative velocity {axeHits.RelativeVelocity}");
        Assert.True(wallHits.RelativeVelocity.Z > 0.9f * speed);
        // The normal points towards the object that hears the notice: -Z for the axe in front of
        // the wall, +Z for the wall.
        Assert.True(axeHits.Normal.Z < -0.9f, $"normal {axeHits.Normal}");
        Assert.True(wallHits.Normal.Z > 0.9f);
        // The contact lies on the wall's near face, z = 2.9 for the thick wall and 2.975 for the
        // thin one, within 0.1 m.
        Assert.InRange(axeHits.Point.Z, 3f - wallThickness / 2f - 0.1f, 3f - wallThickness / 2f + 0.1f);
        host.AssertNoExceptions();
    }

    // A slow throw that the solver stops short of the wall (its predicted contact takes the impact
    // and is dropped within the step, before the surfaces close to within the touch slop) is still a
    // hit: from every distance the wall hears the impact, within the first half second. (A throw that
    // bounces off and falls back against the wall may touch it again: more starts are allowed.)
    [Theory]
    [InlineData(0.90f)]
    [InlineData(0.95f)]
    [InlineData(1.00f)]
    [InlineData(1.03f)]
    [InlineData(1.07f)]
    [InlineData(1.12f)]
    public void A_slow_throw_stopped_short_of_the_wall_is_heard_as_a_hit(float distance)
    {
        using var host = new TestHost();
        host.NewScene();
        Build.Floor();
        var wall = Build.Box("Wall", new Vector3(0, 1.3f, 3), new Vector3(2, 2.6f, 0.2f));
        var wallHits = wall.AddComponent<HitRecorder>();
        // The axe is 0.07 m deep and the wall's near face is at z = 2.9, so the free gap is
        // distance - 0.035, from 0.865 to 1.085 m. The varied start shifts the point within a step
        // at which the impact falls.
        var axe = Build.Box("Axe", new Vector3(0, 1.5f, 2.9f - distance), new Vector3(0.3f, 0.74f, 0.07f), body: true, mass: 1.5f);
        var axeHits = axe.AddComponent<HitRecorder>();
        var rb = axe.GetComponent<Rigidbody>()!;
        host.Steps(1);
        // An impulse is divided by the mass: 5 / 1.5 is about 3.3 m/s, or 0.067 m a step. The
        // widest gap takes about 17 steps, inside the 25 that follow.
        rb.AddForce(new Vector3(0, 0, 5f), ForceMode.Impulse);
        host.Steps(25);
        Assert.True(wallHits.Enters >= 1, "the impact is heard");
        host.Steps(75);
        Assert.True(axe.transform.position.Z < 2.9f, "the axe stays on its side of the wall");
        host.AssertNoExceptions();
    }

    [Fact]
    public void Resting_body_keeps_its_collision_and_ends_it_when_lifted_away()
    {
        using var host = new TestHost();
        host.NewScene();
        var lines = new List<string>();
        Build.Floor();
        var crate = Build.Box("Crate", new Vector3(0, 1, 0), Vector3.One, body: true);
        Listen(crate, lines);
        host.Seconds(3);
        // The crate starts with its underside 0.5 m above the floor, so its first notice is the
        // landing. No exit may follow, not even when the body falls asleep on the floor.
        Assert.Equal("Crate: CollisionEnter Floor", lines[0]);
        Assert.DoesNotContain("Crate: CollisionExit Floor", lines);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping());

        // Moving the transform of a sleeping body must still end its contact. The crate's
        // underside is now 4.5 m up, too far to land again within three steps, so the exit is the
        // last line.
        crate.transform.position = new Vector3(0, 5, 0);
        host.Steps(3);
        Assert.Equal("Crate: CollisionExit Floor", lines[^1]);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var host = new TestHost();
        host.NewScene();
        var floor = Build.Floor();
        floor.layer = TestLayers.Openable;
        var body = Build.Box("Ghost", new Vector3(0, 1, 0), Vector3.One, body: true);
        body.layer = TestLayers.Enemy;
        // The pair is set as Enemy, Openable and read back in the other order, which shows that
        // the order of the two layers does not matter.
        Physics.IgnoreLayerCollision(TestLayers.Enemy, TestLayers.Openable);
        Assert.True(Physics.GetIgnoreLayerCollision(TestLayers.Openable, TestLayers.Enemy));
        host.Seconds(1);
        // The floor spans y -1 to 0, and a crate resting on it would have its centre at 0.5. Below
        // -1 it has fallen right through.
        Assert.True(body.transform.position.Y < -1f);
    }

    [Fact]
    public void Two_identical_runs_deliver_the_same_notices_in_the_same_order()
    {
        static List<string> Run()
        {
            using var host = new TestHost();
            host.NewScene();
            var lines = new List<string>();
            Build.Floor();
            var zone = Build.Box("Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
            // Zone and crates write to one list, so the comparison covers the order of notices
            // between objects too, not just each object's own sequence.
            Listen(zone, lines);
            for (int i = 0; i < 6; i++)
            {
                // Crates start 1.1 m apart in height and so do not overlap. The lowest spans y
                // 1.75 to 2.25 and already reaches into the zone, whose top is at 2.
                var c = Build.Box($"Crate{i}", new Vector3(i * 0.4f - 1f, 2 + i * 1.1f, i * 0.3f - 0.8f), new Vector3(0.5f, 0.5f, 0.5f), body: true);
                Listen(c, lines);
                c.GetComponent<Rigidbody>()!.AddForce(new Vector3(i - 2.5f, 0, 1.5f - i * 0.5f), ForceMode.VelocityChange);
            }
            host.Seconds(3);
            host.AssertNoExceptions();
            return lines;
        }
        var a = Run();
        var b = Run();
        // Two empty lists would be equal as well, so both kinds of notice must have occurred
        // before the comparison means anything.
        Assert.Contains(a, l => l.Contains("CollisionEnter"));
        Assert.Contains(a, l => l.Contains("TriggerEnter"));
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_trigger_child_of_a_body_reports_the_static_furniture_around_it()
    {
        // The door finder: a box trigger under the moving player, next to static doors.
        using var host = new TestHost();
        host.NewScene();
        var lines = new List<string>();
        var player = Build.Capsule("Player", new Vector3(0, 1, 0), 0.35f, 1.8f);
        player.GetComponent<Rigidbody>()!.UseGravity = false;
        // The finder has no Rigidbody of its own; the player's, on its parent, makes the pair with
        // the static door reportable. Its box reaches x = 1.5, past the door at x = 1.
        var finder = Build.Box("Finder", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true, parent: player.transform);
        Listen(finder, lines);
        var door = Build.Box("Door", new Vector3(1, 1, 0), new Vector3(0.1f, 2, 1));
        door.tag = "DOOR";
        host.Steps(3);
        Assert.Equal(new[] { "Finder: TriggerEnter Door", "Finder: TriggerStay Door x2" }, Runs(lines));
        // The player's capsule lies inside the finder, but both belong to the same body, and such
        // a pair gives no notice.
        Assert.DoesNotContain(lines, l => l.Contains("Player"));
    }

    [Fact]
    public void A_body_asleep_in_a_zone_stays_until_it_is_moved_out_or_the_zone_shrinks_away_from_it()
    {
        using var host = new TestHost();
        host.NewScene();
        var lines = new List<string>();
        var zone = Build.Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        Listen(zone, lines);
        // The crate's nearest corner is at (0.55, 0.55), about 0.78 from the zone's centre. That
        // is inside radius 1 but outside the later 0.7, while a box around the smaller sphere
        // still reaches 0.7 on each axis and overlaps the crate.
        var crate = Build.Box("Crate", new Vector3(0.75f, 0.75f, 0), new Vector3(0.4f, 0.4f, 0.4f), body: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        host.Steps(2);
        rb.Sleep();
        host.Steps(3);
        Assert.True(rb.IsSleeping());
        // Asleep and unmoved it stays inside; a move of its transform while asleep takes it out.
        crate.transform.position = new Vector3(5, 0, 0);
        host.Steps(2);
        crate.transform.position = new Vector3(0.75f, 0.75f, 0);
        host.Steps(2);
        rb.Sleep();
        host.Steps(2);
        // The zone shrinks: the crate by its edge is out (their boxes still overlap), though neither moved.
        zone.GetComponent<SphereCollider>()!.Radius = 0.7f;
        host.Steps(2);
        // First visit: two steps awake and three asleep make one enter and four stays. Second
        // visit: two awake and two asleep make one enter and three stays. Sleep does not interrupt
        // the stays.
        Assert.Equal(new[]
        {
            "Zone: TriggerEnter Crate", "Zone: TriggerStay Crate x4", "Zone: TriggerExit Crate",
            "Zone: TriggerEnter Crate", "Zone: TriggerStay Crate x3", "Zone: TriggerExit Crate",
        }, Runs(lines));
        host.AssertNoExceptions();
    }

    [Fact]
    public void A_trigger_naming_its_layers_hears_only_those_and_whoever_listens_for_it()
    {
        // The nun's proximity sphere: it cares for the player's layer; a wall within it goes
        // untested, while a zone that listens for her still meets it and both sides hear it.
        const int PlayerLayer = 8;
        using var host = new TestHost();
        host.NewScene();
        var sphereHeard = new List<string>();
        var zoneHeard = new List<string>();
        var nun = Build.Sphere("Nun", new Vector3(-10, 0, 0), 2f, body: true, trigger: true);
        nun.layer = TestLayers.Enemy;
        nun.GetComponent<Rigidbody>()!.IsKinematic = true;
        // A bit mask of layer numbers, here only bit 8. Wall and Zone are left on other layers, so
        // the nun's sphere does not look for them itself.
        nun.GetComponent<SphereCollider>()!.TriggerLayers = 1 << PlayerLayer;
        Listen(nun, sphereHeard);
        Build.Box("Wall", new Vector3(1, 0, 0), new Vector3(0.2f, 2, 2));
        var zone = Build.Box("Zone", new Vector3(-1, 0, 0), new Vector3(0.5f, 2, 2), trigger: true);
        Listen(zone, zoneHeard);
        var player = Build.Capsule("Player", new Vector3(0, 0, 1), 0.3f, 1.8f);
        player.layer = PlayerLayer;
        player.GetComponent<Rigidbody>()!.IsKinematic = true;
        host.Steps(2);
        // The nun spends two steps at each place. At the origin her sphere of radius 2 reaches
        // player, zone and wall, giving one enter and one stay for each pair that is tested.
        nun.transform.position = Vector3.Zero;
        host.Steps(2);
        nun.transform.position = new Vector3(10, 0, 0);
        host.Steps(2);

        // The raw list is compared because the partners alternate. Zone comes before Player in
        // each phase, the order in which they were built, and Wall is absent though it lies within
        // the sphere.
        Assert.Equal(new[]
        {
            "Nun: TriggerEnter Zone", "Nun: TriggerEnter Player", "Nun: TriggerStay Zone", "Nun: TriggerStay Player",
            "Nun: TriggerExit Zone", "Nun: TriggerExit Player",
        }, sphereHeard);
        // The player stands clear of the zone, whose side ends at x = -0.75, so the zone hears
        // only the nun.
        Assert.Equal(new[] { "Zone: TriggerEnter Nun", "Zone: TriggerStay Nun", "Zone: TriggerExit Nun" }, zoneHeard);
        host.AssertNoExceptions();
    }

    [Fact]
    public void Collision_notices_reach_the_collider_object_and_its_body_object()
    {
        using var host = new TestHost();
        host.NewScene();
        var lines = new List<string>();
        Build.Floor();
        var root = new GameObject("Chair");
        root.transform.position = new Vector3(0, 2, 0);
        root.AddComponent<Rigidbody>();
        // The body sits on the root and the only collider on this child. The leg's underside
        // starts 1 m above the floor and falls with the root.
        var leg = Build.Box("Leg", new Vector3(0, 1.5f, 0), new Vector3(0.2f, 1, 0.2f), parent: root.transform);
        Listen(root, lines);
        Listen(leg, lines);
        host.Seconds(2);
        // One landing is told twice, first to the collider's object and then to the object holding
        // the body. Stay lines are filtered out, since their number is not under test.
        Assert.Equal(new[] { "Leg: CollisionEnter Floor", "Chair: CollisionEnter Floor" }, lines.Where(l => l.Contains("Enter")));
        Assert.DoesNotContain(lines, l => l.Contains("Exit"));
    }
}
