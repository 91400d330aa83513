// Whether one query sees trigger colliders: as the global Physics.QueriesHitTriggers says,
// never, or always.
namespace Compline.Engine;

public enum QueryTriggerInteraction
{
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
