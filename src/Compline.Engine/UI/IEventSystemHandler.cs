// Marks a component that takes pointer events from the UI system. The routing finds, from
// the object under the pointer upwards, the first object with an enabled component that
// implements the event's interface, and calls every such component on that object.
namespace Compline.Engine;

public interface IEventSystemHandler { }
