/*
 * Plays one level from start to win with an AutoplayBot as the input feed, and watches the game
 * state while it does. PlayToTheEnd steps the frames and calls a callback after each one; the
 * callbacks latch what is true only for a moment, and the asserts after the run read those
 * latches. The first test follows the plain walkthrough, the second puts steps in front of it that
 * take the hint offer. The third gives the bot nothing but standing still and expects the lose
 * panel.
 */
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Levels;

/// <summary>Level 15 (activity 14), the book and the crowbar, played by the bot through its walkthrough.</summary>
public class BookAndCrowbarLevelTests : IDisposable
{
    const int Activity = 14;
    const string Level = "Activities/Activity14/";
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    static string WalkPath => Path.Combine(RepoContent.Root, "walkthroughs", $"activity{Activity}.walk");
    static GameObject Go(string path) => MusicBoxLevelTests.Go(path);

    static bool Won() => GameManager.instance is { } gm && gm.winPanel.activeSelf;

    /// <summary>
    /// Runs until the win panel shows, the bot finishes with a failure, or 240 s of unscaled time
    /// pass. A bot that finishes without a failure does not end the run, as the win may come some
    /// frames after its last step. The recent log lines go into the message because the bot's own
    /// failure may be null on a timeout.
    /// </summary>
    void PlayToTheEnd(AutoplayBot bot, Action everyFrame)
    {
        double end = _host.Runtime.Clock.UnscaledTime + 240;
        while (!Won() && !(bot.Finished && bot.Failure is not null) && _host.Runtime.Clock.UnscaledTime < end)
        {
            _host.Frame();
            everyFrame();
        }
        Assert.True(Won(), $"{bot.Failure}\n{string.Join("\n", Log.Sink.RecentLines().TakeLast(25).Select(l => l.Text))}");
        _host.AssertNoExceptions();
    }

    [Fact]
    public void The_book_drops_the_study_key_the_study_gives_the_crowbar_the_box_gives_the_gate_key()
    {
        RepoContent.LoadLevel(_host, Activity);
        var bot = new AutoplayBot(Walkthrough.Load(WalkPath));
        _host.Runtime.InputFeed = bot;
        var gm = GameManager.instance!;
        var book = Go(Level + "Book");
        var studyKey = Go(Level + "StudyKey");
        var keyBody = studyKey.GetComponent<Rigidbody>()!;
        var rest = Go(Level + "LecternRest").GetComponent<TaskCompletionEvents>()!;
        var studyDoor = Go(Level + "StudyDoor/Leaf").GetComponent<Animator>()!;
        var crowbar = Go(Level + "Crowbar");
        var box = Go(Level + "MusicBox").GetComponent<musicBoxPlayAnim>()!;
        var gateKey = Go(Level + "MusicBox/Key");
        var tune = Go(Level + "Tune").GetComponent<NunNoise>()!;
        var gate = Go(Level + "Gate");
        var nun = gm.Nun.GetComponent<EnemySightNew>()!;
        _host.Until(() => gm.Player.activeInHierarchy, 15, "play to begin");
        // The study key hangs out of the ray's reach.
        Assert.True(keyBody.IsKinematic);
        Assert.False(studyKey.GetComponent<BoxCollider>()!.Enabled);
        // Height to measure the fall from, taken before the bot has let the key go.
        float hung = studyKey.transform.position.Y;

        // Filled in by the callback, since the hands, the nun's state and the warning text have
        // moved on by the time the level is won.
        key? heldAtStudyDoor = null, heldAtBox = null, heldAtGate = null;
        bool fell = false, calledUp = false, investigatedUpstairs = false;
        GameObject? landedWhenLetGo = null;
        string? lineWhileBookHeld = null;
        var bookCollider = book.GetComponent<BoxCollider>()!;
        var gateOpen = gate.GetComponent<Animator>()!;
        PlayToTheEnd(bot, () =>
        {
            // Taken in the first frame the key's body is free, so it names what lay on the rest at
            // that moment and not what came later.
            if (landedWhenLetGo is null && !keyBody.IsKinematic) landedWhenLetGo = rest.CurrentObject;
            // The book's collider being off is the sign that it is in the hands. The text is
            // overwritten each such frame, so the last line shown while carrying is what remains.
            if (!bookCollider.Enabled) lineWhileBookHeld = gm.warningText.text;
            // Half a metre below the hanging height is asked for, so being set free alone does not
            // count as falling.
            fell |= !keyBody.IsKinematic && studyKey.transform.position.Y < hung - 0.5f;
            // The key in hand is read in the frame the lock's sign first shows, and the null check
            // keeps a later key from replacing it. The same goes for the box and the gate below.
            if (heldAtStudyDoor is null && studyDoor.GetBool("left")) heldAtStudyDoor = gm.CurrentKey;
            if (heldAtBox is null && gateKey.activeSelf) heldAtBox = gm.CurrentKey;
            if (heldAtGate is null && gateOpen.GetBool("mainDoor")) heldAtGate = gm.CurrentKey;
            calledUp |= tune.Calling && nun.target == Go(Level + "TuneSpot");
            // The height tells upstairs from the ground floor, and the active gate key limits this
            // to the time after the box has opened, so an earlier look around up there does not
            // count.
            investigatedUpstairs |= nun.state == EnemySightNew.states.INVESTIGATE && nun.transform.position.Y > 2.5f && gateKey.activeSelf;
        });

        // Carried, the book is sent to the lectern (its own hint speaks of a music box).
        Assert.Equal("Throw it onto the lectern beside the chapel's altar.", lineWhileBookHeld);
        // The book landing on the lectern let the key fall, a normal body again.
        Assert.Equal(book, landedWhenLetGo);
        Assert.True(fell, "the study key never fell onto the altar");
        Assert.True(keyBody.UseGravity && studyKey.GetComponent<BoxCollider>()!.Enabled);
        // Each lock opened to the one thing held in the hands.
        Assert.Equal(studyKey, heldAtStudyDoor?.gameObject);
        // If the lock was not seen opening, the latch is still null and the comparison fails too.
        Assert.Equal(crowbar, heldAtBox?.gameObject);
        Assert.Equal(gateKey, heldAtGate?.gameObject);
        Assert.True(box.interacted);
        Assert.False(box.GetComponent<BoxCollider>()!.Enabled, "the open box still catches the ray");
        // Its tune called her up to the nursery, where she looked into it.
        Assert.True(calledUp, "the tune never called her");
        Assert.True(investigatedUpstairs, "she did not look into the tune upstairs");
        // The level's gate stood in for the house's and opened out of the way.
        Assert.False(Go("Environment/House/Shell/Grounds/GardenWall/FrontGate").activeSelf);
        Assert.False(gate.GetComponent<BoxCollider>()!.Enabled, "the open gate still blocks the way");
        // Second mode: the trail was offered, never shown.
        Assert.False(gm.TaskCompleted);
        Assert.False(Go(Level + "Trail").activeInHierarchy);
    }

