// The door-and-drawer opener: the open poses, typed digits with and without "Fire2", and
// labels that come and go only while the player moves.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Interaction;

/// <summary>
/// Checks how doors and drawers move and how the player picks one by number. c001_openAnim_S moves
/// a single piece: sandAnimOpen flips its open state and sandAnimOn(true) sets it moving, and the
/// first tests call these directly. c001_openDoor_S is a trigger box carried by the player; it
/// lists the openers it meets in allDoor, keeps their labels in keyNumbers and turns typed digits
/// into toggles. The later tests build that setup with Finder, where the body's starting place and
/// its walking decide whether labels appear.
/// </summary>
public class OpenerTests
{
    static c001_openAnim_S Furniture(string name, Vector3 at, c001_openAnim_S.enumType type, c001_openAnim_S.enumDir dir, Vector3 box, string tag)
    {
        var go = new GameObject(name) { tag = tag };
        // The object stays inactive until its collider, type and direction are set, so the opener
        // does not wake with default values.
        go.SetActive(false);
        go.transform.position = at;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = box;
        // Shifts the box by half its width so the object's origin lies on one edge, which makes it
        // the hinge: a door 0.9 wide spans x from 0 to 0.9.
        collider.Center = new Vector3(box.X / 2, 0, 0);
        var opener = go.AddComponent<c001_openAnim_S>();
        opener.Type = type;
        opener.Direction = dir;
        go.SetActive(true);
        return opener;
    }

