// Base of everything the player operates through the interaction ray: items, keys, tools,
// the gun, doors, crates, the music box. The ray binds the action button to Interact, and a
// held item binds the use and throw buttons to Use and Throw; every binding goes through a
// delegate made once per object, so it dispatches to the most-derived override and
// rebinding every frame allocates nothing.
namespace Compline.Game;

public class interactable : Component
{
    /// <summary>The hint this object last put on screen (written with the game manager's infoText); nothing reads it.</summary>
    public string sentence = "";

    /// <summary>True while the object is being operated or held: the ray never offers it then.</summary>
    public bool interacted;

    /// <summary>The transform the ray's hit reported when it last offered this object (the body's, else the collider's).</summary>
    public Transform PickableObject = null!;

    Action? _interact, _use;

    /// <summary>Calls this object's Interact (most-derived override); what the action button holds.</summary>
    public Action InteractAction => _interact ??= Interact;

    /// <summary>Calls this object's Use (most-derived override); what the use button holds.</summary>
    public Action UseAction => _use ??= Use;

    public virtual void Interact() => BaseInteract();

    public virtual void Use() { }

    /// <summary>The root's own Interact step, for kinds whose override must skip an intermediate base.</summary>
    protected void BaseInteract()
    {
        Log.Info("Parent Interact");
        interacted = true;
    }

    /// <summary>Sets the hint of this object and the game manager's info line.</summary>
    protected void Say(string text)
    {
        sentence = text;
        InteractionUI.SetText(InteractionUI.Manager?.infoText, text, "infoText");
    }

    /// <summary>Raises the conditional event on this object while the hint trail is on.</summary>
    protected void RaiseConditionalEvent()
    {
        var gm = InteractionUI.Manager;
        if (gm == null || !gm.TaskCompleted) return;
        var events = GetComponent<ConditionalTriggerEvents>();
        if (events != null) events.OnEvent();
    }
}
