// A list of doors kept for the scene; it has no behaviour of its own.
namespace Compline.Game;

public class DoorsOpener : Component
{
    public List<GameObject> doors = new();
}
