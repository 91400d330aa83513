// The nun, the ragdoll and the traps as the content files build them: the attack clip's
// blow, the collapse, the death, the jaws, the validator's check of the blood sprites.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Enemy;

/// <summary>
/// Builds the nun, her ragdoll and the traps from the content files and checks them in a running
/// NunWorld. Those tests step the world in 0.02 s frames and then read the scene's state, with
/// NunWorld.Content as one shared library loaded on first use. The last test runs no world: it
/// validates that library, then a deliberately broken scene in a second one.
/// </summary>
public class NunContentTests
{
    [Fact]
    public void Her_blow_lands_once_and_the_ragdoll_falls_with_its_camera_toward_her()
    {
        // With no route given she starts at the origin, so the player stands 1.8 m from her and
        // three frames are enough to reach ATTACK.
        using var w = new NunWorld(prefab: true, playerFeet: new Vector3(0, 0, 1.8f));
        w.Step(3);
        Assert.Equal(EnemySightNew.states.ATTACK, w.Sight.state);
        // The blow lands part-way through the strike, not at once.
        Assert.False(w.Damage.Die);
        w.Until(() => w.Damage.Die, 2, "the blow");
        Assert.True(w.Ragdoll.activeSelf);
        Assert.False(w.Player.activeSelf);
        Assert.True(w.Manager.blood_Image.gameObject.activeSelf);

        var view = w.Ragdoll.GetComponentInChildren<Camera>()!;
        w.Seconds(1.9);
        Assert.Same(view, Camera.current);
        // Lying on the floor, looking along its body toward her.
        Assert.InRange(view.transform.position.Y, 0.1f, 0.6f);
        // Heights are dropped from both vectors so only the heading counts: a dot product over 0.8
        // means within about 37 degrees.
        var toNun = w.Nun.transform.position - view.transform.position;
        toNun.Y = 0;
        var look = view.transform.forward;
        look.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(look), Vector3.Normalize(toNun)) > 0.8f, "the last sight is the nun");

        // She holds her pose: one blow, one game over.
        w.Seconds(6);
        // GameOvers counts the lose panel coming on; 7.9 s have passed since the blow.
        Assert.Equal(1, w.GameOvers);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void She_walks_and_runs_by_her_speed_and_falls_when_shot()
    {
        using var w = new NunWorld(new[] { new Vector3(0, 0, -6), new Vector3(0, 0, 6) }, prefab: true, playerFeet: new Vector3(8, 0, 8));
        w.Seconds(1.5);
        Assert.InRange(w.Anim.GetFloat("Forward"), 0.1f, 0.3f);
        // State and target are set by hand, so the run does not depend on her seeing the player.
        w.Sight.state = EnemySightNew.states.CHASE;
        w.Sight.target = w.Player;
        w.Seconds(1.5);
        Assert.True(w.Anim.GetFloat("Forward") > 0.8f);

        w.Death.NunDie();
        w.Seconds(2.5);
        // The tilt is read from the Model child; below 0.2 means more than 78 degrees from
        // upright.
        var model = w.Nun.transform.Find("Model")!;
        // Lying on her back.
        Assert.True(Vector3.Dot(model.up, Vector3.UnitY) < 0.2f, $"up is {model.up}");
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void The_claw_trap_prefab_snaps_shut_on_the_player()
    {
        using var w = new NunWorld(nunActive: false, playerFeet: new Vector3(4, 0, 4), prefab: true);
        w.Step(5);
        var trap = NunWorld.Content.Instantiate("ClawTrap");
        // Moved onto the player before the next frame, so the first physics step already finds him
        // inside.
        trap.transform.position = new Vector3(4, 0, 4);
        var jaw = trap.transform.Find("JawL")!;
        Assert.True(MathF.Abs(Vector3.Dot(jaw.up, Vector3.UnitY)) < 0.1f, "open: lying flat");
        w.Seconds(0.5);
        Assert.Equal("Killed by Claw Trap", w.Manager.warningText.text);
        Assert.True(Vector3.Dot(jaw.up, Vector3.UnitY) > 0.99f, "shut: standing up");
        Assert.NotNull(w.Manager.blood_Image.sprite);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void The_noise_trap_prefab_summons_her()
    {
        using var w = new NunWorld(new[] { new Vector3(-8, 0, 8) }, playerFeet: new Vector3(-4, 0, -4), prefab: true);
        w.Step(5);
        var trap = NunWorld.Content.Instantiate("NoiseTrap");
        trap.transform.position = new Vector3(-4, 0, -4);
        w.Step(2);
        Assert.Equal("Don't make noise", w.Manager.warningText.text);
        Assert.Equal(EnemySightNew.states.CHASE, w.Sight.state);
        // She starts about 12.6 m away and cannot walk the difference in two frames. The trap puts
        // her 1 to 5 m off on each axis, at most about 7.1 m, so under 9 shows she was moved.
        Assert.True(Vector3.Distance(w.Nun.transform.position, w.Player.transform.position) < 9f);
        Assert.True(trap.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void The_game_content_is_clean_and_the_validator_wants_three_blood_sprites()
    {
        Assert.Equal(Array.Empty<string>(), NunWorld.Content.Validate());

        // A library of its own, so the broken scene stays out of the shared one.
        var lib = Autoplay.RepoContent.Library();
        var scene = lib.AddScene("content/scenes/TwoBloods.yaml", """
            name: TwoBloods
            objects:
              - prefab: Nun
                components:
                  - type: PlayerDamage
                    bloodImages: [blood, blood2]
            """);
        // Filtering by path leaves out errors from other content, so Single demands exactly one
        // for this scene.
        var errors = lib.Validate().Where(e => e.StartsWith(scene.Path, StringComparison.Ordinal)).ToList();
        var e = Assert.Single(errors);
        // bloodImages is the sixth line of the text above, counted from name; a line added before
        // it shifts this number.
        Assert.Contains("TwoBloods.yaml:6:", e);
        Assert.Contains("PlayerDamage.bloodImages: holds 2 sprite(s); it needs at least 3", e);
    }
}
