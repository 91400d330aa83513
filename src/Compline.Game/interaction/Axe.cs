// The axe: a plain item. Its object carries the tag "Axe", which crates and breakable walls
// test when something starts touching them; held, its collider is off, so only a thrown or
// dropped axe breaks anything.
namespace Compline.Game;

public class Axe : PickAbleObjects
{
    public const string Tag = "Axe";
}
