// A decal that can be cleaned away: DestroyDecals fades it in steps of 0.1 seconds, each
// lowering its counter by 25 and its material's opacity by 0.1, and hides it in the step
// that takes the counter below zero (the eleventh from the default 255).
namespace Compline.Game;

public class VaccumCleaningController : Component
{
    public const int Step = 25;

    /// <summary>Remaining fade counter.</summary>
    public int maxcleaningval = 255;

    /// <summary>Not read by the logic.</summary>
    public byte redVal = 55;

    /// <summary>Written by each step: the material's colour with the counter in its fourth component.</summary>
    public Color col;

    /// <summary>Starts the fade.</summary>
    public void DestroyDecals() => StartCoroutine(Fade());

    IEnumerator Fade()
    {
        var renderer = GetComponent<MeshRenderer>();
        while (maxcleaningval >= 0)
        {
            maxcleaningval -= Step;
            if (renderer != null)
            {
                // The renderer's own material, so other decals keep their look.
                var material = renderer.material;
                var c = material.color;
                col = new Color(c.r, c.g, c.b, maxcleaningval);
                material.color = new Color(c.r, c.g, c.b, c.a - 0.1f);
            }
            if (maxcleaningval < 0) gameObject.SetActive(false);
            yield return new WaitForSeconds(0.1f);
        }
    }
}
