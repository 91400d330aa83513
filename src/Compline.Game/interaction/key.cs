// A key item: while held, the game manager's CurrentKey refers to it; locks and the music
// box compare against it. The item family (picking, using, throwing) builds on this type.
namespace Compline.Game;

public class key : Component
{
}
