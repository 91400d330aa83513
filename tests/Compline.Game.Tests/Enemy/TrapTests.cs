// The claw trap that kills, and the noise trap that summons the nun.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Enemy;

/// <summary>
/// Puts hand-built traps into a NunWorld and follows what an entry sets off: the player's freeze,
/// the turned view, the hint, and then either the lost level or the nun's arrival. Each test makes
/// its world first and the trap after it, and gets an entry by building the trap on the player or
/// by moving him in with PlacePlayer. Delays are checked from both sides, once just before they run
/// out and once just after.
/// </summary>
public class ClawTrapTests
{
    /// <summary>
    /// A trigger box standing on the given point, its centre raised by half its height. TrapTrigger
    /// goes on last, when the sound and the animation it plays are already on the object.
    /// </summary>
    static TrapTrigger ClawTrap(Vector3 at, Sprite img)
    {
        var go = NunWorld.Box("ClawTrap", at + new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1f, 1.2f));
        go.GetComponent<BoxCollider>()!.IsTrigger = true;
        var snap = go.AddComponent<AudioSource>();
        // Neither the sound nor the animation starts by itself, so isPlaying in a test shows that
        // the trap started it.
        snap.playOnAwake = false;
        snap.clip = AudioClip.FromSamples("snap", new float[24000]);
        var jaws = go.AddComponent<Animation>();
        jaws.playAutomatically = false;
        var close = new AnimationClip("ClawClose");
        close.SetCurve("", ClipProperty.Scale, KeyInterpolation.Linear, (0f, Vector3.One), (0.2f, new Vector3(1, 0.5f, 1)));
        jaws.clip = close;
        var trap = go.AddComponent<TrapTrigger>();
        trap.img = img;
        return trap;
    }

    [Fact]
    public void Stepping_in_freezes_the_player_and_drops_the_view_toward_the_trap_then_the_level_is_lost()
    {
        using var w = new NunWorld(nunActive: false, playerFeet: new Vector3(5, 0, 5));
        w.Step(10);
        Assert.False(w.PlayerBody.IsKinematic);
        float eye = w.Fps.cam.transform.position.Y;
        var img = w.Blood[2];
        var trap = ClawTrap(new Vector3(5, 0, 5), img);
        // The trap was built around the player, so this single physics step brings the entry.
        w.Step();

        Assert.True(w.PlayerBody.IsKinematic);
        Assert.True(trap.TrapSound!.isPlaying);
        Assert.True(trap.GetComponent<Animation>()!.isPlaying);
        var overlay = w.Manager.blood_Image;
        Assert.True(overlay.gameObject.activeSelf);
        Assert.Same(img, overlay.sprite);
        // The overlay was built at half alpha; white shows that the trap also makes it opaque.
        Assert.Equal(Color.white, overlay.color);
        Assert.Equal("Killed by Claw Trap", w.Manager.warningText.text);
        Assert.True(w.Rotator.Enabled);
        Assert.Same(trap.transform, w.Rotator.currentview);
        Assert.Equal(eye - 1f, w.Fps.cam.transform.position.Y, 3);
        w.Step();
        Assert.False(w.Fps.Enabled);

        // The entry is one frame old, so the two checks fall at 3.92 s and 4.12 s, either side of
        // the 4 s delay.
        w.Seconds(3.9);
        Assert.False(w.Manager.losePanel.activeSelf);
        w.Seconds(0.2);
        Assert.True(w.Manager.losePanel.activeSelf);
        Assert.Equal(1, w.GameOvers);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void A_second_player_tagged_entry_lowers_the_camera_again_and_ends_the_level_again()
    {
        using var w = new NunWorld(nunActive: false, playerFeet: new Vector3(5, 0, 5));
        w.Step(10);
        float eye = w.Fps.cam.transform.position.Y;
        ClawTrap(new Vector3(5, 0, 5), w.Blood[1]);
        w.Step(30);
        var other = new GameObject("Decoy") { tag = "Player" };
        other.transform.position = new Vector3(5, 0.5f, 5);
        other.AddComponent<Rigidbody>().IsKinematic = true;
        other.AddComponent<SphereCollider>().Radius = 0.2f;
        // Like the decoy but without the tag, and also inside the box, which reaches 0.6 from its
        // centre. If the trap ignored tags, the camera would be 3 units down instead of 2.
        var untagged = new GameObject("Crate");
        untagged.transform.position = new Vector3(5, 0.5f, 5.3f);
        untagged.AddComponent<Rigidbody>().IsKinematic = true;
        untagged.AddComponent<SphereCollider>().Radius = 0.2f;
        w.Step();
        Assert.Equal(eye - 2f, w.Fps.cam.transform.position.Y, 3);
        // The first entry's game over comes about 3.5 s from here, the decoy's 4 s.
        w.AssertTwoGameOvers(between: 3.75, after: 0.75);
    }
}

