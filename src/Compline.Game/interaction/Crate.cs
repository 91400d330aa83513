// A crate: operating it hints that an axe opens it. When an axe (a body tagged "Axe")
// starts touching it, the content (its first child) shows and, with every other child,
// is left in the world; the crate plays its break and is hidden a second later.
namespace Compline.Game;

public class Crate : interactable
{
    public const string Hint = "This crate contains something.Use axe to open it";

    public override void Interact()
    {
        base.Interact();
        Use();
    }

    public override void Use()
    {
        Say(Hint);
        interacted = false;
    }

    /// <summary>Sets the animator bool named <paramref name="value"/> (for scene event lists).</summary>
    public void Activate(string value)
    {
        var anim = GetComponent<Animator>();
        if (anim != null) anim.SetBool(value, true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Transform.gameObject.CompareTag(Axe.Tag)) return;
        Log.Info("CrateBrake");
        StartCoroutine(Break());
    }

    /// <summary>The crate-breaking routine.</summary>
    IEnumerator Break()
    {
        // A crate already broken has no children left: a second contact ends here.
        if (transform.childCount == 0) yield break;
        Sfx.Play(Sfx.CrateBreak, transform.position);
        transform.GetChild(0).gameObject.SetActive(true);
        while (transform.childCount > 0) transform.GetChild(0).SetParent(null);
        var anim = GetComponent<Animator>();
        if (anim != null) anim.SetBool("crateBroke", true);
        yield return new WaitForSeconds(1f);
        gameObject.SetActive(false);
    }
}
