namespace Compline.Engine;

/// <summary>One test of a transition: a bool or trigger is set (If) or not (IfNot), or a number compares with the threshold.</summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter = "";
    public float threshold;
}
