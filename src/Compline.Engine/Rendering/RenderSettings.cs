// A scene's ambient light and fog. A scene carries one on any object; the one enabled last
// applies, and without one the defaults below do (a dim blue-grey ambient, no fog).
namespace Compline.Engine;

public sealed class RenderSettings : Component
{
    public Color ambientLight = new(0.16f, 0.16f, 0.2f);
    public bool fog;
    public FogMode fogMode = FogMode.Exponential;
    public Color fogColor = new(0.05f, 0.05f, 0.07f);
    public float fogDensity = 0.05f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;

    /// <summary>The settings in force (the runtime's defaults where the scene has none).</summary>
    public static RenderSettings current => Runtime.CurrentOrNull is { } rt ? RenderRegistry.Of(rt).Settings : new RenderSettings();

    protected internal override void OnEnable() => RenderRegistry.Of(Runtime.Current).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Runtime.Current).Remove(this);

    /// <summary>How much of a surface's colour survives fog at a distance (1 = clear).</summary>
    public float FogFactor(float distance)
    {
        if (!fog) return 1f;
        float f = fogMode switch
        {
            FogMode.Linear => fogEndDistance <= fogStartDistance ? (distance < fogStartDistance ? 1f : 0f) : (fogEndDistance - distance) / (fogEndDistance - fogStartDistance),
            FogMode.Exponential => MathF.Exp(-fogDensity * distance),
            _ => MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
        return Math.Clamp(f, 0f, 1f);
    }
}
