// A tool that acts as a plain key (the crowbar that opens the music box).
namespace Compline.Game;

public class ChainSawAsKey : key
{
}
