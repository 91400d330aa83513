// One key of an animation curve: a value at a time, with the slopes the curve leaves and
// enters it with. An infinite tangent holds the value until the next key (a step).
namespace Compline.Engine;

[Serializable]
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value) { this.time = time; this.value = value; inTangent = outTangent = 0f; }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}
