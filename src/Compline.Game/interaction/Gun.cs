// The gun: picked like any item, but its use button shoots. Each shot shows the muzzle
// flash, plays the gun's default clip and casts a 100-unit ray from the main camera; when
// the first thing hit is the nun, she dies. No ammunition, reload or cooldown.
namespace Compline.Game;

public class Gun : PickAbleObjects
{
    public const float Range = 100f;

    /// <summary>Flash shown on every shot; it hides itself.</summary>
    public GameObject muzzleFlash = null!;

    public override void Interact()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.CurrentKey != null) return;
        if (parent != null && parent.childCount >= 1)
        {
            InteractionUI.SetText(gm?.infoText, OneItemMessage, "infoText");
            return;
        }
        interacted = true;
        base.Interact();
        if (gm == null) return;
        InteractionUI.Show(gm.UseBtn, true, "UseBtn");
        InteractionUI.SetIcon(gm.UseBtn, gm.shootsprite, "UseBtn");
        RaiseConditionalEvent();
    }

    public override void Use() => Shoot();

    public void Shoot()
    {
        if (muzzleFlash != null) muzzleFlash.SetActive(true);
        Sfx.Play(Sfx.Gunshot, transform.position, 1f, 4f);
        var anim = GetComponent<Animation>();
        if (anim != null) anim.Play();
        var gm = GameManager.instance;
        if (gm == null || gm.MainCamera == null) { Log.Error($"{DebugPath}: no main camera to shoot from"); return; }
        var eye = gm.MainCamera.transform;
        if (!Physics.Raycast(eye.position, eye.forward, out var hit, Range)) return;
        var struck = hit.Transform.gameObject;
        if (!struck.CompareTag("Nun")) return;
        var death = struck.GetComponent<NunDeath>();
        if (death != null) death.NunDie();
    }
}
