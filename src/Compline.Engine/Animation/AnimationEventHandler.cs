// Scene wiring for animation events: when an event of this name fires on the component's
// clips, raise the list (so it can reach any object, e.g. PlayerDamage.playerDie).
namespace Compline.Engine;

[Serializable]
public sealed class AnimationEventHandler
{
    public string eventName = "";
    public EventList onEvent = new();
}
