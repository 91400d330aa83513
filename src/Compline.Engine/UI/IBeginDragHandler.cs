// A press on a draggable element moved past the drag threshold.
namespace Compline.Engine;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
