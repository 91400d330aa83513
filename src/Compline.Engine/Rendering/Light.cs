// A light: point (a sphere of `range`), spot (a cone of `spotAngle` degrees along the
// object's forward) or directional (along the forward, everywhere). Brightness is colour x
// intensity, fading smoothly to nothing at the range. The backend lights each draw with
// the lights whose range reaches it and the view, strongest first (LightPicker).
namespace Compline.Engine;

public sealed class Light : Component
{
    [NonSerializedState] public LightType type = LightType.Point;

    // Scene files name a component with "type:", so they set the light's kind as "lightType:".
    [SerializeField] LightType lightType { get => type; set => type = value; }
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full angle of a spot's cone in degrees.</summary>
    public float spotAngle = 30f;
    /// <summary>Full angle inside which a spot is at full strength.</summary>
    public float innerSpotAngle = 21.8f;

    protected internal override void OnEnable() => RenderRegistry.Of(Runtime.Current).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Runtime.Current).Remove(this);

    /// <summary>Lights nothing: off, black or without range.</summary>
    public bool IsDark => intensity <= 0f || (color.r <= 0f && color.g <= 0f && color.b <= 0f) || (type != LightType.Directional && range <= 0f);
}
