// A routine waits this many seconds of scaled time (it stops with the game when paused).
using System.Collections;

namespace Compline.Engine;

public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}
