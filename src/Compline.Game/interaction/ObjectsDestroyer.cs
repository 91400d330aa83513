// Cleans the listed decals whenever it is switched on (also when its object first wakes).
namespace Compline.Game;

public class ObjectsDestroyer : Component
{
    public List<VaccumCleaningController> destroyableObjects = new();

    protected override void OnEnable()
    {
        foreach (var decal in destroyableObjects)
            if (decal != null) decal.DestroyDecals();
    }
}
