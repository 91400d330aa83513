// The graphics device the window draws with, read once from OpenGL while the window's
// context is current (crash reports may be written from other threads later).
using System.Runtime.InteropServices;
using Compline.Engine;

namespace Compline.Raylib;

public sealed unsafe partial class RaylibBackend : IGraphicsInfo
{
    const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    string _graphicsRenderer = "unknown";

    public string GraphicsRenderer => _graphicsRenderer;

    static string ReadGraphicsRenderer()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var get = (delegate* unmanaged<uint, byte*>)fn;
            var renderer = Marshal.PtrToStringUTF8((nint)get(GlRenderer));
            if (renderer is null) continue;
            return $"{renderer}, OpenGL {Marshal.PtrToStringUTF8((nint)get(GlVersion))} ({Marshal.PtrToStringUTF8((nint)get(GlVendor))})";
        }
        return "unknown";
    }
}
