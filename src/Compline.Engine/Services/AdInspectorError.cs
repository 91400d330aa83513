// Why the ad inspector could not open.
namespace Compline.Engine.Services;

public sealed class AdInspectorError : AdError
{
    public const int AlreadyOpen = 3;

    public AdInspectorError(int code, string message) : base(code, message) { }
}
