// The level scene's cutscene player: plays the level's timelines (one a Cutscene slot) on its
// director, binds the skip button to skipping the one playing, and switches the scene between
// play mode and cutscene mode (player, cutscene camera, objects to hide and to show). Starting
// a cutscene and switching the mode are separate calls; designers' event lists make both.
// The first live manager stays registered; a second one stays alive, unregistered.
namespace Compline.Game;

public class TimelineManager : Component, IContentCheck
{
    /// <summary>How far before its end a skip puts the manager's timeline, seconds.</summary>
    public const double SkipMargin = 0.1;

    static readonly PerRun<TimelineManager?> s_instance = new();
    public static TimelineManager? _Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public static TimelineManager? Instance => _Instance;

    /// <summary>Its object is active only in cutscene mode.</summary>
    public Camera CutsceneCamera = null!;

    /// <summary>Carried for the editor; nothing reads it.</summary>
    public CanvasGroup Fade = null!;

    /// <summary>The on-screen skip button; every play rebinds it.</summary>
    public Button SkipButton = null!;

    public PlayableDirector playableDirector = null!;

    /// <summary>
    /// The level's cutscenes: one slot per Cutscene value, in its order (entry i plays for value i). A slot no level uses yet
    /// is written ~ and left empty; playing it is refused with a log line. At most one entry a slot (a shorter list plays
    /// its last entry for the slots past its end).
    /// </summary>
    public List<TimelineAsset> Custscens = new();

    public static int SlotCount => Enum.GetValues<Cutscene>().Length;

    public void CheckContent(Action<string, string> report)
    {
        if (Custscens.Count > SlotCount)
            report(nameof(Custscens), $"holds {Custscens.Count} entries, but there are {SlotCount} Cutscene slots; write one per slot, in the order of the Cutscene values (~ for a slot not used yet)");
    }

    /// <summary>Carried for the editor; nothing reads it.</summary>
    public Cutscene CurrentCutscene;

    /// <summary>Parent of the cutscene set pieces (its direct children).</summary>
    public GameObject AllCutscenesAssets = null!;

    /// <summary>Active only in cutscene mode.</summary>
    public GameObject[] CutscenesShowObject = Array.Empty<GameObject>();

    /// <summary>Active only in play mode.</summary>
    public GameObject[] CutscenesHideObjects = Array.Empty<GameObject>();

    /// <summary>The player's body; its whole object is switched off during a cutscene.</summary>
    public Rigidbody Player = null!;

    Action? _skip;

    /// <summary>True between isTimeLine(true) and isTimeLine(false): the player's body is off and a cutscene has the screen.</summary>
    public bool InCutscene { get; private set; }

    protected override void Awake()
    {
        if (_Instance == null) _Instance = this;
    }

    /// <summary>Level start-up (the game manager's first frame): the scene goes into play mode.</summary>
    public void Init() => isTimeLine(false);

    /// <summary>true: cutscene mode; false: play mode. The show list is applied last, so an object in both lists follows it.</summary>
    public void isTimeLine(bool status)
    {
        InCutscene = status;
        // A level without cutscenes may leave both unset; only entering cutscene mode without them is worth a word.
        if (Player != null) Player.gameObject.SetActive(!status);
        else if (status) Log.Warning($"TimelineManager on {transform.Path}: no Player body to switch off");
        if (CutsceneCamera != null) CutsceneCamera.gameObject.SetActive(status);
        else if (status) Log.Warning($"TimelineManager on {transform.Path}: no CutsceneCamera to switch on");
        Switch(CutscenesHideObjects, !status, nameof(CutscenesHideObjects));
        Switch(CutscenesShowObject, status, nameof(CutscenesShowObject));
    }

    // A hole in a list is named and passed over; the entries after it still switch.
    void Switch(GameObject[]? list, bool on, string field)
    {
        if (list is null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var go = list[i];
            if (go == null) { Log.Warning($"TimelineManager on {transform.Path}: {field}[{i}] is empty"); continue; }
            go.SetActive(on);
        }
    }

    public void PlayFromTimelines(Cutscene CurrentCutscene) => PlayFromTimelines((int)CurrentCutscene);

    /// <summary>Plays the list entry at <paramref name="index"/>; past the end, the last entry.</summary>
    public void PlayFromTimelines(int index)
    {
        if (Custscens is null || Custscens.Count == 0 || index < 0)
        {
            Log.Error($"TimelineManager on {transform.Path}: no cutscene {index} to play (Custscens holds {Custscens?.Count ?? 0})");
            return;
        }
        if (index >= Custscens.Count) index = Custscens.Count - 1;
        var asset = Custscens[index];
        if (asset is null) { Log.Error($"TimelineManager on {transform.Path}: Custscens[{index}] ({(Cutscene)index}) is empty: no level has filled that slot"); return; }
        if (playableDirector == null) { Log.Error($"TimelineManager on {transform.Path}: no playableDirector to play '{asset.name}'"); return; }
        playableDirector.Play(asset);
        if (SkipButton == null)
        {
            Log.Warning($"TimelineManager on {transform.Path}: no SkipButton; '{asset.name}' cannot be skipped");
            return;
        }
        // Replacing every run-time listener keeps one skip a press however often cutscenes play.
        SkipButton.onClick.RemoveAllListeners();
        SkipButton.onClick.AddListener(_skip ??= SkipCutscene);
    }

    /// <summary>Puts the manager's timeline just before its end; it plays out from there.</summary>
    public void SkipCutscene()
    {
        if (playableDirector == null) { Log.Warning($"TimelineManager on {transform.Path}: no playableDirector to skip"); return; }
        SkipTo(playableDirector, SkipMargin);
    }

    /// <summary>Deactivates every direct child of AllCutscenesAssets.</summary>
    public void SetAllTimeLineAssets()
    {
        if (AllCutscenesAssets == null) { Log.Warning($"TimelineManager on {transform.Path}: no AllCutscenesAssets"); return; }
        var t = AllCutscenesAssets.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>Sets a director's position <paramref name="margin"/> seconds before its end.</summary>
    internal static void SkipTo(PlayableDirector director, double margin)
    {
        double d = director.Duration;
        // A timeline shorter than the margin goes to its end rather than back to its start.
        director.Time = d > margin ? d - margin : d;
    }
}