    [Fact]
    public void Through_the_hint_offer_each_step_lights_its_own_wave_and_the_doors_say_more()
    {
        var walk = File.ReadAllText(WalkPath);
        // The added steps skip the opening and accept the hint offer, which reloads the level with
        // the trail on. The unchanged walkthrough then plays on from there.
        var bot = new AutoplayBot(Walkthrough.Parse("press SkipBtn timeout 6\nwait 1\npress trailBtn\npress TrailActivation\nwait 1\n" + walk, "activity14.trail.walk"));
        RepoContent.LoadLevel(_host, Activity);
        _host.Runtime.InputFeed = bot;
        // Listed in the order the steps come: the asserts below compare each entry with the one
        // before it.
        string[] waves = ["Trail", "TrailToLectern", "TrailToStudy", "TrailToNursery", "TrailToGate"];
        var firstShown = new double[waves.Length];
        // -1 stands for not shown yet, as 0 could be a real clock time.
        Array.Fill(firstShown, -1);
        int mostAtOnce = 0;
        bool chapelLine = false, studyLine = false;
        PlayToTheEnd(bot, () =>
        {
            // Leaves out frames without a manager and those before the trail is on, so nothing
            // from before the reload is counted.
            if (GameManager.instance is not { } gm || !gm.TaskCompleted) return;
            int shown = 0;
            for (int i = 0; i < waves.Length; i++)
            {
                // Looked up by path each frame because the reload replaces the level's objects;
                // references taken before it would point at destroyed ones.
                if (GameObject.Find(Level + waves[i]) is not { activeInHierarchy: true }) continue;
                shown++;
                if (firstShown[i] < 0) firstShown[i] = _host.Runtime.Clock.Time;
            }
            // Keeps the highest count of any frame: two waves overlapping for a single frame would
            // make it 2 and fail the test.
            mostAtOnce = Math.Max(mostAtOnce, shown);
            chapelLine |= gm.warningText.text.Contains("lectern beside the altar");
            studyLine |= gm.warningText.text.Contains("open the study");
        });
        Assert.True(GameManager.instance!.TaskCompleted, "the reload did not turn the trail on");
        Assert.All(firstShown, t => Assert.True(t >= 0, $"a wave never showed: {string.Join(", ", firstShown)}"));
        // One wave a step, in the task's order, never two at once.
        for (int i = 1; i < waves.Length; i++)
            Assert.True(firstShown[i] > firstShown[i - 1], $"{waves[i]} showed before {waves[i - 1]}");
        Assert.Equal(1, mostAtOnce);
        Assert.True(chapelLine, "the chapel's hint zone said nothing with the trail on");
        // Once the book has landed the chapel's hint is spent (no stale line on the way out).
        Assert.False(GameObject.Find(Level + "ChapelHint") is { activeInHierarchy: true });
        Assert.True(studyLine, "the study door's hint zone said nothing with the trail on");
    }

    [Fact]
    public void A_player_who_stands_still_in_the_hall_is_caught()
    {
        RepoContent.LoadLevel(_host, Activity);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse("stand 120", "still.walk"));
        var lose = GameManager.instance!.losePanel;
        // The wait is 10 s longer than the bot's stand, so the whole stand fits inside it.
        _host.Until(() => lose.activeSelf, 130, "the lose panel");
        Assert.False(GameManager.instance.winPanel.activeSelf);
        _host.AssertNoExceptions();
    }
}
