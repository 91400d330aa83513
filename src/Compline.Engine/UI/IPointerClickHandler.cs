// The pointer was pressed and released over the same element without a drag taking the press over.
namespace Compline.Engine;

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
