// Value conversions between the engine and raylib: colours to bytes, and System.Numerics
// matrices (row vectors) to raylib's (column vectors), which are their transpose.
using System.Numerics;
using EngineColor = Compline.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Compline.Raylib;

internal static class Convert
{
    public static RlColor ToRaylib(EngineColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);
}
