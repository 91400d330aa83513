// How an animation curve passes between its keys.
namespace Compline.Engine;

public enum CurveMode { Smooth, Linear, Constant }
