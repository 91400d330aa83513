// The mouse wheel turned over the element (scrollDelta, notches; positive is away from the user).
namespace Compline.Engine;

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
