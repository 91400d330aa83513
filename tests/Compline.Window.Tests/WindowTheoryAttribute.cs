// A table of cases that needs a real window: skipped, with the reason, when there is no display.
namespace Compline.Window.Tests;

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set): window tests need X, e.g. Xvfb :99 -screen 0 1280x720x24 with DISPLAY=:99";
    }
}
