// The magic item: held, its use button casts the spell effect at the DUMMY marker instead of
// throwing it. Every press leaves another effect in the world; the item stays in the hands.
namespace Compline.Game;

public class MagicalWound : PickAbleObjects
{
    /// <summary>Template of the spell effect.</summary>
    public ParticleSystem partical = null!;

    /// <summary>The copy spawned by the last Use.</summary>
    public ParticleSystem? CloneParticle;

    /// <summary>Its world position is the spell's spawn point.</summary>
    public Transform DUMMY = null!;

    public override void Interact()
    {
        base.Interact();
        InteractionUI.SetIcon(useBtn, InteractionUI.Manager?.MagicSpellSprite, "UseBtn");
    }

    public override void Use()
    {
        if (partical == null) { Log.Error($"{DebugPath}: no spell effect template (partical)"); return; }
        var at = DUMMY != null ? DUMMY.position : transform.position;
        var copy = Instantiate(partical.gameObject, at, Quaternion.Identity);
        // The template waits switched off in the scene; its copy is the live effect.
        if (!copy.activeSelf) copy.SetActive(true);
        CloneParticle = copy.GetComponent<ParticleSystem>();
        if (CloneParticle != null && !CloneParticle.isPlaying) CloneParticle.Play();
    }
}
