// Shows a level button's padlock while the button is not playable and its number while it
// is. The level selection only ever turns buttons on, so this follows the button.
namespace Compline.Game;

public class LockBadge : Component
{
    public Selectable button;
    public GameObject Lock;
    public GameObject Number;

    protected override void LateUpdate()
    {
        if (button == null) return;
        bool locked = !button.IsInteractable();
        if (Lock != null && Lock.activeSelf != locked) Lock.SetActive(locked);
        if (Number != null && Number.activeSelf == locked) Number.SetActive(!locked);
    }
}
