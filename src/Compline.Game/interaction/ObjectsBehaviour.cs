// A second, simpler item base that no class derives from: PickObjects moves PickObject to
// the game manager's hands pose. Scene event lists may call its operations; nothing else does.
namespace Compline.Game;

public class ObjectsBehaviour : Component
{
    /// <summary>The object to move into the hands.</summary>
    public Transform PickObject = null!;

    /// <summary>Not read.</summary>
    public string sentence = "";

    /// <summary>Not read.</summary>
    public Transform PickableObject = null!;

    public virtual void PickObjects()
    {
        var gm = InteractionUI.Require(this);
        if (gm == null || gm.playerHands == null || PickObject == null) return;
        PickObject.position = gm.playerHands.position;
        PickObject.rotation = gm.playerHands.rotation;
    }

    public virtual void ThrowObjects() { }

    public virtual void AttackObjects() { }

    public virtual void ShowUI(Transform pickableObjects) { }
}
