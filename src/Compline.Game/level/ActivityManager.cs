// Collects the activities (the direct children of one root, child i = activity number i)
// and enables exactly the one whose number is stored. The first live instance registers;
// a second one stays unregistered and alive.
namespace Compline.Game;

public class ActivityManager : Component
{
    public const string LevelNotFoundText = "Level not found";

    static readonly PerRun<ActivityManager?> s_instance = new();
    public static ActivityManager? _Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public static ActivityManager? Instance => _Instance;

    /// <summary>Root whose direct children are the activities, in activity-number order.</summary>
    public GameObject Activities = null!;

    /// <summary>The children of <see cref="Activities"/>, filled at start-up.</summary>
    public GameObject[] Activity = Array.Empty<GameObject>();

    public SaveManager? saveManager;

    static readonly PerRun<GameObject?> s_enabling = new();

    /// <summary>The activity object being switched on by <see cref="NextActivity"/>, so its own wake-up leaves it on.</summary>
    internal static GameObject? Enabling { get => s_enabling.Value; set => s_enabling.Value = value; }

    protected override void Awake()
    {
        if (_Instance == null) _Instance = this;
    }

    /// <summary>Level start-up: references, the list of activities, then the stored one enabled.</summary>
    public void Init()
    {
        GetRefferences();
        GetActivites();
        NextActivity();
    }

    public void GetRefferences() => saveManager = SaveManager.Instance;

    public void GetActivites()
    {
        if (Activities == null)
        {
            Log.Error($"ActivityManager on {transform.Path}: Activities is not set, so no level can be enabled");
            Activity = Array.Empty<GameObject>();
            return;
        }
        var root = Activities.transform;
        Activity = new GameObject[root.childCount];
        for (int i = 0; i < Activity.Length; i++) Activity[i] = root.GetChild(i).gameObject;
    }

    public void NextActivity()
    {
        for (int i = 0; i < Activity.Length; i++)
            if (Activity[i] != null) Activity[i].SetActive(false);

        int n = RunningLevel.Begin(Activity).Number;
        if (n < 0 || n >= Activity.Length || Activity[n] == null)
        {
            Log.Error($"Level not found: activity {n} has no object (the activity root holds {Activity.Length})");
            var gm = GameManager.instance;
            if (gm != null && gm.infoText != null) gm.infoText.text = LevelNotFoundText;
            return;
        }
        Enabling = Activity[n];
        try { Activity[n].SetActive(true); }
        finally { Enabling = null; }
    }

    /// <summary>Kept for the scene's event lists; it does nothing.</summary>
    public void NexActivityUnlock() { }

    /// <summary>Stores <paramref name="i"/> as the activity number; the active activity changes at the next scene load.</summary>
    public void NexActivityUnlock(int i)
    {
        if (saveManager != null) saveManager.Activity = i;
        else PlayerPrefsManager.CurrentActivity = i;
    }
}
