// A viewpoint of a TourCamera, with the groups it wants off and on (the house's environment
// zones, say): hidden ones first, then the shown ones in order, so the last shown group's
// render settings are the ones in force.
namespace Compline.Game;

public sealed class TourViewpoint : Component
{
    public GameObject[] hide = Array.Empty<GameObject>();
    public GameObject[] show = Array.Empty<GameObject>();

    public void Apply()
    {
        foreach (var g in hide) if (g != null) g.SetActive(false);
        foreach (var g in show) if (g != null) g.SetActive(true);
    }
}
