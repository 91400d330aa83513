// The screenshot set, in the real window at 1280x720: every room of the house and every part
// of the grounds in its zone's light (rooms-*.png), the nun on her round, in the chase and in
// her attack (nun-*.png), and every front-end screen (front-*.png). Each picture is saved
// under artifacts/screens/ for people to look at, and checked not to be blank; the room
// views look along the longest clear line from the room's anchor.
using System.Numerics;
using Compline.Engine;
using Compline.Services;
using Compline.Game;

namespace Compline.Window.Tests;

[Collection("window")]
public sealed class ScreenSetTests
{
    readonly WindowFixture _w;

    public ScreenSetTests(WindowFixture w) => _w = w;

    static readonly HashSet<string> Grounds = new() { "Porch", "FrontYard", "GardenGate", "PumpkinPatchWest", "Shed", "Graveyard", "BackGarden", "EastGarden", "WestGarden" };

    Transform _view = null!;

    // The level scene past its opening, the player switched off and a camera of the test's own
    // over his, so views can be set freely; the touch controls are hidden, the HUD's lines stay.
    Runtime Level(int activity = 0)
    {
        var rt = GameRun.Start(_w, GameManager.GamePlayScene, activity);
        // A bot that only stands answers the services' dialogs (the rate prompt) as they come.
        rt.InputFeed = new AutoplayBot(Walkthrough.Parse("stand 600", "still.walk"));
        GameRun.PlayFor(rt, 0.5);
        rt.Scenes.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == "SkipBtn" && o.activeInHierarchy)?.GetComponent<Button>()?.onClick.Invoke();
        GameRun.PlayFor(rt, 0.8);
        var gm = GameManager.instance!;
        var theirs = gm.MainCamera;
        gm.Player.SetActive(false);
        GameObject.Find("Canvas/Controls")?.SetActive(false);
        var cam = new GameObject("ShotCamera").AddComponent<Camera>();
        cam.depth = 100f;
        if (theirs != null)
        {
            cam.fieldOfView = theirs.fieldOfView;
            cam.nearClipPlane = theirs.nearClipPlane;
            cam.farClipPlane = theirs.farClipPlane;
            cam.backgroundColor = theirs.backgroundColor;
        }
        _view = cam.transform;
        GameRun.PlayUntil(rt, () => rt.Clock.UnscaledTime > 3.2 && rt.Input.ElementLocator?.Invoke("RateLater") is null, 20, "the rate prompt answered");
        return rt;
    }

    static void Zone(string zone)
    {
        var house = GameObject.Find("Environment/House")!.transform;
        foreach (var z in new[] { "inner", "outer", "lower" })
            house.Find(z)!.gameObject.SetActive(z == zone);
    }

    void LookFrom(Vector3 eye, float yaw, float pitch = 4f)
    {
        _view.position = eye;
        _view.rotation = Rotation.Euler(pitch, yaw, 0f);
    }

    // The yaw (of eight) with the longest clear line at eye height.
    static float LongestView(Vector3 eye)
    {
        float best = 0f, far = -1f;
        for (int k = 0; k < 8; k++)
        {
            float yaw = k * 45f;
            var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, yaw, 0));
            float d = Physics.Raycast(eye, dir, out var hit, 40f) ? hit.Distance : 40f;
            if (d > far) { far = d; best = yaw; }
        }
        return best;
    }

    [WindowFact]
    public void Every_room_and_the_grounds_in_their_zones_light()
    {
        var rt = Level();
        try
        {
            var rooms = GameObject.Find("Environment/House/Anchors/Rooms")!.transform;
            Assert.True(rooms.childCount >= 20);
            foreach (var room in rooms.Children.ToList())
            {
                var name = room.gameObject.Name;
                var at = room.position;
                Zone(at.Y < -1f ? "lower" : Grounds.Contains(name) ? "outer" : "inner");
                var eye = at + Vector3.UnitY * 1.6f;
                Physics.SyncTransforms();
                LookFrom(eye, LongestView(eye));
                GameRun.PlayFor(rt, 0.25);
                // A night room may be nearly all shadow; blank it must not be.
                GameRun.Shot(_w, $"rooms-{name}", minSpread: 2.5f);
            }
            Assert.Empty(Log.Sink.Exceptions);
        }
        finally { rt.Shutdown(); }
    }

    [WindowTheory]
    [InlineData("patrol")]
    [InlineData("chase")]
    [InlineData("attack")]
    public void The_nun_on_her_round_in_the_chase_and_in_her_attack(string pose)
    {
        var rt = Level(activity: 1);
        try
        {
            Zone("inner");
            var gm = GameManager.instance!;
            var nun = gm.Nun!;
            nun.SetActive(true);
            var sight = nun.GetComponent<EnemySightNew>()!;
            sight.Enabled = false;
            nun.GetComponent<NavMeshAgent>()!.Enabled = false;
            nun.GetComponent<CharacterMover>()!.Enabled = false;
            // In the hall, under its lamp, coming toward the player from the back of the house.
            var eye = new Vector3(0.2f, 1.62f, 2.6f);
            float dist = pose == "attack" ? 1.3f : pose == "chase" ? 2.6f : 3.6f;
            nun.transform.position = new Vector3(0f, 0f, eye.Z + dist);
            nun.transform.rotation = Rotation.Euler(0, pose == "patrol" ? 200f : 180f, 0);
            gm.Player.transform.position = eye - Vector3.UnitY * 1.6f;
            sight.player = gm.Player;
            LookFrom(eye, 0f, pose == "attack" ? -8f : 2f);
            var anim = nun.GetComponent<Animator>()!;
            anim.SetFloat("Forward", pose == "patrol" ? 0.2f : 1f);
            if (pose == "attack")
            {
                anim.SetLayerWeight(1, 1f);
                anim.SetBool("Attack", true);
            }
            GameRun.PlayFor(rt, pose == "attack" ? 0.45 : 1.1);
            GameRun.Shot(_w, $"nun-{pose}");
            Assert.Empty(Log.Sink.Exceptions);
        }
        finally { rt.Shutdown(); }
    }

    // Lets the stand-in dialogs and ads that a screen brings up come and be answered (the ad closed
    // once it can be, the rate prompt put off, as a player would; consent is not asked here), so the picture shows the screen itself.
    static void Settle(Runtime rt, double atLeast)
    {
        GameRun.PlayFor(rt, atLeast);
        double quietSince = rt.Clock.UnscaledTime;
        GameRun.PlayUntil(rt, () =>
        {
            if (RateDialog.Showing is { } rate) { rate.Press(RateDialogResult.Remind); quietSince = rt.Clock.UnscaledTime; }
            if (AdSimulation.Current.Showing is not null) { if (AdSimulation.Current.CloseButtonVisible) AdSimulation.Current.CloseShowing(); quietSince = rt.Clock.UnscaledTime; }
            return rt.Clock.UnscaledTime - quietSince > 0.8;
        }, 20, "the dialogs answered");
    }

    [WindowFact]
    public void Every_front_end_screen()
    {
        var rt = GameRun.Start(_w, "Splash");
        try
        {
            GameRun.PlayFor(rt, 1.0);
            GameRun.Shot(_w, "front-splash");
            foreach (var scene in new[] { GameManager.MainMenuScene, "GameModes", "LevelSelection" })
            {
                rt.Scenes.LoadNow(scene);
                Settle(rt, 1.2);
                Assert.Equal(scene, rt.Scenes.ActiveScene.name);
                GameRun.Shot(_w, $"front-{scene}");
            }
            rt.Scenes.LoadNow(GameManager.MainMenuScene);
            Settle(rt, 0.8);
            rt.Scenes.ActiveScene.AllObjects().First(o => o.Name == "OpenSettings" && o.activeInHierarchy).GetComponent<Button>()!.onClick.Invoke();
            Settle(rt, 0.6);
            GameRun.Shot(_w, "front-settings");
            // Every page of the settings, as the tabs open them.
            foreach (var page in new[] { "Display", "Controls", "Sound", "Keys" })
            {
                rt.Scenes.ActiveScene.AllObjects().First(o => o.Name == page + "Tab" && o.activeInHierarchy).GetComponent<Button>()!.onClick.Invoke();
                Settle(rt, 0.3);
                GameRun.Shot(_w, $"front-settings-{page.ToLowerInvariant()}");
            }
            Assert.Empty(Log.Sink.Exceptions);
        }
        finally { rt.Shutdown(); }

        // The level's own panels: pause and lose (the win panel is the bot's, in GameScreenshotTests).
        var lvl = GameRun.Start(_w, GameManager.GamePlayScene, 0);
        try
        {
            Settle(lvl, 4.5);
            var gm = GameManager.instance!;
            gm.PauseGame();
            Settle(lvl, 0.8);
            Assert.True(gm.pausePanel.activeInHierarchy);
            GameRun.Shot(_w, "front-pause");
            lvl.Scenes.ActiveScene.AllObjects().First(o => o.Name == "OpenSettings" && o.activeInHierarchy).GetComponent<Button>()!.onClick.Invoke();
            Settle(lvl, 0.4);
            GameRun.Shot(_w, "front-pause-settings");
            lvl.Scenes.ActiveScene.AllObjects().First(o => o.Name == "CloseSettings" && o.activeInHierarchy).GetComponent<Button>()!.onClick.Invoke();
            gm.ResumeGame();
            gm.GameOver();
            Settle(lvl, 0.8);
            Assert.True(gm.losePanel.activeInHierarchy);
            GameRun.Shot(_w, "front-lose");
        }
        finally { lvl.Shutdown(); }
    }
}
