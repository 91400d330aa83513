// A pointer went down over the element (or a child without its own handler).
namespace Compline.Engine;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
