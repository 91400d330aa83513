// The on-screen run timer for players who race their best times: the level's play time
// ("1:23.4") while the desktop setting ShowRunTimer is on, blank otherwise. The text is
// rebuilt only when the tenth changes.
namespace Compline.Game;

public class RunTimer : Component
{
    public Text label = null!;

    [NonSerializedState] int _shown = -1;

    protected override void LateUpdate()
    {
        if (label == null) return;
        var gm = GameManager.instance;
        int tenths = DesktopSettings.Current.ShowRunTimer && gm != null ? (int)(gm.LevelTime * 10f) : -1;
        if (tenths == _shown) return;
        _shown = tenths;
        label.text = tenths < 0 ? "" : BestTimes.Format(tenths / 10f);
    }
}
