// The game-play scene's save manager: instance properties over the activity and cash keys.
// The first live instance stays registered; a second one neither replaces it nor dies.
namespace Compline.Game;

public class SaveManager : Component
{
    static readonly PerRun<SaveManager?> s_instance = new();
    public static SaveManager? _Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public static SaveManager? Instance => _Instance;

    public int Activity
    {
        get => PlayerPrefs.GetInt(ProgressKeys.Activity);
        set => PlayerPrefs.SetInt(ProgressKeys.Activity, value);
    }

    /// <summary>Assigning adds to the stored balance; it never overwrites it.</summary>
    public int Cash
    {
        get => PlayerPrefs.GetInt(ProgressKeys.Cash);
        set => PlayerPrefs.SetInt(ProgressKeys.Cash, Cash + value);
    }

    protected override void Awake()
    {
        // A registration left by the previous scene's manager is destroyed and reads as null.
        if (_Instance == null) _Instance = this;
    }

    /// <summary>First step of the level start-up; the save manager has nothing to prepare.</summary>
    public void Init() { }
}
