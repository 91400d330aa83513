// A button: a click (press and release over it, no drag taking over) raises onClick, the
// calls wired in the scene file first, then the listeners added at run time. A button that
// is not interactable, or is under a canvas group that is not, ignores clicks. A child
// image can carry an icon.
namespace Compline.Engine;

public class Button : Selectable, IPointerClickHandler
{
    public EventList onClick = new();

    /// <summary>Raised before every button's click (the game's click sound listens).</summary>
    public static Action<Button>? ClickedAny;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        ClickedAny?.Invoke(this);
        onClick.Invoke();
    }
}
