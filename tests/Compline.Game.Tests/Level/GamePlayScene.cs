// A minimal "GamePlay" scene built in code: the managers, 20 activities under one root,
// 20 hint trails, the player, the nun, and every panel and widget the game manager holds,
// named as its field, with the panels' buttons named after the operation they call and
// wired to it through persistent event calls, as a scene file would. The pause, win, lose
// and hint-offer panels stop time and hide the controls from their enable events.
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

public sealed class GamePlayScene
{
    public const int ActivityCount = 20;

    /// <summary>The objects of the scene built last (a reload builds a new set).</summary>
    // The run's own: tests side by side each see the scene their host built last.
    static readonly PerRun<GamePlayScene> s_last = new();
    public static GamePlayScene Last { get => s_last.Value; private set => s_last.Value = value; }

    public GameManager Manager = null!;
    public ActivityManager ActivityManager = null!;
    public SaveManager Save = null!;
    public Activity[] Activities = null!;
    public GameObject[] Trails = null!;
    public GameObject Canvas = null!;
    public EnemySightNew Nun = null!;

    /// <summary>Registers "GamePlay" (built by this fixture, then <paramref name="extra"/>) and an empty "MainMenu".</summary>
    public static void Register(TestHost host, Action<GamePlayScene>? extra = null, int activities = ActivityCount)
    {
        host.Runtime.Scenes.Register(GameManager.GamePlayScene, s => { var g = Build(s, activities); g._host = host; extra?.Invoke(g); });
        host.Runtime.Scenes.Register(GameManager.MainMenuScene, static _ => { });
    }

    /// <summary>Registers and loads the scene, then runs its first frame (the game manager's start-up).</summary>
    public static GamePlayScene Start(TestHost host, Action<GamePlayScene>? extra = null, int activities = ActivityCount)
    {
        Register(host, extra, activities);
        host.Load(GameManager.GamePlayScene);
        host.Frame();
        return Last;
    }

