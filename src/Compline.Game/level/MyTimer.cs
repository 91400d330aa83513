// The countdown before the nun is released: it drives the game manager's countdown bar and,
// the first time the count drops below zero, activates the nun and runs her start-up.
// Enabled by the level's event lists when the countdown should begin; it waits while a cutscene plays.
namespace Compline.Game;

public class MyTimer : Component
{
    /// <summary>Seconds left; each level's file sets its own length here.</summary>
    public float textCount = 10f;

    /// <summary>The running level's activity number, taken at start.</summary>
    public int level;

    /// <summary>The nun's animator, taken at start.</summary>
    public Animator? anim;

    /// <summary>True once the nun has been released.</summary>
    public bool setval;

    /// <summary>
    /// Counts on while a cutscene has the screen. Off by default, so an opening takes none of the player's time; a level
    /// whose nun is already about in its opening (she is shown, or loose from the start) sets it.
    /// </summary>
    public bool runsDuringCutscenes;

    float _before = float.NaN;
    float _formattedFor = float.NaN;
    string _text = "";

    /// <summary>The seconds left as text, as they stood before this frame's decrement.</summary>
    public string timetxt
    {
        get
        {
            // Formatted when read, not every frame, so the running countdown allocates nothing.
            if (float.IsNaN(_before)) return "";
            if (!_before.Equals(_formattedFor)) { _text = _before.ToString(); _formattedFor = _before; }
            return _text;
        }
    }

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            Log.Error($"MyTimer on {transform.Path}: no game manager; the countdown cannot run");
            Enabled = false;
            return;
        }
        if (gm.NuneSlider != null) gm.NuneSlider.gameObject.SetActive(true);
        anim = gm.Nun != null ? gm.Nun.GetComponent<Animator>() : null;
        // The length is the level's own: its file sets textCount on its countdown.
        level = RunningLevel.Current.Number;
        if (gm.NuneSlider != null) gm.NuneSlider.maxValue = textCount;
    }

    protected override void Update()
    {
        // Behind a service dialog the count waits, so a first launch's consent form and rate prompt take none of it.
        if (GameManager.instance is { ServiceDialogUp: true }) return;
        // Nor while a cutscene plays: the player cannot move, so the count would only be lost watching.
        if (!runsDuringCutscenes && TimelineManager.Instance is { InCutscene: true }) return;
        _before = textCount;
        textCount -= Time.deltaTime;
        var gm = GameManager.instance;
        if (gm != null && gm.NuneSlider != null) gm.NuneSlider.value = textCount;
        if (textCount < 0f) checkTime();
    }

    /// <summary>Releases the nun the first time; later calls do nothing.</summary>
    public void checkTime()
    {
        if (setval) return;
        setval = true;
        var gm = GameManager.instance;
        if (gm == null || gm.Nun == null)
        {
            Log.Error($"MyTimer on {transform.Path}: the countdown ended but the game manager has no Nun to release");
            return;
        }
        gm.Nun.SetActive(true);
        var enemy = gm.Nun.GetComponent<EnemySightNew>();
        if (enemy != null) enemy.StartUp();
        else Log.Error($"MyTimer on {transform.Path}: {gm.Nun.transform.Path} has no EnemySightNew to start");
    }
}
