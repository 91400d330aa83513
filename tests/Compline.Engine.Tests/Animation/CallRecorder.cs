using Compline.Engine;

namespace Compline.Engine.Tests.Animation;

/// <summary>Records calls made by animation events and event lists.</summary>
public sealed class CallRecorder : Component
{
    public readonly List<string> Calls = new();
    public float intensity;
    public bool lit;
    public void playerDie() => Calls.Add("playerDie");
    public void Hit(float strength) => Calls.Add($"Hit {strength}");
    public void OnFadeComplete() => Calls.Add("OnFadeComplete");
}
