// A pointer left the element and its children.
namespace Compline.Engine;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
