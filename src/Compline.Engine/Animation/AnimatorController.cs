// The state machine data an Animator runs: parameters and layers of states with transitions.
// Controllers come from content files (content/animation/*.controller.yaml) or are built in
// code; animators share them.
namespace Compline.Engine;

public sealed class AnimatorController : ISharedAsset
{
    public string name;
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorControllerLayer> layers = new();

    public AnimatorController(string name = "controller") => this.name = name;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter { name = name, type = type };
        parameters.Add(p);
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer { name = name, defaultWeight = layers.Count == 0 ? 1f : 0f };
        layers.Add(l);
        return l;
    }

    /// <summary>Every clip its states play.</summary>
    public IEnumerable<AnimationClip> animationClips
    {
        get
        {
            var seen = new HashSet<AnimationClip>();
            foreach (var l in layers)
                foreach (var s in l.states)
                {
                    if (s.motion is not null && seen.Add(s.motion)) yield return s.motion;
                    if (s.blendTree is not null)
                        foreach (var c in s.blendTree.children)
                            if (c.clip is not null && seen.Add(c.clip)) yield return c.clip;
                }
        }
    }

    public override string ToString() => name;
}
