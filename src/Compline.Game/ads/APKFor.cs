// Which app store a build is made for.
namespace Compline.Game;

public enum APKFor
{
    Android = 0,
    Amazon = 1,
}
