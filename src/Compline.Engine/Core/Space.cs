// Whether a move or turn is in world axes or the object's own.
using System.Numerics;

namespace Compline.Engine;

public enum Space { World, Self }
