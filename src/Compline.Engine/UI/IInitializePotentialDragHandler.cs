// A press on a draggable element: it may switch off the drag threshold (sliders and joysticks follow the pointer at once).
namespace Compline.Engine;

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
