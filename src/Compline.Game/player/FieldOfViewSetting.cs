// The player's camera follows the field of view chosen in the settings, from the first frame
// and at once when the slider moves (the settings panel works while the level is paused).
namespace Compline.Game;

public class FieldOfViewSetting : Component
{
    Camera? _camera;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (_camera != null) _camera.fieldOfView = DesktopSettings.Current.FieldOfView;
    }
}
