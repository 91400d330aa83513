// A flickering lamp: every frame one draw from 0 up to flickerDelay; a 1 puts the light out
// (and the glow particles' start colour to offColor), a 2 lights it at full strength (onColor),
// anything else holds, so the flicker follows the frame rate. With the desktop setting
// "Reduce flashing" on, a draw that would change the lamp's state is held back until a third
// of a second of real time has passed since its last change: at most three changes a second.
namespace Compline.Game;

public class LightFlicker : Component
{
    /// <summary>With "Reduce flashing" on, the least time between two changes of state, unscaled seconds.</summary>
    public const double ReducedFlashingGap = 1.0 / 3.0;

    public GameObject lightElement = null!;
    public int flickerDelay = 5;
    public float lightMaxIntesity = 5f;

    /// <summary>The last draw.</summary>
    public int lightRandom;

    public ParticleSystem lightParticle = null!;
    public Color32 onColor = new(255, 255, 128, 255);
    public Color32 offColor = new(23, 20, 10, 255);

    Light? _light;
    GameObject? _lightOf;
    bool _warnedLight, _warnedParticle;
    // -1 before the first switch, then 0 off, 1 on.
    int _state = -1;
    double _changedAt = double.NegativeInfinity;

    protected override void Update()
    {
        lightRandom = Random.Range(0, flickerDelay);
        if (lightRandom == 1) Switch(false);
        else if (lightRandom == 2) Switch(true);
    }

    void Switch(bool on)
    {
        int state = on ? 1 : 0;
        if (state != _state)
        {
            // Real time, not game time: the limit is on what the eye sees, whatever the time scale.
            double now = Runtime.Current.Clock.UnscaledTime;
            if (DesktopSettings.Current.ReduceFlashing && now - _changedAt < ReducedFlashingGap - 1e-6) return;
            _changedAt = now;
            _state = state;
        }
        var light = LightOf();
        if (light != null) light.intensity = on ? lightMaxIntesity : 0f;
        if (lightParticle != null) lightParticle.main.startColor = on ? onColor : offColor;
        else if (!_warnedParticle) { _warnedParticle = true; Log.Warning($"LightFlicker on {transform.Path}: no lightParticle to colour"); }
    }

    Light? LightOf()
    {
        if (!ReferenceEquals(_lightOf, lightElement)) { _lightOf = lightElement; _light = lightElement != null ? lightElement.GetComponent<Light>() : null; }
        if (_light == null && !_warnedLight)
        {
            _warnedLight = true;
            Log.Warning($"LightFlicker on {transform.Path}: {(lightElement == null ? "no lightElement" : $"{lightElement.transform.Path} has no Light")} to flicker");
        }
        return _light;
    }
}
