// Optional on a backend: names the graphics device it draws with, for crash reports and the log.
namespace Compline.Engine;

public interface IGraphicsInfo
{
    /// <summary>e.g. "llvmpipe (LLVM 15.0.6, 256 bits), OpenGL 4.5 (Core Profile) Mesa 22.3.6"; "unknown" where the driver will not say.</summary>
    string GraphicsRenderer { get; }
}
