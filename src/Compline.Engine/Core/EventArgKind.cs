// The kind of the one argument a persistent call passes.
using System.Reflection;

namespace Compline.Engine;

public enum EventArgKind { None, Bool, Int, Float, String, Object }