    [Fact]
    public void A_left_drawer_of_depth_0_6_opens_to_half_a_unit_out_and_closes_back()
    {
        using var host = new TestHost();
        host.NewScene();
        var drawer = Furniture("Drawer", new Vector3(1, 1, 2), c001_openAnim_S.enumType.Drawer, c001_openAnim_S.enumDir.Left, new Vector3(0.5f, 0.2f, 0.6f), "DRAWER");
        host.Frame();
        // Sent by name, as strings, so renaming either method would break this without a compile
        // error.
        drawer.SendMessage("sandAnimOpen");
        drawer.SendMessage("sandAnimOn", true);
        host.Seconds(5);
        // The travel is the depth divided by 1.2: 0.6 / 1.2 = 0.5, which takes z from 2 to 2.5.
        Assert.Equal(2.5f, drawer.transform.localPosition.Z, 3);
        // Closing needs only the toggle, because the movement switched on earlier is still on.
        drawer.sandAnimOpen();
        host.Seconds(5);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), drawer.transform.localPosition) < 1e-3f);
    }

    [Fact]
    public void A_right_door_turns_to_minus_90_and_its_next_toggle_turns_it_back_from_wherever_it_is()
    {
        using var host = new TestHost();
        host.NewScene();
        var d = Furniture("Door", new Vector3(0, 1, 3), c001_openAnim_S.enumType.Door, c001_openAnim_S.enumDir.Right, new Vector3(0.9f, 2, 0.05f), "DOOR");
        host.Frame();
        d.sandAnimOpen();
        d.sandAnimOn(true);
        host.Seconds(0.3);
        float partway = Rotation.Angle(Quaternion.Identity, d.transform.localRotation);
        // An angle strictly between closed and open shows that the door swings over time and does
        // not jump to its end pose.
        Assert.InRange(partway, 5f, 80f);
        host.Seconds(5);
        Assert.True(Rotation.Angle(Rotation.Euler(0, -90, 0), d.transform.localRotation) < 0.5f);
        d.sandAnimOpen();
        host.Seconds(5);
        Assert.True(Rotation.Angle(Quaternion.Identity, d.transform.localRotation) < 0.5f);
    }

    [Fact]
    public void An_opener_of_another_type_switches_itself_off_and_never_moves()
    {
        using var host = new TestHost();
        host.NewScene();
        // The value 7 is neither Drawer nor Door. One frame after being switched on, the opener
        // must have cleared animOn and stayed in place.
        var odd = Furniture("Odd", new Vector3(0, 1, 3), (c001_openAnim_S.enumType)7, c001_openAnim_S.enumDir.Left, Vector3.One, "DOOR");
        host.Frame();
        odd.sandAnimOpen();
        odd.sandAnimOn(true);
        host.Frame();
        Assert.False(odd.animOn);
        Assert.Equal(new Vector3(0, 1, 3), odd.transform.position);
    }

    /// <summary>A player body with the finder box under it and <paramref name="count"/> doors in a row ahead.</summary>
    sealed class Finder : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly GameObject Body;
        public readonly c001_openDoor_S Box;
        public readonly List<c001_openAnim_S> Doors = new();

        public Finder(int count, Vector3 start, float doorsZ = 20f)
        {
            Host.NewScene();
            Body = new GameObject("Player");
            Body.transform.position = start;
            var body = Body.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            Body.AddComponent<CapsuleCollider>();
            var label = new GameObject("KeyNumber");
            label.AddComponent<TextMesh>();
            label.AddComponent<c001_findCam>();
            // The label is the template for the numbers hung on the doors, so it stays inactive
            // and does not show as a number itself.
            label.SetActive(false);
            var boxGo = new GameObject("Finder");
            // Kept inactive until keyNumberP is set, so the finder wakes with its label template
            // in place.
            boxGo.SetActive(false);
            boxGo.transform.SetParent(Body.transform, false);
            boxGo.transform.localScale = new Vector3(8, 3, 8);
            boxGo.AddComponent<BoxCollider>().IsTrigger = true;
            Box = boxGo.AddComponent<c001_openDoor_S>();
            Box.keyNumberP = label;
            boxGo.SetActive(true);
            // Doors stand 0.5 apart and are 0.4 wide, so neighbours do not overlap; a row of
            // twelve runs from x = -3 to 2.9.
            for (int i = 0; i < count; i++)
                Doors.Add(Furniture($"Door{i}", new Vector3(-3 + 0.5f * i, 1, doorsZ), c001_openAnim_S.enumType.Door, c001_openAnim_S.enumDir.Left, new Vector3(0.4f, 2, 0.05f), "DOOR"));
        }

        /// <summary>Walks the body to z at 2 units a second.</summary>
        public void WalkTo(float z)
        {
            while (MathF.Abs(Body.transform.position.Z - z) > 0.01f)
            {
                var p = Body.transform.position;
                // Steps 2/60 a frame, cut to the distance left so the body cannot overshoot and
                // swing around the target. Walking 0.5 takes about 15 frames, and each frame sees
                // real movement.
                Body.transform.position = p with { Z = p.Z + MathF.Sign(z - p.Z) * MathF.Min(MathF.Abs(z - p.Z), 2f / 60f) };
                Host.Frame();
            }
        }

        /// <summary>
        /// Null entries are skipped, so the length of keyNumbers does not matter.
        /// </summary>
        public int Labels => Box.keyNumbers.Count(l => l != null);

        public void Type(string text, bool fire2 = false)
        {
            // The second mouse button goes down before the text arrives and is released only after
            // two frames, so the digit is read while it is held.
            if (fire2) Host.Mouse(1, true);
            Host.Script($"0 text {text}");
            Host.Frame(2);
            if (fire2) Host.Mouse(1, false);
            Host.Frame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_player_starting_away_from_the_origin_counts_as_moving_and_finds_the_doors_at_once()
    {
        // No walking is needed here: starting at z = 20 instead of the origin already counts as a
        // move.
        using var f = new Finder(3, new Vector3(0, 1, 20));
        f.Host.Seconds(0.3);
        Assert.Equal(3, f.Labels);
        Assert.Equal(new[] { "1", "2", "3" }, f.Box.keyNumbers.Select(l => l.GetComponent<TextMesh>()!.text));
        Assert.Same(f.Box.allDoor[0].transform, f.Box.keyNumbers[0].transform.parent);
        // On the middle of each door's +x face.
        Assert.Equal(new Vector3(0.4f, 0, 0), f.Box.keyNumbers[0].transform.localPosition);
    }

    [Fact]
    public void Labels_appear_only_while_the_player_moves_and_go_when_it_walks_away()
    {
        // Starts exactly at the origin with the doors one unit ahead. They are near enough, yet
        // two seconds of standing still must show no label.
        using var f = new Finder(3, Vector3.Zero, doorsZ: 1f);
        f.Host.Seconds(2);
        Assert.Equal(0, f.Labels);

        f.WalkTo(0.5f);
        Assert.Equal(3, f.Labels);
        // Standing still keeps them, and the digits still work.
        f.Host.Seconds(2);
        Assert.Equal(3, f.Labels);
        f.Type("2");
        Assert.True(f.Doors[1].open);

        f.WalkTo(-15f);
        Assert.Equal(0, f.Labels);
        // Losing the last door must not switch the finder off, or it would miss the next ones.
        Assert.True(f.Box.on);
        f.Host.AssertNoExceptions();
    }

    /// <summary>
    /// A plain digit n toggles entry n - 1, so "3" gives 2. With the second mouse button held, ten
    /// is added: "0" means door 10 at entry 9, and "1" means door 11 at entry 10. A number past the
    /// last door, such as 4 of 3 or 13 of 5, toggles nothing, written as -1, which matches no index
    /// in the loop.
    /// </summary>
    [Theory]
    [InlineData(3, "3", false, 2)]
    [InlineData(3, "4", false, -1)]
    [InlineData(5, "3", true, -1)]
    [InlineData(11, "0", true, 9)]
    [InlineData(12, "1", true, 10)]
    public void Typed_digits_toggle_the_numbered_door(int doors, string typed, bool fire2, int toggled)
    {
        using var f = new Finder(doors, new Vector3(0, 1, 20));
        f.Host.Seconds(0.5);
        Assert.Equal(doors, f.Labels);
        f.Type(typed, fire2);
        for (int i = 0; i < doors; i++)
        {
            var opener = f.Box.allDoor[i].GetComponent<c001_openAnim_S>()!;
            Assert.Equal(i == toggled, opener.open);
            Assert.Equal(i == toggled, opener.animOn);
        }
    }
}
