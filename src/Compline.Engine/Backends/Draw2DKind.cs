// What one 2D draw command draws.
using System.Numerics;

namespace Compline.Engine;

public enum Draw2DKind { Rect, RectOutline, Image, Text, PushClip, PopClip, Circle }
