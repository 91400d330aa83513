// The gun: a shot from the main camera kills the nun when she is the first thing within
// 100 units, never through a wall, and every hit kills her again.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Interaction;

/// <summary>
/// Checks what a held gun's shot along +Z does to a nun built in code, when her activity then
/// completes, and when she loses her sight without a shot. NunAt builds her with the parts her
/// death touches and counts completions in Target. HeldGun runs the first frames, picks the gun up
/// and turns the camera back to her, so NunAt has to come before it. The shot itself is a click on
/// the use button.
/// </summary>
public class GunTests
{
    sealed class Target
    {
        public GameObject Nun = null!;
        public EnemySightNew Sight = null!;
        public NavMeshAgent Agent = null!;
        public int Completions;
    }

    static Target NunAt(InteractionWorld w, float distance)
    {
        var nun = new GameObject("Nun") { tag = "Nun" };
        nun.SetActive(false);
        nun.transform.position = InteractionWorld.Eye + new Vector3(0, 0, distance + 0.3f);
        nun.AddComponent<CapsuleCollider>();
        var body = nun.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var zone = nun.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        // The zone reaches 3 units toward the camera. For a distance of 101 its near side is at
        // 101.3 - 3 = 98.3, within the 100 units, so that case also shows that the trigger does
        // not count as a hit.
        zone.Radius = 3f;
        nun.AddComponent<Animator>().runtimeAnimatorController = InteractionWorld.Bools("NunDie");
        var t = new Target { Nun = nun };
        t.Agent = nun.AddComponent<NavMeshAgent>();
        t.Sight = nun.AddComponent<EnemySightNew>();
        var death = nun.AddComponent<NunDeath>();
        nun.SetActive(true);
        // The activity her death completes reports to a listener instead of a win panel.
        var actGo = new GameObject("Activity");
        var act = actGo.AddComponent<Activity>();
        actGo.SetActive(true);
        act.OnComplete.AddListener(() => t.Completions++);
        death.activity = act;
        return t;
    }

    static Gun HeldGun(InteractionWorld w)
    {
        var gun = w.Item<Gun>("Gun", new Vector3(1.5f, 1.6f, 2));
        var flash = new GameObject("MuzzleFlash");
        flash.transform.SetParent(gun.transform, false);
        flash.AddComponent<MuzzleFlash>();
        flash.SetActive(false);
        gun.muzzleFlash = flash;
        var legacy = gun.gameObject.AddComponent<Animation>();
        legacy.playAutomatically = false;
        var recoil = new AnimationClip("GunShot");
        // The scale stays at one throughout; the curve only gives the clip a length of 0.2
        // seconds, so that isPlaying can be seen right after the shot.
        recoil.SetCurve("", ClipProperty.Scale, KeyInterpolation.Linear, (0f, Vector3.One), (0.2f, Vector3.One));
        legacy.clip = recoil;
        w.Ready();
        w.LookAt(gun.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        w.Camera.transform.rotation = Quaternion.Identity;
        w.Frame(2);
        return gun;
    }

    [Theory]
    [InlineData(99f, false, true)]
    [InlineData(101f, false, false)]
    [InlineData(20f, true, false)]
    public void A_shot_kills_the_nun_within_100_units_and_never_through_a_wall(float distance, bool wallBetween, bool dies)
    {
        using var w = new InteractionWorld();
        var t = NunAt(w, distance);
        if (wallBetween) w.Wall("Wall", InteractionWorld.Eye + new Vector3(0, 0, distance / 2), new Vector3(3, 3, 0.2f));
        var gun = HeldGun(w);
        Assert.Same(w.ShootSprite, w.UseButton.image!.sprite);

        InteractionWorld.Click(w.UseButton);
        Assert.True(gun.muzzleFlash.activeSelf);
        Assert.True(gun.GetComponent<Animation>()!.isPlaying);
        Assert.Equal(dies, t.Nun.GetComponent<Animator>()!.GetBool("NunDie"));
        Assert.Equal(!dies, t.Sight.Enabled);
        Assert.Equal(!dies, t.Nun.GetComponent<SphereCollider>()!.Enabled);
        Assert.Equal(dies, t.Nun.GetComponent<Rigidbody>()!.IsKinematic && t.Agent.speed == 0f);
        Assert.Same(w.Hands, gun.transform.parent);
        w.Frame(10);
        Assert.False(gun.muzzleFlash.activeSelf, "the flash hides itself");
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Every_hit_kills_the_nun_again_and_completes_her_activity_again_five_seconds_later()
    {
        using var w = new InteractionWorld();
        var win = new GameObject("winPanel");
        win.SetActive(false);
        w.Manager.winPanel = win;
        var t = NunAt(w, 10f);
        HeldGun(w);
        InteractionWorld.Click(w.UseButton);
        w.Host.Seconds(1);
        InteractionWorld.Click(w.UseButton);
        // Counted from the first shot, the second came at 1 second. At 4.9 nothing has completed,
        // at 5.1 the first has, and at 6.1 the second has, 5.1 seconds after its own shot, so each
        // hit runs its own delay.
        w.Host.Seconds(3.9);
        Assert.Equal(0, t.Completions);
        w.Host.Seconds(0.2);
        Assert.Equal(1, t.Completions);
        w.Host.Seconds(1);
        Assert.Equal(2, t.Completions);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void In_the_first_level_the_nun_loses_her_sight_two_seconds_after_start_up(int activity, bool seesAfter)
    {
        using var w = new InteractionWorld();
        // Set before the nun exists, because what happens after her start-up depends on the saved
        // activity: 0 takes her sight between the checks at about 1.9 and 2.1 seconds, and 3
        // leaves it.
        PlayerPrefs.SetInt(ProgressKeys.Activity, activity);
        var t = NunAt(w, 10f);
        w.Ready();
        w.Host.Seconds(1.9);
        Assert.True(t.Sight.Enabled);
        w.Host.Seconds(0.2);
        Assert.Equal(seesAfter, t.Sight.Enabled);
    }
}
