// Why the ad inspector could not open.
using Compline.Engine;

namespace Compline.Services;

public sealed class AdInspectorError : AdError
{
    public const int AlreadyOpen = 3;

    public AdInspectorError(int code, string message) : base(code, message) { }
}
