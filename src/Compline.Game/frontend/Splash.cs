// The first scene: keeps the display awake, shows the offline alert while the device has no
// internet connection, and opens the main menu after five seconds of game time whether or
// not it is online. Being sent to the background (the window minimised) during the splash
// quits the game; coming back is not handled.
namespace Compline.Game;

public class Splash : Component
{
    [Required] public GameObject Alert = null!;
    public bool load;
    [NonSerializedState] public AsyncOperation operation = null!;

    protected override void OnEnable()
    {
        Runtime.Current.App.PauseChanged += OnApplicationPause;
    }

    protected override void OnDisable()
    {
        Runtime.Current.App.PauseChanged -= OnApplicationPause;
    }

    protected override void Start()
    {
        // -1: the screen never sleeps for the rest of the run.
        Screen.sleepTimeout = -1;
        if (Application.internetReachability == NetworkReachability.NotReachable) Alert.SetActive(true);
        Invoke(nameof(MainMenu), 5f);
    }

    protected override void Update()
    {
        bool online = Application.internetReachability != NetworkReachability.NotReachable;
        if (online && load) return;
        Alert.SetActive(!online);
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused) Quit();
    }

    public void MainMenu()
    {
        SceneManager.LoadScene("MainMenu");
    }

    public void Quit()
    {
        Application.Quit();
    }
}
