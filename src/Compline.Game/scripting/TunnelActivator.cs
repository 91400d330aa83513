// Three flags the tunnel's designers keep on a zone; nothing reads them and the zone's enter
// and leave notices do nothing.
namespace Compline.Game;

public class TunnelActivator : Component
{
    public bool tunnelActive;
    public bool outerEnv;
    public bool innerEnv = true;
}
