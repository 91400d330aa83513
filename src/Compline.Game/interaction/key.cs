// A key item: while it is held the game manager's CurrentKey refers to it, and locks and the
// music box compare against it by identity. A held key offers only the drop button.
namespace Compline.Game;

public class key : PickAbleObjects
{
    protected override void Start() => base.Start();

    public override void Interact()
    {
        if (RefusedByOneItemRule()) return;
        base.Interact();
        interacted = true;
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.CurrentKey = this;
        ShowGlow(false);
        InteractionUI.Show(usebtn, false, "UseBtn");
        RaiseConditionalEvent();
    }

    public override void Use()
    {
        if (useBtn == null || useBtn.transform.childCount == 0) return;
        var label = useBtn.transform.GetChild(0).GetComponent<Text>();
        if (label != null) label.text = "Throw";
    }

    public override void Throw()
    {
        base.Throw();
        interacted = false;
        ShowGlow(true);
        var gm = GameManager.instance;
        if (gm != null) gm.CurrentKey = null;
    }

    /// <summary>Releases a key the scene holds frozen in place (scene event lists call it).</summary>
    public void Unfreeze()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.Constraints = RigidbodyConstraints.None;
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
        interacted = false;
    }
}
