// A routine waits this many seconds of unscaled time (it runs on while the game is paused).
using System.Collections;

namespace Compline.Engine;

public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}
