// How the desktop window fills the screen.
namespace Compline.Engine;

public enum DisplayMode
{
    /// <summary>A window of the chosen size.</summary>
    Windowed,
    /// <summary>A window without borders covering the whole monitor at its own resolution.</summary>
    Borderless,
    /// <summary>The monitor switched to the chosen resolution.</summary>
    Fullscreen,
}
