// A routine waits for the end of the next fixed step.
using System.Collections;

namespace Compline.Engine;

public sealed class WaitForFixedUpdate : YieldInstruction { }
