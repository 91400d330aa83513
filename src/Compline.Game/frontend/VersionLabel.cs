// The small line in a front-end corner: the game's version, and, after a run that crashed,
// where that run's crash report was written (shown once, on the launch after the crash).
namespace Compline.Game;

public class VersionLabel : Component
{
    public Text label = null!;

    protected override void Start()
    {
        if (label == null) return;
        var crash = AppVersion.PreviousCrashReport;
        label.text = crash is null
            ? AppVersion.Display
            : $"{AppVersion.Display}    The last run crashed; its report is at {crash}";
    }
}
