// Which banner kind a build shows at the top of the screen.
namespace Compline.Game;

public enum BannerType
{
    Banner = 0,
    SmartBanner = 1,
}
