// A locked door: it opens only while the player holds its key, recognised by identity
// against the game manager's CurrentKey (no key set opens it with empty hands). A refused
// attempt hints and leaves the door offered. Hinged doors open by an animator bool; jail
// doors by their legacy clip, played once.
namespace Compline.Game;

public class MainDoor : DoorBase
{
    public const string LockedMessage = "You need the key to open this door";

    /// <summary>The key that opens this door; may be empty.</summary>
    public key MainDoorKey = null!;

    /// <summary>The held key is this door's key (two empty references count as the same).</summary>
    protected bool HoldsTheKey()
    {
        var gm = GameManager.instance;
        var held = gm != null ? gm.CurrentKey : null;
        return MainDoorKey == held;
    }

    public override void Use()
    {
        if (!HoldsTheKey())
        {
            Say(LockedMessage);
            Sfx.Play(Sfx.Locked, transform.position);
            interacted = false;
            return;
        }
        anim = GetComponent<Animator>();
        if (door_sides == doorSides.jailDoor) { Sfx.Play(Sfx.DoorOpen, transform.position); PlayOnce(GetComponent<Animation>()); }
        else if (HingeBool(door_sides) is { } parameter) SetOpenBool(parameter);
        DoorObstacles.Release(gameObject);
        Log.Info("Door Animator");
    }

    /// <summary>Sets the animator bool named <paramref name="value"/> (for scene event lists).</summary>
    public void Activate(string value)
    {
        if (anim == null) anim = GetComponent<Animator>();
        SetOpenBool(value);
        DoorObstacles.Release(gameObject);
    }

    /// <summary>Plays the door's legacy clip once (for scene event lists).</summary>
    public void ActivateJailDoor()
    {
        Sfx.Play(Sfx.DoorOpen, transform.position);
        PlayOnce(GetComponent<Animation>());
        DoorObstacles.Release(gameObject);
    }

    void SetOpenBool(string parameter)
    {
        Sfx.Play(Sfx.DoorOpen, transform.position);
        if (anim != null) anim.SetBool(parameter, true);
        else Log.Error($"{DebugPath}: no animator to set \"{parameter}\" on");
    }

    protected void PlayOnce(Animation? clipPlayer)
    {
        if (clipPlayer == null) { Log.Error($"{DebugPath}: no legacy animation to play"); return; }
        clipPlayer.wrapMode = WrapMode.Once;
        clipPlayer.Play();
    }
}
