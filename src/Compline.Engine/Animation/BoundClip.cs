// A clip bound to one animating component: the slot of each of its curves, and the calls of
// each of its events resolved against the scene (lazily, when the event first fires).
namespace Compline.Engine;

internal sealed class BoundClip
{
    public readonly AnimationClip Clip;
    public readonly int[] Slots;
    public readonly EventList?[] EventCalls;

    public BoundClip(AnimationClip clip, AnimatedProperties props)
    {
        Clip = clip;
        Slots = new int[clip.curves.Count];
        for (int i = 0; i < Slots.Length; i++) Slots[i] = props.Resolve(clip.curves[i], clip.name);
        EventCalls = new EventList?[clip.events.Count];
    }
}
