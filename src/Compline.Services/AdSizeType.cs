// How a banner size is resolved against the screen.
using Compline.Engine;

namespace Compline.Services;

public enum AdSizeType
{
    /// <summary>A fixed width and height in pixels.</summary>
    Standard,
    /// <summary>The full screen width; 32, 50 or 90 pixels high by screen height (up to 400, up to 720, above).</summary>
    SmartBanner,
    /// <summary>A given width with a height chosen for it (50 to 90 pixels).</summary>
    AnchoredAdaptive,
}
