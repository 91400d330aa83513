// How a dynamic body finds contacts between steps. Discrete bodies still switch to
// continuous detection on their own for a step in which they move farther than about half
// their own thickness, so thrown items do not pass through thin walls.
namespace Compline.Engine;

public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
}
