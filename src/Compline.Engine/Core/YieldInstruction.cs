// What a routine may yield to wait on something other than the next frame.
using System.Collections;

namespace Compline.Engine;

public abstract class YieldInstruction { }
