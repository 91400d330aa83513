// Shows a level button's padlock while the button is not playable and its number while it
// is. The level selection only ever turns buttons on, so this follows the button; a level
// not built yet is shut whatever the progress, so its badge follows the progress instead
// (an unlocked one shows its number beside "Coming soon", not a padlock).
namespace Compline.Game;

public class LockBadge : Component
{
    public Selectable button = null!;
    public GameObject Lock = null!;
    public GameObject Number = null!;

    /// <summary>Set by the level selection for a level that is not built: the padlock then shows <see cref="Unlocked"/>, not the button.</summary>
    [NonSerializedState] public bool ComingSoon;
    [NonSerializedState] public bool Unlocked;

    protected override void LateUpdate()
    {
        if (button == null) return;
        bool locked = ComingSoon ? !Unlocked : !button.IsInteractable();
        if (Lock != null && Lock.activeSelf != locked) Lock.SetActive(locked);
        if (Number != null && Number.activeSelf == locked) Number.SetActive(!locked);
    }
}
