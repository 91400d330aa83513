// The mode selection screen: stores the chosen mode and goes on to the level selection,
// or back to the main menu, with a loading panel whose bar follows the load. No ad here.
namespace Compline.Game;

public class GameModes : Component
{
    public Slider sliderBar = null!;
    public GameObject loading = null!;

    public void Play(int Mode)
    {
        loading.SetActive(true);
        PlayerPrefs.SetInt(ProgressKeys.Mode, Mode);
        StartCoroutine(loadScene("LevelSelection"));
    }

    public void Back()
    {
        loading.SetActive(true);
        StartCoroutine(loadScene("MainMenu"));
    }

    public IEnumerator loadScene(string sceneName)
    {
        var operation = SceneManager.LoadSceneAsync(sceneName);
        while (!operation.isDone)
        {
            // A load reports 0.9 once built; the bar is full from there on.
            sliderBar.value = Math.Clamp(operation.progress / 0.9f, 0f, 1f);
            yield return null;
        }
    }
}
