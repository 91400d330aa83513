// How the friction or bounciness of two touching colliders is combined. When the two
// materials ask for different modes, the one listed later here wins.
namespace Compline.Engine;

public enum PhysicsMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
