using System.Numerics;

namespace Compline.Engine;

/// <summary>Input that a script or a bot feeds in before the backend's own each frame.</summary>
public interface IInputFeed
{
    void Apply(Runtime rt);
}
