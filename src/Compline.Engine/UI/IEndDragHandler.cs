// A drag of this element ended (the pointer was released).
namespace Compline.Engine;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
