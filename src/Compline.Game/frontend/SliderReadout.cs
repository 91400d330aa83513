// Shows a slider's value beside it ("1.25x", "80 %"). The text is rebuilt only when the
// value changes, so a still slider costs nothing.
namespace Compline.Game;

public class SliderReadout : Component
{
    public Slider slider = null!;
    public Text text = null!;
    public string format = "0.00";
    public string suffix = "";
    public float multiplier = 1f;

    float _shown = float.NaN;

    protected override void LateUpdate()
    {
        if (slider == null || text == null) return;
        float v = slider.value;
        if (v == _shown) return;
        _shown = v;
        text.text = (v * multiplier).ToString(format, System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }
}
