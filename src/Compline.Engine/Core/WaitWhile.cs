// A routine waits while the condition holds, polled once a frame.
using System.Collections;

namespace Compline.Engine;

public sealed class WaitWhile : YieldInstruction
{
    public Func<bool> Condition { get; }
    public WaitWhile(Func<bool> condition) => Condition = condition;
}
