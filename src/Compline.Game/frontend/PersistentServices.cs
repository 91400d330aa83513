// The services that outlive every scene: the ad facade (Ads), the ad controller
// (AdmobScript) and the consent flow (GDPRScript), on one object built from the
// "AdServices" prefab. The splash scene holds that prefab; a run that starts at another
// scene calls Ensure() before its first scene, so every scene finds them as it would
// after the splash.
namespace Compline.Game;

public static class PersistentServices
{
    public const string PrefabName = "AdServices";

    /// <summary>Creates the services from their prefab unless a facade and a controller are already registered; returns their object, or null when nothing was created.</summary>
    public static GameObject? Ensure()
    {
        if (Ads.Calling != null && AdmobScript.instance != null) return null;
        var lib = ContentLibrary.Current;
        if (lib is not null && lib.Prefabs.ContainsKey(PrefabName))
        {
            try { return lib.Instantiate(PrefabName); }
            catch (SceneLoadException e)
            {
                Log.Error($"The ad services could not be built from their prefab; built with the build's defaults instead:\n{e.Message}");
            }
        }
        else Log.Warning($"No prefab named '{PrefabName}' in the content; the ad services are built with the build's defaults");
        return BuildDefault();
    }

    // The prefab's object with its components at their code defaults (which come from the build configuration).
    static GameObject BuildDefault()
    {
        var go = new GameObject(PrefabName);
        go.SetActive(false);
        go.AddComponent<Ads>();
        go.AddComponent<AdmobScript>();
        go.AddComponent<GDPRScript>();
        go.SetActive(true);
        return go;
    }
}
