// The pointer dragging this element moved.
namespace Compline.Engine;

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