    static GamePlayScene Build(Scene scene, int activityCount)
    {
        var g = new GamePlayScene();
        var gmGo = new GameObject("GameManager", scene);
        var gm = gmGo.AddComponent<GameManager>();
        g.Manager = gm;

        g.Save = new GameObject("SaveManager", scene).AddComponent<SaveManager>();

        var root = new GameObject("Activities", scene);
        g.Activities = new Activity[activityCount];
        for (int i = 0; i < activityCount; i++) g.Activities[i] = Child(root, $"Activity{i}").AddComponent<Activity>();
        g.ActivityManager = new GameObject("ActivityManager", scene).AddComponent<ActivityManager>();
        g.ActivityManager.Activities = root;

        var trails = new GameObject("Trails", scene);
        g.Trails = new GameObject[ActivityCount];
        for (int i = 0; i < ActivityCount; i++) { g.Trails[i] = Child(trails, $"Trail{i}"); g.Trails[i].SetActive(false); }
        gm.Trails = g.Trails;

        gm.Environment = new GameObject("Environment", scene);
        gm.Environment.SetActive(false);
        gm.Player = new GameObject("Player", scene) { tag = "Player" };
        var nun = new GameObject("Nun", scene) { tag = "Nun" };
        nun.AddComponent<Animator>();
        g.Nun = nun.AddComponent<EnemySightNew>();
        // Her start-up needs a route group per activity and a patrol point in it.
        var routes = new GameObject("NunRoutes", scene);
        g.Nun.butcherSpawnPoints = new GameObject[ActivityCount];
        for (int i = 0; i < ActivityCount; i++)
        {
            g.Nun.butcherSpawnPoints[i] = Child(routes, $"Route{i}");
            Child(g.Nun.butcherSpawnPoints[i], "Point0");
        }
        g.Nun.waypoints = new GameObject[1];
        nun.SetActive(false);
        gm.Nun = nun;

        // The canvas: later siblings draw on top, so the panels cover the controls and the
        // offline alert covers everything.
        var canvas = new GameObject("Canvas", scene);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        g.Canvas = canvas;
        var c = canvas.transform;

        gm.Controls = UIBuilder.Element(c, "Controls", UIRect.Fill).gameObject;
        var controls = gm.Controls.transform;
        gm.Interactionbtn = UIBuilder.Button(controls, "Interactionbtn", "Act", UIRect.At(UIAnchor.BottomRight, -120, 120, 160, 160));
        gm.UseBtn = UIBuilder.Button(controls, "UseBtn", "Use", UIRect.At(UIAnchor.BottomRight, -320, 120, 160, 160));
        gm.Throwbtn = UIBuilder.Button(controls, "Throwbtn", "Throw", UIRect.At(UIAnchor.BottomRight, -120, 320, 160, 160));
        gm.CutBtn = UIBuilder.Button(controls, "CutBtn", "Cut", UIRect.At(UIAnchor.BottomRight, -320, 320, 160, 160));
        gm.MagicalSpell = UIBuilder.Button(controls, "MagicalSpell", "Spell", UIRect.At(UIAnchor.BottomRight, -520, 120, 160, 160));
        OperationButton(controls, gmGo, nameof(GameManager.PauseGame), UIRect.At(UIAnchor.TopRight, -80, -80, 120, 120));
        // Hint lines are read, not pressed: they let clicks through.
        gm.infoText = UIBuilder.Text(c, "infoText", UIRect.TopRow(240, 60), "");
        gm.infoText.raycastTarget = false;
        gm.warningText = UIBuilder.Text(c, "warningText", UIRect.TopRow(300, 60), "");
        gm.warningText.raycastTarget = false;
        gm.NuneSlider = UIBuilder.Slider(c, "NuneSlider", UIRect.At(UIAnchor.Top, 0, -60, 600, 40), handle: false);
        gm.NuneSlider.gameObject.SetActive(false);
        gm.ChainSawSlider = UIBuilder.Slider(c, "ChainSawSlider", UIRect.At(UIAnchor.Bottom, 0, 260, 600, 40), handle: false);
        gm.ChainSawSlider.gameObject.SetActive(false);
        gm.blood_Image = UIBuilder.Image(c, "blood_Image", UIRect.Fill, new Color(0.5f, 0f, 0f, 0.6f));
        gm.blood_Image.raycastTarget = false;
        gm.blood_Image.gameObject.SetActive(false);
        gm.rewardedVid = UIBuilder.Element(c, "rewardedVid", UIRect.At(UIAnchor.TopLeft, 200, -200, 200, 100)).gameObject;
        var trailBtn = UIBuilder.Button(c, "trailBtn", "Hint", UIRect.At(UIAnchor.TopRight, -260, -80, 160, 120));
        gm.trailBtn = trailBtn.gameObject;

        gm.winPanel = Panel(c, "winPanel", slows: true);
        gm.MissionCompletedText = UIBuilder.Text(gm.winPanel.transform, "MissionCompletedText", UIRect.TopRow(200, 120), "Level complete");
        PanelButtons(gm.winPanel, gmGo, nameof(GameManager.Next), nameof(GameManager.Restart), nameof(GameManager.MainMenu));

        gm.losePanel = Panel(c, "losePanel", slows: true);
        gm.MissionFailedText = UIBuilder.Text(gm.losePanel.transform, "MissionFailedText", UIRect.TopRow(200, 120), "Level failed");
        PanelButtons(gm.losePanel, gmGo, nameof(GameManager.Restart), nameof(GameManager.MainMenu));

        gm.pausePanel = Panel(c, "pausePanel", slows: true);
        PanelButtons(gm.pausePanel, gmGo, nameof(GameManager.ResumeGame), nameof(GameManager.Restart), nameof(GameManager.MainMenu));

        // The skip offer does not stop time: its confirm waits 3 s of game time.
        gm.SkipPanel = Panel(c, "SkipPanel", slows: false);
        PanelButtons(gm.SkipPanel, gmGo, nameof(GameManager.SkipLevel), nameof(GameManager.DontSkip));

        gm.warningPanel = Panel(c, "warningPanel", slows: true);
        PanelButtons(gm.warningPanel, gmGo, nameof(GameManager.TrailActivation), nameof(GameManager.DisableRewardedWarningPanel));

        gm.AddsAvl = Panel(c, "AddsAvl", slows: false);
        PanelButtons(gm.AddsAvl, gmGo, nameof(GameManager.DisableRewardedVideoPanel));

        // The hint offer's button opens the offer panel (scene wiring).
        trailBtn.onClick.Calls.Add(new PersistentCall { Target = gm.warningPanel, Method = nameof(GameObject.SetActive), ArgKind = EventArgKind.Bool, BoolArg = true });
        gm.trailBtn.SetActive(false);

        var loading = UIBuilder.Panel(c, "loading", UIRect.Fill);
        gm.loading = loading.gameObject;
        gm.sliderBar = UIBuilder.Slider(loading.transform, "sliderBar", UIRect.At(UIAnchor.Bottom, 0, 200, 1200, 40), handle: false);
        gm.sliderBar.interactable = false;
        gm.loading.SetActive(false);
        gm.Alert = UIBuilder.Panel(c, "Alert", UIRect.Fill).gameObject;
        UIBuilder.Text(gm.Alert.transform, "Text", UIRect.Fill, "No internet connection");
        gm.Alert.SetActive(false);

        Last = g;
        return g;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.Scene);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static GameObject Panel(Transform canvas, string name, bool slows)
    {
        var panel = UIBuilder.Panel(canvas, name, UIRect.Fill).gameObject;
        if (slows)
        {
            panel.AddComponent<OnPanelActive>();
            var opened = panel.AddComponent<EventTriggers>();
            opened.OnEnableEvent.Calls.Add(new PersistentCall { Target = panel, Component = nameof(OnPanelActive), Method = nameof(OnPanelActive.StopTime) });
            opened.OnEnableEvent.Calls.Add(new PersistentCall { Target = panel, Component = nameof(OnPanelActive), Method = nameof(OnPanelActive.StopControls) });
        }
        panel.SetActive(false);
        return panel;
    }

    // A panel's buttons in a row across its lower half, each named after its operation.
    static void PanelButtons(GameObject panel, GameObject gm, params string[] operations)
    {
        for (int i = 0; i < operations.Length; i++)
        {
            float x = (i - (operations.Length - 1) * 0.5f) * 320f;
            OperationButton(panel.transform, gm, operations[i], UIRect.At(UIAnchor.Center, x, -200, 280, 100));
        }
    }

    static void OperationButton(Transform parent, GameObject gm, string operation, UIRect rect)
    {
        var b = UIBuilder.Button(parent, operation, operation, rect);
        b.onClick.Calls.Add(new PersistentCall { Target = gm, Component = nameof(GameManager), Method = operation });
    }

    /// <summary>Clicks the visible UI element of that name through the pointer, as a player would, and runs the three frames a scripted click takes (found, pressed, released).</summary>
    public void Press(string name)
    {
        if (UISystem.FindActiveByName(name) is null) throw new InvalidOperationException($"nothing named {name} is visible to click");
        _host.Script($"0 click {name}");
        _host.Frame(3);
    }

    TestHost _host = null!;
}
