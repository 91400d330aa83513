// A pointer came over the element or one of its children.
namespace Compline.Engine;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
