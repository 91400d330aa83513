// Where a banner view sits on the screen (the SDK's values). Custom positions are given in
// pixels from the top-left corner through the BannerView constructor or SetPosition(x, y).
using Compline.Engine;

namespace Compline.Services;

public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
    Custom = -1,
}
