// Static front of the current runtime's scenes, as game code calls it; SceneHost does the work.
namespace Compline.Engine;

/// <summary>Static front of the current runtime's scenes, as game code calls it.</summary>
public static class SceneManager
{
    static SceneHost H => Runtime.Current.Scenes;
    public static void LoadScene(string name) => H.LoadScene(name);
    public static AsyncOperation LoadSceneAsync(string name) => H.LoadSceneAsync(name);
    public static Scene GetActiveScene() => H.ActiveScene;
}
