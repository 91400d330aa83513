// The level that the level scene is running: the stored activity, read once when the scene
// starts its level, and everything particular to it that other components need (its mode and
// level index, its Activity, the nun's patrol route, the countdown, the hint trail and the
// objective line). Components ask this instead of reading the store again, so a store write
// during play (the next level's number, stored by Next before the reload) never changes the
// level that is running.
namespace Compline.Game;

public sealed class RunningLevel
{
    /// <summary>Activity numbers run 0-9 in the first mode and 10-19 in the second.</summary>
    public const int LevelsPerMode = 10;

    /// <summary>Activity number (the level index, + 10 in the second mode).</summary>
    public int Number { get; }

    /// <summary>The game mode as stored when the level started (0 or 1).</summary>
    public int Mode { get; }

    /// <summary>Index of the level within its mode, 0-9.</summary>
    public int LevelIndex => Number >= LevelsPerMode ? Number - LevelsPerMode : Number;

    /// <summary>The level's object under Activities; null when the scene has none for the number.</summary>
    public Activity? Activity { get; }

    /// <summary>
    /// The nun's patrol points, in order (the children of the level's route): the level's own, else the nun's route group
    /// for the number (a scene that lists them on her).
    /// </summary>
    public GameObject? Route
    {
        get
        {
            if (Activity != null && Activity.Route != null) return Activity.Route;
            var nun = GameManager.instance != null && GameManager.instance.Nun != null ? GameManager.instance.Nun.GetComponent<EnemySightNew>() : null;
            var groups = nun != null ? nun.butcherSpawnPoints : null;
            return groups != null && Number >= 0 && Number < groups.Length ? groups[Number] : null;
        }
    }

    /// <summary>The countdown that releases the nun.</summary>
    public MyTimer? Countdown => Activity != null ? Activity.Countdown : null;

    /// <summary>The hint trail the hint shows: the level's own, else the game manager's trail for the number.</summary>
    public GameObject? Trail
    {
        get
        {
            if (Activity != null && Activity.Trail != null) return Activity.Trail;
            var trails = GameManager.instance != null ? GameManager.instance.Trails : null;
            return trails != null && Number >= 0 && Number < trails.Length ? trails[Number] : null;
        }
    }

    /// <summary>The task line shown under the countdown.</summary>
    public string Objective => Activity != null ? Activity.Objective : "";

    /// <summary>True when the level is playable (its file says so).</summary>
    public bool Built => Activity != null && Activity.built;

    readonly Scene? _scene;

    RunningLevel(int number, int mode, Activity? activity, Scene? scene)
    {
        Number = number;
        Mode = mode;
        Activity = activity;
        _scene = scene;
    }

    static readonly PerRun<RunningLevel?> s_current = new();

    static RunningLevel? _current { get => s_current.Value; set => s_current.Value = value; }

    /// <summary>
    /// The running level of the active scene. Started by the activity manager; asked before that (or in a scene
    /// without one), it is read from the store once for that scene, without an Activity.
    /// </summary>
    public static RunningLevel Current
    {
        get
        {
            var scene = ActiveScene();
            if (_current is null || !ReferenceEquals(_current._scene, scene))
                _current = new RunningLevel(PlayerPrefs.GetInt(ProgressKeys.Activity), PlayerPrefs.GetInt(ProgressKeys.Mode), null, scene);
            return _current;
        }
    }

    /// <summary>Reads the stored activity once for this scene and takes its level object from <paramref name="levels"/> (child i = activity i).</summary>
    internal static RunningLevel Begin(IReadOnlyList<GameObject?> levels)
    {
        int n = PlayerPrefs.GetInt(ProgressKeys.Activity);
        var go = n >= 0 && n < levels.Count ? levels[n] : null;
        _current = new RunningLevel(n, PlayerPrefs.GetInt(ProgressKeys.Mode), go != null ? go.GetComponent<Activity>() : null, ActiveScene());
        return _current;
    }

    static Scene? ActiveScene() => Runtime.CurrentOrNull?.Scenes.ActiveScene;
}
