namespace Compline.Engine;

/// <summary>A named value an animator's transitions test: float, int, bool, or a trigger (a bool that a transition using it resets).</summary>
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}
