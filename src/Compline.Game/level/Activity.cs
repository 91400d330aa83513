// One level: a scene object holding the level's own objects, whose event lists start the
// level after a delay, follow its completion and its failure. Stored active in the scene,
// it switches itself off when it wakes; the activity manager later enables the chosen one.
namespace Compline.Game;

public class Activity : Component
{
    /// <summary>Reward amount of the level; nothing reads it.</summary>
    public int Cash = 100;

    /// <summary>Scaled seconds between the activity being enabled and OnInit.</summary>
    public float OnInitDelayTimer;

    /// <summary>Editor value only: the delayed completion takes its delay as an argument.</summary>
    public float OnCompleteDelayTimer;

    /// <summary>
    /// The level is playable: its file holds its task, its exit and its nun. The level selection opens, and Next and the
    /// random level after the last choose, only built levels; the rest read "Coming soon".
    /// </summary>
    public bool built;

    /// <summary>The task, one line, typed under the countdown once play begins.</summary>
    public string Objective = "";

    /// <summary>The countdown that releases the nun (the level's start switches it on).</summary>
    public MyTimer? Countdown;

    /// <summary>The nun's patrol: its children, in order, are her patrol points.</summary>
    public GameObject? Route;

    /// <summary>The hint trail the hint switches on.</summary>
    public GameObject? Trail;

    public EventList OnInit = new();
    public EventList OnComplete = new();
    public EventList OnFailed = new();

    /// <summary>The game manager, taken when the activity is enabled or initialised.</summary>
    public GameManager? UI;

    protected override void Awake()
    {
        // The manager enabling a level that the scene stored inactive must not see it switch itself off again.
        if (ReferenceEquals(ActivityManager.Enabling, gameObject)) return;
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        UI = GameManager.instance;
        StartCoroutine(StartRoutine(OnInitDelayTimer));
    }

    public void Init() => UI = GameManager.instance;

    /// <summary>Raises the start events again after the start delay.</summary>
    public void OnActivityInit() => StartCoroutine(StartRoutine(OnInitDelayTimer));

    /// <summary>Reports the win to the game manager, then raises OnComplete.</summary>
    public void ActivityComplete()
    {
        if (UI == null)
        {
            Log.Error($"Activity {transform.Path}: completion reported but the activity has no game manager (it was never enabled)");
            return;
        }
        UI.ActvityComplete();
        EventList.Raise(OnComplete);
    }

    /// <summary>Reports the win after <paramref name="delay"/> scaled seconds.</summary>
    public void ActivityComplete(float delay) => StartCoroutine(CompleteRoutine(delay));

    public void ActivityFailed() => EventList.Raise(OnFailed);

    IEnumerator StartRoutine(float delay)
    {
        yield return new WaitForSeconds(delay);
        EventList.Raise(OnInit);
    }

    IEnumerator CompleteRoutine(float delay)
    {
        yield return new WaitForSeconds(delay);
        ActivityComplete();
    }
}
