// A held-state button of the control layer: Pressed while a pointer is down on it. No code
// reads it; scenes keep it on some buttons.
namespace Compline.Game;

public class FixedButton : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    [NonSerializedState] public bool Pressed;

    public void OnPointerDown(PointerEventData eventData) => Pressed = true;

    public void OnPointerUp(PointerEventData eventData) => Pressed = false;
}
