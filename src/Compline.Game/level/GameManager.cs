// The controller of the game-play scene ("GamePlay"): one per scene load, reachable through
// the static `instance`. It starts the level (save manager, activity manager, cutscene
// manager, then the hint trail), holds the shared references every other game component
// uses, owns the level's end states (win, lose, pause, restart, next, main menu, skip, hint
// trail) and freezes the level while the device is offline. Fields are in the designers'
// declaration order; the scene sets them.
namespace Compline.Game;

public partial class GameManager : Component
{
    public const string GamePlayScene = "GamePlay";
    public const string MainMenuScene = "MainMenu";

    /// <summary>When true the connectivity check leaves the alert up; nothing in the game sets it.</summary>
    public bool load;

    /// <summary>The registered game manager; every new instance replaces the previous one.</summary>
    static readonly PerRun<GameManager?> s_instance = new();
    public static GameManager? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public GameObject Nun = null!;
    public GameObject Player = null!;
    public GameObject PlayerRagdoll = null!;
    public GameObject Alert = null!;
    public Button Interactionbtn = null!;
    public Button Throwbtn = null!;
    public Button UseBtn = null!;
    public Button MagicalSpell = null!;
    public GameObject pickBtn = null!;
    public GameObject throwBtn = null!;
    public GameObject attackBtn = null!, openBtn = null!, closeBtn = null!;
    public GameObject Controls = null!;
    public GameObject winPanel = null!;
    public GameObject losePanel = null!;
    public GameObject pausePanel = null!;
    public GameObject SkipPanel = null!;
    public GameObject skipBtn = null!, next = null!;
    public GameObject loading = null!;
    public Transform playerHands = null!;
    public Text infoText = null!;
    public GameObject currentDoor = null!;
    public Camera MainCamera = null!;
    public Slider sliderBar = null!;
    public GameObject timeLine = null!;

    /// <summary>The key item now held; empty when none.</summary>
    public key? CurrentKey;

    public bool Interacted;
    public Text warningText = null!;
    public Image blood_Image = null!;
    public Text MissionCompletedText = null!;
    public Text MissionFailedText = null!;
    public Button CutBtn = null!;
    public Slider ChainSawSlider = null!;

    /// <summary>Limit of the shared wall-hit counter.</summary>
    public int maxdest = 3;

    /// <summary>Wall hits so far, shared by all walls of the level.</summary>
    public int dest;

    public Sprite throwsprite = null!, shootsprite = null!, MagicSpellSprite = null!;
    public GameObject Environment = null!;

    /// <summary>One hint-trail object per activity number.</summary>
    public GameObject[] Trails = Array.Empty<GameObject>();

    public GameObject arrow = null!, ArrowBtn = null!;
    public GameObject rewardedVid = null!;
    public GameObject AddsAvl = null!;
    public GameObject warningPanel = null!;

    /// <summary>True while the hint trail of this level is on; gates the conditional events.</summary>
    public bool TaskCompleted;

    public Slider NuneSlider = null!;
    public GameObject trailBtn = null!;

    protected override void Awake()
    {
        instance = this;
        if (Environment != null) Environment.SetActive(true);
        AwakeConnectivity();
    }

    protected override void Start()
    {
        StartLevelClock();
        StartLevel();
    }

    protected override void Update()
    {
        CheckConnectivity();
        if (_playStart >= 0f && ServiceDialogUp) _heldTime += Time.deltaTime;
    }

    protected override void OnDisable() => ReleaseConnectivity();

    public void Quit() => Application.Quit();

    /// <summary>Level start-up: save manager, activity manager (reads the stored level into <see cref="RunningLevel"/> and enables it), cutscene manager.</summary>
    public void Init()
    {
        var save = SaveManager.Instance;
        if (save != null) save.Init();
        else Log.Warning("GameManager.Init: no save manager in the scene");

        var activities = ActivityManager.Instance;
        if (activities != null) activities.Init();
        else Log.Error("GameManager.Init: no activity manager in the scene, so no level is enabled");

        // The cutscene manager is optional: a level without cutscenes plays without one.
        var timelines = TimelineManager.Instance;
        if (timelines != null) timelines.Init();
    }

    public void SetPlayerPositionRotation(Transform t)
    {
        if (Player == null) { Missing(nameof(Player)); return; }
        Player.transform.SetParent(t, true);
        Player.transform.localPosition = Vector3.Zero;
        Player.transform.rotation = Quaternion.Identity;
    }

    public void SetMissionCompletionText(string CompletionText)
    {
        if (MissionCompletedText == null) { Missing(nameof(MissionCompletedText)); return; }
        MissionCompletedText.text = CompletionText;
    }

    public void SetMissionFailedText(string FailedText)
    {
        if (MissionFailedText == null) { Missing(nameof(MissionFailedText)); return; }
        MissionFailedText.text = FailedText;
    }

    public void keyReset() => CurrentKey = null;

    public void taskCompleted() => TaskCompleted = false;

    public bool TaskCompletionInquiry() => TaskCompleted;

    // Switches a referenced scene object; an unset reference is named in the log instead of
    // throwing, so the rest of the operation still runs.
    void Show(GameObject? go, bool on, string field)
    {
        if (go == null) { Missing(field); return; }
        go.SetActive(on);
    }

    void Missing(string field) => Log.Error($"GameManager on {transform.Path}: {field} is not set");
}
