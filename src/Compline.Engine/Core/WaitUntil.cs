// A routine waits until the condition holds, polled once a frame.
using System.Collections;

namespace Compline.Engine;

public sealed class WaitUntil : YieldInstruction
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}
