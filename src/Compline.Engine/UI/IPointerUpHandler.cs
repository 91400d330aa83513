// The pointer that went down on this element was released (wherever it is now), or a drag took the press over.
namespace Compline.Engine;

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
