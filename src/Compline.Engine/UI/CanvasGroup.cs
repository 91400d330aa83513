// Settings for a whole branch of a UI tree: alpha multiplies every graphic below it,
// interactable false makes every selectable below ignore input, blocksRaycasts false lets
// pointers pass through every graphic below. Groups nest (alphas multiply, flags combine
// with AND) unless a group ignores the groups above it.
namespace Compline.Engine;

public sealed class CanvasGroup : UIBehaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Whether the groups at and above <paramref name="t"/> let its selectables take input.</summary>
    internal static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var comps = p.gameObject.GetComponentsUnsafe();
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }
}
