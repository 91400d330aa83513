// The music box: it opens with its key (the crowbar). Opening plays its opening clip, then
// its music for three seconds, then reveals the hidden key, raises its conditional event and
// stops catching the ray. Without the crowbar it hints and stays offered.
namespace Compline.Game;

public class musicBoxPlayAnim : MainDoor
{
    public const string LockedBoxMessage = "You need the crobar to open this box";
    public const string OpeningClip = "MusicBox_opening_anim";
    public const string LoopingClip = "MusicBox_looping_anim";
    public const string KeyClip = "keyOpening";

    /// <summary>The hidden key object, shown once the box has opened.</summary>
    public Transform key = null!;

    // The root's Interact and then Use, once: MainDoor's Interact would run Use a second time.
    public override void Interact()
    {
        BaseInteract();
        Use();
    }

    public override void Use()
    {
        if (!HoldsTheKey())
        {
            Say(LockedBoxMessage);
            interacted = false;
            return;
        }
        StartCoroutine(BoxOpening());
    }

    /// <summary>The box-opening routine.</summary>
    IEnumerator BoxOpening()
    {
        var clips = GetComponent<Animation>();
        if (clips != null)
        {
            clips.wrapMode = WrapMode.Once;
            clips.Play(OpeningClip);
        }
        yield return new WaitForSeconds(3.1f);
        if (clips != null) clips.Play(LoopingClip);
        Sfx.Play(Sfx.MusicBox, transform.position, 0.8f);
        yield return new WaitForSeconds(3f);
        if (key != null) key.gameObject.SetActive(true);
        else Log.Error($"{DebugPath}: no hidden key to reveal");
        if (clips != null) clips.Play(KeyClip);
        RaiseConditionalEvent();
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }
}
