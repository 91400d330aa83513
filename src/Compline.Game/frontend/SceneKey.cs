// A developer key that opens a scene (F9 on the main menu opens the ad test screen); also
// callable from a button. Not shown anywhere on screen.
namespace Compline.Game;

public class SceneKey : Component
{
    public Key key = Key.F9;
    public string sceneName = "AdDemo";

    protected override void Update()
    {
        if (Input.GetKeyDown(key)) Open();
    }

    public void Open()
    {
        SceneManager.LoadScene(sceneName);
    }
}
