// The player's death by the nun's blow, and the nun's own death by a shot.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Enemy;

/// <summary>
/// The blow's direct effects happen inside playerDie, so they are checked with no step in between.
/// Only the lose panel and the game over wait on game time.
/// </summary>
public class PlayerDamageTests
{
    [Fact]
    public void A_blow_freezes_the_player_shows_blood_and_swaps_in_the_ragdoll_facing_her()
    {
        using var w = new NunWorld(playerFeet: new Vector3(2, 0, -6));
        w.Nun.GetComponent<AudioSource>()!.clip = AudioClip.FromSamples("hit", new float[4800]);
        w.Step(3);
        Assert.Same(w.Damage, PlayerDamage.instance);
        Assert.Same(w.Ragdoll, w.Damage.ragDoll);
        // Taken before the blow, because the ragdoll must appear exactly where the player stood.
        var stood = w.Player.transform.position;

        w.Damage.playerDie();
        Assert.True(w.Damage.hitSound!.isPlaying);
        Assert.True(w.PlayerBody.IsKinematic);
        Assert.True(w.Damage.Die);
        var overlay = w.Manager.blood_Image;
        Assert.True(overlay.gameObject.activeSelf);
        Assert.Equal(Color.white, overlay.color);
        Assert.Contains(overlay.sprite, new[] { w.Blood[1], w.Blood[2] });
        Assert.Equal("Killed by nun", w.Manager.warningText.text);

        Assert.True(w.Ragdoll.activeSelf);
        Assert.False(w.Player.activeSelf);
        Assert.Equal(stood, w.Ragdoll.transform.position);
        var toFacing = Vector3.Normalize(w.RagdollFacing.transform.position - stood);
        // A dot product above 0.999 allows about 2.5 degrees between the ragdoll's forward and the
        // direction to the facing point.
        Assert.True(Vector3.Dot(w.Ragdoll.transform.forward, toFacing) > 0.999f);
        Assert.False(w.Damage.RagdollPending);

        // Two seconds of game time, not sooner.
        w.Seconds(1.96);
        Assert.False(w.Manager.losePanel.activeSelf);
        // Brings the total to 2.02 s, just past the two-second wait that 1.96 s fell short of.
        w.Seconds(0.06);
        Assert.True(w.Manager.losePanel.activeSelf);
        Assert.Equal(1, w.GameOvers);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void A_second_blow_repeats_all_but_the_swap_and_ends_the_level_again()
    {
        using var w = new NunWorld();
        w.Step(2);
        w.Damage.playerDie();
        // These steps set the two blows apart in time, so their game overs can be told apart at
        // the end.
        w.Step(30);
        // The moved ragdoll and the blanked text are markers. The second blow must write the text
        // again but leave the ragdoll here, which shows that the swap was skipped.
        w.Ragdoll.transform.position = new Vector3(7, 0, 7);
        w.Manager.warningText.text = "";
        w.Damage.playerDie();
        Assert.Equal("Killed by nun", w.Manager.warningText.text);
        Assert.Equal(new Vector3(7, 0, 7), w.Ragdoll.transform.position);
        // The first blow's game over comes 1.5 s from here, the second's 2 s.
        w.AssertTwoGameOvers(between: 1.75, after: 1.25);
    }

    [Fact]
    public void The_overlay_is_always_entry_one_or_two()
    {
        using var w = new NunWorld(seed: 7);
        w.Step(2);
        // Comparing whole sets proves two things: both sprites turn up within the forty blows, and
        // no other entry, such as the first, is ever picked.
        var seen = new HashSet<Sprite>();
        for (int i = 0; i < 40; i++)
        {
            w.Damage.playerDie();
            seen.Add(w.Manager.blood_Image.sprite!);
        }
        Assert.Equal(new HashSet<Sprite> { w.Blood[1], w.Blood[2] }, seen);
    }

    [Fact]
    public void Slowed_game_time_stretches_the_wait_for_the_lose_panel()
    {
        using var w = new NunWorld();
        w.Step(2);
        w.Damage.playerDie();
        // At half speed the two game seconds take four real ones. After 3.9 s only 1.95 have
        // passed, and after 4.1 s it is 2.05.
        Time.timeScale = 0.5f;
        w.Seconds(3.9);
        Assert.False(w.Manager.losePanel.activeSelf);
        w.Seconds(0.2);
        Assert.True(w.Manager.losePanel.activeSelf);
    }
}

/// <summary>
/// NunDie stops her within the call, while completing the task or raising the after-death events
/// comes later. The tests therefore check her state at once and then step the world for the rest.
/// </summary>
public class NunDeathTests
{
    [Fact]
    public void A_shot_stops_her_for_good_and_completes_her_task_five_seconds_later_each_time()
    {
        using var w = new NunWorld(playerFeet: new Vector3(0, 0, 6));
        var activityGo = new GameObject("Activity3");
        // A level switches itself off when it wakes; the activity manager enables it again.
        var activity = activityGo.AddComponent<Activity>();
        activityGo.SetActive(true);
        int completions = 0;
        activity.OnComplete.AddListener(() => completions++);
        // The task is set before the shot. Without one, as a later test shows, her death leaves
        // the stored progress alone.
        w.Death.activity = activity;
        w.Step(5);
        Assert.Equal(EnemySightNew.states.CHASE, w.Sight.state);

        w.Death.NunDie();
        Assert.True(w.Anim.GetBool(NunDeath.DieBool));
        Assert.Equal(0f, w.Agent.speed);
        Assert.False(w.Zone.Enabled);
        Assert.False(w.Sight.Enabled);
        Assert.True(w.NunBody.IsKinematic);
        // Her routine is gone: a chase handler would set the chase speed and count a frame.
        int chasing = w.Sight.ChaseFrames;
        w.Step(30);
        Assert.Equal(0f, w.Agent.speed);
        Assert.Equal(chasing, w.Sight.ChaseFrames);
        // Her body stays solid for later shots.
        Assert.True(w.Nun.GetComponent<CapsuleCollider>()!.isActiveAndEnabled);

        w.Seconds(0.4);
        // Shot again while the first wait is still running. Each shot keeps its own five seconds,
        // so the count reaches one and then two. A restarted wait would delay the first
        // completion, and an ignored shot would leave the count at one.
        w.Death.NunDie();
        w.Seconds(3.9);
        Assert.Equal(0, completions);
        w.Seconds(0.2);
        Assert.Equal(1, completions);
        w.Seconds(1);
        Assert.Equal(2, completions);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void A_level_s_after_death_events_run_once_her_death_is_done()
    {
        using var w = new NunWorld();
        var after = new GameObject("Dawn").AddComponent<DelayTriggerEvent>();
        int raised = 0;
        after.Events.AddListener(() => raised++);
        w.Death.afterDeath = after;
        w.Step(2);
        w.Death.NunDie();
        // Nothing is raised inside the call itself. The events follow within two steps, with no
        // five-second wait.
        Assert.Equal(0, raised);
        w.Step(2);
        Assert.Equal(1, raised);
        Assert.False(w.Sight.Enabled);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Killed_with_no_task_set_she_changes_no_progress()
    {
        using var w = new NunWorld();
        w.Step(2);
        w.Death.NunDie();
        // Six seconds go past the five at which a task would have been completed.
        w.Seconds(6);
        Assert.Equal(0, PlayerPrefs.GetInt("UnlockedLevel01"));
        w.Host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void In_the_first_level_her_sight_goes_off_two_seconds_after_she_first_wakes(int activity, bool seesAfter)
    {
        // She is built inactive so that her first wake is the SetActive call below, and the two
        // seconds count from there.
        using var w = new NunWorld(new[] { Vector3.Zero }, nunActive: false, activity: activity);
        w.Nun.SetActive(true);
        w.Seconds(1.96);
        Assert.True(w.Sight.Enabled);
        w.Seconds(0.06);
        // At 2.02 s her sight is off for activity 0, the first level, and still on for activity 3.
        Assert.Equal(seesAfter, w.Sight.Enabled);

        // Her routine keeps running its state: a chase written now is still handled.
        w.Sight.state = EnemySightNew.states.CHASE;
        w.Sight.target = w.Player;
        int before = w.Sight.ChaseFrames;
        w.Step(2);
        Assert.True(w.Sight.ChaseFrames > before);
    }
}
