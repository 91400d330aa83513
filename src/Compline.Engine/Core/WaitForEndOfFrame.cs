// A routine waits for the end of the frame, after rendering and before destruction is swept.
using System.Collections;

namespace Compline.Engine;

public sealed class WaitForEndOfFrame : YieldInstruction { }