/// <summary>
/// PumpkinTrap disarms on entry and rearms on leaving. An entry also starts a search for a mesh
/// point near the player to put the nun on, and Found tells whether it succeeded.
/// </summary>
public class NoiseTrapTests
{
    static PumpkinTrap NoiseTrap(Vector3 at)
    {
        var go = NunWorld.Box("NoisePatch", at + new Vector3(0, 0.5f, 0), new Vector3(2f, 1f, 2f));
        go.GetComponent<BoxCollider>()!.IsTrigger = true;
        var noise = go.AddComponent<AudioSource>();
        noise.playOnAwake = false;
        noise.clip = AudioClip.FromSamples("rattle", new float[12000]);
        return go.AddComponent<PumpkinTrap>();
    }

    [Fact]
    public void It_fires_once_per_entry_and_rearms_when_the_player_leaves()
    {
        using var w = new NunWorld(new[] { new Vector3(-8, 0, 8) }, playerFeet: new Vector3(-4, 0, -4));
        var trap = NoiseTrap(new Vector3(4, 0, -4));
        w.Step(5);
        Assert.True(trap.Armed);

        // The origin sits 0.9 above the surface he stands on: 0.9 on the floor, 10.9 on the ledges
        // further down.
        w.PlacePlayer(new Vector3(4, 0.9f, -4));
        w.Step();
        Assert.False(trap.Armed);
        Assert.True(trap.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal("Don't make noise", w.Manager.warningText.text);
        Assert.True(w.Rotator.Enabled);
        Assert.Same(trap.transform, w.Rotator.currentview);

        // Staying in the patch does not set it off again.
        w.Seconds(2.5);
        // The hint is blanked about 2 s after firing, so a text that is empty now and still empty
        // a second later means no second firing.
        Assert.Equal("", w.Manager.warningText.text);
        Assert.False(trap.Armed);
        w.Seconds(1);
        Assert.Equal("", w.Manager.warningText.text);

        w.PlacePlayer(new Vector3(-4, 0.9f, -4));
        w.Step(2);
        Assert.True(trap.Armed);
        w.PlacePlayer(new Vector3(4, 0.9f, -4));
        w.Step();
        Assert.Equal("Don't make noise", w.Manager.warningText.text);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void After_two_seconds_the_view_and_the_controls_come_back()
    {
        using var w = new NunWorld(new[] { new Vector3(-8, 0, 8) }, playerFeet: new Vector3(4, 0, -4));
        w.Step(10);
        var trap = NoiseTrap(new Vector3(4, 0, -4));
        w.Step(2);
        Assert.True(w.Rotator.Enabled);
        Assert.False(w.Fps.Enabled);
        // The body and the hint are changed by hand, so the checks below show that the release
        // frees the body and clears the text whatever they held.
        w.PlayerBody.IsKinematic = true;
        w.Manager.warningText.text = "some other hint";
        w.Seconds(1.9);
        Assert.True(w.Rotator.Enabled);
        w.Seconds(0.15);
        Assert.Equal("", w.Manager.warningText.text);
        Assert.False(w.PlayerBody.IsKinematic);
        Assert.False(w.Rotator.Enabled);
        Assert.True(w.Fps.Enabled);
        w.Step(3);
        Assert.True(w.Fps.Enabled);
    }

    [Fact]
    public void An_active_nun_chases_from_one_to_five_whole_units_along_plus_x_and_plus_z()
    {
        // From -6, offsets of 1 to 5 land between -5 and -1, well inside the floor, so no result
        // is shifted to the nearest mesh point.
        using var w = new NunWorld(new[] { new Vector3(-8, 0, 8) }, playerFeet: new Vector3(-6, 0, -6), seed: 3);
        var trap = NoiseTrap(new Vector3(-6, 0, -6));
        w.Step(2);
        Assert.Equal(EnemySightNew.states.CHASE, w.Sight.state);
        Assert.Same(w.Player, w.Sight.target);
        Assert.True(trap.Found);

        // Each search is around where the player stood when it began.
        var xs = new HashSet<int>();
        var zs = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            var p = w.Player.transform.position;
            // Called directly, and her position is read before the next frame, so the chase has
            // not moved her yet.
            trap.SpawnEnemy();
            var at = w.Nun.transform.position;
            float dx = at.X - p.X, dz = at.Z - p.Z;
            Assert.InRange(dx, 0.99f, 5.01f);
            Assert.InRange(dz, 0.99f, 5.01f);
            Assert.Equal(MathF.Round(dx), dx, 2);
            Assert.Equal(MathF.Round(dz), dz, 2);
            xs.Add((int)MathF.Round(dx));
            zs.Add((int)MathF.Round(dz));
            w.Step();
        }
        // Compared as sets, so order does not matter, but both ends of the range must turn up.
        // With even odds, 40 draws miss a given value about once in 7500 runs.
        Assert.Equal(new HashSet<int> { 1, 2, 3, 4, 5 }, xs);
        Assert.Equal(new HashSet<int> { 1, 2, 3, 4, 5 }, zs);
    }

    [Fact]
    public void A_target_off_the_mesh_is_moved_to_the_nearest_mesh_point()
    {
        // In the floor's far corner every offset leaves the mesh.
        using var w = new NunWorld(new[] { new Vector3(-8, 0, 8) }, playerFeet: new Vector3(9.3f, 0, 9.3f));
        // The patch covers 8 to 10 on both axes and so holds the player at 9.3. Even the smallest
        // offset gives 10.3, past the floor's edge at 10.
        NoiseTrap(new Vector3(9f, 0, 9f));
        w.Step(3);
        var at = w.Nun.transform.position;
        Assert.True(at.X < NunWorld.FloorHalf && at.Z < NunWorld.FloorHalf, $"on the floor: {at}");
        Assert.True(NavMesh.SamplePosition(at, out var hit, 0.05f, NavMesh.AllAreas), $"on the mesh: {at}");
        Assert.Equal(0f, at.Y, 2);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void With_no_mesh_near_the_search_tries_each_frame_and_gives_up_after_two_seconds()
    {
        using var w = new NunWorld(new[] { new Vector3(-8, 0, 8) }, playerFeet: new Vector3(-4, 0, -4));
        w.Step(3);
        // A patch on a ledge far from the floor (not part of the baked mesh).
        NunWorld.Box("Ledge", new Vector3(40, 9.5f, 40), new Vector3(3, 1, 3));
        // The ledge's top is at 10. NunWorld baked the mesh before the ledge existed, and the
        // floor is over 40 units away, far outside the 10-unit search.
        var trap = NoiseTrap(new Vector3(40, 10, 40));
        w.PlacePlayer(new Vector3(40, 10.9f, 40));
        string giveUp = "no navigation mesh within 10 units";
        w.Seconds(1.9);
        Assert.False(trap.Found);
        Assert.DoesNotContain(Log.Sink.DistinctLines(), l => l.Text.Contains(giveUp));
        w.Seconds(0.2);
        Assert.Single(Log.Sink.DistinctLines(), l => l.Level == LogLevel.Warning && l.Text.Contains(giveUp));
        Assert.False(trap.Found);
        // Not warped: the chase was set and she walks it on her floor.
        Assert.Equal(EnemySightNew.states.CHASE, w.Sight.state);
        // Even the floor's nearest corner is about 42 units from the player, so this fails only if
        // she has left the floor.
        Assert.True(Vector3.Distance(w.Nun.transform.position, w.Player.transform.position) > 30f);
    }

    [Fact]
    public void A_mesh_that_appears_during_the_search_is_found_on_a_later_frame()
    {
        using var w = new NunWorld(new[] { new Vector3(-8, 0, 8) }, playerFeet: new Vector3(-4, 0, -4));
        w.Step(3);
        NunWorld.Box("Ledge", new Vector3(40, 9.5f, 40), new Vector3(4, 1, 4));
        var trap = NoiseTrap(new Vector3(40, 10, 40));
        w.PlacePlayer(new Vector3(40, 10.9f, 40));
        w.Seconds(1);
        Assert.False(trap.Found);
        // Bakes the ledge in halfway through the 2 s search; the next frame's try must then
        // succeed.
        NavMesh.Rebuild();
        w.Step();
        Assert.True(trap.Found);
        // Every offset leaves the small ledge: she stands on its edge instead.
        var at = w.Nun.transform.position;
        // 10 is the ledge's top, and 38 to 42 its 4-unit width around 40.
        Assert.Equal(10f, at.Y, 2);
        Assert.InRange(at.X, 38f, 42f);
        Assert.InRange(at.Z, 38f, 42f);
    }

    [Fact]
    public void An_inactive_nun_is_woken_and_her_start_up_puts_her_back_on_patrol()
    {
        var route = new[] { new Vector3(-8, 0, 8), new Vector3(-8, 0, 2) };
        using var w = new NunWorld(route, nunActive: false, playerFeet: new Vector3(-6, 0, -6));
        NoiseTrap(new Vector3(-6, 0, -6));
        w.Step(2);
        Assert.True(w.Nun.activeSelf);
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);
        // This is the route's first point. A placement by the trap would have left her between -5
        // and -1 on both axes, so her own start-up has the last word.
        Assert.Equal(-8f, w.Nun.transform.position.X, 2);
        Assert.Equal(8f, w.Nun.transform.position.Z, 2);
        Assert.True(w.Sight.alive);
        w.Host.AssertNoExceptions();
    }
}
