// The book: a plain item that, when picked (or refused), hints where to throw it.
namespace Compline.Game;

public class Book : PickAbleObjects
{
    public const string Hint = "Throw it towards the music box to get the key";

    public override void Interact()
    {
        base.Interact();
        InteractionUI.SetText(InteractionUI.Manager?.warningText, Hint, "warningText");
    }
}
